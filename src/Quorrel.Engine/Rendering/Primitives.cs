using System.Numerics;

namespace Quorrel.Engine.Rendering;

/// <summary>Generated primitive meshes, all centred on the origin: shared unit meshes for common use
/// and factories for other sizes.</summary>
/// <remarks>The shared meshes are built once per process and must not be modified; scale them with
/// the transform. Unit sizes: box 1 m, sphere 1 m across, cylinder and capsule 0.5 m radius and 2 m
/// tall (along y), cone 0.5 m base radius and 1 m tall (apex up), plane 1 x 1 m on XZ facing +y,
/// quad 1 x 1 m on XY facing −z (towards a camera looking down +z).</remarks>
public static class Primitives
{
    static Mesh? box, sphere, cylinder, cone, capsule, plane, quad;

    public static Mesh Box => box ??= CreateBox(Vector3.One);
    public static Mesh Sphere => sphere ??= CreateSphere(0.5f);
    public static Mesh Cylinder => cylinder ??= CreateCylinder(0.5f, 2f);
    public static Mesh Cone => cone ??= CreateCone(0.5f, 1f);
    public static Mesh Capsule => capsule ??= CreateCapsule(0.5f, 2f);
    public static Mesh Plane => plane ??= CreatePlane(1f, 1f);
    public static Mesh Quad => quad ??= CreateQuad(1f, 1f);

    public static Mesh CreateBox(Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, Quaternion.Identity);
        return b.ToMesh("Box");
    }

    /// <summary>A UV sphere. Keep the counts low: every vertex costs on a software rasteriser.</summary>
    public static Mesh CreateSphere(float radius, int segments = 14, int rings = 9)
    {
        segments = Math.Max(segments, 3);
        rings = Math.Max(rings, 2);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new Vector2(u, v));
            }
        }
        AddGrid(b, 0, segments, rings, skipDegenerate: true);
        return b.ToMesh("Sphere");
    }

    public static Mesh CreateCylinder(float radius, float height, int segments = 16)
    {
        segments = Math.Max(segments, 3);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        int side = b.VertexCount;
        for (int ring = 0; ring <= 1; ring++)
        {
            float y = ring == 0 ? -h : h;
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                var dir = Radial(u);
                b.AddVertex(dir * radius + new Vector3(0, y, 0), dir, new Vector2(u, ring));
            }
        }
        AddGrid(b, side, segments, 1, skipDegenerate: false);
        AddCap(b, radius, -h, -Vector3.UnitY, segments);
        AddCap(b, radius, h, Vector3.UnitY, segments);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A cone standing on its base, apex up, centred half way up.</summary>
    public static Mesh CreateCone(float radius, float height, int segments = 16)
    {
        segments = Math.Max(segments, 3);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float u0 = (float)s / segments, u1 = (float)(s + 1) / segments, um = (u0 + u1) * 0.5f;
            int a = b.AddVertex(Radial(u0) * radius + new Vector3(0, -h, 0), SlantNormal(u0, radius, height), new Vector2(u0, 0));
            int c = b.AddVertex(Radial(u1) * radius + new Vector3(0, -h, 0), SlantNormal(u1, radius, height), new Vector2(u1, 0));
            int apex = b.AddVertex(new Vector3(0, h, 0), SlantNormal(um, radius, height), new Vector2(um, 1));
            b.AddTriangleByNormals(a, c, apex);
        }
        AddCap(b, radius, -h, -Vector3.UnitY, segments);
        return b.ToMesh("Cone");
    }

    /// <summary>A capsule along y: <paramref name="height"/> is the total length including both caps.</summary>
    public static Mesh CreateCapsule(float radius, float height, int segments = 16, int capRings = 5)
    {
        segments = Math.Max(segments, 3);
        capRings = Math.Max(capRings, 2);
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var b = new MeshBuilder();
        int rows = capRings * 2 + 1; // bottom cap rings, then the top cap rings starting at the equator again
        for (int r = 0; r <= rows; r++)
        {
            // Rows 0..capRings: bottom hemisphere (pole to equator); capRings+1..rows: top hemisphere.
            bool top = r > capRings;
            int k = top ? r - 1 : r;
            float phi = (float)k / (capRings * 2) * MathF.PI;
            float y = -MathF.Cos(phi);
            float ringR = MathF.Sin(phi);
            float offset = top ? half : -half;
            float v = (y * radius + offset + height * 0.5f) / MathF.Max(height, 1e-4f);
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                var d = Radial(u);
                var n = new Vector3(d.X * ringR, y, d.Z * ringR);
                b.AddVertex(n * radius + new Vector3(0, offset, 0), n, new Vector2(u, v));
            }
        }
        AddGrid(b, 0, segments, rows, skipDegenerate: true);
        return b.ToMesh("Capsule");
    }

    /// <summary>A flat rectangle on XZ facing +y, split into a grid.</summary>
    public static Mesh CreatePlane(float width, float length, int resX = 1, int resZ = 1)
    {
        resX = Math.Max(resX, 1);
        resZ = Math.Max(resZ, 1);
        var b = new MeshBuilder();
        for (int z = 0; z <= resZ; z++)
        for (int x = 0; x <= resX; x++)
        {
            float u = (float)x / resX, v = (float)z / resZ;
            b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * length), Vector3.UnitY, new Vector2(u, v));
        }
        AddGrid(b, 0, resX, resZ, skipDegenerate: false);
        return b.ToMesh("Plane");
    }

    /// <summary>A flat rectangle on XY facing −z.</summary>
    public static Mesh CreateQuad(float width, float height)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        b.AddQuad(new(-w, -h, 0), new(-w, h, 0), new(w, h, 0), new(w, -h, 0), -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }

    static Vector3 Radial(float u) => new(MathF.Cos(u * MathF.Tau), 0, MathF.Sin(u * MathF.Tau));

    static Vector3 SlantNormal(float u, float radius, float height)
    {
        var d = Radial(u);
        return Vector3.Normalize(new Vector3(d.X * height, radius, d.Z * height));
    }

    /// <summary>Triangles over a (columns+1) x (rows+1) vertex grid, each facing its vertex normals.</summary>
    static void AddGrid(MeshBuilder b, int first, int columns, int rows, bool skipDegenerate)
    {
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < columns; c++)
        {
            int i0 = first + r * stride + c, i1 = i0 + 1, i2 = i0 + stride, i3 = i2 + 1;
            // At a pole one edge of the quad collapses to a point; drop the empty triangle.
            if (!skipDegenerate || r > 0) b.AddTriangleByNormals(i0, i1, i3);
            if (!skipDegenerate || r < rows - 1) b.AddTriangleByNormals(i0, i3, i2);
        }
    }

    static void AddCap(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        int center = b.VertexCount;
        b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float u = (float)s / segments;
            var d = Radial(u);
            b.AddVertex(d * radius + new Vector3(0, y, 0), normal, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.AddTriangleFacing(center, center + 1 + s, center + 2 + s, normal);
    }
}
