using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>What a graphic gets to draw itself: the local-to-screen matrix, its rectangle in local
/// canvas units (origin at the pivot) and its final colour (colour × state tint × group alpha).</summary>
/// <remarks>The helpers draw local-space shapes through the matrix, so rotation, scale and mirroring
/// of the element apply. Rotated textures ignore shear (non-uniform scale under a rotated parent).</remarks>
public readonly struct UiDrawArgs
{
    public UiDrawArgs(Matrix3x2 toScreen, RectF rect, Color color)
    {
        ToScreen = toScreen;
        Rect = rect;
        Color = color;
    }

    public Matrix3x2 ToScreen { get; }
    public RectF Rect { get; }
    public Color Color { get; }

    /// <summary>Screen pixels per canvas unit along the element's local y axis (font sizes).</summary>
    public float ScaleY => new Vector2(ToScreen.M21, ToScreen.M22).Length();

    /// <summary>Screen pixels per canvas unit along the element's local x axis.</summary>
    public float ScaleX => new Vector2(ToScreen.M11, ToScreen.M12).Length();

    public Vector2 ToScreenPoint(Vector2 local) => Vector2.Transform(local, ToScreen);

    /// <summary>Fills a local rectangle with a colour.</summary>
    public void FillRect(IRenderer2D renderer, RectF local, Color color) => UiGeometry.FillRect(renderer, ToScreen, local, color);

    /// <summary>Fills a local counter-clockwise fan (first point shared by every triangle).</summary>
    public void FillFan(IRenderer2D renderer, ReadOnlySpan<Vector2> local, Color color) => UiGeometry.FillFan(renderer, ToScreen, local, color);

    /// <summary>Draws a part of a texture (pixels, origin bottom-left) into a local rectangle.</summary>
    public void DrawTexture(IRenderer2D renderer, Texture texture, RectF source, RectF local, Color tint) =>
        UiGeometry.DrawTexture(renderer, ToScreen, texture, source, local, tint);
}
