/*
 * Checks which renderers a render queue takes in for a camera and in what order it lists them.
 * Boxes are placed in front of a default camera at known depths, the queue is built directly
 * without drawing, and the names in its opaque and transparent lists are compared.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Tests.Rendering;

public sealed class NullRendererTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static MeshRenderer Box(string name, Vector3 position, Material material, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Material = material;
        return r;
    }

    [Fact]
    public void Layers_outside_the_mask_and_objects_out_of_view_are_skipped_and_see_through_ones_sort_back_to_front()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        // Clears bit 5 and leaves the other bits set, so layer 5 alone is masked out.
        cam.CullingMask = ~(1 << 5);
        var solid = new Material("Solid", Color.Red);
        var glass = new Material("Glass", Color.White.WithAlpha(0.3f));

        Box("Opaque", new Vector3(0, 0, 5), solid);
        Box("Hidden layer", new Vector3(1, 0, 5), solid, layer: 5);
        Box("Behind", new Vector3(0, 0, -5), solid);
        Box("Near glass", new Vector3(0, 0, 4), glass);
        Box("Far glass", new Vector3(0, 0, 12), glass);
        // The material is solid, but the renderer's own alpha moves this box to the transparent
        // list, where depth 8 sorts it between the glass at 12 and at 4.
        Box("Faded", new Vector3(0, 0, 8), solid).Alpha = 0.5f;

        var queue = new RenderQueue();
        queue.Build(cam, cam.Aspect);

        Assert.Equal(1, queue.OpaqueCount);
        Assert.Equal("Opaque", queue.Opaque[0].Renderer!.Name);
        // The counts, not the array lengths, bound the entries that are compared.
        Assert.Equal(["Far glass", "Faded", "Near glass"], queue.Transparent.Take(queue.TransparentCount).Select(d => d.Renderer!.Name));
    }

    [Fact]
    public void Solid_objects_are_queued_nearest_first_whatever_order_they_were_made_in()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var solid = new Material("Solid", Color.Red);
        Box("Far", new Vector3(0, 0, 20), solid);
        Box("Near", new Vector3(0, 0, 3), solid);
        // Made last but in the middle by depth, so neither creation order nor its reverse would
        // pass.
        Box("Middle", new Vector3(0.5f, 0, 9), solid);

        var queue = new RenderQueue();
        queue.Build(cam, cam.Aspect);

        Assert.Equal(["Near", "Middle", "Far"], queue.Opaque.Take(queue.OpaqueCount).Select(d => d.Renderer!.Name));
    }
}
