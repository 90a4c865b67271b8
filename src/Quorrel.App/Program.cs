using Quorrel.App;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;

if (args.Length > 0 && args[0] == "save")
    return SaveCommand(args);
if (args.Length > 0 && args[0] == "bake-levels") return BakeLevels.Run(args);

var options = AppOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Quorrel: {error}");
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}
if (options.Verbose) Log.ConsoleLevel = LogLevel.Info;
if (options.DataDir != null) DataFolder.Override = options.DataDir;
if (options.LevelFile != null)
{
    var file = Path.GetFullPath(options.LevelFile);
    if (!File.Exists(file))
    {
        Console.Error.WriteLine($"Quorrel: --level-file: there is no file \"{file}\"");
        return 2;
    }
    Quorrel.Level.LevelFile.Path = file;
    Quorrel.Level.LevelFile.Level = options.Level;
}
else if (options.Level > 0)
{
    // The chapter wraps: numbers past its end replay its levels from the start.
    var chapter = Quorrel.Content.Levels.LevelDesigns.CreateMainChapter();
    long played = chapter.GetRepeatedLevel(options.Level);
    if (played != options.Level)
        Log.Result($"Level {options.Level} is played as level {played}: the chapter has {chapter.LevelCountFromAllChapters} levels and starts over after the last.");
}
if (DataFolder.CheckWritable(DataFolder.Resolve()) is { } folderProblem)
{
    Console.Error.WriteLine($"Quorrel: cannot keep progress: the data folder {folderProblem}."
        + (options.DataDir != null ? "" : " Give a writable folder with --data-dir."));
    return options.DataDir != null ? 2 : 1;
}
// SIGTERM and Ctrl+C end the run like a window close: saved, exit code 0.
using var signals = QuitRequest.InstallSignalHandlers();
if (options.Showcase != null) Quorrel.Content.GameBoot.StartScene = Quorrel.Content.Showcase.SceneName;
if (options.Scene != null) Quorrel.Content.GameBoot.FirstScene = options.Scene;
if (options.Level > 0) Quorrel.Content.GameScene.GameSceneContent.StartLevel = options.Level;
if (options.Seed is { } seed) Rng.Seed(seed);
Quorrel.Content.GameBoot.PrepareAssets();
if (options.Debug) Quorrel.Level.GameController.IsDebugEnabled = true;
if (options.Language != null) Quorrel.Content.Texts.GameTexts.StartLanguage = options.Language;

return options.Headless ? RunHeadless(options) : RunWindow(options);

static int RunHeadless(AppOptions options)
{
    using var host = new HeadlessHost { RethrowHookErrors = false };
    Boot(options);
    int budget = options.Frames > 0 ? options.Frames : 600;
    var probe = options.Stats ? new FrameProbe(budget) : null;
    int frames = 0;
    while (frames < budget && !QuitRequest.IsRequested && !Application.IsQuitRequested)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        host.Step();
        probe?.Record(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds, 0, 0, 0);
        if (++frames == 1) WriteReadyFile(options);
    }
    // Results for scripts: the same seed, level and frames give the same digest.
    Log.Result(Quorrel.Level.RunDigest.Describe());
    if (probe != null) Log.Result(probe.StatsLine());
    Quorrel.Content.GameBoot.Shutdown();
    int errors = EngineLoop.HookErrorCount;
    Log.Result($"Ran {frames} frames headless ({errors} hook errors).");
    return errors == 0 ? 0 : 1;
}

static int RunWindow(AppOptions options)
{
    KeepNativeCapturesInDataFolder();
    var host = new WindowHost(new WindowHostOptions
    {
        Width = options.Width,
        Height = options.Height,
        Frames = options.Frames,
        ScreenshotPath = options.ScreenshotPath,
        TargetFps = options.Uncapped ? 0 : 60,
        Boot = () => Boot(options),
        Shutdown = Quorrel.Content.GameBoot.Shutdown,
        Paused = Quorrel.Content.GameBoot.Pause,
    });
    var probe = options.Stats ? new FrameProbe(options.Frames) : null;
    double firstFrameMs = 0;
    if (probe != null)
        host.FrameFinished += () =>
        {
            if (host.FrameCount == 1) firstFrameMs = FrameProbe.SinceProcessStart();
            var t = host.LastFrame;
            probe.Record(t.Update, t.Draw, t.Present, t.Draws);
        };
    host.FrameDrawn += () =>
    {
        if (host.FrameCount == 0) WriteReadyFile(options);
    };
    int code = host.Run();
    if (probe != null)
    {
        Log.Result(probe.StatsLine());
        Log.Result(FrameProbe.StartLine(firstFrameMs));
    }
    return code;
}

// Raylib itself saves a screenshot on F12 (and a recording on Ctrl+F12) into the working directory.
// Working from the data folder puts those beside the game's own F12 shots, never into the folder the
// game was started from. Every path the game uses is absolute by then.
static void KeepNativeCapturesInDataFolder()
{
    try
    {
        var dir = DataFolder.Path;
        DataFolder.Override = dir;
        Directory.SetCurrentDirectory(dir);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Log.Warning("The data folder could not be used as the working folder: " + e.Message);
    }
}

// Scripts wait for this file instead of guessing how long start-up takes.
static void WriteReadyFile(AppOptions options)
{
    if (options.ReadyFile == null) return;
    try { File.WriteAllText(options.ReadyFile, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Log.Warning($"--ready-file {options.ReadyFile} could not be written: {e.Message}");
    }
}

// Runs after the host has reset the engine, so the services start their clocks with the first frame.
static void Boot(AppOptions options)
{
    Quorrel.Content.GameBoot.UseDesktopServices();
    Quorrel.Content.GameBoot.Boot();
    if (options.Autoplay) Quorrel.Actors.Autoplay.Enable();
}

static int SaveCommand(string[] args)
{
    return SaveTool.Run(args[1..], Console.Out, Console.Error);
}
