using Quorrel.Content;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Platform;

namespace Quorrel.Tests.App;

/// <summary>The game booted into a hidden window, keeping its files in a fresh temporary data folder.</summary>
public abstract class WindowGameTest : IDisposable
{
    protected readonly string dir = Directory.CreateTempSubdirectory("quorrel-window-").FullName;

    protected WindowGameTest()
    {
        DataFolder.Override = dir;
        StoredSettings.Reload();
        // A fresh folder is a fresh install: the game records its first session there whatever ran before.
        Quorrel.Shell.Tracker.ResetForNewProcess();
    }

    public virtual void Dispose()
    {
        Services.Reset();
        Quorrel.Actors.Autoplay.Disable();
        DataFolder.Override = null;
        StoredSettings.Reload();
        Directory.Delete(dir, recursive: true);
    }

    protected static WindowHost GameWindow(string title, int frames, int targetFps, bool autoplay) => new(new WindowHostOptions
    {
        Title = title,
        Hidden = true,
        Frames = frames,
        TargetFps = targetFps,
        Boot = () =>
        {
            GameBoot.UseDesktopServices();
            GameBoot.Boot();
            if (autoplay) Quorrel.Actors.Autoplay.Enable();
        },
        Shutdown = GameBoot.Shutdown,
    });
}
