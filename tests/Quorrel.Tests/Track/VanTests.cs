using System.Numerics;
using Quorrel.Content.Track;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Track;

namespace Quorrel.Tests.Track;

public sealed class VanTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void ActorsRunningIntoTheVanVanish_AndItBumpsAtMostOncePerQuarterSecond()
    {
        TrackContent.Register();
        var van = Templates.Load("Items/Van")!.Instantiate().GetComponent<Van>()!;
        var actors = new List<Quorrel.Actors.Actor>();
        for (int i = 0; i < 4; i++) actors.Add(TrackRig.Actor(new Vector3(4f * i - 6f, 0f, -10f)));
        host.Advance(0.5f);
        // Just inside the open back of the cargo box.
        var inside = new Vector3(0f, 0.1f, 0.6f);

        // Two at once: both vanish, one bump.
        TrackRig.Teleport(actors[0], inside);
        TrackRig.Teleport(actors[1], inside + new Vector3(0.7f, 0f, 0f));
        host.Step(2);
        Assert.False(actors[0].IsAlive());
        Assert.False(actors[1].IsAlive());
        float firstBump = van.lastAnimation;
        Assert.InRange(firstBump, 0.5f, Time.Elapsed);
        Assert.NotEqual(Vector3.One, van.Transform.LocalScale);

        // Another one 0.1 s later: it vanishes, the van does not bump again.
        host.Advance(0.1f);
        TrackRig.Teleport(actors[2], inside);
        host.Step(2);
        Assert.False(actors[2].IsAlive());
        Assert.Equal(firstBump, van.lastAnimation);

        // After the quarter second has passed the next one bumps it again.
        host.Advance(0.3f);
        TrackRig.Teleport(actors[3], inside);
        host.Step(2);
        Assert.False(actors[3].IsAlive());
        Assert.True(van.lastAnimation > firstBump + Van.BumpInterval);
        Assert.False(actors[0].controller.IsAlive());
    }
}
