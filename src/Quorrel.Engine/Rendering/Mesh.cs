using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>Triangle mesh data: positions, normals, texture coordinates, optional vertex colours and
/// 16-bit indices. Front faces wind clockwise when seen from the front in the left-handed world.</summary>
/// <remarks>The renderer uploads the data on first draw and again after <see cref="Apply"/> (setting an
/// array property applies at once). At most 65,535 vertices. The GPU copy is owned by the renderer
/// and released by <see cref="Dispose"/>.</remarks>
public sealed class Mesh : IDisposable
{
    public const int MaxVertices = ushort.MaxValue;

    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uv = [];
    Color32[]? colors;
    ushort[] triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; Apply(); } }

    /// <summary>Per-vertex normals; when shorter than <see cref="Vertices"/>, the renderer uses +y for the rest.</summary>
    public Vector3[] Normals { get => normals; set { normals = value ?? []; Apply(); } }

    public Vector2[] UV { get => uv; set { uv = value ?? []; Apply(); } }

    /// <summary>Per-vertex colours multiplied into the material colour; null = white.</summary>
    public Color32[]? Colors { get => colors; set { colors = value; Apply(); } }

    /// <summary>A second texture channel (null = none); merged figures keep the part index in x.</summary>
    public Vector2[]? UV2 { get; set { field = value; Apply(); } }

    /// <summary>Three indices per triangle.</summary>
    public ushort[] Triangles { get => triangles; set { triangles = value ?? []; Apply(); } }

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    /// <summary>The local-space box around the vertices, updated by <see cref="Apply"/>.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by <see cref="Apply"/>; renderers re-upload when it changes.</summary>
    public int Revision { get; private set; }

    /// <summary>Renderer-owned GPU state.</summary>
    internal object? GpuHandle { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Sets every array at once (one upload).</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uv, ushort[] triangles, Color32[]? colors = null)
    {
        this.vertices = vertices;
        this.normals = normals;
        this.uv = uv;
        this.triangles = triangles;
        this.colors = colors;
        Apply();
    }

    /// <summary>Marks the data changed: checks it, recomputes <see cref="Bounds"/> and schedules an upload.</summary>
    public void Apply()
    {
        if (vertices.Length > MaxVertices)
            throw new InvalidOperationException($"Mesh '{Name}' has {vertices.Length} vertices; the limit is {MaxVertices}.");
        if (triangles.Length % 3 != 0)
            throw new InvalidOperationException($"Mesh '{Name}' has {triangles.Length} indices, not a multiple of 3.");
        for (int i = 0; i < triangles.Length; i++)
            if (triangles[i] >= vertices.Length)
                throw new InvalidOperationException($"Mesh '{Name}' index {triangles[i]} is out of range ({vertices.Length} vertices).");
        RecalculateBounds();
        Revision++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted smooth normals from the triangles (shared vertices blend their faces).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        Apply();
    }

    /// <summary>Raised on dispose so the renderer can free the GPU copy.</summary>
    internal static event Action<Mesh>? Disposed;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Disposed?.Invoke(this);
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices)";
}
