using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>Receives the quads of the batched effects, corner by corner (the first two corners take the
/// first colour, the last two the second).</summary>
internal interface IQuadSink
{
    void Quad(Vector3 p0, Vector2 uv0, Vector3 p1, Vector2 uv1, Vector3 p2, Vector2 uv2, Vector3 p3, Vector2 uv3, Color first, Color last);
}

/// <summary>Where the effects are seen from: billboards face its axes, ribbons turn towards its position
/// (or against its forward axis when orthographic).</summary>
internal readonly record struct EffectView(Vector3 Position, Vector3 Right, Vector3 Up, Vector3 Forward, bool Orthographic)
{
    public static EffectView Of(Camera camera)
    {
        var rot = camera.Transform.Rotation;
        return new EffectView(camera.Transform.Position, Vector3.Transform(Vector3.UnitX, rot),
            Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot), camera.Orthographic);
    }
}

/// <summary>The geometry of particles, lines and beams as world-space quads, for the renderer and for
/// anything that replays a frame. Generic over the sink so that the renderer's calls inline.</summary>
internal static class EffectQuads
{
    static readonly Vector2 Uv00 = new(0, 0), Uv01 = new(0, 1), Uv10 = new(1, 0), Uv11 = new(1, 1);

    /// <summary>A square facing the view, turned by <paramref name="rotationDegrees"/> about the view axis.</summary>
    public static void Billboard<T>(ref T sink, in EffectView view, Vector3 pos, float half, float rotationDegrees, Color color) where T : struct, IQuadSink
    {
        var r = view.Right;
        var u = view.Up;
        if (rotationDegrees != 0f)
        {
            float a = rotationDegrees * MathX.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
            (r, u) = (view.Right * c + view.Up * s, view.Up * c - view.Right * s);
        }
        r *= half;
        u *= half;
        sink.Quad(pos - r + u, Uv01, pos - r - u, Uv00, pos + r - u, Uv10, pos + r + u, Uv11, color, color);
    }

    /// <summary>A cube turned by <paramref name="yawDegrees"/> about y, its faces shaded by a fixed light model.</summary>
    public static void Cube<T>(ref T sink, Vector3 pos, float half, float yawDegrees, Color color, Vector3 toLight) where T : struct, IQuadSink
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathX.Deg2Rad);
        var ax = Vector3.Transform(Vector3.UnitX, q) * half;
        var ay = Vector3.UnitY * half;
        var az = Vector3.Transform(Vector3.UnitZ, q) * half;
        Face(ref sink, pos, ax, ay, az, color, toLight);
        Face(ref sink, pos, -ax, ay, -az, color, toLight);
        Face(ref sink, pos, az, ay, -ax, color, toLight);
        Face(ref sink, pos, -az, ay, ax, color, toLight);
        Face(ref sink, pos, ay, az, ax, color, toLight);
        Face(ref sink, pos, -ay, az, -ax, color, toLight);
    }

    // One cube face with its centre at pos + n, spanned by u and v.
    static void Face<T>(ref T sink, Vector3 pos, Vector3 n, Vector3 u, Vector3 v, Color color, Vector3 toLight) where T : struct, IQuadSink
    {
        float lit = 0.55f + 0.45f * MathF.Max(Vector3.Dot(Vector3.Normalize(n), toLight), 0f);
        var shaded = new Color(color.R * lit, color.G * lit, color.B * lit, color.A);
        var c = pos + n;
        sink.Quad(c - u - v, Uv00, c - u + v, Uv01, c + u + v, Uv11, c + u - v, Uv10, shaded, shaded);
    }

    /// <summary>A flat band from a to b of the given half widths, turned towards the view.</summary>
    public static void Ribbon<T>(ref T sink, in EffectView view, Vector3 a, Vector3 b, float halfA, float halfB, Color colorA, Color colorB) where T : struct, IQuadSink
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-10f) return;
        var toView = view.Orthographic ? -view.Forward : view.Position - (a + b) * 0.5f;
        var side = Vector3.Cross(along, toView);
        float l = side.Length();
        if (l < 1e-8f) return;
        side /= l;
        sink.Quad(a - side * halfA, Uv00, a + side * halfA, Uv01, b + side * halfB, Uv11, b - side * halfB, Uv10, colorA, colorB);
    }

    /// <summary>A line's bands between its points, widths and colours running from start to end.</summary>
    public static void Line<T>(ref T sink, in EffectView view, LineRenderer line) where T : struct, IQuadSink
    {
        int n = line.PositionCount;
        if (n < 2) return;
        var prev = line.GetWorldPosition(0);
        for (int k = 1; k < n; k++)
        {
            var next = line.GetWorldPosition(k);
            float t0 = (k - 1f) / (n - 1), t1 = (float)k / (n - 1);
            Ribbon(ref sink, view, prev, next,
                MathX.Lerp(line.StartWidth, line.EndWidth, t0) * 0.5f, MathX.Lerp(line.StartWidth, line.EndWidth, t1) * 0.5f,
                Color.Lerp(line.StartColor, line.EndColor, t0), Color.Lerp(line.StartColor, line.EndColor, t1));
            prev = next;
        }
    }

    /// <summary>A beam: a wide faint glow, then the bright core with a white-hot centre line. Nothing once faded out.</summary>
    public static void Beam<T>(ref T sink, in EffectView view, Beam beam) where T : struct, IQuadSink
    {
        float alpha = MathX.Clamp01(beam.Alpha) * beam.Color.A;
        if (alpha <= 0.002f) return;
        var a = beam.StartPoint;
        var b = beam.EndPoint;
        var c = beam.Color;
        float w = beam.Width * 0.5f;
        var glow = c.WithAlpha(alpha * 0.25f);
        Ribbon(ref sink, view, a, b, w * 3f, w * 3f, glow, glow);
        var core = c.WithAlpha(alpha);
        Ribbon(ref sink, view, a, b, w, w, core, core);
        var hot = Color.Lerp(c, Color.White, 0.7f).WithAlpha(alpha);
        Ribbon(ref sink, view, a, b, w * 0.35f, w * 0.35f, hot, hot);
    }
}
