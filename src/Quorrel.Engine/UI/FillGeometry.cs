using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.UI;

/// <summary>The shapes of filled images, in the image's local space.</summary>
internal static class FillGeometry
{
    /// <summary>Most points <see cref="Radial360"/> writes.</summary>
    public const int MaxRadialPoints = 72;

    const int EllipseSegments = 64;

    /// <summary>The part of <paramref name="rect"/> a linear fill covers; also used on the sprite's source rectangle.</summary>
    public static RectF Linear(RectF rect, float amount, bool vertical, bool fromFar)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (!vertical)
        {
            float w = rect.Width * amount;
            return new RectF(fromFar ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
        }
        float h = rect.Height * amount;
        return new RectF(rect.X, fromFar ? rect.YMax - h : rect.Y, rect.Width, h);
    }

    /// <summary>Writes the pie of a radial fill as a counter-clockwise fan: the centre, then the outline from one
    /// edge of the pie to the other. Angles are measured in the rectangle's normalised space, so a quarter
    /// fill always ends at a corner-to-centre-of-edge line. Origin 0 = bottom, 1 = right, 2 = top, 3 = left;
    /// with ellipse set the outline follows the inscribed ellipse. Returns the number of points (0 when empty).</summary>
    public static int Radial360(RectF rect, float amount, int origin, bool clockwise, bool ellipse, Span<Vector2> output)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0f || rect.Height <= 0f) return 0;
        var centre = rect.Center;
        var half = rect.Size * 0.5f;
        float start = (origin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = amount * 360f;
        float dir = clockwise ? -1f : 1f;
        float end = start + dir * sweep;

        int n = 1;
        output[0] = centre;
        if (ellipse)
        {
            int segments = Math.Max(1, (int)MathF.Ceiling(EllipseSegments * amount));
            for (int i = 0; i <= segments; i++)
                output[n++] = centre + Direction(start + dir * sweep * i / segments) * half;
        }
        else
        {
            output[n++] = centre + OnBox(start) * half;
            if (!clockwise)
            {
                for (float a = MathF.Floor((start - 45f) / 90f) * 90f + 135f; a < end; a += 90f)
                    output[n++] = centre + OnBox(a) * half;
            }
            else
            {
                for (float a = MathF.Ceiling((start - 45f) / 90f) * 90f - 45f; a > end; a -= 90f)
                    output[n++] = centre + OnBox(a) * half;
            }
            output[n++] = centre + OnBox(end) * half;
        }
        // Clockwise sweeps are written backwards so every fan winds counter-clockwise.
        if (clockwise) output.Slice(1, n - 1).Reverse();
        return n;
    }

    static Vector2 Direction(float degrees)
    {
        float r = degrees * MathX.Deg2Rad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>The point of the square [-1, 1]² in a direction.</summary>
    static Vector2 OnBox(float degrees)
    {
        var d = Direction(degrees);
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = d / m;
        // Snap the rounding noise at corners and edge centres.
        return new Vector2(Snap(p.X), Snap(p.Y));
    }

    static float Snap(float v)
    {
        float r = MathF.Round(v);
        return MathF.Abs(v - r) < 1e-5f ? r : v;
    }
}
