using Quorrel.Engine.Core;
using Quorrel.Level;
using Xunit.Abstractions;
namespace Quorrel.Tests.Level;
public sealed class GameControllerScratchTests(ITestOutputHelper o) : IDisposable
{
    readonly GameSceneRig rig = new();
    public void Dispose() => rig.Dispose();
    [Fact]
    public void Dump()
    {
        rig.WriteLevel(3, GameSceneRig.Design(3));
        using var log = new LogCapture();
        var gc = rig.Launch(3);
        foreach (var e in log.Entries) o.WriteLine(e.Level + " " + e.Message);
        o.WriteLine("player " + gc.player!.IsAlive() + " parent " + gc.player.Transform.Parent?.SceneObject.Name + " ctrl " + gc.player.Actor.controller.Transform.Parent?.SceneObject.Name);
        for (int i = 0; i < gc.stage!.Transform.ChildCount; i++) o.WriteLine("child " + gc.stage.Transform.GetChild(i).SceneObject.Name);
    }
}
