using System.Runtime.CompilerServices;
using Quorrel.Level;

namespace Quorrel.Tests.Level;

/// <summary>An unloaded game scene leaves nothing behind that keeps its objects alive.</summary>
public sealed class SceneLeakTests : IDisposable
{
    readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_previous_level_is_collected_after_the_next_one_loads()
    {
        rig.WriteLevel(2, GameSceneRig.Design(2));
        rig.WriteLevel(3, GameSceneRig.Design(3));
        var old = LaunchAndLeave(rig);
        rig.Host.RunUntil(() => GameController.Instance != null && !ReferenceEquals(GameController.Instance, old.controller.Target), 600, "the next level");
        rig.Host.Step(3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(old.controller.IsAlive, "the old game controller is still reachable");
        Assert.False(old.panel.IsAlive, "a hidden result panel of the old level is still reachable");
    }

    // Outside the test body, so no local or temporary of the test keeps the old scene's objects alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (WeakReference controller, WeakReference panel) LaunchAndLeave(GameSceneRig rig)
    {
        var gc = rig.Launch(2);
        var tracked = (new WeakReference(gc), new WeakReference(gc.panelRetry!.SceneObject));
        gc.NextLevel();
        return tracked;
    }
}
