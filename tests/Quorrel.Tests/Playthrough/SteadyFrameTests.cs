using Quorrel.Level;
using Quorrel.Testing;

namespace Quorrel.Tests.Playthrough;

/// <summary>Frames of a loaded level allocate nothing once everything is warm.</summary>
public sealed class SteadyFrameTests : IDisposable
{
    readonly PlaythroughRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(19)]
    public void A_level_waiting_for_the_tap_allocates_nothing_per_frame(long level)
    {
        rig.BootAutoplay(level);
        Quorrel.Actors.Autoplay.Disable();
        var gc = rig.WaitForLevel();
        // Warm-up: building, pools filling, the banner's first tries and the code's later compiled versions.
        rig.Host.Step(600);

        // Each window outlasts the banner's 2-second retry, so a wait that allocates shows in every one.
        long bytes = Allocations.SteadyState(() => rig.Host.Step(150));

        Assert.Equal(GameState.Preparation, gc.State);
        Assert.Equal(0, bytes);
    }
}
