/*
 * Draws the scene described by RenderBenchScene straight through raylib, so that its frame time
 * can stand beside the engine's. The constructor opens the window and, once a GL context exists,
 * loads the shader, meshes and font and sets the uniforms that stay fixed. Frame then poses and
 * draws the ground, humanoids, blobs and labels from the time on the running clock, and Dispose
 * frees the resources before it closes the window. Fog, sky and ground values are repeated here as
 * literals, so they must change together with those in RenderBenchScene.Build.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Quorrel.Engine.Core;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quorrel.Bench;

/// <summary>The benchmark scene drawn by a bare raylib loop: the same meshes, matrices, light, fog
/// and labels, with nothing of the engine in between (the yardstick for the engine's frame).</summary>
public sealed unsafe class RenderBenchBare : IDisposable
{
    /// <summary>
    /// raylib finds mvp and matNormal by these names and fills them in DrawMesh. gl_Position.w is
    /// the depth along the view axis that the fog uses.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal;
        uniform mat4 mvp; uniform mat4 matNormal;
        out vec3 fragNormal; out float fragDepth;
        void main() { fragNormal = mat3(matNormal) * vertexNormal; gl_Position = mvp * vec4(vertexPosition, 1.0); fragDepth = gl_Position.w; }
        """;

    /// <summary>
    /// The light term runs from 0.42 on faces turned away to 1.27 on faces turned straight to the
    /// light; lightDir points away from the light, hence the minus. Fog is linear in depth: with
    /// fog = (15, 60), a depth of 37.5 gives f = 0.5.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 fragNormal; in float fragDepth;
        uniform vec4 tint; uniform vec3 lightDir; uniform vec3 fogColor; uniform vec2 fog;
        out vec4 finalColor;
        void main() {
            vec3 c = tint.rgb * (0.42 + 0.85 * max(dot(normalize(fragNormal), -lightDir), 0.0));
            float f = clamp((fragDepth - fog.x) / (fog.y - fog.x), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f), tint.a);
        }
        """;

    readonly Shader shader;
    readonly Raylib_cs.Material material;
    readonly Raylib_cs.Mesh[] boneMeshes;
    readonly Raylib_cs.Mesh ground;
    readonly Font font;
    readonly byte[][] labels;
    /// <summary>
    /// Joint matrices of the humanoid being drawn, overwritten by the next one.
    /// </summary>
    readonly Matrix4x4[] world = new Matrix4x4[RenderBenchScene.Bones.Length];
    readonly int locTint;
    readonly Stopwatch clock = Stopwatch.StartNew();
    Camera3D camera;

    public RenderBenchBare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Quorrel bare raylib");
        Raylib.SetTargetFPS(0);
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        locTint = Raylib.GetShaderLocation(shader, "tint");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), RenderBenchScene.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogColor"), new Vector3(0.55f, 0.78f, 0.95f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fog"), new Vector2(15f, 60f), ShaderUniformDataType.Vec2);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var bones = RenderBenchScene.Bones;
        boneMeshes = new Raylib_cs.Mesh[bones.Length];
        for (int b = 0; b < bones.Length; b++) boneMeshes[b] = Raylib.GenMeshCube(bones[b].Size.X, bones[b].Size.Y, bones[b].Size.Z);
        ground = Raylib.GenMeshPlane(24, 60, 1, 1);
        font = Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 96, null, 0);
        if (!Raylib.IsFontValid(font)) font = Raylib.GetFontDefault();
        else { Raylib.GenTextureMipmaps(ref font.Texture); Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear); }
        labels = new byte[RenderBenchScene.Labels][];
        // The trailing zero byte ends the string for the native call, and encoding here keeps
        // string work out of Frame.
        for (int i = 0; i < labels.Length; i++) labels[i] = Encoding.UTF8.GetBytes("Enemy " + (i + 1) + "\0");
        camera = new Camera3D(RenderBenchScene.CameraPosition, RenderBenchScene.CameraTarget, Vector3.UnitY, 60f, CameraProjection.Perspective);
    }

    public void Frame()
    {
        float t = (float)clock.Elapsed.TotalSeconds;
        var bones = RenderBenchScene.Bones;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(140, 199, 242, 255));
        Raylib.BeginMode3D(camera);
        Raylib.SetShaderValue(shader, locTint, new Vector4(0.45f, 0.72f, 0.4f, 1f), ShaderUniformDataType.Vec4);
        // System.Numerics keeps the translation in the fourth row and raylib in the fourth column,
        // hence the transpose. The plane then spans z from -10 to 50.
        Raylib.DrawMesh(ground, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0, 20)));
        for (int i = 0; i < RenderBenchScene.Humanoids; i++)
        {
            var c = RenderBenchScene.BodyColor(i);
            Raylib.SetShaderValue(shader, locTint, new Vector4(c.R, c.G, c.B, 1f), ShaderUniformDataType.Vec4);
            float swing = RenderBenchScene.SwingDegrees(t, i) * MathX.Deg2Rad;
            for (int b = 0; b < bones.Length; b++)
            {
                var bone = bones[b];
                var local = Matrix4x4.CreateRotationX(swing * bone.Swing)
                    * Matrix4x4.CreateTranslation(bone.Parent < 0 ? RenderBenchScene.Place(i) + bone.Offset : bone.Offset);
                // The child's own transform comes first, then its parent's, as row vectors need.
                // Bones lists parents before children, so world[bone.Parent] already belongs to
                // this humanoid.
                world[b] = bone.Parent < 0 ? local : local * world[bone.Parent];
                var box = Matrix4x4.CreateTranslation(RenderBenchScene.BoxCenter(bone)) * world[b];
                Raylib.DrawMesh(boneMeshes[b], material, Matrix4x4.Transpose(box));
            }
            // The blob under each humanoid.
            var p = RenderBenchScene.Place(i);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(0, 0, 0, 100);
            // The corners run counter-clockwise seen from above, so back-face culling keeps the
            // quad; 0.01 lifts it off the ground at y = 0.
            Rlgl.Vertex3f(p.X - 0.3f, 0.01f, p.Z - 0.3f);
            Rlgl.Vertex3f(p.X - 0.3f, 0.01f, p.Z + 0.3f);
            Rlgl.Vertex3f(p.X + 0.3f, 0.01f, p.Z + 0.3f);
            Rlgl.Vertex3f(p.X + 0.3f, 0.01f, p.Z - 0.3f);
            Rlgl.End();
        }
        Raylib.EndMode3D();
        for (int i = 0; i < labels.Length; i++)
        {
            // 2.3 is the hips' height of 1.0 plus the label offset of 1.3 used in Build. The
            // result is in pixels, so the text is drawn after EndMode3D.
            var s = Raylib.GetWorldToScreen(RenderBenchScene.Place(i) + new Vector3(0, 2.3f, 0), camera);
            fixed (byte* text = labels[i]) Raylib.DrawTextEx(font, (sbyte*)text, s, 22, 0, new RColor(255, 255, 255, 255));
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        for (int b = 0; b < boneMeshes.Length; b++) Raylib.UnloadMesh(boneMeshes[b]);
        Raylib.UnloadMesh(ground);
        Raylib.UnloadFont(font);
        // This also unloads the custom shader held by the material, so shader has no unload call
        // of its own.
        Raylib.UnloadMaterial(material);
        Raylib.CloseWindow();
    }
}
