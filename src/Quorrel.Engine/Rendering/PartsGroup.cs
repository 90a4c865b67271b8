using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>Draws the rigid parts of one figure (each part a <see cref="MeshRenderer"/> on its own
/// moving object) in one call: a mesh of all parts with the part index in the second texture channel,
/// and each part's world matrix handed to the shader.</summary>
/// <remarks>While every part is enabled, shows its own mesh and shares one untextured opaque material,
/// colour, opacity and camera layer, the group draws them; in any frame where they differ the parts draw one by
/// one as before. Only renderers that draw (<see cref="IRenderer.MergesMeshes"/>) get groups.</remarks>
public sealed class PartsGroup : Component, ISlotted
{
    /// <summary>Most parts one group draws (the shader's matrix array).</summary>
    public const int MaxParts = 32;

    static readonly Dictionary<string, Mesh> shared = new(StringComparer.Ordinal);

    MeshRenderer[] parts = [];
    Mesh[] partMeshes = [];

    int ISlotted.Slot { get; set; } = -1;

    internal MeshRenderer[] Parts => parts;
    internal Mesh[] PartMeshes => partMeshes;

    /// <summary>The merged mesh, in each part's own space.</summary>
    internal Mesh? Mesh { get; private set; }

    /// <summary>Groups <paramref name="parts"/> under <paramref name="root"/>; figures built alike pass the same
    /// <paramref name="key"/> and share one merged mesh. Returns null when the renderer draws nothing or the
    /// parts cannot be grouped.</summary>
    public static PartsGroup? Attach(SceneObject root, MeshRenderer[] parts, string key)
    {
        if (!Graphics.Renderer.MergesMeshes || parts.Length < 2 || parts.Length > MaxParts) return null;
        var meshes = new Mesh[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Mesh is not { IsDisposed: false } m || parts[i].Group != null) return null;
            meshes[i] = m;
        }
        if (!shared.TryGetValue(key, out var merged) || merged.IsDisposed || !SameParts(merged, meshes))
        {
            merged = Merge(key, meshes);
            shared[key] = merged;
        }
        var g = root.AddComponent<PartsGroup>();
        g.parts = parts;
        g.partMeshes = meshes;
        g.Mesh = merged;
        var world = RenderWorld.Get();
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i].Group = g;
            world.Renderers.Remove(parts[i]);
        }
        return g;
    }

    static bool SameParts(Mesh merged, Mesh[] meshes)
    {
        int v = 0;
        for (int i = 0; i < meshes.Length; i++) v += meshes[i].VertexCount;
        return v == merged.VertexCount && merged.Name == MergedName(meshes);
    }

    static string MergedName(Mesh[] meshes) => "Parts " + meshes.Length + " " + meshes[0].Name;

    static Mesh Merge(string key, Mesh[] meshes)
    {
        int vertexCount = 0, indexCount = 0;
        bool anyColors = false;
        foreach (var m in meshes)
        {
            vertexCount += m.VertexCount;
            indexCount += m.Triangles.Length;
            anyColors |= m.Colors != null;
        }
        if (vertexCount > Mesh.MaxVertices) throw new InvalidOperationException($"Parts of '{key}' have {vertexCount} vertices; the limit is {Mesh.MaxVertices}.");
        var data = new MergedMeshData(vertexCount, indexCount, anyColors);
        var index = new Vector2[vertexCount];
        for (int p = 0; p < meshes.Length; p++)
        {
            var m = meshes[p];
            index.AsSpan(data.VertexOffset, m.VertexCount).Fill(new Vector2(p, 0f));
            data.Add(m, Matrix4x4.Identity, Matrix4x4.Identity, false);
        }
        var merged = data.ToMesh(MergedName(meshes));
        merged.UV2 = index;
        return merged;
    }

    /// <summary>Whether the parts can draw as one this frame (same look, all enabled, no mirroring).</summary>
    internal bool CanDrawAsOne(int mask, out Material material, out Color color, out float opacity, out bool inMask)
    {
        var first = parts[0];
        material = first.Material!;
        color = default;
        opacity = first.Opacity;
        inMask = (mask & (1 << first.SceneObject.Layer)) != 0;
        if (material == null || material.MainTexture != null || material.Transparent || Mesh == null || Mesh.IsDisposed) return false;
        color = first.ColorFor(material);
        // See-through parts are sorted one by one, back to front.
        if (color.A * opacity < 0.999f) return false;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.IsDestroyed || !p.IsActiveAndEnabled || p.Mesh != partMeshes[i] || p.Materials.Length != 1 || p.Material != material) return false;
            if (p.Opacity != opacity || p.ColorFor(material) != color || ((mask & (1 << p.SceneObject.Layer)) != 0) != inMask) return false;
            if (p.Transform.IsMirrored) return false;
        }
        return true;
    }

    /// <summary>The box around all parts as they stand.</summary>
    internal Bounds WorldBounds()
    {
        var b = parts[0].WorldBounds;
        Vector3 min = b.Min, max = b.Max;
        for (int i = 1; i < parts.Length; i++)
        {
            b = parts[i].WorldBounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Writes per part the three rows of its world matrix and of its normal matrix, as the shader
    /// reads them (x = dot(row, p)); <paramref name="into"/> holds 6 per part.</summary>
    internal int WriteMatrices(Span<Vector4> into)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            var m = parts[i].Transform.LocalToWorldMatrix;
            var inv = Matrix4x4.Invert(m, out var x) ? x : Matrix4x4.Identity;
            int k = i * 6;
            into[k] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            into[k + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            into[k + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
            into[k + 3] = new Vector4(inv.M11, inv.M12, inv.M13, 0f);
            into[k + 4] = new Vector4(inv.M21, inv.M22, inv.M23, 0f);
            into[k + 5] = new Vector4(inv.M31, inv.M32, inv.M33, 0f);
        }
        return parts.Length * 6;
    }

    protected internal override void OnEnable() => RenderWorld.Get().Groups.Add(this);

    protected internal override void OnDisable()
    {
        var world = RenderWorld.Get();
        world.Groups.Remove(this);
        // Switched off on its own: the parts go back to drawing themselves for good.
        if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Group != this) continue;
            p.Group = null;
            if (p.IsActiveAndEnabled) world.Renderers.Add(p);
        }
    }
}
