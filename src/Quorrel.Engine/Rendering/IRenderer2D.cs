using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>Screen-space drawing used by the UI. Coordinates are pixels with the origin at the bottom left, y up.</summary>
/// <remarks>Calls are only valid inside the UI pass of a frame's draw. Text uses the renderer's one UI font.</remarks>
public interface IRenderer2D
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void FillRect(RectF rect, Color color);

    /// <summary>Draws <paramref name="source"/> (texture pixels, origin bottom-left) of a texture into
    /// <paramref name="dest"/>, rotated by <paramref name="rotationDegrees"/> (counter-clockwise) about
    /// <paramref name="pivot"/> (0..1 within dest).</summary>
    void DrawTexture(Texture texture, RectF source, RectF dest, float rotationDegrees, Vector2 pivot, Color tint);

    /// <summary>A convex polygon as a triangle fan around the first point (radial fills, rounded shapes).</summary>
    void FillPolygon(ReadOnlySpan<Vector2> fan, Color color);

    /// <summary>Draws a single line of text; <paramref name="position"/> is the bottom-left of its box.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, bool bold);

    /// <summary>Width and height of the text's box at <paramref name="size"/> pixels.</summary>
    Vector2 MeasureText(string text, float size, bool bold);

    /// <summary>Restricts drawing to a rectangle until the matching <see cref="PopClip"/> (nested clips intersect).</summary>
    void PushClip(RectF rect);
    void PopClip();
}
