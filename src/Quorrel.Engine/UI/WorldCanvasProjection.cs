using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>Turns a world canvas into a 2D affine map of its plane onto the screen.</summary>
/// <remarks>The map is exact at the canvas centre and linear around it; for the small, camera-facing
/// canvases this is used for (life bars) perspective within one canvas is negligible.</remarks>
internal static class WorldCanvasProjection
{
    public static bool TryProject(Camera? camera, Transform t, Vector2 size, Vector2 pivot, out Matrix3x2 m, out float depth)
    {
        m = Matrix3x2.Identity;
        depth = 0f;
        if (camera == null) return false;
        var w = t.LocalToWorldMatrix;
        float hx = MathF.Max(size.X * 0.5f, 1f), hy = MathF.Max(size.Y * 0.5f, 1f);
        var c = (new Vector2(0.5f) - pivot) * size;
        var pc = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(c, 0f), w));
        var px = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(c.X + hx, c.Y, 0f), w));
        var py = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(c.X, c.Y + hy, 0f), w));
        float near = MathF.Max(camera.Near, 1e-4f);
        if (pc.Z < near || px.Z < near || py.Z < near) return false;
        var ax = new Vector2(px.X - pc.X, px.Y - pc.Y) / hx;
        var ay = new Vector2(py.X - pc.X, py.Y - pc.Y) / hy;
        var origin = new Vector2(pc.X, pc.Y) - ax * c.X - ay * c.Y;
        m = new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, origin.X, origin.Y);
        depth = pc.Z;
        return true;
    }
}
