using Quorrel.Engine.Rendering;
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

    [Fact]
    public void A_busy_level_played_to_the_finish_line_allocates_nothing()
    {
        // The built-in player catches, flings and blasts its way through level 19: enemies broken on the
        // walls, barrels blown up, hostages rescued. Measured from the tap to the last frame before the
        // finish line, whose result and save are the level's end, not its play. The median's warm-up run
        // plays it once first, for the code's later compiled versions and the runtime's own caches.
        int frames = 0, rescued = 0;
        bool lost = true;
        long Play()
        {
            Quorrel.Engine.Core.Rng.Seed(5);
            rig.BootAutoplay(19);
            var gc = rig.WaitForLevel();
            rig.Host.RunUntil(() => gc.State == GameState.Started, 600, "the level starts");
            long start = GC.GetAllocatedBytesForCurrentThread(), beforeFinish = start;
            for (frames = 0; frames < 6000 && gc.State == GameState.Started; frames++)
            {
                rig.Host.Step();
                if (gc.State == GameState.Started) beforeFinish = GC.GetAllocatedBytesForCurrentThread();
            }
            var hostages = new List<Quorrel.Actors.Hostage>();
            gc.stage.GetComponentsInChildren(hostages, includeInactive: true);
            rescued = hostages.Count(h => h.IsRescued);
            lost = gc.hasLost;
            return beforeFinish - start;
        }

        long bytes = Allocations.Median(Play, windows: 3);

        Assert.False(lost, "the built-in player should win level 19");
        Assert.True(frames > 1000, $"the level lasted {frames} frames");
        Assert.True(rescued > 0, "hostages should have been rescued on the way");
        Assert.Equal(0, bytes);
    }

    /// <summary>Steps a frame and gathers what the cameras draw, as the window does.</summary>
    void Frames(IRenderer renderer, int count)
    {
        for (int i = 0; i < count; i++)
        {
            rig.Host.Step();
            renderer.RenderAllCameras();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(19)]
    public void Merged_scenery_and_figures_draw_in_fewer_calls_with_the_same_shadows_and_no_steady_allocation(long level)
    {
        var plain = new NullRenderer();
        var merging = new NullRenderer { MergesMeshes = true };
        try
        {
            // The same seed lays the same trees out in both runs.
            Graphics.Renderer = plain;
            Quorrel.Engine.Core.Rng.Seed(5);
            rig.BootAutoplay(level);
            Quorrel.Actors.Autoplay.Disable();
            rig.WaitForLevel();
            Frames(plain, 300);
            var separate = plain.Stats;

            Graphics.Renderer = merging;
            Quorrel.Engine.Core.Rng.Seed(5);
            rig.BootAutoplay(level);
            Quorrel.Actors.Autoplay.Disable();
            var gc = rig.WaitForLevel();
            Frames(merging, 300);
            var merged = merging.Stats;

            Assert.True(merged.OpaqueDraws * 2 < separate.OpaqueDraws, $"{merged.OpaqueDraws} merged draws vs {separate.OpaqueDraws}");
            Assert.Equal(separate.Shadows, merged.Shadows);
            Assert.Equal(separate.TransparentDraws, merged.TransparentDraws);

            Frames(merging, 300);
            long bytes = Allocations.SteadyState(() => Frames(merging, 150));
            Assert.Equal(GameState.Preparation, gc.State);
            Assert.Equal(0, bytes);
        }
        finally { Graphics.Renderer = null; }
    }
}
