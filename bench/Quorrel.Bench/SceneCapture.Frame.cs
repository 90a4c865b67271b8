/*
 * Fills, saves and loads the part of a SceneCapture that lies outside its mesh list. TakeEffects
 * turns the render queue's shadows, particles, lines, beams and labels into plain records, and
 * TakeUi runs the engine's 2D pass against a UiRecorder that notes the calls instead of drawing
 * them. Both store pixels through TextureIndex and refer to them by position in Textures.
 * SaveFrame and LoadFrame move the lists through a binary stream in one fixed order without field
 * names, so a change to one must be matched in the other.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Bench;

// Everything of the frame besides the meshes: blob shadows, effect quads (particles, lines, beams), world
// labels and the screen's UI drawing, so that the bare loop draws the same picture the game shows.
public sealed partial class SceneCapture
{
    /// <summary>A world-space quad as the renderer emits it: corners with their texture coordinates, the first
    /// colour on the first two corners and the last on the others; <see cref="Texture"/> is
    /// <see cref="WhiteTexture"/>, <see cref="DotTexture"/> or an index into <see cref="Textures"/>.</summary>
    public readonly record struct Quad(Vector3 A, Vector2 UvA, Vector3 B, Vector2 UvB, Vector3 C, Vector2 UvC, Vector3 D, Vector2 UvD,
        Color32 First, Color32 Last, int Texture);

    public readonly record struct Shadow(Vector3 Center, float Radius, float Alpha);

    public readonly record struct WorldLabel(string Text, Vector3 Position, Vector3 Right, Vector3 Up, float Height, Color32 Color);

    /// <summary>
    /// The numeric value goes into the saved file as a byte, so reordering the members changes the
    /// meaning of captures already written.
    /// </summary>
    public enum UiOp : byte { Rect, Texture, Polygon, Text, PushClip, PopClip }

    /// <summary>One screen-space call, in the engine's coordinates (pixels, origin bottom left).</summary>
    public sealed record UiDraw(UiOp Op, RectF Rect, RectF Source, float Rotation, Vector2 Pivot, Color32 Color,
        int Texture = -1, Vector2[]? Fan = null, string? Text = null, float Size = 0f, bool Bold = false);

    /// <summary>
    /// Pixels must hold exactly Width * Height entries: SaveFrame writes no pixel count, and
    /// LoadFrame works it out from the two sizes.
    /// </summary>
    public sealed record TextureData(int Width, int Height, Color32[] Pixels, bool Smooth);

    /// <summary>
    /// Negative, so they cannot collide with an index into Textures. LoadFrame accepts both for
    /// quads, while a UI texture draw needs a real index.
    /// </summary>
    public const int WhiteTexture = -1, DotTexture = -2;

    public readonly List<Shadow> Shadows = new();
    public readonly List<Quad> Quads = new();
    public readonly List<WorldLabel> WorldLabels = new();
    /// <summary>
    /// Kept in call order, since clips nest and later draws cover earlier ones.
    /// </summary>
    public readonly List<UiDraw> Ui = new();
    public readonly List<TextureData> Textures = new();

    // The effect quads of one texture into the capture, through the renderer's own geometry.
    struct QuadSink(List<Quad> into, int texture) : IQuadSink
    {
        public void Quad(Vector3 p0, Vector2 uv0, Vector3 p1, Vector2 uv1, Vector3 p2, Vector2 uv2, Vector3 p3, Vector2 uv3, Color first, Color last) =>
            into.Add(new Quad(p0, uv0, p1, uv1, p2, uv2, p3, uv3, first.ToColor32(), last.ToColor32(), texture));
    }

    void TakeEffects(RenderQueue queue, Camera camera)
    {
        for (int i = 0; i < queue.ShadowCount; i++)
            Shadows.Add(new Shadow(queue.Shadows[i].Center, queue.Shadows[i].Radius, queue.Shadows[i].Alpha));

        var view = EffectView.Of(camera);
        var light = Light.Main;
        // Points from the surface to the light, hence the minus. Without a light it is straight
        // up, the opposite of the downward LightDirection that Take falls back to.
        var toLight = light != null ? -light.Direction : Vector3.UnitY;
        var textures = new Dictionary<Texture, int>();
        foreach (var ps in queue.Particles)
        {
            bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
            var origin = ps.Transform.Position;
            var prot = ps.Transform.Rotation;
            bool cubes = ps.RenderMode == ParticleRenderMode.Cube;
            // The sink carries the texture, so each particle system needs its own. Cubes ignore
            // the system's texture, and a billboard without one uses the dot.
            var sink = new QuadSink(Quads, cubes ? WhiteTexture : ps.Texture != null ? TextureIndex(ps.Texture, textures) : DotTexture);
            foreach (var p in ps.LiveParticles)
            {
                var color = ps.CurrentColor(p);
                float half = ps.CurrentSize(p) * 0.5f;
                // Leaves out particles with no size or next to no opacity; 0.002 is below one step
                // of an 8-bit channel (1/255, about 0.0039).
                if (color.A <= 0.002f || half <= 0f) continue;
                // Local particles follow the system's position and rotation, but its scale is not
                // applied here. Other positions are already in world space.
                var pos = local ? origin + Vector3.Transform(p.Position, prot) : p.Position;
                if (cubes) EffectQuads.Cube(ref sink, pos, half, p.Rotation, color, toLight);
                else EffectQuads.Billboard(ref sink, view, pos, half, p.Rotation, color);
            }
        }
        var white = new QuadSink(Quads, WhiteTexture);
        foreach (var line in queue.Lines) EffectQuads.Line(ref white, view, line);
        foreach (var beam in queue.Beams) EffectQuads.Beam(ref white, view, beam);

        foreach (var label in queue.Labels)
        {
            // The label's Alpha fades its colour: 0.8 with an Alpha of 0.5 gives 0.4. Values
            // outside 0 to 1 are clamped first.
            var color = label.Color.WithAlpha(label.Color.A * MathX.Clamp01(label.Alpha));
            // Abs keeps the height positive under a mirroring scale: a CharacterSize of 0.35 at a
            // y scale of -2 gives 0.7.
            float height = label.CharacterSize * MathF.Abs(label.Transform.LossyScale.Y);
            if (string.IsNullOrEmpty(label.Text) || color.A <= 0.002f || height <= 0f) continue;
            // The dot product is the depth of the label's anchor along the view axis; at zero or
            // below, the anchor is level with the camera or behind it.
            if (Vector3.Dot(label.Transform.Position - view.Position, view.Forward) <= 0f) continue;
            WorldLabels.Add(new WorldLabel(label.Text, label.Transform.Position, label.FaceCamera ? view.Right : label.Transform.Right,
                label.FaceCamera ? view.Up : label.Transform.Up, height, color.ToColor32()));
        }
    }

    int TextureIndex(Texture t, Dictionary<Texture, int> index)
    {
        if (index.TryGetValue(t, out int i)) return i;
        // The count before Add is the index the new entry will get. The dictionary is the caller's
        // while Textures is shared, so UI textures continue after those of the effects: with two
        // stored, the next one gets 2.
        i = Textures.Count;
        index[t] = i;
        Textures.Add(new TextureData(t.Width, t.Height, t.Pixels.ToArray(), t.Smooth));
        return i;
    }

    /// <summary>Records the screen-space calls of one UI pass; text is measured as the headless host measures it.</summary>
    sealed class UiRecorder(SceneCapture into, int width, int height) : IRenderer2D
    {
        readonly NullRenderer measure = new();
        readonly Dictionary<Texture, int> textures = new();

        public int ScreenWidth => width;
        public int ScreenHeight => height;

        public void FillRect(RectF rect, Color color) => into.Ui.Add(new UiDraw(UiOp.Rect, rect, default, 0f, default, color.ToColor32()));

        /// <summary>
        /// Rect holds the destination and Source the part of the texture, the reverse of the
        /// parameter order here.
        /// </summary>
        public void DrawTexture(Texture texture, RectF source, RectF dest, float rotationDegrees, Vector2 pivot, Color tint) =>
            into.Ui.Add(new UiDraw(UiOp.Texture, dest, source, rotationDegrees, pivot, tint.ToColor32(), into.TextureIndex(texture, textures)));

        /// <summary>
        /// A span cannot be kept in a record, so the points are copied.
        /// </summary>
        public void FillPolygon(ReadOnlySpan<Vector2> fan, Color color) =>
            into.Ui.Add(new UiDraw(UiOp.Polygon, default, default, 0f, default, color.ToColor32(), Fan: fan.ToArray()));

        public void DrawText(string text, Vector2 position, float size, Color color, bool bold) =>
            into.Ui.Add(new UiDraw(UiOp.Text, new RectF(position.X, position.Y, 0f, 0f), default, 0f, default, color.ToColor32(), Text: text, Size: size, Bold: bold));

        public Vector2 MeasureText(string text, float size, bool bold) => measure.MeasureText(text, size, bold);

        public void PushClip(RectF rect) => into.Ui.Add(new UiDraw(UiOp.PushClip, rect, default, 0f, default, default));

        public void PopClip() => into.Ui.Add(new UiDraw(UiOp.PopClip, default, default, 0f, default, default));
    }

    void TakeUi(int width, int height) => EngineLoop.Draw2D(new UiRecorder(this, width, height));

    void SaveFrame(BinaryWriter w)
    {
        // A count precedes each list. Textures go before Ui so that LoadFrame can check a UI
        // draw's index while reading it.
        w.Write(Shadows.Count);
        foreach (var s in Shadows) { Write(w, s.Center); w.Write(s.Radius); w.Write(s.Alpha); }
        w.Write(Quads.Count);
        foreach (var q in Quads)
        {
            Write(w, q.A); Write(w, q.UvA); Write(w, q.B); Write(w, q.UvB); Write(w, q.C); Write(w, q.UvC); Write(w, q.D); Write(w, q.UvD);
            Write(w, q.First); Write(w, q.Last); w.Write(q.Texture);
        }
        w.Write(WorldLabels.Count);
        foreach (var l in WorldLabels) { w.Write(l.Text); Write(w, l.Position); Write(w, l.Right); Write(w, l.Up); w.Write(l.Height); Write(w, l.Color); }
        w.Write(Textures.Count);
        foreach (var t in Textures)
        {
            w.Write(t.Width); w.Write(t.Height); w.Write(t.Smooth);
            foreach (var c in t.Pixels) Write(w, c);
        }
        w.Write(Ui.Count);
        foreach (var d in Ui)
        {
            w.Write((byte)d.Op); Write(w, d.Rect); Write(w, d.Source); w.Write(d.Rotation); w.Write(d.Pivot.X); w.Write(d.Pivot.Y);
            // A missing text is stored as an empty string and a missing fan as length 0, so after
            // loading both are empty and not null.
            Write(w, d.Color); w.Write(d.Texture); w.Write(d.Text ?? ""); w.Write(d.Size); w.Write(d.Bold);
            w.Write(d.Fan?.Length ?? 0);
            if (d.Fan != null) foreach (var p in d.Fan) { w.Write(p.X); w.Write(p.Y); }
        }
    }

    void LoadFrame(BinaryReader r)
    {
        int n = Count(r, 100_000);
        // C# evaluates arguments from left to right, so the order of the reads here must be the
        // order in which SaveFrame wrote the fields.
        for (int i = 0; i < n; i++) Shadows.Add(new Shadow(ReadVector(r), r.ReadSingle(), r.ReadSingle()));
        n = Count(r, 1_000_000);
        for (int i = 0; i < n; i++)
            Quads.Add(new Quad(ReadVector(r), ReadUv(r), ReadVector(r), ReadUv(r), ReadVector(r), ReadUv(r), ReadVector(r), ReadUv(r),
                ReadColor(r), ReadColor(r), r.ReadInt32()));
        n = Count(r, 10_000);
        for (int i = 0; i < n; i++) WorldLabels.Add(new WorldLabel(r.ReadString(), ReadVector(r), ReadVector(r), ReadVector(r), r.ReadSingle(), ReadColor(r)));
        n = Count(r, 10_000);
        for (int i = 0; i < n; i++)
        {
            // With both sides capped at 4096 the product is at most 16,777,216, which fits an int.
            int tw = Count(r, 4096), th = Count(r, 4096);
            bool smooth = r.ReadBoolean();
            var px = new Color32[tw * th];
            for (int k = 0; k < px.Length; k++) px[k] = ReadColor(r);
            Textures.Add(new TextureData(tw, th, px, smooth));
        }
        n = Count(r, 100_000);
        for (int i = 0; i < n; i++)
        {
            var op = (UiOp)r.ReadByte();
            var rect = ReadRect(r);
            var source = ReadRect(r);
            float rotation = r.ReadSingle();
            var pivot = new Vector2(r.ReadSingle(), r.ReadSingle());
            var color = ReadColor(r);
            int texture = r.ReadInt32();
            string text = r.ReadString();
            float size = r.ReadSingle();
            bool bold = r.ReadBoolean();
            var fan = new Vector2[Count(r, 10_000)];
            for (int k = 0; k < fan.Length; k++) fan[k] = new Vector2(r.ReadSingle(), r.ReadSingle());
            // The cast turns a negative index into a huge one, so a single test covers both ends:
            // -1 becomes 4294967295. Other operations keep their default of -1 and are not tested.
            if (op == UiOp.Texture && (uint)texture >= (uint)Textures.Count) throw new InvalidDataException("A UI draw names a missing texture.");
            Ui.Add(new UiDraw(op, rect, source, rotation, pivot, color, texture, fan, text, size, bold));
        }
        // Quads precede the textures in the file, so their indices can be checked only now. With
        // three textures, -2 to 2 pass, while -3 or 3 throws.
        foreach (var q in Quads)
            if (q.Texture >= Textures.Count || q.Texture < DotTexture) throw new InvalidDataException("A quad names a missing texture.");
    }

    static void Write(BinaryWriter w, Color32 c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }

    static void Write(BinaryWriter w, RectF r) { w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height); }

    static void Write(BinaryWriter w, Vector2 v) { w.Write(v.X); w.Write(v.Y); }

    static Vector2 ReadUv(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    static Color32 ReadColor(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());

    static RectF ReadRect(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
