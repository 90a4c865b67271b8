using System.Diagnostics.CodeAnalysis;

namespace Quorrel.Engine.Rendering;

/// <summary>The renderer in use: the window host installs its raylib renderer while it runs;
/// otherwise a <see cref="NullRenderer"/>.</summary>
public static class Graphics
{
    static readonly NullRenderer fallback = new();
    static IRenderer? renderer;

    /// <summary>Setting null goes back to the null renderer.</summary>
    [AllowNull]
    public static IRenderer Renderer
    {
        get => renderer ?? fallback;
        set => renderer = value;
    }

    /// <summary>Whether a renderer that actually draws is installed.</summary>
    public static bool IsDrawing => renderer is not null and not NullRenderer;
}
