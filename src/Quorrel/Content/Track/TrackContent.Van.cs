using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Track;

namespace Quorrel.Content.Track;

public static partial class TrackContent
{
    /// <summary>The van's size: it stands on its origin with its open back there and its nose along +z.</summary>
    public static readonly Vector3 VanSize = new(2.3f, 2.4f, 4.6f);

    const float VanClearance = 0.05f;

    static Mesh? vanMesh;

    static void BuildVan(SceneObject root)
    {
        root.AddComponent<Van>();
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // Clear of the road by a few centimetres: touching it would count as a hit.
        AddBox(root, new Vector3(0f, VanClearance + (VanSize.Y - VanClearance) * 0.5f, VanSize.Z * 0.5f),
            VanSize with { Y = VanSize.Y - VanClearance });
        var r = AddRenderer(root, vanMesh ??= BuildVanMesh());
        r.CastShadows = true;
    }

    static Mesh BuildVanMesh()
    {
        var paint = Rgb(246, 246, 250);
        var stripe = Rgb(255, 112, 84);
        var glass = Rgb(70, 110, 160);
        var tyre = Rgb(40, 40, 46);
        var hub = Rgb(180, 184, 192);
        var inside = Rgb(34, 30, 40);
        var light = Rgb(255, 226, 120);
        var sideways = MathX.Euler(0f, 0f, 90f);
        var m = new PropMesh()
            // Cargo box with its open back, then the cab.
            .Box(new Vector3(0f, 1.35f, 1.6f), new Vector3(2.3f, 2.0f, 3.2f), paint)
            .Box(new Vector3(0f, 1.3f, 0.02f), new Vector3(1.9f, 1.7f, 0.06f), inside)
            .Box(new Vector3(0f, 1.05f, 3.85f), new Vector3(2.2f, 1.4f, 1.3f), paint)
            .Box(new Vector3(0f, 1.45f, 4.5f), new Vector3(1.9f, 0.55f, 0.04f), glass)
            .Box(new Vector3(-1.11f, 1.45f, 3.95f), new Vector3(0.04f, 0.5f, 0.8f), glass)
            .Box(new Vector3(1.11f, 1.45f, 3.95f), new Vector3(0.04f, 0.5f, 0.8f), glass)
            .Box(new Vector3(-1.16f, 1.2f, 1.6f), new Vector3(0.02f, 0.35f, 3.0f), stripe)
            .Box(new Vector3(1.16f, 1.2f, 1.6f), new Vector3(0.02f, 0.35f, 3.0f), stripe)
            .Box(new Vector3(0f, 0.5f, 4.52f), new Vector3(2.0f, 0.25f, 0.1f), hub)
            .Box(new Vector3(-0.75f, 0.85f, 4.52f), new Vector3(0.35f, 0.2f, 0.04f), light)
            .Box(new Vector3(0.75f, 0.85f, 4.52f), new Vector3(0.35f, 0.2f, 0.04f), light);
        foreach (float z in (ReadOnlySpan<float>)[0.9f, 3.8f])
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            m.Post(new Vector3(side * 1.0f, 0.42f, z), 0.84f, 0.34f, tyre, sideways);
            m.Post(new Vector3(side * 1.18f, 0.42f, z), 0.4f, 0.02f, hub, sideways);
        }
        return m.ToMesh("Van");
    }
}
