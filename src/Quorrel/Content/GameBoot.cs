using Quorrel.Engine.Core;

namespace Quorrel.Content;

/// <summary>Registers the game's content with the engine and builds the persistent scene.</summary>
public static class GameBoot
{
    /// <summary>Called once by the host after the engine is reset, before the first frame.</summary>
    public static void Boot()
    {
        Scenes.BuildPersistent(static _ =>
        {
            var cam = new SceneObject("Main Camera");
            cam.Transform.Position = new System.Numerics.Vector3(0, 8, -8);
        });
    }

    /// <summary>Called when the host stops (window closed or the frame budget spent).</summary>
    public static void Shutdown() { }
}
