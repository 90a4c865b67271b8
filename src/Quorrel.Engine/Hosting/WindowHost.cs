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
/// input, F3 toggles <see cref="DebugDraw.Enabled"/>, F11 toggles between the window (at its size from
/// before) and borderless fullscreen, and F12 writes a screenshot into <see cref="DataFolder.Path"/> and
/// shows a short "Screenshot saved" note with its file name. Frame deltas are clamped to
/// <see cref="MaxFrameDelta"/>. The loop ends after the frame in which the window manager asks to close
/// (from any state), a <see cref="QuitRequest"/> is made or the frame budget is spent. Losing focus or
/// being minimised calls <see cref="WindowHostOptions.Paused"/> once per time. <see cref="Open"/> resets
/// the engine before <see cref="WindowHostOptions.Boot"/>; <see cref="Close"/> calls
/// <see cref="WindowHostOptions.Shutdown"/>, resets the engine again, frees the renderer and closes the window.
/// </remarks>
public sealed partial class WindowHost
{
    /// <summary>Longest frame delta handed to the engine (seconds).</summary>
    public const float MaxFrameDelta = 0.1f;

    /// <summary>Seconds the screenshot note stays up.</summary>
    public const float ToastSeconds = 2.5f;

    const float ToastTextSize = 26f;
    const float ToastDetailSize = 20f;

    readonly WindowInput input = new();
    readonly Stopwatch clock = new();
    double lastTime, deadline;
    bool open, shotWritten, shotFailed;
    bool wasAway, everFocused;
    int windowedWidth, windowedHeight;
    System.Numerics.Vector2 windowedPosition;
    string? toastText, toastDetail;
    float toastWidth, toastDetailWidth;
    double toastUntil;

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

    /// <summary>The note shown after a screenshot ("Screenshot saved"), or null when none is up.</summary>
    public string? Toast => toastText;

    /// <summary>The second line of the note: the screenshot's file name.</summary>
    public string? ToastDetail => toastDetail;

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
        // Always run: a minimised window would otherwise block inside raylib's input poll, where neither a
        // save nor a quit request could be handled.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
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
            wasAway = everFocused = false;
            toastText = null;
            input.CloseRequested = false;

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
        if (ShouldStop) return false;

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
        bool keyShot = false;
        if (budgetShot) capture = Options.ScreenshotPath;
        else if (input.ScreenshotRequested) { capture = PlayerScreenshotPath(); keyShot = true; }
        input.ScreenshotRequested = false;

        bool ok = Draw(capture, out long presentStarted);
        long presented = Stopwatch.GetTimestamp();
        if (budgetShot) { shotWritten = true; shotFailed = !ok; }
        if (keyShot)
        {
            if (ok && capture != null) ShowToast("Screenshot saved", Path.GetFileName(capture));
            else ShowToast("Screenshot could not be saved", null);
        }
        FrameCount++;
        LastFrame = new FrameTiming(
            Stopwatch.GetElapsedTime(started, updated).TotalSeconds,
            Stopwatch.GetElapsedTime(updated, presentStarted).TotalSeconds,
            Stopwatch.GetElapsedTime(presentStarted, presented).TotalSeconds,
            renderer.Stats.MeshDraws);
        FrameFinished?.Invoke();
        CheckFocus();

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
        return !ShouldStop;
    }

    bool ShouldStop => input.CloseRequested || QuitRequest.IsRequested || Application.IsQuitRequested || (Options.Frames > 0 && FrameCount >= Options.Frames);

    // Once per loss of focus or minimise, not every frame spent in the background.
    void CheckFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        bool away = everFocused && (!focused || Raylib.IsWindowMinimized());
        if (away && !wasAway) Options.Paused?.Invoke();
        wasAway = away;
    }

    static string? PlayerScreenshotPath()
    {
        try { return Path.Combine(DataFolder.Path, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Screenshot could not be saved: {e.Message}");
            return null;
        }
    }

    void ShowToast(string text, string? detail)
    {
        toastText = text;
        toastDetail = detail;
        toastWidth = Renderer!.MeasureText(text, ToastTextSize, true).X;
        toastDetailWidth = detail != null ? Renderer.MeasureText(detail, ToastDetailSize, false).X : 0f;
        toastUntil = clock.Elapsed.TotalSeconds + ToastSeconds;
    }

    void DrawToast(RaylibRenderer renderer)
    {
        if (toastText == null) return;
        if (clock.Elapsed.TotalSeconds >= toastUntil) { toastText = null; return; }
        const float pad = 14f, gap = 6f;
        float detailHeight = toastDetail != null ? ToastDetailSize + gap : 0f;
        float w = MathF.Max(toastWidth, toastDetailWidth) + 2 * pad, h = ToastTextSize + detailHeight + 2 * pad;
        float x = (renderer.ScreenWidth - w) * 0.5f, y = renderer.ScreenHeight * 0.12f;
        renderer.FillRect(new RectF(x, y, w, h), new Core.Color(0f, 0f, 0f, 0.75f));
        renderer.DrawText(toastText, new System.Numerics.Vector2((renderer.ScreenWidth - toastWidth) * 0.5f, y + pad + detailHeight), ToastTextSize, Core.Color.White, true);
        if (toastDetail != null)
            renderer.DrawText(toastDetail, new System.Numerics.Vector2((renderer.ScreenWidth - toastDetailWidth) * 0.5f, y + pad), ToastDetailSize, new Core.Color(0.85f, 0.85f, 0.85f), false);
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
            if (ok) Log.Result($"Screenshot written: {capturePath}");
            else Log.Error($"Screenshot could not be written: {capturePath}");
        }
        // After the capture: the note is not part of the picture.
        DrawToast(renderer);
        presentStarted = Stopwatch.GetTimestamp();
        renderer.EndFrame();
        return ok;
    }

    void HandleKeys()
    {
        if (input.DebugToggleRequested) DebugDraw.Enabled = !DebugDraw.Enabled;
        if (Screen.TakeFullscreenRequest() | input.FullscreenRequested) ToggleFullscreen();
        Screen.IsFullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        input.DebugToggleRequested = false;
        input.FullscreenRequested = false;
    }

    // raylib's own restore uses the size it recorded last, which a resize of the window can leave stale;
    // the host keeps the window's size and place from just before fullscreen and puts them back.
    void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            windowedPosition = Raylib.GetWindowPosition();
            Raylib.ToggleBorderlessWindowed();
            return;
        }
        Raylib.ToggleBorderlessWindowed();
        if (windowedWidth > 0 && windowedHeight > 0)
        {
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
            Raylib.SetWindowPosition((int)windowedPosition.X, (int)windowedPosition.Y);
        }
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
