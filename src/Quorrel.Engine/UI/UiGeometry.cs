using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>2D affine helpers shared by the graphics: bounds, decomposition into the renderer's
/// rotated-rectangle form, and drawing through a local-to-screen matrix.</summary>
internal static class UiGeometry
{
    const float AxisEpsilon = 1e-4f;

    // Scratch for transformed polygons (single-threaded UI pass).
    static Vector2[] scratch = new Vector2[256];

    public static RectF Bounds(in Matrix3x2 m, RectF r)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }

    /// <summary>True when the matrix only scales (positively) and translates.</summary>
    public static bool IsAxisAligned(in Matrix3x2 m) =>
        MathF.Abs(m.M12) < AxisEpsilon && MathF.Abs(m.M21) < AxisEpsilon && m.M11 > 0f && m.M22 > 0f;

    public static float Determinant(in Matrix3x2 m) => m.M11 * m.M22 - m.M12 * m.M21;

    /// <summary>Draws <paramref name="source"/> of a texture into the local rectangle <paramref name="local"/>.</summary>
    public static void DrawTexture(IRenderer2D r, in Matrix3x2 m, Texture tex, RectF source, RectF local, Color tint)
    {
        if (local.Width <= 0f || local.Height <= 0f || source.Width == 0f || source.Height == 0f) return;
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var origin = new Vector2(m.M31, m.M32);
        float sx = ax.Length(), sy = ay.Length();
        if (sx < 1e-6f || sy < 1e-6f) return;
        if (Determinant(m) < 0f)
        {
            // Mirrored: draw with the x axis reversed and the source flipped horizontally (a negative
            // source width keeps the same span and mirrors it, as raylib reads it).
            ax = -ax;
            source = new RectF(source.X, source.Y, -source.Width, source.Height);
            local = new RectF(-local.XMax, local.Y, local.Width, local.Height);
        }
        float rotation = MathF.Atan2(ax.Y, ax.X) * MathX.Rad2Deg;
        var dest = new RectF(origin.X + local.X * sx, origin.Y + local.Y * sy, local.Width * sx, local.Height * sy);
        var pivot = new Vector2(-local.X / local.Width, -local.Y / local.Height);
        if (MathF.Abs(rotation) < 1e-3f) rotation = 0f;
        r.DrawTexture(tex, source, dest, rotation, pivot, tint);
    }

    /// <summary>Fills a local rectangle (a screen rectangle when unrotated, else a quad).</summary>
    public static void FillRect(IRenderer2D r, in Matrix3x2 m, RectF local, Color color)
    {
        if (local.Width <= 0f || local.Height <= 0f) return;
        if (IsAxisAligned(m))
        {
            var min = Vector2.Transform(local.Min, m);
            r.FillRect(new RectF(min.X, min.Y, local.Width * m.M11, local.Height * m.M22), color);
            return;
        }
        Span<Vector2> quad = stackalloc Vector2[4];
        quad[0] = new Vector2(local.X, local.Y);
        quad[1] = new Vector2(local.XMax, local.Y);
        quad[2] = new Vector2(local.XMax, local.YMax);
        quad[3] = new Vector2(local.X, local.YMax);
        FillFan(r, m, quad, color);
    }

    /// <summary>Fills a fan given in local space, counter-clockwise; keeps screen winding counter-clockwise under mirroring.</summary>
    public static void FillFan(IRenderer2D r, in Matrix3x2 m, ReadOnlySpan<Vector2> local, Color color)
    {
        int n = local.Length;
        if (n < 3) return;
        if (scratch.Length < n) scratch = new Vector2[Math.Max(n, scratch.Length * 2)];
        bool mirrored = Determinant(m) < 0f;
        scratch[0] = Vector2.Transform(local[0], m);
        for (int i = 1; i < n; i++)
            scratch[mirrored ? n - i : i] = Vector2.Transform(local[i], m);
        r.FillPolygon(scratch.AsSpan(0, n), color);
    }

    /// <summary>Intersection of two rectangles (empty when they do not overlap).</summary>
    public static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>Local TRS of a transform as a 2D matrix: scale, rotation about z, translation (x, y).</summary>
    public static Matrix3x2 LocalMatrix(Transform t)
    {
        var p = t.LocalPosition;
        var s = t.LocalScale;
        var q = t.LocalRotation;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (q != Quaternion.Identity)
        {
            var x = Vector3.Transform(Vector3.UnitX, q);
            float angle = MathF.Atan2(x.Y, x.X);
            if (angle != 0f) m *= Matrix3x2.CreateRotation(angle);
        }
        m.M31 = p.X;
        m.M32 = p.Y;
        return m;
    }
}
