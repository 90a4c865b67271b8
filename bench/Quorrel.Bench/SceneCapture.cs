using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using EMesh = Quorrel.Engine.Rendering.Mesh;

namespace Quorrel.Bench;

/// <summary>What the main camera draws at one moment, as plain data: its matrices, the frame's light and
/// fog, every mesh once and one item per drawn renderer (opaque front to back as the engine queues them,
/// then transparent back to front). The bare raylib loop replays it.</summary>
public sealed class SceneCapture
{
    public sealed record MeshData(Vector3[] Positions, Vector3[] Normals, Color32[]? Colors, ushort[] Indices);

    public readonly record struct Item(int Mesh, Matrix4x4 World, Vector4 Tint, float Opacity, bool Transparent, bool Mirrored);

    public Matrix4x4 View, Projection;
    public Vector3 CameraPosition, CameraForward, LightDirection, LightColor, Ambient, FogColor, FogParams;
    public Color Background;
    public readonly List<MeshData> Meshes = new();
    public readonly List<Item> Items = new();

    /// <summary>Labels the screen shows (the bare loop draws as many texts).</summary>
    public int Labels;

    /// <summary>Captures the main camera's view of the running engine at <paramref name="aspect"/>.</summary>
    public static SceneCapture Take(float aspect)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("No main camera.");
        var queue = new RenderQueue();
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
        c.LightDirection = light != null ? light.Direction : -Vector3.UnitY;
        var lc = light != null ? light.Color * light.Intensity : Color.Black;
        c.LightColor = new Vector3(lc.R, lc.G, lc.B);
        var amb = RenderSettings.AmbientColor;
        c.Ambient = new Vector3(amb.R, amb.G, amb.B);
        var fog = RenderSettings.FogColor;
        c.FogColor = new Vector3(fog.R, fog.G, fog.B);
        c.FogParams = new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogEnabled ? 1f : 0f);

        var index = new Dictionary<EMesh, int>();
        void Add(RenderQueue.DrawItem[] items, int count, bool transparent)
        {
            for (int i = 0; i < count; i++)
            {
                var it = items[i];
                if (!index.TryGetValue(it.Mesh, out int m))
                {
                    m = c.Meshes.Count;
                    index[it.Mesh] = m;
                    c.Meshes.Add(new MeshData(it.Mesh.Vertices.ToArray(), it.Mesh.Normals.ToArray(), it.Mesh.Colors?.ToArray(), it.Mesh.Triangles.ToArray()));
                }
                var ls = it.Renderer.Transform.LossyScale;
                c.Items.Add(new Item(m, it.Renderer.Transform.LocalToWorldMatrix, it.Color.ToVector4(), it.Opacity, transparent, ls.X * ls.Y * ls.Z < 0f));
            }
        }
        Add(queue.Opaque, queue.OpaqueCount, false);
        Add(queue.Transparent, queue.TransparentCount, true);
        var labels = new List<Quorrel.Engine.UI.Label>();
        Scenes.FindObjectsOfType(labels);
        c.Labels = labels.Count;
        return c;
    }
}
