using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Content.Track;

/// <summary>Merges coloured primitives into one vertex-coloured mesh: a prop is drawn in one call.</summary>
internal sealed class PropMesh
{
    // Low counts: every prop is repeated many times along a track.
    static readonly Mesh sphere = Primitives.CreateSphere(0.5f, 9, 6);
    static readonly Mesh cylinder = Primitives.CreateCylinder(0.5f, 1f, 8);
    static readonly Mesh cone = Primitives.CreateCone(0.5f, 1f, 8);
    static readonly Mesh pyramid = Primitives.CreateCone(0.5f, 1f, 4);

    readonly MeshBuilder builder = new();

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public PropMesh Box(Vector3 center, Vector3 size, Color32 color, Quaternion? rotation = null)
    {
        builder.AddBox(center, size, rotation ?? Quaternion.Identity, color);
        return this;
    }

    /// <summary>An ellipsoid of diameters <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public PropMesh Ball(Vector3 center, Vector3 size, Color32 color, Quaternion? rotation = null) =>
        Add(sphere, center, size, rotation, color);

    /// <summary>An upright cylinder of diameter <paramref name="diameter"/> from <paramref name="bottom"/> up by <paramref name="height"/>.</summary>
    public PropMesh Post(Vector3 bottom, float diameter, float height, Color32 color, Quaternion? rotation = null)
    {
        var r = rotation ?? Quaternion.Identity;
        return Add(cylinder, bottom + Vector3.Transform(new Vector3(0f, height * 0.5f, 0f), r), new Vector3(diameter, height, diameter), r, color);
    }

    /// <summary>A cone of base diameter <paramref name="diameter"/> standing on <paramref name="bottom"/>.</summary>
    public PropMesh Cone(Vector3 bottom, float diameter, float height, Color32 color)
    {
        // The unit cone is centred on its own origin, half its height each way.
        return Add(cone, bottom + new Vector3(0f, height * 0.5f, 0f), new Vector3(diameter, height, diameter), null, color);
    }

    /// <summary>A square pyramid (a hip roof) of base <paramref name="size"/> x/z standing on <paramref name="bottom"/>.</summary>
    public PropMesh Pyramid(Vector3 bottom, Vector3 size, Color32 color)
    {
        // The four-sided cone has its corners on the axes: a quarter turn first squares it with them, then the
        // scale stretches the square to the footprint.
        var m = Matrix4x4.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f)
            * Matrix4x4.CreateScale(size.X * 1.4142135f, size.Y, size.Z * 1.4142135f)
            * Matrix4x4.CreateTranslation(bottom + new Vector3(0f, size.Y * 0.5f, 0f));
        builder.AddMesh(pyramid, m, color);
        return this;
    }

    /// <summary>A gable roof: a triangular prism on <paramref name="bottom"/>, <paramref name="size"/>.X wide
    /// across the slope, <paramref name="size"/>.Y high at the ridge and <paramref name="size"/>.Z long along it.</summary>
    public PropMesh Prism(Vector3 bottom, Vector3 size, Color32 color, Color32? gable = null)
    {
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        var a = bottom + new Vector3(-hx, 0f, -hz);
        var b = bottom + new Vector3(hx, 0f, -hz);
        var c = bottom + new Vector3(0f, size.Y, -hz);
        var a2 = a + new Vector3(0f, 0f, size.Z);
        var b2 = b + new Vector3(0f, 0f, size.Z);
        var c2 = c + new Vector3(0f, 0f, size.Z);
        var left = Vector3.Normalize(new Vector3(-size.Y, hx, 0f));
        var right = Vector3.Normalize(new Vector3(size.Y, hx, 0f));
        builder.AddQuad(a, c, c2, a2, left, color);
        builder.AddQuad(c, b, b2, c2, right, color);
        var g = gable ?? color;
        int i0 = builder.AddVertex(a, -Vector3.UnitZ, Vector2.Zero, g), i1 = builder.AddVertex(b, -Vector3.UnitZ, Vector2.Zero, g),
            i2 = builder.AddVertex(c, -Vector3.UnitZ, Vector2.Zero, g);
        builder.AddTriangleFacing(i0, i1, i2, -Vector3.UnitZ);
        int j0 = builder.AddVertex(a2, Vector3.UnitZ, Vector2.Zero, g), j1 = builder.AddVertex(b2, Vector3.UnitZ, Vector2.Zero, g),
            j2 = builder.AddVertex(c2, Vector3.UnitZ, Vector2.Zero, g);
        builder.AddTriangleFacing(j0, j1, j2, Vector3.UnitZ);
        return this;
    }

    PropMesh Add(Mesh mesh, Vector3 center, Vector3 size, Quaternion? rotation, Color32 color)
    {
        var m = Matrix4x4.CreateScale(size)
            * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
            * Matrix4x4.CreateTranslation(center);
        builder.AddMesh(mesh, m, color);
        return this;
    }

    public Mesh ToMesh(string name) => builder.ToMesh(name);
}
