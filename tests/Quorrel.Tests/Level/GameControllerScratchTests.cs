/*
 * Prints what the game scene holds over its first five frames, for reading in the test output; it
 * asserts nothing, so it fails only if something throws.
 */
using Quorrel.Content.GameScene;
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
        // The chapter and start level can be set after the boot because the scene loads in the
        // stepped frames, which is also why the first ones may have no controller.
        rig.Shell.Boot();
        rig.Shell.App.mainChapter = new Chapter { Name = "test", levelType = "test", levelCount = 20 };
        GameSceneContent.StartLevel = 3;
        for (int f = 0; f < 5; f++)
        {
            rig.Host.Step();
            var gc = GameController.Instance;
            if (gc == null) { o.WriteLine("frame " + f + " no gc"); continue; }
            o.WriteLine("frame " + f + " player " + gc.player.IsAlive() + " parent " + gc.player?.Transform.Parent?.SceneObject.Name);
            for (int i = 0; i < gc.stage!.Transform.ChildCount; i++) o.WriteLine("  child " + gc.stage.Transform.GetChild(i).SceneObject.Name);
        }
        foreach (var e in log.Entries) o.WriteLine(e.Level + " " + e.Message);
    }
}
