/*
 * Checks the built-in meshes for winding, normals and size. Each mesh is fetched by name, then its
 * triangles are walked three indices at a time and compared with the vertex normals and, for
 * closed shapes, with the direction away from the centre. No host or window is needed.
 */
using System.Numerics;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// The flag marks closed convex shapes. For a flat one the centre lies in the surface itself,
    /// so it has no inside to face away from.
    /// </summary>
    public static TheoryData<string, bool> Meshes => new()
    {
        { "Box", true }, { "Sphere", true }, { "Cylinder", true }, { "Cone", true }, { "Capsule", true },
        { "Plane", false }, { "Quad", false },
    };

    /// <summary>
    /// Names not listed fall through to the quad, so a new entry in the table needs its own arm
    /// here.
    /// </summary>
    static Mesh Get(string name) => name switch
    {
        "Box" => Primitives.Box,
        "Sphere" => Primitives.Sphere,
        "Cylinder" => Primitives.Cylinder,
        "Cone" => Primitives.Cone,
        "Capsule" => Primitives.Capsule,
        "Plane" => Primitives.Plane,
        _ => Primitives.Quad,
    };

    // Front faces wind clockwise seen from the front: Cross(b - a, c - a) is the outward face normal.
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_fronts_outwards_along_its_normals(string name, bool convex)
    {
        var mesh = Get(name);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.True(mesh.TriangleCount > 0);
        var center = mesh.Bounds.Center;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Two equal corners or three in a line give a zero cross product, which has no
            // direction to test.
            Assert.True(face.LengthSquared() > 1e-12f, $"{name}: triangle {i / 3} is degenerate");
            // Summing the three normals also suits smooth shapes, whose corner normals differ from
            // the face's.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{name}: triangle {i / 3} faces against its normals");
            if (convex)
            {
                var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                Assert.True(Vector3.Dot(face, centroid - center) > 0f, $"{name}: triangle {i / 3} faces inwards");
            }
        }
    }

    [Fact]
    public void Unit_primitives_have_their_documented_sizes()
    {
        Assert.Equal(new Vector3(1, 1, 1), Primitives.Box.Bounds.Size);
        Assert.Equal(1f, Primitives.Sphere.Bounds.Size.Y, 4);
        Assert.Equal(new Vector3(1, 2, 1), Round(Primitives.Cylinder.Bounds.Size));
        Assert.Equal(new Vector3(1, 2, 1), Round(Primitives.Capsule.Bounds.Size));
        Assert.Equal(new Vector3(1, 1, 1), Round(Primitives.Cone.Bounds.Size));
        Assert.Equal(Vector3.Zero, Round(Primitives.Cone.Bounds.Center));
    }

    /// <summary>
    /// Drops small float errors beyond three decimals so that sizes can be compared exactly.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
