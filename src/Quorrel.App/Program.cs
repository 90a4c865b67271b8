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
if (options.DataDir != null) DataFolder.Override = options.DataDir;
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
if (options.Debug) Quorrel.Level.GameController.IsDebugEnabled = true;
if (options.Language != null) Quorrel.Content.Texts.GameTexts.StartLanguage = options.Language;

return options.Headless ? RunHeadless(options) : RunWindow(options);

static int RunHeadless(AppOptions options)
{
    using var host = new HeadlessHost { RethrowHookErrors = false };
    Boot(options);
    int budget = options.Frames > 0 ? options.Frames : 600;
    var probe = new FrameProbe();
    int frames = 0;
    while (frames < budget && !QuitRequest.IsRequested && !Application.IsQuitRequested)
    {
        probe.Begin();
        host.Step();
        probe.End();
        if (++frames == 1) WriteReadyFile(options);
    }
    Quorrel.Content.GameBoot.Shutdown();
    if (probe.Summary() is { } summary) Log.Info(summary);
    int errors = EngineLoop.HookErrorCount;
    Log.Info($"Ran {frames} frames headless ({errors} hook errors).");
    return errors == 0 ? 0 : 1;
}

static int RunWindow(AppOptions options)
{
    var host = new WindowHost(new WindowHostOptions
    {
        Width = options.Width,
        Height = options.Height,
        Frames = options.Frames,
        ScreenshotPath = options.ScreenshotPath,
        Boot = () => Boot(options),
        Shutdown = Quorrel.Content.GameBoot.Shutdown,
        Paused = Quorrel.Content.GameBoot.Pause,
    });
    host.FrameDrawn += () =>
    {
        if (host.FrameCount == 0) WriteReadyFile(options);
    };
    return host.Run();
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
