using Quorrel.Actors;
using Quorrel.Content;
using Quorrel.Content.GameScene;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;

namespace Quorrel.Bench;

/// <summary>The busy moment the benchmarks measure: level 19 played by the built-in player with a fixed
/// seed, <see cref="Frames"/> frames in (about 30 enemies animating, the crowd being blasted).</summary>
public static class BusyScene
{
    public const int Level = 19, Seed = 5, Frames = 400;

    /// <summary>Boots the game as the app does on a fresh headless host (desktop services, a temporary data
    /// folder) and plays <paramref name="frames"/> frames.</summary>
    public static HeadlessHost Play(int level = Level, int frames = Frames)
    {
        Log.ConsoleEnabled = false;
        DataFolder.Override = Directory.CreateTempSubdirectory("quorrel-bench-").FullName;
        Rng.Seed(Seed);
        Quorrel.Engine.Physics.PhysicsSystem.DeterministicSolve = true;
        var host = new HeadlessHost { RethrowHookErrors = false };
        GameSceneContent.StartLevel = level;
        GameBoot.UseDesktopServices();
        GameBoot.Boot();
        Autoplay.Enable();
        host.Step(frames);
        return host;
    }

    /// <summary>Ends what <see cref="Play"/> started.</summary>
    public static void Stop(HeadlessHost host)
    {
        GameBoot.Shutdown();
        Autoplay.Disable();
        host.Dispose();
        var dir = DataFolder.Override;
        DataFolder.Override = null;
        try { if (dir != null) Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
