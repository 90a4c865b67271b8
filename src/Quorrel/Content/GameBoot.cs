using System.Numerics;
using Quorrel.Content.Characters;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Content;

/// <summary>Registers the game's content with the engine and builds the persistent scene.</summary>
public static class GameBoot
{
    /// <summary>A scene to show instead of the game ("Showcase"); null plays the game.</summary>
    public static string? StartScene { get; set; }

    /// <summary>Called once by the host after the engine is reset, before the first frame.</summary>
    public static void Boot()
    {
        GameLayers.Define();
        CharacterTemplates.Register();
        Track.TrackContent.Register();
        Levels.LevelDesigns.Register();
        LifeBars.LifeBarContent.Register();
        Enemies.EnemyContent.Register();
        Pickups.PickupContent.Register();
        Hostages.HostageContent.Register();
        Showcase.Register();
        Scenes.BuildPersistent(static _ => BuildPersistent());
        if (StartScene != null) Scenes.LoadNow(StartScene);
    }

    static void BuildPersistent()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 8, -8);
        cam.Transform.LookAt(new Vector3(0, 0, 4));
        cam.AddComponent<Camera>();

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(new Vector3(50, -30, 0));
        sun.AddComponent<Light>();
    }

    /// <summary>Called when the host stops (window closed or the frame budget spent).</summary>
    public static void Shutdown() { }
}
