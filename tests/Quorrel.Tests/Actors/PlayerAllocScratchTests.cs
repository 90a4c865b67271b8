/*
 * Prints allocations and frame time for a running player with an enemy and some coins nearby; it
 * asserts nothing. The windows come in a fixed order within one scene: full play, the overlap
 * query alone, play with the player disabled, and the enemy getting up. Comparing them shows which
 * part the bytes come from.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Characters;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using Quorrel.Framework;
using Quorrel.Level;
using Xunit.Abstractions;

namespace Quorrel.Tests.Actors;

public sealed class PlayerAllocScratchTests(ITestOutputHelper output) : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    public void Dispose() => host.Dispose();

    [Fact]
    public void Measure()
    {
        ActorRig.DefineLayers();
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        // Very long, so that the player does not run off the end during the many frames.
        ActorRig.Box("ground", 0f, new Vector3(40, 1, 4000));
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var gc = new SceneObject("game").AddComponent<GameController>();
        gc.State = GameState.Started;
        var a = ActorRig.BuildWithBody(CharacterLooks.Player, Vector3.Zero, "Player");
        var p = a.SceneObject.AddComponent<Player>();
        var e = ActorRig.BuildWithBody(CharacterLooks.Enemy, new Vector3(2, 0, 5), "Enemy");
        // Five coins, from x = -2 at z = 30 to x = 2 at z = 50, give the player something to steer
        // for.
        for (int i = 0; i < 5; i++)
        {
            var coin = new SceneObject("coin") { Layer = ActorRig.CoinLayer };
            coin.Transform.Position = new Vector3(i - 2, 0.5f, 30 + 5 * i);
            coin.AddComponent<Quorrel.Engine.Physics.SphereCollider>().IsTrigger = true;
        }
        // Warm-up that includes one full ragdoll cycle, so that one-time allocations fall before
        // the first count.
        host.Step(120);
        e.EnableRagdoll();
        host.Step(60);
        e.DisableRagdoll(true);
        host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        host.Step(300);
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        output.WriteLine($"bytes over 300 frames: {after - before}; ms/frame {sw.Elapsed.TotalMilliseconds / 300:F3}; z {p.Transform.Position.Z}");
        // Buffer and mask are made before the count starts, which leaves only the query inside it.
        var buf = new Quorrel.Engine.Physics.Collider[256]; int mask = Layers.GetMask("Coin", "Hammer", "Actor");
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Quorrel.Engine.Physics.Physics.OverlapSphere(p.Transform.Position, 20, buf, mask, Quorrel.Engine.Physics.QueryTriggers.Include);
        after = GC.GetAllocatedBytesForCurrentThread();
        output.WriteLine($"bytes over 300 overlaps: {after - before}");
        // Disabling the component leaves its actor and the enemy in the scene, so the difference
        // from the first window is the player's share.
        p.Enabled = false;
        host.Step(30);
        before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        after = GC.GetAllocatedBytesForCurrentThread();
        output.WriteLine($"bytes over 300 frames without player: {after - before}");
        e.EnableRagdoll();
        host.Step(60);
        e.DisableRagdoll(true);
        // Counted from after DisableRagdoll, so the call itself is left out and only the frames
        // that follow it are measured.
        before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        after = GC.GetAllocatedBytesForCurrentThread();
        output.WriteLine($"bytes over 60 getting-up frames: {after - before}");
    }
}
