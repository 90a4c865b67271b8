/*
 * Prints the bytes per frame that the current thread allocates while an enemy scene idles, while
 * the leash is held and while autoplay runs; it asserts nothing, so the figures are read from the
 * test output.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Enemies;
using Quorrel.Engine.Hosting;
using Quorrel.Level;
using Xunit.Abstractions;

namespace Quorrel.Tests.Actors;

public sealed class LeashAllocScratchTests(ITestOutputHelper output) : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    /// <summary>
    /// Autoplay is switched on through a static call, so it is switched off here before the host
    /// goes.
    /// </summary>
    public void Dispose() { Autoplay.Disable(); host.Dispose(); }

    [Fact]
    public void Measure()
    {
        LeashRig.Boot();
        var gc = LeashRig.Level(GameState.Started);
        var player = LeashRig.Player(gc, Vector3.Zero);
        var enemy = LeashRig.Spawn<Enemy>(EnemyContent.EnemyPath, new Vector3(0f, 0f, 6f));
        // Ample life, so that blasts do not remove the enemy between the measurements.
        enemy.Actor.lifePoint = 1000;
        host.Step(30);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        host.Step(50);
        long idle = GC.GetAllocatedBytesForCurrentThread() - a0;
        host.Input.Press(LeashRig.PelvisOnScreen(enemy.Actor));
        // These frames cover the catch itself and stay outside the count, which then shows only
        // steady holding.
        host.Step(20);
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        host.Step(50);
        long hold = GC.GetAllocatedBytesForCurrentThread() - a1;
        host.Input.Release();
        host.Step(100);
        var d = Autoplay.Enable();
        host.Step(50);
        long a2 = GC.GetAllocatedBytesForCurrentThread();
        host.Step(50);
        long auto = GC.GetAllocatedBytesForCurrentThread() - a2;
        output.WriteLine($"idle {idle / 50} B/frame, hold {hold / 50} B/frame (att {player.attachedObjects.Count}), autoplay {auto / 50} B/frame phase {d.Phase}");
    }
}
