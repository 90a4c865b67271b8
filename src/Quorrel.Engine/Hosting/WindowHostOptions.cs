namespace Quorrel.Engine.Hosting;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed class WindowHostOptions
{
    public string Title { get; set; } = "Quorrel";
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>Frames to run before quitting; 0 = until the window is closed.</summary>
    public int Frames { get; set; }

    /// <summary>When set, the last frame is written to this PNG file before quitting.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frame rate cap; 0 = as fast as possible (benchmarks).</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>4x multisample anti-aliasing.</summary>
    public bool Msaa { get; set; } = true;

    /// <summary>Keeps the window off screen (tests); it still renders normally.</summary>
    public bool Hidden { get; set; }

    /// <summary>Registers content and builds the first scene, after the engine is reset.</summary>
    public Action? Boot { get; set; }

    /// <summary>Called when the loop ends (window closed, quit requested or frames spent), before the engine is torn down.</summary>
    public Action? Shutdown { get; set; }

    /// <summary>Called once each time the window loses focus or is minimised (the game saves).</summary>
    public Action? Paused { get; set; }
}
