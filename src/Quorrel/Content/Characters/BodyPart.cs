using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Content.Characters;

/// <summary>One flat-coloured primitive of a bone's mesh, in the bone's local space.</summary>
/// <param name="Shape">Box, sphere, cylinder (along y), cone (apex up, along y) or capsule (along y).</param>
/// <param name="Center">Centre in bone space.</param>
/// <param name="Size">Full extents (diameter across x and z, length along y).</param>
/// <param name="Color">Flat vertex colour.</param>
/// <param name="Rotation">Turn of the part about its centre.</param>
internal readonly record struct BodyPart(BodyPart.Kind Shape, Vector3 Center, Vector3 Size, Color32 Color, Quaternion Rotation)
{
    public enum Kind { Box, Sphere, Cylinder, Cone, Capsule }

    public static BodyPart Box(Vector3 c, Vector3 s, Color32 col) => new(Kind.Box, c, s, col, Quaternion.Identity);
    public static BodyPart Box(Vector3 c, Vector3 s, Color32 col, Vector3 euler) => new(Kind.Box, c, s, col, MathX.Euler(euler));
    public static BodyPart Sphere(Vector3 c, Vector3 s, Color32 col) => new(Kind.Sphere, c, s, col, Quaternion.Identity);
    public static BodyPart Cylinder(Vector3 c, Vector3 s, Color32 col) => new(Kind.Cylinder, c, s, col, Quaternion.Identity);
    public static BodyPart Cylinder(Vector3 c, Vector3 s, Color32 col, Vector3 euler) => new(Kind.Cylinder, c, s, col, MathX.Euler(euler));
    public static BodyPart Cone(Vector3 c, Vector3 s, Color32 col) => new(Kind.Cone, c, s, col, Quaternion.Identity);
    public static BodyPart Cone(Vector3 c, Vector3 s, Color32 col, Vector3 euler) => new(Kind.Cone, c, s, col, MathX.Euler(euler));
    public static BodyPart Capsule(Vector3 c, Vector3 s, Color32 col) => new(Kind.Capsule, c, s, col, Quaternion.Identity);

    /// <summary>This part scaled about the bone origin: positions by <paramref name="scale"/>, sizes by
    /// <paramref name="scale"/> and (across x and z only) by <paramref name="bulk"/>.</summary>
    public BodyPart Scaled(float scale, float bulk) =>
        this with { Center = Center * scale, Size = new Vector3(Size.X * bulk, Size.Y, Size.Z * bulk) * scale };

    static readonly Mesh unitSphere = Primitives.CreateSphere(0.5f, 10, 7);
    static readonly Mesh unitCylinder = Primitives.CreateCylinder(0.5f, 1f, 10);
    static readonly Mesh unitCone = Primitives.CreateCone(0.5f, 1f, 10);

    /// <summary>Appends the part to <paramref name="b"/>.</summary>
    public void AddTo(MeshBuilder b)
    {
        switch (Shape)
        {
            case Kind.Box:
                b.AddBox(Center, Size, Rotation, Color);
                break;
            case Kind.Capsule:
            {
                float r = MathF.Min(Size.X, Size.Z) * 0.5f;
                var m = Primitives.CreateCapsule(r, MathF.Max(Size.Y, 2f * r), 10, 3);
                b.AddMesh(m, Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Center), Color);
                break;
            }
            default:
                var unit = Shape switch { Kind.Sphere => unitSphere, Kind.Cylinder => unitCylinder, _ => unitCone };
                b.AddMesh(unit, Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Center), Color);
                break;
        }
    }

    /// <summary>One mesh of all <paramref name="parts"/>.</summary>
    public static Mesh Build(string name, IReadOnlyList<BodyPart> parts)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < parts.Count; i++) parts[i].AddTo(b);
        return b.ToMesh(name);
    }
}
