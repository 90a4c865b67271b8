using Quorrel.Actors;
using Quorrel.Content;
using Quorrel.Content.GameScene;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Platform;
using Quorrel.Shell;

namespace Quorrel.Tests.Playthrough;

/// <summary>The whole game as the app boots it, on a headless host: scripted phone services, a temporary
/// data folder and the committed level files. <see cref="Restart"/> closes the app (saving, as a window
/// close does) and boots it again on the same data folder.</summary>
internal sealed class PlaythroughRig : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "quorrel-play-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost Host { get; private set; }
    public ScriptedAdKit Ads { get; private set; } = null!;

    public PlaythroughRig()
    {
        Directory.CreateDirectory(Dir);
        Host = Start();
    }

    public GameController Game => GameController.Instance!;
    public string SavePath => Path.Combine(Dir, SecurePrefsSettings.DefaultFileName);

    /// <summary>A fresh engine on the data folder, booted like the app; <paramref name="level"/> overrides
    /// the level to play once (the app's --level), and <paramref name="autoplay"/> turns on the built-in player.</summary>
    HeadlessHost Start(long? level = null, bool autoplay = false)
    {
        var host = new HeadlessHost();
        DataFolder.Override = Dir;
        StoredSettings.Reload();
        Ads = new ScriptedAdKit();
        Services.Ads = Ads;
        Services.Mediation = new ScriptedMediation();
        Services.Device = new ScriptedDevice();
        Tracker.ResetForNewProcess();
        RemoteVars.Clear();
        GameSceneContent.StartLevel = level;
        GameBoot.Boot();
        if (autoplay) Autoplay.Enable();
        return host;
    }

    /// <summary>Boots with the built-in player on level <paramref name="level"/> (replacing the current run).</summary>
    public void BootAutoplay(long level)
    {
        Close();
        Host = Start(level, autoplay: true);
    }

    /// <summary>Boots on level <paramref name="level"/> with nobody at the controls (replacing the current run).</summary>
    public void BootLevel(long level)
    {
        Close();
        Host = Start(level);
    }

    /// <summary>Runs frames until the game scene's level waits for the tap.</summary>
    public GameController WaitForLevel(int maxFrames = 30)
    {
        Host.RunUntil(() => GameController.Instance is { } gc && gc.player.IsAlive() && gc.stage.IsAlive()
                                && gc.stage.GetComponentInChildren<Quorrel.Track.Ground>(true) != null, maxFrames, "the level is loaded");
        return Game;
    }

    /// <summary>The element named <paramref name="name"/> under <paramref name="root"/>, active or not.</summary>
    public static Quorrel.Engine.UI.RectTransform Find(Transform root, string name)
    {
        var list = new List<Quorrel.Engine.UI.RectTransform>();
        root.SceneObject.GetComponentsInChildren(list, includeInactive: true);
        return list.First(r => r.SceneObject.Name == name);
    }

    /// <summary>Taps the middle of an element and runs the frames the tap takes.</summary>
    public void Tap(Quorrel.Engine.UI.RectTransform rect)
    {
        Host.Input.Tap(rect.ScreenRect.Center);
        Host.Step(3);
    }

    /// <summary>Quits the app (progress saved as on a window close) and boots it again on the same data folder.</summary>
    public void Restart()
    {
        Close();
        Host = Start();
    }

    void Close()
    {
        GameBoot.Shutdown();
        Autoplay.Disable();
        Time.TimeScale = 1f;
        Host.Dispose();
        AudioListener.Reset();
    }

    public void Dispose()
    {
        Close();
        GameSceneContent.StartLevel = null;
        GameController.SetGameInfo(1);
        Tracker.ResetForNewProcess();
        RemoteVars.Clear();
        Services.Reset();
        DataFolder.Override = null;
        StoredSettings.Reload();
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
