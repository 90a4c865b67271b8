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
