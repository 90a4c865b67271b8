/*
 * Compiles lit shader variants and feeds their uniforms. The constructor looks up the locations
 * once, SetFrame uploads light, ambient, camera and fog, and SetDraw sends the values that differ
 * from the previous draw. SetFrame belongs before a frame's draws, since it also makes the next
 * SetDraw upload everything. SetParts has an effect only on variants built with parts, and
 * SetModelIdentity serves batches already in world space. After Unload the program must not be
 * used again.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Raylib_cs;

namespace Quorrel.Engine.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>One compiled variant of the lit shader with its raylib material, uniform locations
    /// and the last per-draw values (repeats are not uploaded again).</summary>
    sealed class LitProgram
    {
        /// <summary>
        /// Material holds the same shader handle, so unloading the material frees this one too; it
        /// needs no unload of its own.
        /// </summary>
        public readonly Shader Shader;
        public Raylib_cs.Material Material;
        /// <summary>
        /// A location is -1 when the shader has no active uniform of that name, and raylib ignores
        /// values sent to it.
        /// </summary>
        readonly int tint, opacity, unlit, uv, model;
        readonly int lightDir, lightColor, ambient, camPos, camForward, fogColor, fogParams, parts;
        Vector4 lastTint, lastUv;
        float lastOpacity, lastUnlit;
        /// <summary>
        /// False means the last values say nothing about what the shader holds, so all four must be
        /// sent.
        /// </summary>
        bool known;

        /// <summary>
        /// The textured flag picks the fragment stage and parts the vertex stage. Throws if the
        /// result is not valid. Needs an open window, as compiling uses its graphics context.
        /// </summary>
        public LitProgram(bool textured, bool parts = false)
        {
            Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex(parts), LitShader.Fragment(textured));
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader failed to compile.");
            // These names must match the uniforms in LitShader's source exactly; a mismatch raises
            // no error here, the value just never reaches the shader.
            tint = Raylib.GetShaderLocation(Shader, "tint");
            opacity = Raylib.GetShaderLocation(Shader, "opacity");
            unlit = Raylib.GetShaderLocation(Shader, "unlit");
            uv = Raylib.GetShaderLocation(Shader, "uvTransform");
            model = Raylib.GetShaderLocation(Shader, "matModel");
            lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            ambient = Raylib.GetShaderLocation(Shader, "ambient");
            camPos = Raylib.GetShaderLocation(Shader, "camPos");
            camForward = Raylib.GetShaderLocation(Shader, "camForward");
            fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
            this.parts = parts ? Raylib.GetShaderLocation(Shader, "parts") : -1;
            // The default material brings the allocated map array that Unload later writes into;
            // only its shader is swapped.
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void SetFrame(Camera camera)
        {
            var light = Light.Main;
            var dir = light != null ? light.Direction : -Vector3.UnitY;
            // Without a main light the colour is black, so the downward fallback direction adds no
            // light and only ambient remains. Intensity is multiplied in here, and alpha is
            // dropped on upload.
            var lc = light != null ? light.Color * light.Intensity : Core.Color.Black;
            var amb = RenderSettings.AmbientColor;
            var fog = RenderSettings.FogColor;
            Raylib.SetShaderValue(Shader, lightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, lightColor, new Vector3(lc.R, lc.G, lc.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ambient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, camPos, camera.Transform.Position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, camForward, camera.Transform.Forward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
            // Packs the fog range and its switch into one vector: a start of 20 and an end of 80
            // with fog on gives (20, 80, 1).
            Raylib.SetShaderValue(Shader, fogParams,
                new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogEnabled ? 1f : 0f), ShaderUniformDataType.Vec3);
            known = false;
        }

        /// <summary>
        /// Uniforms stay set in the shader between draws, so an equal value can be skipped: if only
        /// unlit goes from 0 to 1, one upload is made. Setting these uniforms anywhere else would
        /// leave the remembered values out of step and cause wrong skips.
        /// </summary>
        public void SetDraw(Vector4 tintValue, float opacityValue, float unlitValue, Vector4 uvValue)
        {
            if (!known || tintValue != lastTint) { Raylib.SetShaderValue(Shader, tint, tintValue, ShaderUniformDataType.Vec4); lastTint = tintValue; }
            if (!known || opacityValue != lastOpacity) { Raylib.SetShaderValue(Shader, opacity, opacityValue, ShaderUniformDataType.Float); lastOpacity = opacityValue; }
            if (!known || unlitValue != lastUnlit) { Raylib.SetShaderValue(Shader, unlit, unlitValue, ShaderUniformDataType.Float); lastUnlit = unlitValue; }
            if (!known || uvValue != lastUv) { Raylib.SetShaderValue(Shader, uv, uvValue, ShaderUniformDataType.Vec4); lastUv = uvValue; }
            known = true;
        }

        /// <summary>Uploads the rows of a figure's part matrices.</summary>
        public void SetParts(ReadOnlySpan<Vector4> rows)
        {
            // The count is in Vec4 rows, not matrices, and must fit the array declared in the
            // shader.
            fixed (Vector4* p = rows) Raylib.SetShaderValueV(Shader, parts, p, ShaderUniformDataType.Vec4, rows.Length);
        }

        /// <summary>Batched draws carry world positions, so the model matrix is the identity for them.</summary>
        public void SetModelIdentity() => Raylib.SetShaderValueMatrix(Shader, model, Matrix4x4.Identity);

        /// <summary>Frees the shader and the material (with no texture of ours left in it).</summary>
        public void Unload(Texture2D defaultTexture)
        {
            // UnloadMaterial deletes map textures other than raylib's default one. The albedo slot
            // may still hold a texture owned by a TextureGpu record, so it is replaced first to
            // avoid deleting that texture here.
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = defaultTexture;
            Raylib.UnloadMaterial(Material);
        }
    }
}
