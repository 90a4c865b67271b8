/*
 * Takes a snapshot of what the main camera would draw and moves it to and from a file. Take builds
 * a RenderQueue for the camera, copies the camera, light and fog values, stores each mesh once
 * with items that point to it by index, and then has TakeEffects and TakeUi add the rest. Save and
 * Load go through the same fields in the same order without names or offsets, so the two must be
 * changed together.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using EMesh = Quorrel.Engine.Rendering.Mesh;

namespace Quorrel.Bench;

/// <summary>What the main camera draws at one moment, as plain data: its matrices, the frame's light and
/// fog, every mesh once and one item per drawn renderer (opaque front to back as the engine queues them,
/// then transparent back to front), then the shadows, effects and UI calls of the frame. The bare raylib loop replays it.</summary>
public sealed partial class SceneCapture
{
    /// <summary>
    /// Null Colors is kept apart from an empty array: Save writes a count of -1 for null and 0 for
    /// empty.
    /// </summary>
    public sealed record MeshData(Vector3[] Positions, Vector3[] Normals, Color32[]? Colors, ushort[] Indices);

    /// <summary>
    /// Mesh is an index into Meshes, so the order of that list must not change once items exist.
    /// </summary>
    public readonly record struct Item(int Mesh, Matrix4x4 World, Vector4 Tint, float Opacity, bool Transparent, bool Mirrored);

    public Matrix4x4 View, Projection;
    /// <summary>
    /// FogParams packs start, end and a 1 or 0 for enabled; the benchmark scene gives (15, 60, 1).
    /// </summary>
    public Vector3 CameraPosition, CameraForward, LightDirection, LightColor, Ambient, FogColor, FogParams;
    public Color Background;
    public readonly List<MeshData> Meshes = new();
    public readonly List<Item> Items = new();

    /// <summary>
    /// The first int of the file. Load refuses any other value, so a new layout needs a new one if
    /// older captures are to be turned away.
    /// </summary>
    const int Magic = 0x33534251; // "QBS3"

    /// <summary>Writes the capture to <paramref name="path"/>, for a bare loop in a process of its own.</summary>
    public void Save(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Magic);
        Write(w, View); Write(w, Projection);
        foreach (var v in new[] { CameraPosition, CameraForward, LightDirection, LightColor, Ambient, FogColor, FogParams }) Write(w, v);
        w.Write(Background.R); w.Write(Background.G); w.Write(Background.B); w.Write(Background.A);
        w.Write(Meshes.Count);
        foreach (var m in Meshes)
        {
            w.Write(m.Positions.Length);
            foreach (var p in m.Positions) Write(w, p);
            w.Write(m.Normals.Length);
            foreach (var n in m.Normals) Write(w, n);
            w.Write(m.Colors?.Length ?? -1);
            if (m.Colors != null) foreach (var c in m.Colors) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
            w.Write(m.Indices.Length);
            foreach (var i in m.Indices) w.Write(i);
        }
        w.Write(Items.Count);
        foreach (var it in Items)
        {
            w.Write(it.Mesh); Write(w, it.World);
            w.Write(it.Tint.X); w.Write(it.Tint.Y); w.Write(it.Tint.Z); w.Write(it.Tint.W);
            w.Write(it.Opacity); w.Write(it.Transparent); w.Write(it.Mirrored);
        }
        SaveFrame(w);
    }

    /// <summary>Reads a capture written by <see cref="Save"/> (a benchmark's own file: sizes are checked, not trusted).</summary>
    public static SceneCapture Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (r.ReadInt32() != Magic) throw new InvalidDataException($"{path} is not a scene capture.");
        var c = new SceneCapture { View = ReadMatrix(r), Projection = ReadMatrix(r) };
        c.CameraPosition = ReadVector(r); c.CameraForward = ReadVector(r); c.LightDirection = ReadVector(r);
        c.LightColor = ReadVector(r); c.Ambient = ReadVector(r); c.FogColor = ReadVector(r); c.FogParams = ReadVector(r);
        c.Background = new Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        int meshes = Count(r, 100_000);
        for (int m = 0; m < meshes; m++)
        {
            var positions = new Vector3[Count(r, EMesh.MaxVertices)];
            for (int i = 0; i < positions.Length; i++) positions[i] = ReadVector(r);
            var normals = new Vector3[Count(r, EMesh.MaxVertices)];
            for (int i = 0; i < normals.Length; i++) normals[i] = ReadVector(r);
            int colorCount = r.ReadInt32();
            Color32[]? colors = null;
            if (colorCount >= 0)
            {
                colors = new Color32[Math.Min(colorCount, EMesh.MaxVertices)];
                for (int i = 0; i < colors.Length; i++) colors[i] = new Color32(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
            }
            var indices = new ushort[Count(r, 3 * 1_000_000)];
            // Clamps the index to the last vertex: with 8 vertices, 12 becomes 7. Max keeps the
            // limit at 0 for a mesh without vertices, where -1 would cast to 65535.
            for (int i = 0; i < indices.Length; i++) indices[i] = Math.Min(r.ReadUInt16(), (ushort)Math.Max(positions.Length - 1, 0));
            c.Meshes.Add(new MeshData(positions, normals, colors, indices));
        }
        int items = Count(r, 100_000);
        for (int i = 0; i < items; i++)
        {
            int mesh = r.ReadInt32();
            // Meshes are read before items, so the index can be checked on the spot; the cast
            // makes a negative one large enough to fail the same test.
            if ((uint)mesh >= (uint)c.Meshes.Count) throw new InvalidDataException("Item names a missing mesh.");
            var world = ReadMatrix(r);
            var tint = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            c.Items.Add(new Item(mesh, world, tint, r.ReadSingle(), r.ReadBoolean(), r.ReadBoolean()));
        }
        // Reads on from where the items end, so it has to come after them.
        c.LoadFrame(r);
        return c;
    }

    /// <summary>
    /// A negative or oversized count throws before the caller sizes an array or loop by it. With a
    /// max of 4096, 4096 passes and 4097 throws.
    /// </summary>
    static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException($"Count {n} out of range.");
        return n;
    }

    static void Write(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }

    static void Write(BinaryWriter w, Matrix4x4 m)
    {
        // Goes row by row without a transpose, and ReadMatrix walks the same way; the 16 floats
        // take 64 bytes.
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) w.Write(m[row, col]);
    }

    static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    static Matrix4x4 ReadMatrix(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) m[row, col] = r.ReadSingle();
        return m;
    }

    /// <summary>Captures the main camera's view of the running engine at <paramref name="aspect"/>.</summary>
    public static SceneCapture Take(float aspect)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("No main camera.");
        var queue = new RenderQueue();
        // The queue and the projection below get the same aspect, so that the items and the matrix
        // describe one view.
        queue.Build(camera, aspect);
        var c = new SceneCapture
        {
            View = camera.GlViewMatrix,
            Projection = camera.GlProjectionMatrix(aspect),
            CameraPosition = camera.Transform.Position,
            CameraForward = camera.Transform.Forward,
            Background = camera.BackgroundColor,
        };
        var light = Light.Main;
        // Without a light the direction points down and the colour is black, so a replay needs no
        // special case for a missing light.
        c.LightDirection = light != null ? light.Direction : -Vector3.UnitY;
        var lc = light != null ? light.Color * light.Intensity : Color.Black;
        c.LightColor = new Vector3(lc.R, lc.G, lc.B);
        var amb = RenderSettings.AmbientColor;
        c.Ambient = new Vector3(amb.R, amb.G, amb.B);
        var fog = RenderSettings.FogColor;
        c.FogColor = new Vector3(fog.R, fog.G, fog.B);
        c.FogParams = new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogEnabled ? 1f : 0f);

        // Shared by both Add calls, so a mesh drawn opaque and transparent is stored once.
        var index = new Dictionary<EMesh, int>();
        // Reads only the first count entries, not the whole array, and keeps the queue's order, on
        // which the blending of transparent items depends.
        void Add(RenderQueue.DrawItem[] items, int count, bool transparent)
        {
            for (int i = 0; i < count; i++)
            {
                var it = items[i];
                if (!index.TryGetValue(it.Mesh, out int m))
                {
                    m = c.Meshes.Count;
                    index[it.Mesh] = m;
                    // ToArray copies the data, so the capture stays as it is if the engine changes
                    // the mesh later.
                    c.Meshes.Add(new MeshData(it.Mesh.Vertices.ToArray(), it.Mesh.Normals.ToArray(), it.Mesh.Colors?.ToArray(), it.Mesh.Triangles.ToArray()));
                }
                c.Items.Add(new Item(m, it.Model, it.Color.ToVector4(), it.Opacity, transparent, it.Mirrored));
            }
        }
        Add(queue.Opaque, queue.OpaqueCount, false);
        Add(queue.Transparent, queue.TransparentCount, true);
        c.TakeEffects(queue, camera);
        // The UI is laid out for the screen's pixel size and does not use aspect.
        c.TakeUi(Screen.Width, Screen.Height);
        return c;
    }
}
