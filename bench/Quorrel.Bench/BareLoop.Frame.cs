/*
 * Loads what one captured frame needs besides its meshes, and draws that frame's shadows, effect
 * quads, world labels and UI. LoadFrameResources runs once after the window is open; DrawEffects
 * then runs inside the 3D pass of Draw3D, and DrawUi after it in screen space. Both read the same
 * FrameResources, which UnloadFrameResources releases before the window closes. Rlgl queues
 * vertices and draws them later, so the code flushes the batch before it changes depth or culling
 * state.
 */
using System.Numerics;
using System.Text;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quorrel.Bench;

// The rest of the captured frame, drawn the plain way: shadows, effect quads and world labels through
// rlgl quads, the UI through raylib's shape, texture and text calls, one call per captured draw.
public static unsafe partial class BareLoop
{
    /// <summary>
    /// Holds the GPU objects and encoded texts for the whole run. The fonts are borrowed: Run loads
    /// and unloads them, so UnloadFrameResources leaves them alone.
    /// </summary>
    sealed class FrameResources
    {
        public Texture2D Blob, Dot;
        public Texture2D[] Textures = [];
        public Font Regular, Bold;
        public Shader Effects;
        /// <summary>
        /// Runs parallel to the scene's Ui list: entry i belongs to draw i, whatever its operation.
        /// </summary>
        public byte[][] Texts = [];
        /// <summary>
        /// Clip rectangles in force, innermost on top. DrawUi leaves the stack empty when it
        /// returns.
        /// </summary>
        public readonly Stack<Rectangle> Clips = new();
    }

    /// <summary>
    /// Needs an open window, since it creates textures and a shader. With a null scene it returns
    /// after the two gradient textures; Effects.Id then stays 0 and the arrays stay empty, which
    /// UnloadFrameResources copes with.
    /// </summary>
    static FrameResources LoadFrameResources(SceneCapture? scene, Font regular, Font bold)
    {
        var r = new FrameResources { Regular = regular, Bold = bold };
        // White throughout, with only the alpha falling towards the rim, so the vertex colour
        // alone decides the tint: black for shadows.
        var blob = Raylib.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        r.Blob = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.3f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        r.Dot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        if (scene == null) return r;
        // Effects take the game's lit shader too (textured, unlit, fogged), so they look as they do in the game.
        r.Effects = Raylib.LoadShaderFromMemory(LitShader.Vertex(parts: false), LitShader.Fragment(textured: true));
        SetFrameUniforms(r.Effects, scene);
        // Has to follow SetFrameUniforms, which sets unlit to 0 for the mesh shader.
        Raylib.SetShaderValue(r.Effects, Raylib.GetShaderLocation(r.Effects, "unlit"), 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(r.Effects, Raylib.GetShaderLocation(r.Effects, "tint"), Vector4.One, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(r.Effects, Raylib.GetShaderLocation(r.Effects, "opacity"), 1f, ShaderUniformDataType.Float);
        // Effect vertices are handed over in world space, so the model matrix must change nothing.
        Raylib.SetShaderValueMatrix(r.Effects, Raylib.GetShaderLocation(r.Effects, "matModel"), Matrix4x4.Identity);
        r.Textures = new Texture2D[scene.Textures.Count];
        for (int i = 0; i < r.Textures.Length; i++)
        {
            var t = scene.Textures[i];
            // The pixels are pinned only while they are uploaded. The Image borrows this managed
            // memory, so it must not go to UnloadImage.
            fixed (Color32* p = t.Pixels)
            {
                var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                r.Textures[i] = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(r.Textures[i], t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        r.Texts = new byte[scene.Ui.Count][];
        // Encoded once here so that drawing text allocates nothing per frame. The trailing zero
        // ends the C string, and a null text becomes that single byte, which keeps the indices
        // aligned.
        for (int i = 0; i < scene.Ui.Count; i++) r.Texts[i] = Encoding.UTF8.GetBytes((scene.Ui[i].Text ?? "") + "\0");
        return r;
    }

    static void UnloadFrameResources(FrameResources r)
    {
        Raylib.UnloadTexture(r.Blob);
        Raylib.UnloadTexture(r.Dot);
        if (r.Effects.Id != 0) Raylib.UnloadShader(r.Effects);
        foreach (var t in r.Textures) Raylib.UnloadTexture(t);
    }

    /// <summary>Shadows, effects and world labels, inside the 3D pass.</summary>
    static void DrawEffects(SceneCapture s, FrameResources r)
    {
        // Draws what is already queued under the old state, before the shader, culling and depth
        // mask change.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(r.Effects);
        Rlgl.DisableBackfaceCulling();
        // Effects are still tested against the depth of the meshes but write none, so overlapping
        // transparent quads do not cut holes in one another.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(r.Blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var sh in s.Shadows)
        {
            // Clamping comes before the cast, which would otherwise not fit a byte: 0.5 gives 127,
            // and 1.7 gives 255.
            Rlgl.Color4ub(0, 0, 0, (byte)(255 * Math.Clamp(sh.Alpha, 0f, 1f)));
            float x = sh.Center.X, z = sh.Center.Z, d = sh.Radius;
            // The shadow lies flat at y = 0.01 whatever the height of its centre. A radius of 0.5
            // at x = 2 covers x from 1.5 to 2.5.
            Vertex(new Vector3(x - d, 0.01f, z - d), 0, 0);
            Vertex(new Vector3(x - d, 0.01f, z + d), 0, 1);
            Vertex(new Vector3(x + d, 0.01f, z + d), 1, 1);
            Vertex(new Vector3(x + d, 0.01f, z - d), 1, 0);
        }
        Rlgl.End();
        foreach (var q in s.Quads)
        {
            // Two reserved values select built-in textures; other values must be valid indices
            // into Textures.
            uint tex = q.Texture switch
            {
                SceneCapture.WhiteTexture => Rlgl.GetTextureIdDefault(),
                SceneCapture.DotTexture => r.Dot.Id,
                _ => r.Textures[q.Texture].Id,
            };
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            // A colour holds for the vertices that follow it, so A and B get First, C and D get
            // Last, and the quad blends between the two edges.
            Rlgl.Color4ub(q.First.R, q.First.G, q.First.B, q.First.A);
            Vertex(q.A, q.UvA.X, q.UvA.Y); Vertex(q.B, q.UvB.X, q.UvB.Y);
            Rlgl.Color4ub(q.Last.R, q.Last.G, q.Last.B, q.Last.A);
            Vertex(q.C, q.UvC.X, q.UvC.Y); Vertex(q.D, q.UvD.X, q.UvD.Y);
            Rlgl.End();
        }
        foreach (var l in s.WorldLabels) DrawWorldLabel(l, r.Bold);
        // Must come before the state is restored, or the queued quads would be drawn with depth
        // writes and culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Lays glyphs out in the plane of Right and Up. The text starts at Position and runs along
    /// Right, with its line height centred on Position.
    /// </summary>
    static void DrawWorldLabel(SceneCapture.WorldLabel l, Font font)
    {
        // World units per font pixel: a label 0.48 high in a font of base size 96 gives 0.005. The
        // pen advances in font pixels and is scaled only when a corner is computed.
        float scale = l.Height / font.BaseSize, pen = 0f;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        var origin = l.Position + l.Up * (l.Height * 0.5f);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(l.Color.R, l.Color.G, l.Color.B, l.Color.A);
        foreach (char ch in l.Text)
        {
            int g = Raylib.GetGlyphIndex(font, ch);
            var rec = font.Recs[g];
            var glyph = font.Glyphs[g];
            // Glyph offsets count downwards from the top of the line, hence the minus on Up.
            var tl = origin + l.Right * ((pen + glyph.OffsetX) * scale) - l.Up * (glyph.OffsetY * scale);
            var w = l.Right * (rec.Width * scale);
            var h = l.Up * (rec.Height * scale);
            float u0 = rec.X / texW, v0 = rec.Y / texH, u1 = (rec.X + rec.Width) / texW, v1 = (rec.Y + rec.Height) / texH;
            Vertex(tl, u0, v0); Vertex(tl - h, u0, v1); Vertex(tl - h + w, u1, v1); Vertex(tl + w, u1, v0);
            // A glyph without an advance moves the pen by its own width, so the next one does not
            // land on top of it.
            pen += glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
        }
        Rlgl.End();
    }

    /// <summary>
    /// The texture coordinate goes first because rlgl attaches the current one to a vertex at the
    /// moment it is added.
    /// </summary>
    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The UI, call by call; captured coordinates have their origin at the bottom left.</summary>
    static void DrawUi(SceneCapture s, FrameResources r, int screenHeight)
    {
        for (int i = 0; i < s.Ui.Count; i++)
        {
            var d = s.Ui[i];
            var c = new RColor(d.Color.R, d.Color.G, d.Color.B, d.Color.A);
            switch (d.Op)
            {
                case SceneCapture.UiOp.Rect:
                    // The top edge becomes the y coordinate: on a 960 high screen, a rectangle at
                    // Y 100 with height 50 has YMax 150 and is drawn from 810.
                    Raylib.DrawRectangleRec(new Rectangle(d.Rect.X, screenHeight - d.Rect.YMax, d.Rect.Width, d.Rect.Height), c);
                    break;
                case SceneCapture.UiOp.Texture:
                    // The negative height makes raylib sample the rows in reverse, which turns the
                    // picture over vertically.
                    var src = new Rectangle(d.Source.X, d.Source.Y, d.Source.Width, -d.Source.Height);
                    // DrawTexturePro wants the pivot's screen position here and its offset from
                    // the top left corner in origin. With Y 100, height 50, pivot 0.5 and a 960
                    // high screen, that is 835 and 25, so the unrotated top edge is at 810.
                    var dst = new Rectangle(d.Rect.X + d.Pivot.X * d.Rect.Width, screenHeight - (d.Rect.Y + d.Pivot.Y * d.Rect.Height), d.Rect.Width, d.Rect.Height);
                    var origin = new Vector2(d.Pivot.X * d.Rect.Width, (1f - d.Pivot.Y) * d.Rect.Height);
                    // Flipping the y axis reverses the sense of a turn, so the angle is negated.
                    Raylib.DrawTexturePro(r.Textures[d.Texture], src, dst, origin, -d.Rotation, c);
                    break;
                case SceneCapture.UiOp.Polygon:
                    DrawFan(d.Fan!, c, screenHeight);
                    break;
                case SceneCapture.UiOp.Text:
                    fixed (byte* t = r.Texts[i])
                        Raylib.DrawTextEx(d.Bold ? r.Bold : r.Regular, (sbyte*)t,
                            new Vector2(MathF.Round(d.Rect.X), MathF.Round(screenHeight - (d.Rect.Y + d.Size))), d.Size, 0f, c);
                    break;
                case SceneCapture.UiOp.PushClip:
                    var clip = new Rectangle(d.Rect.X, screenHeight - d.Rect.YMax, d.Rect.Width, d.Rect.Height);
                    // Raylib keeps a single scissor area, so a push replaces the outer one; the
                    // stack lets a pop bring it back.
                    r.Clips.Push(clip);
                    Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
                    break;
                case SceneCapture.UiOp.PopClip:
                    // A pop without a matching push is tolerated and just turns clipping off.
                    if (r.Clips.Count > 0) r.Clips.Pop();
                    if (r.Clips.Count == 0) Raylib.EndScissorMode();
                    else
                    {
                        var top = r.Clips.Peek();
                        Raylib.BeginScissorMode((int)top.X, (int)top.Y, (int)top.Width, (int)top.Height);
                    }
                    break;
            }
        }
        // Clips left open by the capture end here, so they cannot reach into the next frame.
        while (r.Clips.Count > 0) { r.Clips.Pop(); Raylib.EndScissorMode(); }
    }

    /// <summary>
    /// Fills an outline as triangles that share its first point: five points give three triangles.
    /// This suits convex shapes.
    /// </summary>
    static void DrawFan(Vector2[] fan, RColor c, int screenHeight)
    {
        float area = 0f;
        // The sum is twice the signed area, positive for counter-clockwise points with y up:
        // (0,0), (1,0), (1,1) gives 1. Outlines with no area, or with fewer than three points,
        // draw nothing.
        for (int i = 0, j = fan.Length - 1; i < fan.Length; j = i++) area += fan[j].X * fan[i].Y - fan[i].X * fan[j].Y;
        if (fan.Length < 3 || area == 0f) return;
        bool ccw = area > 0f;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            // Swapping two corners of a clockwise outline gives the triangles one winding, since
            // back-face culling is on during the UI and would drop the others.
            var b = ccw ? fan[i] : fan[i + 1];
            var e = ccw ? fan[i + 1] : fan[i];
            Rlgl.Vertex2f(fan[0].X, screenHeight - fan[0].Y);
            Rlgl.Vertex2f(b.X, screenHeight - b.Y);
            Rlgl.Vertex2f(e.X, screenHeight - e.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
