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

    // A delivery van built from boxes and cylinders: a cargo box open at the back (rear doors swung wide,
    // lit walls and a wooden floor inside), a cab with a raked windscreen and side windows, bumpers, lights
    // and four wheels under arches. It fills the collider's box; only the swung doors reach past it.
    static Mesh BuildVanMesh()
    {
        var paint = Rgb(248, 248, 252);
        var stripe = Rgb(255, 112, 84);
        var trim = Rgb(70, 76, 92);
        var glass = Rgb(92, 150, 205);
        var tyre = Rgb(38, 38, 44);
        var hub = Rgb(196, 200, 210);
        var liner = Rgb(214, 212, 226);
        var ceiling = Rgb(184, 182, 200);
        var floor = Rgb(176, 124, 78);
        var bulkhead = Rgb(150, 146, 166);
        var headlight = Rgb(255, 236, 150);
        var taillight = Rgb(235, 62, 62);
        var sideways = MathX.Euler(0f, 0f, 90f);
        var windscreenTilt = MathX.Euler(-28f, 0f, 0f);
        var m = new PropMesh()
            // Underbody, so no sky shows between the wheels.
            .Box(new Vector3(0f, 0.46f, 2.3f), new Vector3(1.7f, 0.2f, 4.2f), tyre)
            // Cargo box: floor, walls and roof around an open back, lined inside.
            .Box(new Vector3(0f, 0.62f, 1.6f), new Vector3(2.2f, 0.14f, 3.2f), floor)
            .Box(new Vector3(-1.07f, 1.5f, 1.6f), new Vector3(0.08f, 1.76f, 3.2f), paint)
            .Box(new Vector3(1.07f, 1.5f, 1.6f), new Vector3(0.08f, 1.76f, 3.2f), paint)
            .Box(new Vector3(0f, 2.35f, 1.6f), new Vector3(2.3f, 0.1f, 3.2f), paint)
            .Box(new Vector3(-1.02f, 1.5f, 1.62f), new Vector3(0.02f, 1.68f, 3.1f), liner)
            .Box(new Vector3(1.02f, 1.5f, 1.62f), new Vector3(0.02f, 1.68f, 3.1f), liner)
            .Box(new Vector3(0f, 2.29f, 1.62f), new Vector3(2.02f, 0.02f, 3.1f), ceiling)
            .Box(new Vector3(0f, 1.5f, 3.14f), new Vector3(2.02f, 1.7f, 0.04f), bulkhead)
            // The doorway's frame, the step below it, the tail lights and the doors swung open.
            .Box(new Vector3(-1.08f, 1.5f, 0.02f), new Vector3(0.14f, 1.8f, 0.1f), trim)
            .Box(new Vector3(1.08f, 1.5f, 0.02f), new Vector3(0.14f, 1.8f, 0.1f), trim)
            .Box(new Vector3(0f, 2.34f, 0.02f), new Vector3(2.3f, 0.14f, 0.1f), trim)
            .Box(new Vector3(0f, 0.5f, -0.06f), new Vector3(2.2f, 0.16f, 0.2f), trim)
            .Box(new Vector3(-1.06f, 0.92f, -0.04f), new Vector3(0.16f, 0.32f, 0.04f), taillight)
            .Box(new Vector3(1.06f, 0.92f, -0.04f), new Vector3(0.16f, 0.32f, 0.04f), taillight)
            .Box(new Vector3(-1.29f, 1.5f, -0.53f), new Vector3(0.05f, 1.72f, 1.1f), paint, MathX.Euler(0f, 15f, 0f))
            .Box(new Vector3(1.29f, 1.5f, -0.53f), new Vector3(0.05f, 1.72f, 1.1f), paint, MathX.Euler(0f, -15f, 0f))
            .Box(new Vector3(-1.31f, 1.25f, -0.54f), new Vector3(0.02f, 0.3f, 1.0f), stripe, MathX.Euler(0f, 15f, 0f))
            .Box(new Vector3(1.31f, 1.25f, -0.54f), new Vector3(0.02f, 0.3f, 1.0f), stripe, MathX.Euler(0f, -15f, 0f))
            // Roof, the side most seen from the chase camera: a livery band, two vents and a rack at the front.
            .Box(new Vector3(0f, 2.41f, 1.6f), new Vector3(0.6f, 0.02f, 3.1f), stripe)
            .Box(new Vector3(0f, 2.44f, 0.7f), new Vector3(0.5f, 0.08f, 0.4f), trim)
            .Box(new Vector3(0f, 2.44f, 2.3f), new Vector3(0.5f, 0.08f, 0.4f), trim)
            .Box(new Vector3(-0.8f, 2.46f, 2.6f), new Vector3(0.06f, 0.1f, 1.1f), trim)
            .Box(new Vector3(0.8f, 2.46f, 2.6f), new Vector3(0.06f, 0.1f, 1.1f), trim)
            .Box(new Vector3(0f, 2.5f, 2.9f), new Vector3(1.66f, 0.05f, 0.06f), trim)
            .Box(new Vector3(0f, 2.5f, 2.3f), new Vector3(1.66f, 0.05f, 0.06f), trim)
            // Windows in the open doors.
            .Box(new Vector3(-1.33f, 1.85f, -0.55f), new Vector3(0.02f, 0.5f, 0.7f), glass, MathX.Euler(0f, 15f, 0f))
            .Box(new Vector3(1.33f, 1.85f, -0.55f), new Vector3(0.02f, 0.5f, 0.7f), glass, MathX.Euler(0f, -15f, 0f))
            // Cab: the lower body with the bonnet, the cabin, the raked windscreen and the side windows.
            .Box(new Vector3(0f, 1.05f, 3.9f), new Vector3(2.2f, 1.0f, 1.4f), paint)
            .Box(new Vector3(0f, 1.9f, 3.62f), new Vector3(2.16f, 0.7f, 0.84f), paint)
            .Box(new Vector3(0f, 1.87f, 4.14f), new Vector3(2.16f, 0.74f, 0.14f), paint, windscreenTilt)
            .Box(new Vector3(0f, 1.88f, 4.22f), new Vector3(1.9f, 0.6f, 0.04f), glass, windscreenTilt)
            .Box(new Vector3(-1.09f, 1.92f, 3.66f), new Vector3(0.04f, 0.46f, 0.64f), glass)
            .Box(new Vector3(1.09f, 1.92f, 3.66f), new Vector3(0.04f, 0.46f, 0.64f), glass)
            .Box(new Vector3(-1.2f, 1.7f, 4.1f), new Vector3(0.14f, 0.22f, 0.12f), trim)
            .Box(new Vector3(1.2f, 1.7f, 4.1f), new Vector3(0.14f, 0.22f, 0.12f), trim)
            // Nose: grille, headlights and bumper.
            .Box(new Vector3(0f, 0.98f, 4.61f), new Vector3(1.1f, 0.34f, 0.03f), trim)
            .Box(new Vector3(-0.8f, 1.2f, 4.61f), new Vector3(0.34f, 0.2f, 0.03f), headlight)
            .Box(new Vector3(0.8f, 1.2f, 4.61f), new Vector3(0.34f, 0.2f, 0.03f), headlight)
            .Box(new Vector3(0f, 0.62f, 4.6f), new Vector3(2.26f, 0.2f, 0.16f), trim)
            // Livery along both sides, and the sills.
            .Box(new Vector3(-1.115f, 1.25f, 1.6f), new Vector3(0.02f, 0.3f, 3.1f), stripe)
            .Box(new Vector3(1.115f, 1.25f, 1.6f), new Vector3(0.02f, 0.3f, 3.1f), stripe)
            .Box(new Vector3(-1.105f, 1.25f, 3.9f), new Vector3(0.02f, 0.3f, 1.3f), stripe)
            .Box(new Vector3(1.105f, 1.25f, 3.9f), new Vector3(0.02f, 0.3f, 1.3f), stripe)
            .Box(new Vector3(-1.1f, 0.62f, 2.3f), new Vector3(0.06f, 0.14f, 4.6f), trim)
            .Box(new Vector3(1.1f, 0.62f, 2.3f), new Vector3(0.06f, 0.14f, 4.6f), trim);
        // Wheels under dark arches, with a hub on the outer face.
        var axis = Vector3.Transform(Vector3.UnitY, sideways);
        foreach (float z in (ReadOnlySpan<float>)[0.85f, 3.85f])
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var centre = new Vector3(side * 0.98f, 0.4f, z);
            m.Post(centre - axis * 0.15f, 0.8f, 0.3f, tyre, sideways);
            m.Post(centre + new Vector3(side * 0.16f, 0f, 0f) - axis * 0.015f, 0.38f, 0.03f, hub, sideways);
            m.Box(new Vector3(side * 1.112f, 0.74f, z), new Vector3(0.03f, 0.26f, 1.0f), tyre);
        }
        return m.ToMesh("Van");
    }
}
