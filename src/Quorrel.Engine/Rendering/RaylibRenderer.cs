using System.Numerics;
using System.Runtime.InteropServices;
using Quorrel.Engine.Core;
using Raylib_cs;
using Color = Quorrel.Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Quorrel.Engine.Rendering;

/// <summary>The renderer of the window host, on raylib: cameras, the lit shader, meshes, blob
/// shadows, effects and the screen-space (UI) drawing.</summary>
/// <remarks>
/// Needs an open raylib window for its whole life; main thread only. The world is left-handed
/// (x right, y up, z forward) and raylib's view is right-handed, so the view matrix mirrors the
/// camera's z and the culled face is flipped during the 3D pass. Per camera: opaque meshes, blob
/// shadows, transparent meshes back to front without depth writes, then the batched effects
/// (particles, lines, beams, labels). It owns every GPU copy it makes (meshes, textures, render
/// targets, fonts) and frees them when they are disposed or when it is.
/// </remarks>
public sealed unsafe partial class RaylibRenderer : IRenderer, IRenderer2D, IDisposable
{
    const int CullFront = 0, CullBack = 1;

    readonly RenderQueue queue = new();
    readonly List<Camera> screenCameras = new();
    readonly List<Camera> targetCameras = new();
    readonly LitProgram plain;
    readonly LitProgram textured;
    readonly LitProgram grouped;
    readonly Vector4[] partRows = new Vector4[PartsGroup.MaxParts * 6];
    Texture2D white;
    RenderStats stats;
    bool disposed;

    /// <summary>Creates the renderer for the open window.</summary>
    /// <exception cref="InvalidOperationException">No window, or the shader failed to build.</exception>
    public RaylibRenderer()
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The raylib renderer needs an open window.");
        plain = new LitProgram(textured: false);
        textured = new LitProgram(textured: true);
        grouped = new LitProgram(textured: false, parts: true);
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        StockMeshHandles();

        Texture.Disposed += OnTextureDisposed;
        Mesh.Disposed += OnMeshDisposed;
        CreateEffectTextures();
        LoadFonts();
        SyncScreenSize();
    }

    public RenderStats Stats => stats;

    public bool MergesMeshes => true;

    /// <summary>Drawable size in pixels, as of the last <see cref="SyncScreenSize"/>.</summary>
    public int ScreenWidth { get; private set; } = Screen.DefaultWidth;
    public int ScreenHeight { get; private set; } = Screen.DefaultHeight;

    /// <summary>Reads the window's drawable size into <see cref="Screen"/> (hosts call it before each frame).</summary>
    public void SyncScreenSize()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return; // minimised
        ScreenWidth = w;
        ScreenHeight = h;
        if (Screen.Width != w || Screen.Height != h) Screen.SetSize(w, h);
    }

    /// <summary>Begins the frame's drawing (raylib's BeginDrawing).</summary>
    public void BeginFrame()
    {
        SyncScreenSize();
        Raylib.BeginDrawing();
        clipCount = 0;
    }

    /// <summary>Presents the frame (raylib's EndDrawing).</summary>
    public void EndFrame()
    {
        while (clipCount > 0) PopClip();
        Raylib.EndDrawing();
    }

    public void RenderAllCameras()
    {
        stats = default;
        RenderQueue.SortCameras(screenCameras, targetCameras);
        for (int i = 0; i < targetCameras.Count; i++) RenderTo(targetCameras[i], targetCameras[i].TargetTexture!);
        if (screenCameras.Count == 0)
        {
            Raylib.ClearBackground(ToRaylib(Camera.DefaultBackground));
            return;
        }
        for (int i = 0; i < screenCameras.Count; i++)
        {
            var c = screenCameras[i];
            // Nothing cleared the screen yet this frame: start from black rather than the last frame.
            if (i == 0 && c.ClearFlags != CameraClearFlags.SolidColor) Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            DrawCamera(c, (float)ScreenWidth / ScreenHeight);
        }
    }

    public void Render(Camera camera) => DrawCamera(camera, (float)ScreenWidth / ScreenHeight);

    public void RenderTo(Camera camera, RenderTexture target)
    {
        if (target.IsDisposed) throw new ObjectDisposedException(target.Name);
        var rt = GetRenderTarget(target.Texture);
        Raylib.BeginTextureMode(rt);
        DrawCamera(camera, (float)target.Width / target.Height);
        Raylib.EndTextureMode();
        target.RenderCount++;
    }

    public void DrawDebugLines(Camera? camera)
    {
        var lines = DebugDraw.Lines;
        if (camera != null && lines.Length > 0)
        {
            Begin3D(camera, (float)ScreenWidth / ScreenHeight);
            Rlgl.DisableDepthTest();
            for (int i = 0; i < lines.Length; i++)
                Raylib.DrawLine3D(lines[i].From, lines[i].To, ToRaylib(lines[i].Color));
            End3D();
        }
        DebugDraw.Clear();
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG file (call before <see cref="EndFrame"/>).</summary>
    /// <returns>Whether the file was written.</returns>
    public bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        byte* px = Rlgl.ReadScreenPixels(w, h);
        try
        {
            var img = new Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(img, path);
        }
        finally { Raylib.MemFree(px); }
    }

    /// <summary>Copies a render texture's pixels (row 0 at the bottom) into <paramref name="into"/>,
    /// which must hold width × height colours. An unrendered target reads as transparent black.</summary>
    public void ReadPixels(RenderTexture target, Color32[] into)
    {
        if (into.Length < target.Width * target.Height) throw new ArgumentException("Buffer too small.", nameof(into));
        var rt = GetRenderTarget(target.Texture);
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            new ReadOnlySpan<Color32>(img.Data, target.Width * target.Height).CopyTo(into);
        }
        finally { Raylib.UnloadImage(img); }
    }

    void DrawCamera(Camera camera, float aspect)
    {
        queue.Build(camera, aspect);
        queue.AddTo(ref stats);
        Clear(camera);
        Begin3D(camera, aspect);
        SetFrameUniforms(camera);

        DrawMeshes(queue.Opaque, queue.OpaqueCount);
        BeginEffects();
        DrawShadows();
        EndEffects();
        if (queue.TransparentCount > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawMeshes(queue.Transparent, queue.TransparentCount);
            Rlgl.EnableDepthMask();
        }
        BeginEffects();
        DrawParticles();
        DrawLines();
        DrawBeams();
        DrawLabels();
        EndEffects();

        End3D();
    }

    static void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                ClearDepth();
                break;
        }
    }

    static bool depthClearMissing;

    static void ClearDepth()
    {
        if (depthClearMissing) return;
        try { GlClear(GlDepthBufferBit); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            depthClearMissing = true;
            Log.Warning("Depth-only camera clear is unavailable (no libGL): cameras draw over the previous depth.");
        }
    }

    const uint GlDepthBufferBit = 0x00000100;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void GlClear(uint mask);

    void Begin3D(Camera camera, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var proj = camera.GlProjectionMatrix(aspect);
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = camera.GlViewMatrix;
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        // The mirrored view turns front faces clockwise on screen.
        Rlgl.SetCullFace(CullFront);
    }

    static void End3D()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    void SetFrameUniforms(Camera camera)
    {
        plain.SetFrame(camera);
        textured.SetFrame(camera);
        grouped.SetFrame(camera);
    }

    void DrawMeshes(RenderQueue.DrawItem[] items, int count)
    {
        bool mirroredFaces = false;
        for (int i = 0; i < count; i++)
        {
            ref var item = ref items[i];
            var gpu = GetMesh(item.Mesh);
            if (gpu == null) continue;
            // A negative scale mirrors the mesh once more, which flips its winding back.
            bool mirrored = item.Mirrored;
            if (mirrored != mirroredFaces)
            {
                Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
                mirroredFaces = mirrored;
            }
            var m = item.Material;
            var program = plain;
            if (item.Group != null)
            {
                program = grouped;
                program.SetParts(partRows.AsSpan(0, item.Group.WriteMatrices(partRows)));
            }
            else if (m.MainTexture is { IsDisposed: false } tex)
            {
                program = textured;
                program.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = GetTexture(tex);
            }
            var s = m.MainTextureScale;
            var o = m.MainTextureOffset;
            program.SetDraw(item.Color.ToVector4(), item.Opacity, m.Unlit ? 1f : 0f, new Vector4(s.X, s.Y, o.X, o.Y));
            Raylib.DrawMesh(gpu.Mesh, program.Material, Matrix4x4.Transpose(item.Model));
        }
        if (mirroredFaces) Rlgl.SetCullFace(CullFront);
    }

    /// <summary>Batched, unlit, textured quads with vertex colours: the lit shader with an identity model matrix.</summary>
    void BeginEffects()
    {
        Rlgl.DrawRenderBatchActive();
        textured.SetModelIdentity();
        textured.SetDraw(Vector4.One, 1f, 1f, new Vector4(1f, 1f, 0f, 0f));
        Raylib.BeginShaderMode(textured.Shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
    }

    static void EndEffects()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static RColor ToRaylib(Color c)
    {
        var b = c.ToColor32();
        return new RColor(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (ReferenceEquals(Graphics.Renderer, this)) Graphics.Renderer = null;
        Texture.Disposed -= OnTextureDisposed;
        Mesh.Disposed -= OnMeshDisposed;
        ReleaseResources();
        UnloadFonts();
        plain.Unload(white);
        textured.Unload(white);
        grouped.Unload(white);
    }
}
