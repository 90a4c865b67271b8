/*
 * Sets a barrel on the ground among an enemy in range, an enemy out of range and a loose ball,
 * then drops a second ball on it to set it off. Spawner, layers and pickup templates are prepared
 * in the constructor, and a spawn listener collects names so that the explosion can be counted.
 * Enemy and Ball build the bodies that the blast acts on.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content;
using Quorrel.Content.Pickups;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;
using Quorrel.Framework;

namespace Quorrel.Tests.Actors;

public sealed class BarrelTests : IDisposable
{
    const float Life = 1000f;

    readonly HeadlessHost host = new(0.02f);
    /// <summary>
    /// Made the default spawner so that what the barrel spawns reaches the listener added below.
    /// </summary>
    readonly Spawner spawner = new Spawner(null).SetAsDefault();
    readonly List<string> spawned = new();

    public BarrelTests()
    {
        GameLayers.Define();
        PickupContent.Register();
        spawner.AddSpawnListener(o => spawned.Add(o.Name));
        ActorRig.Box("ground", 0f, new Vector3(40, 1, 40));
    }

    public void Dispose()
    {
        spawner.Dispose();
        host.Dispose();
    }

    static Actor Enemy(Vector3 at, bool withHotspot) => ActorRig.Build(at, "Enemy", configure: (root, actor) =>
    {
        actor.lifePoint = Life;
        if (!withHotspot) return;
        // A second collider on the pelvis body, as the leash's catch volume.
        var hotspot = new SceneObject("hotspot", root.Transform.FindDeep("spine")) { Layer = GameLayers.Hotspot };
        var sphere = hotspot.AddComponent<SphereCollider>();
        sphere.Radius = 0.4f;
        sphere.IsTrigger = true;
    });

    static Rigidbody Ball(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        return rb;
    }

    /// <summary>
    /// Both cases expect the same loss of three times BarrelDamage. The hotspot adds a collider but
    /// no body, so damage counted per collider would fail the second case.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Standing_on_the_ground_it_waits_and_the_first_hit_hurts_once_per_body_in_range(bool withHotspot)
    {
        var barrel = Templates.Load(PickupContent.BarrelPath)!.Instantiate(null, Vector3.Zero, Quaternion.Identity);
        var near = Enemy(new Vector3(1.5f, 0, 0), withHotspot);
        // The 3 m beyond the radius leaves room for the limbs, which reach out from the actor's
        // root position.
        var far = Enemy(new Vector3(PickupContent.BarrelRadius + 3f, 0, 0), withHotspot);
        // The height equals the ball's radius, so it rests on the ground from the start and is not
        // moving when the blast comes.
        var loose = Ball("loose", new Vector3(-2f, 0.25f, 0));
        host.Step(30);
        Assert.True(barrel.IsAlive(), "the ground does not set it off");
        Assert.Equal(Life, near.lifePoint);

        Ball("crate", new Vector3(0, 2.5f, 0));
        host.RunUntil(() => !barrel.IsAlive(), 100, "the barrel to go off");

        // Controller, pelvis and head: three bodies, however many colliders each carries.
        Assert.Equal(Life - 3 * PickupContent.BarrelDamage, near.lifePoint, 3);
        Assert.Equal(Life, far.lifePoint);
        // Comparing the whole list also proves that the barrel explodes once and spawns nothing
        // else.
        Assert.Equal(new[] { "BarrelExplosion" }, spawned);
        // A free body is thrown away from the blast; an animated actor's kinematic limbs are not.
        Assert.True(loose.Velocity.X < -1f, $"loose velocity {loose.Velocity}");
        Assert.All(near.rbs, rb => Assert.True(rb.IsKinematic));
    }
}
