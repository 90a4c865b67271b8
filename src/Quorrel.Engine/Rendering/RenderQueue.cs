/*
 * Collects what one camera will draw into flat lists that the renderer then walks. Build empties
 * the lists, adds merged static batches, single renderers and groups, sorts both mesh lists, and
 * gathers the effects by layer. Its helpers read the camera, aspect and view matrix that Build
 * stores first. The results last only until the next Build, so one camera must be drawn and
 * counted with AddTo before the queue is built for another. SortCameras stands apart: it keeps no
 * state and only orders the cameras.
 */
using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>What one camera draws this time: visible mesh draws split into opaque and transparent
/// (sorted back to front), blob shadows, and the effects on the camera's layers.</summary>
/// <remarks>Buffers grow and are reused; building allocates nothing in steady state.</remarks>
internal sealed class RenderQueue
{
    /// <summary>Shadow opacity right on the ground; it fades out with height over <see cref="ShadowFadeHeight"/>.</summary>
    public const float ShadowAlpha = 0.42f;
    public const float ShadowFadeHeight = 3f;

    public struct DrawItem
    {
        /// <summary>The renderer drawn, or null for a merged static batch.</summary>
        public MeshRenderer? Renderer;
        /// <summary>The figure drawn in one call, or null.</summary>
        public PartsGroup? Group;
        public Mesh Mesh;
        public Material Material;
        public Color Color;
        public float Opacity;
        /// <summary>
        /// Camera-space z of the bounds centre, so large meshes sort by their middle, not their
        /// nearest point. Items with equal depth have no guaranteed order after sorting.
        /// </summary>
        public float Depth;

        /// <summary>The model matrix (merged meshes are in world space already). Read when drawing, so the
        /// queue that only counts stays small to sort.</summary>
        public readonly Matrix4x4 Model => Renderer?.Transform.LocalToWorldMatrix ?? Matrix4x4.Identity;

        /// <summary>A negative scale mirrors the mesh once more, which flips its winding back.</summary>
        public readonly bool Mirrored => Renderer != null && Renderer.Transform.IsMirrored;
    }

    public struct ShadowItem
    {
        /// <summary>
        /// Lies on the ground plane, y = 0, whatever the caster's height.
        /// </summary>
        public Vector3 Center;
        public float Radius;
        public float Alpha;
    }

    // Cached delegates: sorting with an IComparer makes a new delegate on every call.
    static readonly Comparison<DrawItem> backToFront = static (a, b) => b.Depth.CompareTo(a.Depth);

    // Nearest first: a software rasteriser skips the shading of hidden pixels only behind what is already drawn.
    static readonly Comparison<DrawItem> frontToBack = static (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>
    /// Only the first OpaqueCount entries are valid; later ones are leftovers from earlier builds.
    /// The same holds for the other arrays and their counts.
    /// </summary>
    public DrawItem[] Opaque = new DrawItem[256];
    public int OpaqueCount;
    public DrawItem[] Transparent = new DrawItem[64];
    public int TransparentCount;
    public ShadowItem[] Shadows = new ShadowItem[64];
    public int ShadowCount;
    public readonly List<ParticleSystem> Particles = new();
    public readonly List<LineRenderer> Lines = new();
    public readonly List<Beam> Beams = new();
    public readonly List<TextMesh3D> Labels = new();

    public Camera? Camera;
    public float Aspect = 1f;
    public Matrix4x4 WorldToCamera;

    public void Build(Camera camera, float aspect)
    {
        Camera = camera;
        Aspect = aspect;
        WorldToCamera = camera.WorldToCameraMatrix;
        // Resetting the counts is enough to empty the arrays and keeps their capacity. It comes
        // before the world check, so without a RenderWorld the queue is empty rather than stale.
        OpaqueCount = TransparentCount = ShadowCount = 0;
        Particles.Clear(); Lines.Clear(); Beams.Clear(); Labels.Clear();

        var world = EngineLoop.GetSystem<RenderWorld>();
        if (world == null) return;
        int mask = camera.CullingMask;

        var renderers = world.Renderers;
        var statics = world.Statics;
        // Must stay ahead of the loops below, which read the batches and casters it refreshes.
        statics.Refresh(renderers);
        for (int i = 0; i < statics.Count; i++)
        {
            var b = statics[i];
            // The mask holds one bit per layer: layer 3 is drawn when bit value 8 is set.
            if ((mask & (1 << b.Layer)) == 0 || b.Mesh == null) continue;
            var local = Vector3.Transform(b.Bounds.Center, WorldToCamera);
            // The sphere test, with the extents' length as radius, runs first; the box test runs
            // only on batches that pass it.
            if (!camera.IsVisible(local, b.Bounds.Extents.Length(), aspect) || !camera.IsBoxVisible(b.Bounds, WorldToCamera, aspect)) continue;
            var color = b.Color;
            if (color.A <= 0.002f) continue;
            var item = new DrawItem { Mesh = b.Mesh, Material = b.Material, Color = color, Opacity = 1f, Depth = local.Z };
            if (b.Material.Transparent || color.A < 0.999f) Push(ref Transparent, ref TransparentCount, item);
            else Push(ref Opaque, ref OpaqueCount, item);
        }
        // Static casters get one blob each, independent of whether their merged batch passed the
        // visibility test.
        var casters = statics.Casters;
        for (int i = 0; i < casters.Count; i++)
        {
            var r = casters[i];
            if ((mask & (1 << r.SceneObject.Layer)) != 0) AddShadow(camera, r.WorldBounds, r.Opacity, aspect);
        }

        for (int i = 0; i < renderers.Count; i++) AddRenderer(renderers[i], mask);

        var groups = world.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            var parts = g.Parts;
            // A group that can't be drawn in one call falls back to its parts. AddRenderer checks
            // layer, shadow and visibility for each, but not whether the part is active, so that
            // is tested here.
            if (!g.CanDrawAsOne(mask, out var material, out var color, out float opacity, out bool inMask))
            {
                for (int p = 0; p < parts.Length; p++)
                    if (parts[p].IsActiveAndEnabled) AddRenderer(parts[p], mask);
                continue;
            }
            if (!inMask) continue;
            // Shadows come before the group's own visibility test because a figure outside the
            // view can still have a blob inside it.
            for (int p = 0; p < parts.Length; p++)
                if (parts[p].CastShadows) AddShadow(camera, parts[p].WorldBounds, opacity, aspect);
            var bounds = g.WorldBounds();
            var local = Vector3.Transform(bounds.Center, WorldToCamera);
            if (!camera.IsVisible(local, bounds.Extents.Length(), aspect)) continue;
            // No alpha is tested here, so the choice of the opaque list rests on CanDrawAsOne
            // having accepted the group.
            Push(ref Opaque, ref OpaqueCount, new DrawItem { Group = g, Mesh = g.Mesh!, Material = material, Color = color, Opacity = opacity, Depth = local.Z });
        }
        // Sorting waits until everything is pushed and covers only the filled part. Depths 5, 2, 9
        // become 2, 5, 9 here and 9, 5, 2 in the transparent list.
        if (OpaqueCount > 1) Opaque.AsSpan(0, OpaqueCount).Sort(frontToBack);
        if (TransparentCount > 1) Transparent.AsSpan(0, TransparentCount).Sort(backToFront);

        Gather(world.ParticleSystems, Particles, mask);
        Gather(world.Lines, Lines, mask);
        Gather(world.Beams, Beams, mask);
        Gather(world.Labels, Labels, mask);
    }

    /// <summary>
    /// Adds one renderer's shadow and one draw per non-null material, each drawing the whole mesh.
    /// Needs Camera, Aspect and WorldToCamera already set by Build.
    /// </summary>
    void AddRenderer(MeshRenderer r, int mask)
    {
        var camera = Camera!;
        float aspect = Aspect;
        if ((mask & (1 << r.SceneObject.Layer)) == 0) return;
        var mesh = r.Mesh;
        var materials = r.Materials;
        if (mesh == null || mesh.IsDisposed || mesh.TriangleCount == 0 || materials.Length == 0) return;

        var bounds = r.WorldBounds;
        var local = Vector3.Transform(bounds.Center, WorldToCamera);
        float radius = bounds.Extents.Length();
        if (r.CastShadows) AddShadow(camera, bounds, r.Opacity, aspect);
        if (!camera.IsVisible(local, radius, aspect)) return;

        for (int m = 0; m < materials.Length; m++)
        {
            var material = materials[m];
            if (material == null) continue;
            var color = r.ColorFor(material);
            float opacity = r.Opacity;
            // The product only picks the list: colour alpha 0.5 at opacity 0.5 gives 0.25, so
            // transparent. The item keeps both values because the renderer passes them to the
            // shader separately.
            float alpha = color.A * opacity;
            if (alpha <= 0.002f) continue;
            var item = new DrawItem { Renderer = r, Mesh = mesh, Material = material, Color = color, Opacity = opacity, Depth = local.Z };
            if (material.Transparent || alpha < 0.999f) Push(ref Transparent, ref TransparentCount, item);
            else Push(ref Opaque, ref OpaqueCount, item);
        }
    }

    void AddShadow(Camera camera, Bounds bounds, float opacity, float aspect)
    {
        float bottom = bounds.Min.Y;
        if (bounds.Max.Y < 0f) return; // under the ground
        // A caster that straddles the ground counts as standing on it.
        float height = MathF.Max(bottom, 0f);
        // With its bottom at 1.5 and full opacity, a caster gets 0.42 × 0.5 = 0.21. From height 3
        // up the result is 0 and the blob is dropped.
        float alpha = ShadowAlpha * MathX.Clamp01(1f - height / ShadowFadeHeight) * MathX.Clamp01(opacity);
        if (alpha < 0.01f) return;
        // The wider horizontal extent sets a round blob slightly larger than the caster: extents
        // 0.5 and 0.3 give 0.62.
        float radius = MathF.Max(bounds.Extents.X, bounds.Extents.Z) * 1.2f + 0.02f;
        var center = new Vector3(bounds.Center.X, 0f, bounds.Center.Z);
        if (!camera.IsVisible(Vector3.Transform(center, WorldToCamera), radius, aspect)) return;
        if (ShadowCount == Shadows.Length) Array.Resize(ref Shadows, Shadows.Length * 2);
        Shadows[ShadowCount++] = new ShadowItem { Center = center, Radius = radius, Alpha = alpha };
    }

    /// <summary>
    /// The array is passed by ref because growing replaces it; a full array of 256 becomes 512.
    /// </summary>
    static void Push(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    /// <summary>
    /// Filters by layer only: effects are neither tested for visibility nor sorted here.
    /// </summary>
    static void Gather<T>(SlotList<T> source, List<T> into, int mask) where T : Component, ISlotted
    {
        for (int i = 0; i < source.Count; i++)
        {
            var c = source[i];
            if ((mask & (1 << c.SceneObject.Layer)) != 0) into.Add(c);
        }
    }

    /// <summary>Fills <paramref name="screen"/> with the enabled screen cameras and <paramref name="targeted"/>
    /// with those that draw into a texture, each in ascending depth (ties keep enable order).</summary>
    public static void SortCameras(List<Camera> screen, List<Camera> targeted)
    {
        screen.Clear();
        targeted.Clear();
        var world = EngineLoop.GetSystem<RenderWorld>();
        if (world == null) return;
        var all = world.Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            // A camera whose target texture has been disposed draws to the screen instead.
            var list = c.TargetTexture is { IsDisposed: false } ? targeted : screen;
            // Insertion from the end steps only past strictly greater depths, so a camera of depth
            // 0 added to 0, 2 lands between them, after its equal.
            int at = list.Count;
            while (at > 0 && list[at - 1].Depth > c.Depth) at--;
            list.Insert(at, c);
        }
    }

    /// <summary>
    /// Adds to the totals instead of setting them, so several cameras sum up in one frame. Beams
    /// too faint to see stay in the list but are not counted.
    /// </summary>
    public void AddTo(ref RenderStats stats)
    {
        stats.Cameras++;
        stats.OpaqueDraws += OpaqueCount;
        stats.TransparentDraws += TransparentCount;
        stats.Shadows += ShadowCount;
        for (int i = 0; i < Particles.Count; i++) stats.Particles += Particles[i].ParticleCount;
        stats.Lines += Lines.Count;
        for (int i = 0; i < Beams.Count; i++) if (Beams[i].Alpha > 0.002f) stats.Beams++;
        stats.Labels += Labels.Count;
    }
}
