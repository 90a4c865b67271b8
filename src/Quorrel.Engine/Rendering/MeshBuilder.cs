using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>Builds meshes vertex by vertex, or by merging boxes and other meshes into one
/// vertex-coloured mesh (static scenery drawn in one call).</summary>
/// <remarks>Front faces wind clockwise seen from the front; the <c>Facing</c> helpers order a
/// triangle's vertices from an outward direction so callers need not think about winding.</remarks>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color32> colors = new();
    readonly List<ushort> indices = new();
    bool hasColors;

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    public void Clear()
    {
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
        hasColors = false;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color32? color = null)
    {
        if (positions.Count >= Mesh.MaxVertices)
            throw new InvalidOperationException($"A mesh holds at most {Mesh.MaxVertices} vertices.");
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color ?? new Color32(255, 255, 255));
        hasColors |= color.HasValue;
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle exactly as given (clockwise seen from the front).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>Adds a triangle whose front faces <paramref name="outward"/>, whatever order the vertices come in.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, outward) >= 0f) AddTriangle(a, b, c);
        else AddTriangle(a, c, b);
    }

    /// <summary>Adds a triangle facing the average of its vertex normals.</summary>
    public void AddTriangleByNormals(int a, int b, int c) =>
        AddTriangleFacing(a, b, c, normals[a] + normals[b] + normals[c]);

    /// <summary>A flat quad from four corners in order around its edge, facing <paramref name="normal"/>.
    /// UVs run (0,0), (0,1), (1,1), (1,0) over the corners.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color32? color = null)
    {
        int a = AddVertex(p0, normal, new Vector2(0, 0), color);
        int b = AddVertex(p1, normal, new Vector2(0, 1), color);
        int c = AddVertex(p2, normal, new Vector2(1, 1), color);
        int d = AddVertex(p3, normal, new Vector2(1, 0), color);
        AddTriangleFacing(a, b, c, normal);
        AddTriangleFacing(a, c, d, normal);
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color32? color = null)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int axis = 0; axis < 3; axis++)
        {
            var n = axes[axis];
            var u = axes[(axis + 1) % 3];
            var v = axes[(axis + 2) % 3];
            float hn = Component(h, axis), hu = Component(h, (axis + 1) % 3), hv = Component(h, (axis + 2) % 3);
            for (int side = -1; side <= 1; side += 2)
            {
                var c = n * hn * side;
                Vector3 P(float su, float sv) => center + Vector3.Transform(c + u * hu * su + v * hv * sv, rotation);
                var wn = Vector3.Transform(n * side, rotation);
                AddQuad(P(-1, -1), P(-1, 1), P(1, 1), P(1, -1), wn, color);
            }
        }
    }

    static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>Appends <paramref name="mesh"/> transformed by <paramref name="transform"/> (System.Numerics
    /// order), optionally tinting every vertex. A mirroring transform keeps faces outward.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color32? color = null)
    {
        var src = mesh.Vertices;
        var srcN = mesh.Normals;
        var srcUv = mesh.UV;
        var srcC = mesh.Colors;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        int baseIndex = positions.Count;
        for (int i = 0; i < src.Length; i++)
        {
            var n = i < srcN.Length ? Vector3.Normalize(Vector3.TransformNormal(srcN[i], normalMatrix)) : Vector3.UnitY;
            Color32? c = color;
            if (srcC != null && i < srcC.Length)
            {
                var s = srcC[i];
                c = color is { } k ? new Color32((byte)(s.R * k.R / 255), (byte)(s.G * k.G / 255), (byte)(s.B * k.B / 255), (byte)(s.A * k.A / 255)) : s;
            }
            AddVertex(Vector3.Transform(src[i], transform), n, i < srcUv.Length ? srcUv[i] : Vector2.Zero, c);
        }
        bool mirrored = transform.GetDeterminant() < 0f;
        var tris = mesh.Triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            if (mirrored) AddTriangle(baseIndex + tris[t], baseIndex + tris[t + 2], baseIndex + tris[t + 1]);
            else AddTriangle(baseIndex + tris[t], baseIndex + tris[t + 1], baseIndex + tris[t + 2]);
        }
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name);
        ApplyTo(m);
        return m;
    }

    /// <summary>Replaces the data of an existing mesh (one upload).</summary>
    public void ApplyTo(Mesh mesh) =>
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), hasColors ? colors.ToArray() : null);
}
