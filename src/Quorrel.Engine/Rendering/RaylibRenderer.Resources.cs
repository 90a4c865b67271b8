/*
 * Uploads engine meshes and textures to raylib when they are first asked for, and refreshes them
 * when their contents change. GetMesh and GetTexture compare the revision stored in the GPU handle
 * with the asset's own, so an unchanged asset costs only a comparison. Handles hang on the asset
 * itself and carry their owner, because an asset may hold one made by another renderer. The two
 * lists record what this renderer uploaded, which lets ReleaseResources free it, while the dispose
 * handlers free single assets earlier.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Quorrel.Engine.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    sealed class MeshGpu(RaylibRenderer owner)
    {
        public readonly RaylibRenderer Owner = owner;
        public RMesh Mesh;
        public int Revision;
    }

    sealed class TextureGpu(RaylibRenderer owner)
    {
        public readonly RaylibRenderer Owner = owner;
        public Texture2D Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public int Revision;
        public bool Smooth;
        public bool Repeat;
    }

    // A level brings its figures and scenery into view as it scrolls, so meshes reach the GPU in the middle
    // of play; their handles come from a stock made with the renderer, and go back to it.
    const int MeshStock = 512;
    /// <summary>
    /// Meshes holding a live upload from this renderer. An entry must leave together with its
    /// handle, or ReleaseResources would visit a mesh that has nothing to free.
    /// </summary>
    readonly List<Mesh> meshes = new(MeshStock * 2);
    readonly Stack<MeshGpu> spareMeshes = new(MeshStock);
    readonly List<Texture> textures = new();

    void StockMeshHandles()
    {
        while (spareMeshes.Count < MeshStock) spareMeshes.Push(new MeshGpu(this));
    }

    /// <summary>
    /// An empty stock is no error: a new handle is made, and it joins the stock when it is
    /// returned.
    /// </summary>
    MeshGpu TakeMeshHandle() => spareMeshes.Count > 0 ? spareMeshes.Pop() : new MeshGpu(this);

    /// <summary>
    /// Expects the GPU mesh to be unloaded already. Clearing the struct drops its stale pointers
    /// and buffer ids before the handle serves another mesh.
    /// </summary>
    void ReturnMeshHandle(MeshGpu g)
    {
        g.Mesh = default;
        g.Revision = 0;
        spareMeshes.Push(g);
    }

    /// <summary>
    /// Returns null when there is nothing to draw. If the handle holds revision 3 and the mesh is
    /// at 4, the old buffers are unloaded and the whole mesh is uploaded again into the same
    /// handle.
    /// </summary>
    MeshGpu? GetMesh(Mesh mesh)
    {
        if (mesh.GpuHandle is MeshGpu g && g.Owner == this)
        {
            if (g.Revision == mesh.Revision) return g;
            Raylib.UnloadMesh(g.Mesh);
            // A mesh edited down to nothing ends here. Its old buffers are already gone, so it is
            // delisted and the handle goes back to the stock.
            if (!Upload(mesh, g)) { meshes.Remove(mesh); mesh.GpuHandle = null; ReturnMeshHandle(g); return null; }
            return g;
        }
        if (mesh.TriangleCount == 0) return null;
        g = TakeMeshHandle();
        if (!Upload(mesh, g)) { ReturnMeshHandle(g); return null; }
        mesh.GpuHandle = g;
        meshes.Add(mesh);
        return g;
    }

    /// <summary>
    /// Fails only before allocating, so a caller that gets false has no new buffers to unload.
    /// </summary>
    static bool Upload(Mesh mesh, MeshGpu g)
    {
        g.Revision = mesh.Revision;
        var src = mesh.Vertices;
        if (src.Length == 0 || mesh.TriangleCount == 0) return false;
        var m = new RMesh(src.Length, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        src.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        var normals = m.NormalsAs<Vector3>();
        var n = mesh.Normals;
        // Attribute arrays may be shorter than the vertex array: with 4 vertices and 3 normals,
        // the last vertex gets straight up. Missing UVs become zero and missing colours white.
        for (int i = 0; i < src.Length; i++) normals[i] = i < n.Length ? n[i] : Vector3.UnitY;
        var uvs = m.TexCoordsAs<Vector2>();
        var uv = mesh.UV;
        for (int i = 0; i < src.Length; i++) uvs[i] = i < uv.Length ? uv[i] : Vector2.Zero;
        mesh.Triangles.AsSpan().CopyTo(m.IndicesAs<ushort>());
        if (mesh.UV2 is { } uv2)
        {
            m.AllocTexCoords2();
            var dst2 = m.TexCoords2As<Vector2>();
            for (int i = 0; i < src.Length; i++) dst2[i] = i < uv2.Length ? uv2[i] : Vector2.Zero;
        }
        if (mesh.Colors is { } colors)
        {
            m.AllocColors();
            var dst = m.ColorsAs<Color32>();
            for (int i = 0; i < src.Length; i++) dst[i] = i < colors.Length ? colors[i] : new Color32(255, 255, 255);
        }
        // Uploads static buffers, since edits replace the mesh instead of updating it in place.
        Raylib.UploadMesh(ref m, false);
        g.Mesh = m;
        return true;
    }

    Texture2D GetTexture(Texture texture)
    {
        if (texture.IsDisposed) return white;
        if (texture.IsRenderTarget) return GetRenderTarget(texture).Texture;
        if (texture.GpuHandle is not TextureGpu g || g.Owner != this)
        {
            g = new TextureGpu(this);
            fixed (Color32* p = texture.Pixels)
            {
                // The image only borrows the pinned managed pixels for the upload, so it must not
                // be passed to UnloadImage.
                var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                g.Texture = Raylib.LoadTextureFromImage(img);
            }
            g.Revision = texture.Revision;
            texture.GpuHandle = g;
            textures.Add(texture);
            ApplySampling(g, texture, force: true);
            return g.Texture;
        }
        if (g.Revision != texture.Revision)
        {
            // Overwrites the existing texture in place, which relies on the size and format being
            // those it was created with.
            fixed (Color32* p = texture.Pixels) Raylib.UpdateTexture(g.Texture, p);
            g.Revision = texture.Revision;
        }
        ApplySampling(g, texture, force: false);
        return g.Texture;
    }

    /// <summary>
    /// Touches the driver only when a setting differs from the cached one. A new handle needs
    /// force, because its default false values could match the texture without ever having been
    /// applied.
    /// </summary>
    static void ApplySampling(TextureGpu g, Texture texture, bool force)
    {
        if (force || g.Smooth != texture.Smooth)
        {
            g.Smooth = texture.Smooth;
            Raylib.SetTextureFilter(g.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        if (force || g.Repeat != texture.Repeat)
        {
            g.Repeat = texture.Repeat;
            Raylib.SetTextureWrap(g.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
    }

    RenderTexture2D GetRenderTarget(Texture texture)
    {
        if (texture.GpuHandle is TextureGpu { IsTarget: true } g && g.Owner == this) return g.Target;
        g = new TextureGpu(this) { IsTarget = true, Smooth = true };
        g.Target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        // Same colour texture as inside the target, not a second one to free.
        g.Texture = g.Target.Texture;
        Raylib.SetTextureFilter(g.Target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(g.Target.Texture, TextureWrap.Clamp);
        // Start transparent rather than with whatever the driver left in the memory.
        Raylib.BeginTextureMode(g.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        texture.GpuHandle = g;
        textures.Add(texture);
        return g.Target;
    }

    void OnTextureDisposed(Texture texture)
    {
        if (texture.GpuHandle is not TextureGpu g || g.Owner != this) return;
        Free(g);
        texture.GpuHandle = null;
        textures.Remove(texture);
    }

    void OnMeshDisposed(Mesh mesh)
    {
        if (mesh.GpuHandle is not MeshGpu g || g.Owner != this) return;
        Raylib.UnloadMesh(g.Mesh);
        mesh.GpuHandle = null;
        meshes.Remove(mesh);
        ReturnMeshHandle(g);
    }

    static void Free(TextureGpu g)
    {
        // Unloading a target also frees its colour texture, so exactly one branch may run.
        if (g.IsTarget) Raylib.UnloadRenderTexture(g.Target);
        else Raylib.UnloadTexture(g.Texture);
    }

    void ReleaseResources()
    {
        for (int i = 0; i < meshes.Count; i++)
        {
            if (meshes[i].GpuHandle is MeshGpu g && g.Owner == this) Raylib.UnloadMesh(g.Mesh);
            meshes[i].GpuHandle = null;
        }
        meshes.Clear();
        for (int i = 0; i < textures.Count; i++)
        {
            if (textures[i].GpuHandle is TextureGpu g && g.Owner == this) Free(g);
            textures[i].GpuHandle = null;
        }
        textures.Clear();
    }
}
