using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>White shapes drawn into textures in code, for images to tint: rounded rectangles (9-sliced),
/// circles and a plain square.</summary>
/// <remarks>Results are cached by their arguments, so asking twice returns the same sprite. Edges are
/// anti-aliased by pixel coverage.</remarks>
public static class Sprites
{
    static readonly Dictionary<(int W, int H, float R), Sprite> roundedRects = new();
    static readonly Dictionary<int, Sprite> circles = new();
    static Sprite? white;

    /// <summary>A small opaque white square.</summary>
    public static Sprite White
    {
        get
        {
            if (white != null) return white;
            var tex = new Texture(4, 4) { Name = "ui_white" };
            tex.Fill(new Color32(255, 255, 255, 255));
            tex.Apply();
            return white = new Sprite(tex, "ui_white");
        }
    }

    /// <summary>A white rounded rectangle of <paramref name="width"/> × <paramref name="height"/> pixels whose
    /// corners have <paramref name="radius"/> pixels; its 9-slice border is the radius, so it stretches to any size.</summary>
    public static Sprite RoundedRect(int width, int height, float radius)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Sprite size must be positive.");
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        var key = (width, height, radius);
        if (roundedRects.TryGetValue(key, out var s)) return s;
        var tex = new Texture(width, height) { Name = $"ui_rounded_{width}x{height}_r{radius}" };
        var half = new Vector2(width * 0.5f, height * 0.5f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                tex.SetPixel(x, y, Coverage(RoundedBoxDistance(p, half, radius)));
            }
        tex.Apply();
        float b = MathF.Ceiling(radius);
        s = new Sprite(tex, new RectF(0, 0, width, height), new Vector4(b, b, b, b), tex.Name);
        roundedRects[key] = s;
        return s;
    }

    /// <summary>A white disc of <paramref name="diameter"/> pixels.</summary>
    public static Sprite Circle(int diameter)
    {
        if (diameter <= 0) throw new ArgumentOutOfRangeException(nameof(diameter), "Sprite size must be positive.");
        if (circles.TryGetValue(diameter, out var s)) return s;
        var tex = new Texture(diameter, diameter) { Name = $"ui_circle_{diameter}" };
        float r = diameter * 0.5f;
        for (int y = 0; y < diameter; y++)
            for (int x = 0; x < diameter; x++)
            {
                var p = new Vector2(x + 0.5f - r, y + 0.5f - r);
                tex.SetPixel(x, y, Coverage(p.Length() - r));
            }
        tex.Apply();
        s = new Sprite(tex, tex.Name) { IsEllipse = true };
        circles[diameter] = s;
        return s;
    }

    /// <summary>Signed distance from a point (relative to the centre) to a rounded box with half extents <paramref name="half"/>.</summary>
    internal static float RoundedBoxDistance(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static Color32 Coverage(float distance)
    {
        float a = Math.Clamp(0.5f - distance, 0f, 1f);
        return new Color32(255, 255, 255, (byte)MathF.Round(a * 255f));
    }
}
