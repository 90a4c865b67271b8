using System.Diagnostics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;
using Raylib_cs;

namespace Quorrel.Engine.Hosting;

/// <summary>The frame loop in a raylib window: input → engine frame → 3D for every camera →
/// debug lines → screen-space drawing → present, paced to the target frame rate.</summary>
/// <remarks>
/// The mouse is the primary pointer (converted to bottom-left screen pixels); Escape raises the back
/// input, F3 toggles <see cref="DebugDraw.Enabled"/>, F11 toggles fullscreen and F12 writes a
/// screenshot into <see cref="DataFolder.Path"/>. Frame deltas are clamped to
/// <see cref="MaxFrameDelta"/>. <see cref="Open"/> resets the engine before
/// <see cref="WindowHostOptions.Boot"/>; <see cref="Close"/> calls <see cref="WindowHostOptions.Shutdown"/>,
/// resets the engine again, frees the renderer and closes the window.
/// </remarks>
public sealed partial class WindowHost
{
    /// <summary>Longest frame delta handed to the engine (seconds).</summary>
    public const float MaxFrameDelta = 0.1f;

    readonly WindowInput input = new();
    readonly Stopwatch clock = new();
    double lastTime, deadline;
    bool open, shotWritten, shotFailed;

    public WindowHost(WindowHostOptions options) => Options = options;

    public WindowHostOptions Options { get; }

    /// <summary>The renderer while the window is open.</summary>
    public RaylibRenderer? Renderer { get; private set; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Hook errors seen while running.</summary>
    public int HookErrors { get; private set; }

    /// <summary>Raised after each frame is drawn, before it is presented.</summary>
    public event Action? FrameDrawn;

    /// <summary>Raised after each frame is presented, before the wait for the next one.</summary>
    public event Action? FrameFinished;

    /// <summary>Where the last frame's time went (seconds) and how many meshes it drew.</summary>
    public FrameTiming LastFrame { get; private set; }

    /// <summary>Opens the window, runs until it is closed or the frame budget is spent, and closes it.</summary>
    /// <returns>0 on a clean run; 1 when no window could be opened, a hook failed or the screenshot could not be written.</returns>
    public int Run()
    {
        if (!Open()) return 1;
        try
        {
            while (RunFrame()) { }
        }
        finally { Close(); }
        if (HookErrors > 0) Log.Warning($"Window run ended after {FrameCount} frames with {HookErrors} hook errors.");
        return HookErrors > 0 || shotFailed ? 1 : 0;
    }

    /// <summary>Opens the window, installs the renderer, resets the engine and boots the content.</summary>
    /// <returns>False (after printing why) when no window can be opened here.</returns>
    public bool Open()
    {
        if (open) throw new InvalidOperationException("The window is already open.");
        if (!IsDisplayAvailable(out var reason))
        {
            Console.Error.WriteLine($"Quorrel: cannot open a window: {reason}. Run under xvfb-run, or use --headless.");
            return false;
        }

        RaylibRenderer.PrefetchFonts();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (Options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(Options.Width, 64), Math.Max(Options.Height, 64), Options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Quorrel: the window could not be created.");
            return false;
        }
        open = true;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            // The host paces frames itself so that it can keep polling input while it waits.
            Raylib.SetTargetFPS(0);
            Raylib.SetWindowMinSize(160, 160);

            Renderer = new RaylibRenderer();
            Graphics.Renderer = Renderer;
            EngineLoop.Reset();
            GameInput.Reset();
            GameInput.Source = input;
            Renderer.SyncScreenSize();
            input.ScreenHeight = Renderer.ScreenHeight;
            FrameCount = 0;
            HookErrors = 0;
            shotWritten = Options.ScreenshotPath == null;
            shotFailed = false;

            Options.Boot?.Invoke();
        }
        catch
        {
            shotWritten = true;
            Close();
            throw;
        }
        clock.Restart();
        lastTime = deadline = 0;
        return true;
    }

    /// <summary>Runs one frame and waits out the rest of its time slot.</summary>
    /// <returns>False once the window has been asked to close or the frame budget is spent.</returns>
    public bool RunFrame()
    {
        if (!open) throw new InvalidOperationException("The window is not open.");
        if (Raylib.WindowShouldClose() || Application.IsQuitRequested || (Options.Frames > 0 && FrameCount >= Options.Frames)) return false;

        double now = clock.Elapsed.TotalSeconds;
        float dt = FrameCount == 0 ? 1f / 60f : (float)Math.Min(now - lastTime, MaxFrameDelta);
        lastTime = now;

        long started = Stopwatch.GetTimestamp();
        var renderer = Renderer!;
        renderer.SyncScreenSize();
        input.ScreenHeight = renderer.ScreenHeight;
        GameInput.BeginFrame();
        EngineLoop.RunFrame(dt);
        DrainHookErrors();
        HandleKeys();
        long updated = Stopwatch.GetTimestamp();

        string? capture = null;
        bool budgetShot = Options.Frames > 0 && FrameCount == Options.Frames - 1 && !shotWritten;
        if (budgetShot) capture = Options.ScreenshotPath;
        else if (input.ScreenshotRequested) capture = Path.Combine(DataFolder.Path, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        input.ScreenshotRequested = false;

        bool ok = Draw(capture, out long presentStarted);
        long presented = Stopwatch.GetTimestamp();
        if (budgetShot) { shotWritten = true; shotFailed = !ok; }
        FrameCount++;
        LastFrame = new FrameTiming(
            Stopwatch.GetElapsedTime(started, updated).TotalSeconds,
            Stopwatch.GetElapsedTime(updated, presentStarted).TotalSeconds,
            Stopwatch.GetElapsedTime(presentStarted, presented).TotalSeconds,
            renderer.Stats.MeshDraws);
        FrameFinished?.Invoke();

        input.Latch();
        if (Options.TargetFps > 0)
        {
            double period = 1.0 / Options.TargetFps;
            deadline = Math.Max(deadline + period, clock.Elapsed.TotalSeconds - period);
            while (true)
            {
                double left = deadline - clock.Elapsed.TotalSeconds;
                if (left <= 0) break;
                if (left > 0.0015) Thread.Sleep(1);
                else Thread.Yield();
                Raylib.PollInputEvents();
                input.Latch();
            }
        }
        return !Raylib.WindowShouldClose() && !Application.IsQuitRequested && (Options.Frames <= 0 || FrameCount < Options.Frames);
    }

    /// <summary>Shuts the content down, resets the engine, frees the renderer and closes the window.</summary>
    /// <remarks>When a screenshot was asked for and the window was closed before the last budgeted
    /// frame, one more frame of the final state is drawn and written first.</remarks>
    public void Close()
    {
        if (!open) return;
        try
        {
            if (!shotWritten && Renderer != null)
            {
                shotWritten = true;
                shotFailed = !Draw(Options.ScreenshotPath, out _);
            }
            Options.Shutdown?.Invoke();
        }
        finally
        {
            open = false;
            EngineLoop.Reset();
            GameInput.Reset();
            Graphics.Renderer = null;
            Renderer?.Dispose();
            Renderer = null;
            Raylib.CloseWindow();
        }
    }

    bool Draw(string? capturePath, out long presentStarted)
    {
        var renderer = Renderer!;
        bool ok = true;
        renderer.BeginFrame();
        renderer.RenderAllCameras();
        if (DebugDraw.Enabled) renderer.DrawDebugLines(Camera.Main);
        else DebugDraw.Clear();
        try { EngineLoop.Draw2D(renderer); }
        catch (Exception e)
        {
            HookErrors++;
            Log.Error($"Screen-space drawing failed: {e}");
        }
        FrameDrawn?.Invoke();
        if (capturePath != null)
        {
            ok = renderer.SaveScreenshot(capturePath);
            if (ok) Log.Info($"Screenshot written: {capturePath}");
            else Log.Error($"Screenshot could not be written: {capturePath}");
        }
        presentStarted = Stopwatch.GetTimestamp();
        renderer.EndFrame();
        return ok;
    }

    void HandleKeys()
    {
        if (input.DebugToggleRequested) DebugDraw.Enabled = !DebugDraw.Enabled;
        if (Screen.TakeFullscreenRequest() | input.FullscreenRequested) Raylib.ToggleBorderlessWindowed();
        Screen.IsFullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        input.DebugToggleRequested = false;
        input.FullscreenRequested = false;
    }

    void DrainHookErrors()
    {
        if (EngineLoop.HookErrorCount == 0) return;
        HookErrors += EngineLoop.TakeHookErrors().Length;
    }
}

/// <summary>One window frame: seconds spent in the engine frame (input, update, physics), issuing the
/// drawing, and presenting it; and the meshes drawn.</summary>
public readonly record struct FrameTiming(double Update, double Draw, double Present, int Draws);
