using System.Numerics;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;

namespace Quorrel.Engine.Rendering;

/// <summary>Merges scenery that stands still into a few world-space meshes, one per material, layer,
/// stretch of <see cref="CellLength"/> along z and column of <see cref="ColumnWidth"/> along x, so a camera draws and culls a handful of batches
/// instead of every piece.</summary>
/// <remarks>Only opaque single-material renderers outside bodies and skeletons are merged. A merged
/// renderer that moves, is disabled or changes its mesh, materials or overrides leaves its batch at
/// once (the batch is rebuilt without it before the next draw) and is drawn on its own from then on.
/// Renderers that draw nothing (<see cref="IRenderer.MergesMeshes"/> false) skip all of it.</remarks>
public static class StaticMeshes
{
    /// <summary>Length along z of the stretch one batch covers.</summary>
    public const float CellLength = 16f;

    /// <summary>Width along x of the columns a stretch is split into (the middle one centred on x = 0), so that
    /// scenery beside the camera's view is culled rather than drawn with the rest of its stretch.</summary>
    public const float ColumnWidth = 8f;

    /// <summary>Merges the still renderers under <paramref name="root"/> before the next camera draws,
    /// after that frame's updates have put the pieces in place.</summary>
    public static void Merge(Transform root)
    {
        if (!Graphics.Renderer.MergesMeshes) return;
        RenderWorld.Get().Statics.Request(root);
    }
}

/// <summary>One merged mesh and the renderers it was made of.</summary>
internal sealed class StaticBatch(StaticBatches owner, Material material, Color? colorOverride, int layer)
{
    public readonly StaticBatches Owner = owner;
    public readonly Material Material = material;
    public readonly Color? ColorOverride = colorOverride;
    public readonly int Layer = layer;
    public readonly List<MeshRenderer> Members = new();
    public Mesh? Mesh;
    public Bounds Bounds;
    public int VertexCount;
    public bool Dirty;

    public Color Color => ColorOverride ?? Material.Color;

    /// <summary>Builds the merged mesh from the members, nearest z first (drawn first, hidden pixels are
    /// then skipped by software rasterisers).</summary>
    public void Rebuild()
    {
        Members.Sort(static (a, b) => a.WorldBounds.Center.Z.CompareTo(b.WorldBounds.Center.Z));
        int vertexCount = 0, indexCount = 0;
        bool anyColors = false;
        for (int i = 0; i < Members.Count; i++)
        {
            var m = Members[i].Mesh!;
            vertexCount += m.VertexCount;
            indexCount += m.Triangles.Length;
            anyColors |= m.Colors != null;
        }
        var data = new MergedMeshData(vertexCount, indexCount, anyColors);
        var bounds = Members[0].WorldBounds;
        for (int i = 0; i < Members.Count; i++)
        {
            var r = Members[i];
            var model = r.Transform.LocalToWorldMatrix;
            // The shader's normal matrix: the inverse transpose of the model matrix, applied unnormalised
            // so the interpolated normals match a separate draw exactly.
            var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
            // A mirroring transform turns the winding over; the merged mesh carries no transform, so flip it here.
            data.Add(r.Mesh!, model, normalMatrix, r.Transform.IsMirrored);
            bounds = Bounds.FromMinMax(Vector3.Min(bounds.Min, r.WorldBounds.Min), Vector3.Max(bounds.Max, r.WorldBounds.Max));
        }
        Mesh?.Dispose();
        Mesh = data.ToMesh("Static " + Material.Name);
        Bounds = bounds;
        VertexCount = vertexCount;
    }
}

/// <summary>The vertex and index arrays of one merged mesh, filled one piece after another.</summary>
internal sealed class MergedMeshData(int vertexCount, int indexCount, bool anyColors)
{
    readonly Vector3[] positions = new Vector3[vertexCount];
    readonly Vector3[] normals = new Vector3[vertexCount];
    readonly Vector2[] uvs = new Vector2[vertexCount];
    readonly Color32[]? colors = anyColors ? new Color32[vertexCount] : null;
    readonly ushort[] indices = new ushort[indexCount];
    int v0, i0;

    /// <summary>The first vertex the next piece gets.</summary>
    public int VertexOffset => v0;

    /// <summary>Appends <paramref name="mesh"/>: positions through <paramref name="model"/>, normals through
    /// <paramref name="normalMatrix"/>, triangles flipped when <paramref name="flip"/>.</summary>
    public void Add(Mesh mesh, in Matrix4x4 model, in Matrix4x4 normalMatrix, bool flip)
    {
        CopyInto(mesh, model, normalMatrix, flip, v0, i0, positions, normals, uvs, colors, indices);
        v0 += mesh.VertexCount;
        i0 += mesh.Triangles.Length;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData(positions, normals, uvs, indices, colors);
        return mesh;
    }

    /// <summary>Copies one mesh into merged arrays at vertex <paramref name="v0"/> and index <paramref name="i0"/>:
    /// positions through <paramref name="model"/>, normals through <paramref name="normalMatrix"/> (left unnormalised,
    /// as the shader's normal matrix leaves them), triangles flipped when <paramref name="flip"/>.</summary>
    static void CopyInto(Mesh mesh, in Matrix4x4 model, in Matrix4x4 normalMatrix, bool flip, int v0, int i0,
        Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color32[]? colors, ushort[] indices)
    {
        var src = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.UV;
        var c = mesh.Colors;
        for (int k = 0; k < src.Length; k++)
        {
            positions[v0 + k] = Vector3.Transform(src[k], model);
            normals[v0 + k] = Vector3.TransformNormal(k < n.Length ? n[k] : Vector3.UnitY, normalMatrix);
            uvs[v0 + k] = k < uv.Length ? uv[k] : Vector2.Zero;
            if (colors != null) colors[v0 + k] = c != null && k < c.Length ? c[k] : new Color32(255, 255, 255);
        }
        var tris = mesh.Triangles;
        for (int k = 0; k + 2 < tris.Length; k += 3)
        {
            indices[i0 + k] = (ushort)(v0 + tris[k]);
            indices[i0 + k + 1] = (ushort)(v0 + (flip ? tris[k + 2] : tris[k + 1]));
            indices[i0 + k + 2] = (ushort)(v0 + (flip ? tris[k + 1] : tris[k + 2]));
        }
    }
}

/// <summary>The merged batches of the running engine and the shadow casters among their members.</summary>
internal sealed class StaticBatches
{
    readonly List<Transform> requests = new();
    readonly List<StaticBatch> batches = new();
    readonly List<MeshRenderer> casters = new();
    bool anyDirty;

    public int Count => batches.Count;
    public StaticBatch this[int index] => batches[index];

    /// <summary>Merged renderers that cast a blob shadow (the batch itself casts none).</summary>
    public List<MeshRenderer> Casters => casters;

    public void Request(Transform root)
    {
        if (!requests.Contains(root)) requests.Add(root);
    }

    /// <summary>Runs waiting merges and rebuilds batches that lost members; nothing to do in steady state.</summary>
    public void Refresh(SlotList<MeshRenderer> renderers)
    {
        if (requests.Count > 0) MergeRequested(renderers);
        if (!anyDirty) return;
        anyDirty = false;
        for (int i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            if (!b.Dirty) continue;
            b.Dirty = false;
            if (b.Members.Count > 0) { b.Rebuild(); continue; }
            b.Mesh?.Dispose();
            batches.RemoveAt(i);
        }
    }

    /// <summary>Takes <paramref name="renderer"/> out of its batch (called by the renderer when it leaves).</summary>
    public void Remove(StaticBatch batch, MeshRenderer renderer)
    {
        batch.Members.Remove(renderer);
        batch.Dirty = true;
        anyDirty = true;
        if (renderer.CastShadows) casters.Remove(renderer);
    }

    void MergeRequested(SlotList<MeshRenderer> renderers)
    {
        var groups = new Dictionary<(Material, Color?, int, int, int), StaticBatch>();
        var fresh = new List<StaticBatch>();
        for (int q = 0; q < requests.Count; q++)
        {
            var root = requests[q];
            if (root.SceneObject.IsDestroyed) continue;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!CanMerge(r, root)) continue;
                var material = r.Material!;
                Color? over = r.HasColorOverride ? r.ColorFor(material) : null;
                var centre = r.WorldBounds.Center;
                int cell = (int)MathF.Floor(centre.Z / StaticMeshes.CellLength);
                int column = (int)MathF.Floor(centre.X / StaticMeshes.ColumnWidth + 0.5f);
                var key = (material, over, r.SceneObject.Layer, cell, column);
                if (!groups.TryGetValue(key, out var b) || b.VertexCount + r.Mesh!.VertexCount > Mesh.MaxVertices)
                {
                    b = new StaticBatch(this, material, over, r.SceneObject.Layer);
                    groups[key] = b;
                    fresh.Add(b);
                }
                b.Members.Add(r);
                b.VertexCount += r.Mesh!.VertexCount;
            }
        }
        requests.Clear();
        for (int i = 0; i < fresh.Count; i++)
        {
            var b = fresh[i];
            if (b.Members.Count < 2) continue; // nothing saved
            b.Rebuild();
            batches.Add(b);
            for (int m = 0; m < b.Members.Count; m++)
            {
                var r = b.Members[m];
                r.JoinBatch(b);
                renderers.Remove(r);
                if (r.CastShadows) casters.Add(r);
            }
        }
    }

    static bool CanMerge(MeshRenderer r, Transform root)
    {
        if (r.Batch != null || r.Transform.Listener != null || r.Materials.Length != 1) return false;
        var material = r.Material;
        var mesh = r.Mesh;
        if (material == null || material.Transparent || mesh == null || mesh.IsDisposed || mesh.TriangleCount == 0) return false;
        if (r.Opacity != 1f || r.ColorFor(material).A < 0.999f) return false;
        if (!r.Transform.IsChildOf(root)) return false;
        // Bodies and skeletons move their parts every step.
        for (var t = r.Transform; t != null; t = t == root ? null : t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Rigidbody>() != null || o.GetComponent<Skeleton>() != null) return false;
        }
        return true;
    }
}
