using System.Numerics;
using Quorrel.Content.GameScene;
using Quorrel.Content.Levels;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Platform;
using Quorrel.Shell;

namespace Quorrel.Content;

/// <summary>Registers the game's content with the engine and builds the persistent scene.</summary>
public static class GameBoot
{
    /// <summary>A scene to show instead of the game ("Showcase"); null plays the game.</summary>
    public static string? StartScene { get; set; }

    /// <summary>Starts painting the screens' icons on worker threads (the app calls it before opening its
    /// window, so the first frame finds them ready).</summary>
    public static void PrepareAssets() => GameSceneIcons.Prepaint();

    /// <summary>A content scene to open at launch instead of the level ("Building", "Attack", …); null or
    /// "Game" plays the game.</summary>
    public static string? FirstScene { get; set; }

    /// <summary>Installs the desktop stand-ins for the phone services (the app does; tests keep the scripted ones).</summary>
    public static void UseDesktopServices()
    {
        Services.Ads = new DesktopAdKit();
        Services.Mediation = new DesktopMediation();
        Services.Device = new DesktopDevice();
        DesktopDevice.WindowSize = static () => (Screen.Width, Screen.Height);
    }

    /// <summary>Called once by the host after the engine is reset, before the first frame.</summary>
    public static void Boot()
    {
        // Registers the layers and every template the scenes use.
        GameSceneContent.Register();
        Showcase.Register();
        if (StartScene != null)
        {
            Scenes.BuildPersistent(static _ => BuildCameraAndLight());
            Scenes.LoadNow(StartScene);
            return;
        }
        Scenes.BuildPersistent(static _ =>
        {
            var camera = BuildCameraAndLight();
            var shell = ShellContent.BuildPersistentObjects();
            shell.App.mainCamera = camera;
            shell.App.mainChapter = LevelDesigns.CreateMainChapter();
            if (Services.Ads is DesktopAdKit kit) kit.Presenter = AdCard.Build(null);
        });
        // With a content scene already loaded the app controller does not load the level when it starts.
        if (FirstScene != null && FirstScene != Level.SceneSwitch.Game) Scenes.LoadNow(FirstScene);
    }

    static Camera BuildCameraAndLight()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 8, -8);
        cam.Transform.LookAt(new Vector3(0, 0, 4));
        var camera = cam.AddComponent<Camera>();
        EngineObject.DontDestroyOnLoad(cam);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(new Vector3(50, -30, 0));
        sun.AddComponent<Light>();
        return camera;
    }

    /// <summary>Called when the host stops (window closed, quit requested or the frame budget spent): counts as a pause, so progress is saved.</summary>
    public static void Shutdown() => Pause();

    /// <summary>The app goes to the background (the window lost focus or was minimised): progress is saved.</summary>
    public static void Pause()
    {
        if (ZentController.HasInstance) ZentController.Instance.OnApplicationPause(true);
    }
}
