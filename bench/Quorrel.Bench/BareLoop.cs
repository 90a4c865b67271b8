/*
 * Runs the comparison loop from command line to exit. Run obtains a SceneCapture from a file or by
 * playing the busy scene, opens the window, uploads meshes and frame resources once, and then
 * repeats Draw3D and DrawUi with a timed present. Loading must follow InitWindow and unloading
 * must precede CloseWindow, because the GPU objects live in the window's context. With "--start"
 * and no scene file the capture stays null, and one line of text is drawn instead.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Quorrel.App;
using Quorrel.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Quorrel.Bench;

/// <summary>The yardstick for the game's window frame: the busy scene of <see cref="BusyScene"/>, captured
/// once, drawn every frame by plain Raylib-cs calls the naive way (one DrawMesh per renderer, the game's
/// lit shader; then the frame's shadows, effects and UI calls) with nothing of the engine in between.</summary>
/// <remarks>
/// "bare [--frames N] [--stats]": the loop, uncapped, printing the app's statistics line at exit.
/// "bare --start": opens the window, loads the shader and the font, presents one frame and exits
/// (start-up to first frame). "bare --capture PATH" only writes the scene to a file and "bare --scene PATH"
/// replays that file, so that the loop's process holds nothing of the engine (peak memory). "--screenshot PATH"
/// writes the last frame, to compare with the game's picture. Run under xvfb-run.
/// </remarks>
public static unsafe partial class BareLoop
{
    /// <summary>
    /// Returns 0 on success, 1 when there is no display and 2 for a bad "--frames" value.
    /// </summary>
    public static int Run(string[] args)
    {
        bool startOnly = args.Contains("--start");
        bool stats = args.Contains("--stats");
        int frames = 600;
        int at = Array.IndexOf(args, "--frames");
        // The length test comes first, so a trailing "--frames" is refused before its missing
        // value is read. Zero and negative counts are refused too.
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out frames) || frames <= 0))
        {
            Console.Error.WriteLine("bare: --frames needs a positive whole number");
            return 2;
        }
        string? capturePath = Option(args, "--capture"), scenePath = Option(args, "--scene"), shotPath = Option(args, "--screenshot");
        // The capture comes from the engine before the window opens, so that no engine frame runs in it.
        SceneCapture? scene = null;
        // A scene file wins over playing the game, even with "--start". "--capture" is looked at
        // only when the scene is played here.
        if (scenePath != null) scene = SceneCapture.Load(scenePath);
        else if (!startOnly)
        {
            var host = BusyScene.Play();
            // The aspect ratio, 0.5625, matches the 540 x 960 window opened below. The capture has
            // to be taken before Stop shuts the game down.
            scene = SceneCapture.Take(540f / 960f);
            BusyScene.Stop(host);
            if (capturePath != null)
            {
                scene.Save(capturePath);
                Console.Out.WriteLine($"Captured {scene.Items.Count} draws of {scene.Meshes.Count} meshes into {capturePath}");
                return 0;
            }
            // Clears what the played game left behind before the frames are timed.
            GC.Collect();
        }

        if (!Quorrel.Engine.Hosting.WindowHost.IsDisplayAvailable(out var reason))
        {
            Console.Error.WriteLine($"bare: no display ({reason}); run under xvfb-run");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags while it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Quorrel bare raylib");
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(LitShader.Vertex(parts: false), LitShader.Fragment(textured: false));
        var material = Raylib.LoadMaterialDefault();
        // From here the material owns the shader: UnloadMaterial at the end releases both.
        material.Shader = shader;
        // Looked up once, because these two uniforms change with every item drawn.
        int locTint = Raylib.GetShaderLocation(shader, "tint"), locOpacity = Raylib.GetShaderLocation(shader, "opacity");
        var font = LoadFont("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        // The start-up yardstick loads one font, as it always has; the frame needs the regular face too.
        var regular = scene != null ? LoadFont("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf") : font;
        var text = Encoding.UTF8.GetBytes("Level 19\0");

        RMesh[] meshes = [];
        if (scene != null)
        {
            SetFrameUniforms(shader, scene);
            meshes = new RMesh[scene.Meshes.Count];
            for (int i = 0; i < meshes.Length; i++) meshes[i] = Upload(scene.Meshes[i]);
        }

        var frame = LoadFrameResources(scene, regular, font);
        var probe = stats ? new FrameProbe(frames) : null;
        // Without a scene the default colour is all zeros, so the window clears to black.
        var bg = scene?.Background.ToColor32() ?? default;
        // Closing the window ends the loop early, and the statistics then cover only the frames
        // that were drawn.
        for (int f = 0; f < (startOnly ? 1 : frames) && !Raylib.WindowShouldClose(); f++)
        {
            long started = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(bg.R, bg.G, bg.B, (byte)255));
            if (scene != null)
            {
                Draw3D(scene, meshes, material, shader, locTint, locOpacity, frame);
                DrawUi(scene, frame, Raylib.GetRenderHeight());
            }
            else fixed (byte* t = text) Raylib.DrawTextEx(font, (sbyte*)t, new Vector2(20, 40), 40, 0, RColor.White);
            // Read before EndDrawing swaps the buffers, while the finished picture is still in the
            // back buffer.
            if (shotPath != null && f == frames - 1) SaveScreenshot(shotPath);
            // Splits the frame in two: issuing the draws counts as work, while EndDrawing, with
            // its last batch flush and the swap, counts as present time.
            long presentStarted = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long presented = Stopwatch.GetTimestamp();
            // Printed after the first present, so the time since process start includes showing
            // that frame.
            if (f == 0) Console.Out.WriteLine(FrameProbe.StartLine(FrameProbe.SinceProcessStart()));
            probe?.Record(0, Stopwatch.GetElapsedTime(started, presentStarted).TotalSeconds,
                Stopwatch.GetElapsedTime(presentStarted, presented).TotalSeconds, scene?.Items.Count ?? 0);
        }
        if (probe != null) Console.Out.WriteLine(probe.StatsLine());

        for (int i = 0; i < meshes.Length; i++) Raylib.UnloadMesh(meshes[i]);
        UnloadFrameResources(frame);
        Raylib.UnloadFont(font);
        // Without a scene, regular is the same font as the bold one, which has just been unloaded.
        if (scene != null) Raylib.UnloadFont(regular);
        Raylib.UnloadMaterial(material);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Gives null both when the name is absent and when it is the last argument, so callers treat
    /// an option without a value as not given.
    /// </summary>
    static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    static void SaveScreenshot(string path)
    {
        // Draws still queued in the batch are not in the framebuffer yet and would be missing from
        // the picture.
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        byte* px = Rlgl.ReadScreenPixels(w, h);
        var img = new Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        bool ok = Raylib.ExportImage(img, Path.GetFullPath(path));
        // The pixel buffer was allocated by raylib and img only points to it, so it is freed once,
        // after the export.
        Raylib.MemFree(px);
        Console.Out.WriteLine(ok ? $"Screenshot written: {path}" : $"Screenshot could not be written: {path}");
    }

    static Font LoadFont(string path)
    {
        var font = Raylib.LoadFontEx(path, 96, null, 0);
        // A missing or unreadable font file does not stop the run; the text is drawn in raylib's
        // built-in font.
        if (!Raylib.IsFontValid(font)) return Raylib.GetFontDefault();
        // Trilinear filtering blends between mipmap levels, so they have to exist before the
        // filter is set.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>
    /// Does the work of BeginMode3D with the captured matrices instead of a raylib camera.
    /// EndMode3D closes the pass: it pops the projection pushed here and turns the depth test off.
    /// </summary>
    static void Draw3D(SceneCapture scene, RMesh[] meshes, Raylib_cs.Material material, Shader shader, int locTint, int locOpacity, FrameResources frame)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var proj = scene.Projection;
        // Passed without a transpose, unlike the world matrix below: MultMatrixf reads sixteen
        // floats column by column, while raylib's matrix struct stores them row by row.
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = scene.View;
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0); // the mirrored view turns front faces clockwise
        bool depthOff = false;
        foreach (var item in scene.Items)
        {
            // Depth writes go off at the first transparent item and stay off for the rest, so this
            // relies on the opaque items coming first in the list.
            if (item.Transparent && !depthOff) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); depthOff = true; }
            // 0 culls front faces and 1 back faces. A mirrored item reverses its winding once
            // more, so it needs the opposite face culled.
            Rlgl.SetCullFace(item.Mirrored ? 1 : 0);
            Raylib.SetShaderValue(shader, locTint, item.Tint, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, locOpacity, item.Opacity, ShaderUniformDataType.Float);
            Raylib.DrawMesh(meshes[item.Mesh], material, Matrix4x4.Transpose(item.World));
        }
        if (depthOff) Rlgl.EnableDepthMask();
        DrawEffects(scene, frame);
        Raylib.EndMode3D();
        // Back-face culling is raylib's normal state, and the UI that follows depends on it.
        Rlgl.SetCullFace(1);
    }

    /// <summary>
    /// Sets the values that stay constant for the whole run, so one call per shader is enough.
    /// Raylib ignores a uniform whose name the shader does not have.
    /// </summary>
    static void SetFrameUniforms(Shader shader, SceneCapture s)
    {
        void Set(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        Set("lightDir", s.LightDirection);
        Set("lightColor", s.LightColor);
        Set("ambient", s.Ambient);
        Set("camPos", s.CameraPosition);
        Set("camForward", s.CameraForward);
        Set("fogColor", s.FogColor);
        Set("fogParams", s.FogParams);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "unlit"), 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "uvTransform"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Copies one captured mesh into raylib's own memory and uploads it; UnloadMesh frees both. 36
    /// indices make 12 triangles, and the 16-bit indices can address at most 65,536 vertices.
    /// </summary>
    static RMesh Upload(SceneCapture.MeshData d)
    {
        var m = new RMesh(d.Positions.Length, d.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        d.Positions.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        var normals = m.NormalsAs<Vector3>();
        // A normal list shorter than the positions is filled up with straight-up normals, so no
        // vertex is left without one.
        for (int i = 0; i < d.Positions.Length; i++) normals[i] = i < d.Normals.Length ? d.Normals[i] : Vector3.UnitY;
        d.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        if (d.Colors != null)
        {
            m.AllocColors();
            var dst = m.ColorsAs<Quorrel.Engine.Core.Color32>();
            // Vertices beyond the end of the colour list become white.
            for (int i = 0; i < d.Positions.Length; i++) dst[i] = i < d.Colors.Length ? d.Colors[i] : new Quorrel.Engine.Core.Color32(255, 255, 255);
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
