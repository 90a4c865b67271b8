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

    /// <summary>Sets the screen size (hosts, and tests that lay out for another window).</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Screen size must be positive.");
        var w = RenderWorld.Get();
        w.ScreenWidth = width;
        w.ScreenHeight = height;
    }
}
