/*
 * Lets autoplay play chosen levels under several seeds and writes one line of figures per run to
 * the test output. It asserts nothing about the outcome, so a lost or timed-out run is reported
 * and the loop goes on. PROBE_LEVELS and PROBE_SEEDS choose the runs; without them levels 1, 2 and
 * 3 get three seeds each, nine runs on one rig that is booted anew every time.
 */
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Level;
using Xunit.Abstractions;

namespace Quorrel.Tests.Playthrough;

public sealed class ProbeScratch(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var levels = (Environment.GetEnvironmentVariable("PROBE_LEVELS") ?? "1,2,3").Split(',').Select(int.Parse).ToArray();
        int seeds = int.Parse(Environment.GetEnvironmentVariable("PROBE_SEEDS") ?? "3");
        using var rig = new PlaythroughRig();
        foreach (var level in levels)
        for (int seed = 0; seed < seeds; seed++)
        {
            rig.BootAutoplay(level);
            // The seed picks both the frame time and the random sequence: seed 2 on level 3 runs
            // at 1/75 s with 2 * 7919 + 3 = 15841. From seed 6 on the frame times repeat.
            rig.Host.FrameDelta = new[]{1f/60,1f/50,1f/75,1f/40,1f/90,1f/55}[seed % 6]; Quorrel.Engine.Core.Rng.Seed(seed * 7919 + level);
            var gc = rig.WaitForLevel();
            var enemies = new List<Enemy>();
            gc.stage!.GetComponentsInChildren(enemies);
            int total = enemies.Count; var hs = new List<Hostage>(); gc.stage!.GetComponentsInChildren(hs);
            int frames = 0;
            // If the wait throws, frames stays 0 and the summary line is still written, with
            // "????" when the level was neither won nor lost.
            try { frames = rig.Host.RunUntil(() => GameController.Instance!.State == GameState.Finished || GameController.Instance.hasLost, 6000); }
            catch (Exception e) { output.WriteLine("timeout " + e.Message); }
            gc = GameController.Instance!;
            int dead = enemies.Count(e => !e.IsAlive() || e.Actor.lifePoint <= 0);
            output.WriteLine($"L{level} s{seed}: {(gc.State == GameState.Finished ? "WIN " : gc.hasLost ? "LOST" : "????")} frames={frames} z={gc.player!.Transform.Position.Z:F1} life={gc.player.Actor.lifePoint:F0} coins={gc.coinReward - GameController.BaseCoinReward} hammers={gc.hammerReward} killed={dead}/{total} sweeps={Autoplay.Driver?.Sweeps} rescued={hs.Count(h => h.IsAlive() && h.rescuer != null)}/{hs.Count} tut={GameController.hasShowTutorial}");
        }
    }
}
