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
if (options.Showcase != null) Quorrel.Content.GameBoot.StartScene = Quorrel.Content.Showcase.SceneName;
if (options.Level > 0) Quorrel.Content.GameScene.GameSceneContent.StartLevel = options.Level;
if (options.Seed is { } seed) Rng.Seed(seed);
Quorrel.Content.GameBoot.PrepareAssets();

return options.Headless ? RunHeadless(options) : RunWindow(options);

static int RunHeadless(AppOptions options)
{
    using var host = new HeadlessHost { RethrowHookErrors = false };
    Boot(options);
    int frames = options.Frames > 0 ? options.Frames : 600;
    var probe = options.Stats ? new FrameProbe(frames) : null;
    for (int i = 0; i < frames; i++)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        host.Step();
        probe?.Record(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds, 0, 0, 0);
    }
    // Results for scripts: the same seed, level and frames give the same digest.
    Console.Out.WriteLine(Quorrel.Level.RunDigest.Describe());
    if (probe != null) Console.Out.WriteLine(probe.StatsLine());
    Quorrel.Content.GameBoot.Shutdown();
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
        TargetFps = options.Uncapped ? 0 : 60,
        Boot = () => Boot(options),
        Shutdown = Quorrel.Content.GameBoot.Shutdown,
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
    int code = host.Run();
    if (probe != null)
    {
        Console.Out.WriteLine(probe.StatsLine());
        Console.Out.WriteLine(FrameProbe.StartLine(firstFrameMs));
    }
    return code;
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
