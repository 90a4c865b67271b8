/*
 * Outlines boxes, spheres and capsules as straight lines sent to DebugDraw.AddLine. Each shape
 * method turns a world pose and sizes into points; the round ones describe a circle by its centre
 * and two perpendicular radius vectors and leave splitting it into lines to Circle. Nothing is
 * kept between calls, so their order does not matter.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Physics;

/// <summary>Wireframes of collider shapes for the debug overlay.</summary>
internal static class PhysicsDebug
{
    const int Segments = 16;

    public static void Box(Vector3 pos, Quaternion rot, Vector3 half, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        // Bits 0, 1 and 2 of the index pick the sign of x, y and z: corner 5 (binary 101) is (+X,
        // -Y, +Z).
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            c[i] = pos + Vector3.Transform(local, rot);
        }
        // Each bit is clear in four of the eight corners, so the three tests give 12 lines, one
        // per edge.
        for (int i = 0; i < 8; i++)
        {
            // Each corner links to the corners that differ in one higher bit.
            if ((i & 1) == 0) DebugDraw.AddLine(c[i], c[i | 1], color);
            if ((i & 2) == 0) DebugDraw.AddLine(c[i], c[i | 2], color);
            if ((i & 4) == 0) DebugDraw.AddLine(c[i], c[i | 4], color);
        }
    }

    public static void Sphere(Vector3 pos, Quaternion rot, float r, Color color)
    {
        var x = Vector3.Transform(Vector3.UnitX, rot) * r;
        var y = Vector3.Transform(Vector3.UnitY, rot) * r;
        var z = Vector3.Transform(Vector3.UnitZ, rot) * r;
        Circle(pos, x, y, color, 0f, MathF.Tau);
        Circle(pos, y, z, color, 0f, MathF.Tau);
        Circle(pos, z, x, color, 0f, MathF.Tau);
    }

    /// <summary>
    /// The half length runs from the middle to a cap's centre along local y, so the tip lies at
    /// halfLength + r.
    /// </summary>
    public static void Capsule(Vector3 pos, Quaternion rot, float r, float halfLength, Color color)
    {
        var axis = Vector3.Transform(Vector3.UnitY, rot);
        var x = Vector3.Transform(Vector3.UnitX, rot) * r;
        var z = Vector3.Transform(Vector3.UnitZ, rot) * r;
        var top = pos + axis * halfLength;
        var bottom = pos - axis * halfLength;
        Circle(top, x, z, color, 0f, MathF.Tau);
        Circle(bottom, x, z, color, 0f, MathF.Tau);
        DebugDraw.AddLine(top + x, bottom + x, color);
        DebugDraw.AddLine(top - x, bottom - x, color);
        DebugDraw.AddLine(top + z, bottom + z, color);
        DebugDraw.AddLine(top - z, bottom - z, color);
        var ay = axis * r;
        Circle(top, x, ay, color, 0f, MathF.PI);
        Circle(top, z, ay, color, 0f, MathF.PI);
        // Negating ay turns the half circle downwards: it runs from x through -ay to -x.
        Circle(bottom, x, -ay, color, 0f, MathF.PI);
        Circle(bottom, z, -ay, color, 0f, MathF.PI);
    }

    static void Circle(Vector3 centre, Vector3 u, Vector3 v, Color color, float from, float to)
    {
        var prev = centre + u * MathF.Cos(from) + v * MathF.Sin(from);
        for (int i = 1; i <= Segments; i++)
        {
            // From 0 to π, step 8 of 16 gives π/2, a quarter turn from u to v.
            float a = from + (to - from) * i / Segments;
            var p = centre + u * MathF.Cos(a) + v * MathF.Sin(a);
            DebugDraw.AddLine(prev, p, color);
            prev = p;
        }
    }
}
