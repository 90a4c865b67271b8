using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;
using Quorrel.Track;

namespace Quorrel.Tests.Track;

public sealed class GroundWallTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public GroundWallTests() => TrackRig.Ground(TrackRig.Stage(), 20);

    public void Dispose() => host.Dispose();

    /// <summary>An actor root with one loose limb (a small dynamic box) under it, like a thrown ragdoll.</summary>
    static (SceneObject Root, Rigidbody Limb) Thrown(string tag, Vector3 limbAt, Vector3 limbSize)
    {
        var root = new SceneObject("actor") { Tag = tag };
        root.AddComponent<Quorrel.Actors.Actor>().Enabled = false;
        if (tag == "Enemy") root.AddComponent<Quorrel.Actors.Enemy>().Enabled = false;
        var limb = new SceneObject("limb", root.Transform);
        limb.Transform.Position = limbAt;
        var rb = limb.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        limb.AddComponent<BoxCollider>().Size = limbSize;
        return (root, rb);
    }

    // The right wall's inner face is at x = 2.48, its curb reaches 0.22 m into the road and 0.12 m up.
    [Theory]
    [InlineData("Enemy", 2.5f, 1.0f, 0.3f, false)]   // against the wall: removed
    [InlineData("Untagged", 2.5f, 1.0f, 0.3f, true)] // not an enemy: stays
    [InlineData("Enemy", 2.3f, 0.06f, 0.1f, true)]   // lying on the curb only: stays
    public void ThrownEnemiesAgainstTheWallAreRemoved(string tag, float x, float y, float size, bool survives)
    {
        var (root, limb) = Thrown(tag, new Vector3(-8f, 5f, 10f), new Vector3(size));
        host.Step(2);

        limb.Position = new Vector3(x, y, 10f);
        host.Step(3);

        Assert.Equal(survives, root.IsAlive());
    }
}
