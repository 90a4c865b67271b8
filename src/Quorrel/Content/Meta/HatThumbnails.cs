using System.Numerics;
using Quorrel.Content.Characters;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Meta;

namespace Quorrel.Content.Meta;

/// <summary>The hats' thumbnails ("Skins/" + id): one render texture per hat, registered with the hat rules
/// at start-up and drawn from the hat models the first time a meta screen shows.</summary>
/// <remarks>The textures live for the whole process; their contents persist once drawn, so the rig that draws
/// them (a camera per hat, far below the world on <see cref="Layer"/>) removes itself after one drawn frame.</remarks>
internal static class HatThumbnails
{
    /// <summary>Layer of the off-screen preview and thumbnail objects; only their own cameras draw it.</summary>
    public const int Layer = 30;

    const int Size = 256;
    static readonly Vector3 RigOrigin = new(0f, -1000f, 0f);
    static readonly Dictionary<string, RenderTexture> targets = new(StringComparer.Ordinal);
    static bool drawn;
    static Rig? pending;

    /// <summary>The render texture of a hat's thumbnail, once registered.</summary>
    internal static RenderTexture? Target(string id) => targets.GetValueOrDefault(id);

    /// <summary>Registers every hat's thumbnail (idempotent).</summary>
    public static void Register()
    {
        for (int i = 0; i < HatModels.Ids.Count; i++)
        {
            var id = HatModels.Ids[i];
            if (!targets.TryGetValue(id, out var rt))
            {
                rt = new RenderTexture(Size, Size, "thumbnail_" + id);
                targets[id] = rt;
            }
            SkinController.RegisterThumbnail(id, new Sprite(rt.Texture, rt.Name));
        }
    }

    /// <summary>Adds the rig that draws the thumbnails under <paramref name="parent"/>, unless they are drawn
    /// already or a rig is about to draw them.</summary>
    public static void AddRig(Transform parent)
    {
        if (drawn || pending.IsAlive()) return;
        Register();
        var root = new SceneObject("HatThumbnails", parent) { Layer = Layer };
        root.Transform.Position = RigOrigin;
        var rig = root.AddComponent<Rig>();
        pending = rig;
        for (int i = 0; i < HatModels.Ids.Count; i++)
        {
            var id = HatModels.Ids[i];
            var hat = HatModels.Create(id, root.Transform);
            hat.Layer = Layer;
            hat.Transform.LocalPosition = new Vector3(i * 4f, 0f, 0f);
            var bounds = HatModels.GetMesh(id)!.Bounds;
            var centre = hat.Transform.Position + bounds.Center;
            float radius = MathF.Max(bounds.Extents.Length(), 0.05f);

            var cam = new SceneObject("Camera_" + id, root.Transform) { Layer = Layer };
            // From the front, a little above and to the side, so that brims and crowns both read.
            var dir = Vector3.Normalize(new Vector3(0.45f, 0.4f, 1f));
            const float fov = 30f;
            float distance = radius / MathF.Sin(fov * 0.5f * MathX.Deg2Rad) * 1.02f;
            cam.Transform.Position = centre + dir * distance;
            cam.Transform.LookAt(centre);
            var camera = cam.AddComponent<Camera>();
            camera.FieldOfView = fov;
            camera.Near = 0.02f;
            camera.Far = distance + radius * 2f + 1f;
            camera.CullingMask = 1 << Layer;
            camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
            camera.Depth = -10f;
            camera.TargetTexture = targets[id];
            rig.targets.Add(targets[id]);
        }
    }

    /// <summary>Removes the thumbnail rig once every texture has been drawn.</summary>
    sealed class Rig : Component
    {
        public readonly List<RenderTexture> targets = new();

        protected override void LateUpdate()
        {
            for (int i = 0; i < targets.Count; i++)
                if (targets[i].RenderCount == 0) return;
            drawn = true;
            Destroy(SceneObject);
        }
    }
}
