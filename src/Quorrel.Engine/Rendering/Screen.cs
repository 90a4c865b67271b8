using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>The size of the game's screen (the window's drawable area) in pixels.</summary>
/// <remarks>The window host updates it before every frame; without a window it stays at the
/// portrait default of 540 x 960 unless a test sets it. It returns to the default when the engine resets.</remarks>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width => EngineLoop.GetSystem<RenderWorld>()?.ScreenWidth ?? DefaultWidth;
    public static int Height => EngineLoop.GetSystem<RenderWorld>()?.ScreenHeight ?? DefaultHeight;

    /// <summary>Width over height.</summary>
    public static float Aspect => (float)Width / Height;

    /// <summary>Whether the window fills the display (kept by the window host; false without a window).</summary>
    public static bool IsFullscreen { get; internal set; }

    /// <summary>A fullscreen toggle asked for by the game and not yet carried out by the window host.</summary>
    public static bool FullscreenToggleRequested { get; private set; }

    /// <summary>Asks the window host to switch fullscreen on or off at the end of this frame (as F11 does).</summary>
    public static void RequestFullscreenToggle() => FullscreenToggleRequested = true;

    internal static bool TakeFullscreenRequest()
    {
        bool requested = FullscreenToggleRequested;
        FullscreenToggleRequested = false;
        return requested;
    }

    /// <summary>Sets the screen size (hosts, and tests that lay out for another window).</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Screen size must be positive.");
        var w = RenderWorld.Get();
        w.ScreenWidth = width;
        w.ScreenHeight = height;
    }
}
