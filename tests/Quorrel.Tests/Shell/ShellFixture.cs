using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Platform;
using Quorrel.Shell;

namespace Quorrel.Tests.Shell;

/// <summary>A fresh engine, a temporary data folder, scripted services and an empty "Game" scene;
/// <see cref="Boot"/> builds the shell's persistent objects.</summary>
public sealed class ShellFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "quorrel-shell-" + Guid.NewGuid().ToString("N"));
    public readonly ScriptedAdKit Ads = new();
    public readonly ScriptedMediation Mediation = new();
    public readonly ScriptedDevice Device = new();
    public ShellContent.Objects? Objects;

    public ShellFixture()
    {
        Directory.CreateDirectory(Dir);
        DataFolder.Override = Dir;
        StoredSettings.Reload();
        Services.Ads = Ads;
        Services.Mediation = Mediation;
        Services.Device = Device;
        Tracker.ResetForNewProcess();
        RemoteVars.Clear();
        SafeArea.globalSafeAreaPadding = default;
        Scenes.Register(SceneSwitch.Game, static _ => new SceneObject("GameRoot"));
        foreach (var meta in new[] { SceneSwitch.Daily, SceneSwitch.Skin, SceneSwitch.Building, SceneSwitch.Attack })
            Scenes.Register(meta, static s => new SceneObject(s.Name + "Root"));
    }

    public ZentController Shell => Objects!.Shell;
    public AppController App => Objects!.App;
    public string SavePath => Path.Combine(Dir, SecurePrefsSettings.DefaultFileName);

    /// <summary>Builds the persistent objects; everything wakes when this returns.</summary>
    public ShellContent.Objects Boot()
    {
        Scenes.BuildPersistent(_ => Objects = ShellContent.BuildPersistentObjects());
        return Objects!;
    }

    /// <summary>Ends this engine run as a closing app would and starts a fresh engine on the same data folder.</summary>
    public void Restart()
    {
        EngineLoop.Reset();
        AudioListener.Reset();
        Tracker.ResetForNewProcess();
        RemoteVars.Clear();
        StoredSettings.Reload();
        Objects = null;
    }

    public void Dispose()
    {
        Host.Dispose();
        AudioListener.Reset();
        SafeArea.globalSafeAreaPadding = default;
        DeviceClock.Reset();
        Tracker.ResetForNewProcess();
        RemoteVars.Clear();
        Services.Reset();
        DataFolder.Override = null;
        StoredSettings.Reload();
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
