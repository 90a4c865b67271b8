/*
 * Draws rectangles, textures, polygons and text in screen pixels and limits them with a stack of
 * nested clip rectangles. Vertical positions pass through FlipY or the same subtraction, taken
 * from a shape's top edge where raylib places it by its top-left corner. Draws that could show
 * nothing return early. PushClip and PopClip must pair up, and drawing between them is confined to
 * the overlap of the rectangles pushed so far.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Raylib_cs;
using Color = Quorrel.Engine.Core.Color;

namespace Quorrel.Engine.Rendering;

// Screen space: callers use pixels with the origin at the bottom left; raylib's is the top left.
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Each entry is already cut to the one below it, so the top alone is the effective clip and
    /// popping needs no recomputation.
    /// </summary>
    RectF[] clips = new RectF[8];
    int clipCount;

    float FlipY(float y) => ScreenHeight - y;

    public void FillRect(RectF rect, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A <= 0f) return;
        // With a screen height of 600, a rectangle at Y 100 and 50 high has YMax 150, so raylib
        // gets a top edge of 450.
        Raylib.DrawRectangleRec(new Rectangle(rect.X, FlipY(rect.YMax), rect.Width, rect.Height), ToRaylib(color));
    }

    public void DrawTexture(Texture texture, RectF source, RectF dest, float rotationDegrees, Vector2 pivot, Color tint)
    {
        if (texture.IsDisposed || tint.A <= 0f) return;
        var tex = GetTexture(texture);
        // Texture rows run bottom-up, raylib's source rectangles top-down: a negative height flips them.
        var src = new Rectangle(source.X, source.Y, source.Width, -source.Height);
        float px = dest.X + pivot.X * dest.Width;
        float py = FlipY(dest.Y + pivot.Y * dest.Height);
        var dst = new Rectangle(px, py, dest.Width, dest.Height);
        // DrawTexturePro puts this point on dst's position and rotates about it. It is measured
        // from the top, hence 1 - pivot.Y: a 100 by 40 rectangle with pivot (0.5, 0.25) gives (50,
        // 30). The angle is negated because raylib turns clockwise for positive degrees.
        var origin = new Vector2(pivot.X * dest.Width, (1f - pivot.Y) * dest.Height);
        Raylib.DrawTexturePro(tex, src, dst, origin, -rotationDegrees, ToRaylib(tint));
    }

    /// <summary>
    /// Triangles all share the first point, so the outline must be convex or at least fully visible
    /// from that point.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> fan, Color color)
    {
        if (fan.Length < 3 || color.A <= 0f) return;
        // Shoelace sum, twice the signed area; only its sign matters. The points (0,0), (1,0),
        // (1,1) give +1, which is counter-clockwise with Y up.
        float area = 0f;
        for (int i = 0, j = fan.Length - 1; i < fan.Length; j = i++)
            area += fan[j].X * fan[i].Y - fan[i].X * fan[j].Y;
        if (area == 0f) return;
        // raylib keeps triangles that wind counter-clockwise on screen.
        bool counterClockwise = area > 0f;
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(DrawMode.Triangles);
        SetColor(color);
        var a = fan[0];
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            var b = counterClockwise ? fan[i] : fan[i + 1];
            var c = counterClockwise ? fan[i + 1] : fan[i];
            Rlgl.Vertex2f(a.X, FlipY(a.Y));
            Rlgl.Vertex2f(b.X, FlipY(b.Y));
            Rlgl.Vertex2f(c.X, FlipY(c.Y));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(string text, Vector2 position, float size, Color color, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f || color.A <= 0f) return;
        var face = FaceFor(bold);
        // May replace the utf8 array, so it has to run before the buffer is pinned.
        EncodeUtf8(text);
        // Position is the bottom left of the line, so size is added to reach the top; whole pixels
        // keep the glyphs sharp.
        var pos = new Vector2(MathF.Round(position.X), MathF.Round(FlipY(position.Y + size)));
        var c = ToRaylib(color);
        float spacing = Spacing(face, size);
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextEx(face.Font, (sbyte*)p, pos, size, spacing, c);
            if (bold && this.bold == null) Raylib.DrawTextEx(face.Font, (sbyte*)p, pos + new Vector2(1f, 0f), size, spacing, c);
        }
    }

    /// <summary>
    /// Height is the requested size even for empty text, and raylib's own height is dropped. The
    /// extra pixel covers the second pass DrawText makes when there is no bold face.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, size);
        var face = FaceFor(bold);
        EncodeUtf8(text);
        Vector2 s;
        fixed (byte* p = utf8) s = Raylib.MeasureTextEx(face.Font, (sbyte*)p, size, Spacing(face, size));
        if (bold && this.bold == null) s.X += 1f;
        return new Vector2(s.X, size);
    }

    public void PushClip(RectF rect)
    {
        if (clipCount > 0)
        {
            var top = clips[clipCount - 1];
            var min = Vector2.Max(top.Min, rect.Min);
            // Keeping max at or above min turns disjoint clips into an empty one: 0 to 10 with 20
            // to 30 gives 20 to 20, not a negative width.
            var max = Vector2.Max(min, Vector2.Min(top.Max, rect.Max));
            rect = RectF.FromMinMax(min, max);
        }
        if (clipCount == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipCount++] = rect;
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (clipCount == 0) throw new InvalidOperationException("PopClip without PushClip.");
        clipCount--;
        if (clipCount == 0) Raylib.EndScissorMode();
        else ApplyClip(clips[clipCount - 1]);
    }

    /// <summary>
    /// Rounds outwards so partly covered pixels stay visible: 1.5 to 3.2 becomes 1 to 4, width 3. A
    /// new scissor replaces the current one, which is why PopClip can simply apply the entry below.
    /// </summary>
    void ApplyClip(RectF r)
    {
        int x0 = (int)MathF.Floor(r.X), x1 = (int)MathF.Ceiling(r.XMax);
        int y0 = (int)MathF.Floor(r.Y), y1 = (int)MathF.Ceiling(r.YMax);
        Raylib.BeginScissorMode(x0, ScreenHeight - y1, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0));
    }
}
