using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Pickups;
using Quorrel.Content.Track;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Level;
using Quorrel.Track;

namespace Quorrel.Content.Obstacles;

/// <summary>The obstacle templates, built from primitives with flat colours.</summary>
/// <remarks>
/// Stage items: "Items/SlidingWall" (a gate over the track whose spiked door slides; its payload is
/// stored under "Quorrel.Items.SlidingWall"), "Items/SpikeWall" (a spiked fence along the road's edge,
/// <see cref="SpikeWallLength"/> long from its origin forwards; place it at x = ±<see cref="SpikeWallX"/>)
/// and "Items/Obstacle" (a stack of crates). Pooled effect: "Effects/ObstacleBreak". Every item stands
/// on its origin at ground level.
/// </remarks>
public static class ObstacleContent
{
    public const string SlidingWallPath = "Items/SlidingWall";
    public const string SpikeWallPath = "Items/SpikeWall";
    public const string ObstaclePath = "Items/Obstacle";
    public const string ObstacleBreakPath = "Effects/ObstacleBreak";

    /// <summary>The door's width at a size of 1, its height and its thickness.</summary>
    public static readonly Vector3 DoorSize = new(1.6f, 2f, 0.3f);

    /// <summary>Lateral place of a spike fence's centre line, just inside the side wall.</summary>
    public const float SpikeWallX = 2.15f;

    /// <summary>Length of a spike fence along the track.</summary>
    public const float SpikeWallLength = 6f;

    /// <summary>Footprint and height of the crate stack.</summary>
    public static readonly Vector3 CrateStackSize = new(1.8f, 1.2f, 0.9f);

    /// <summary>Life of a crate stack: one barrel blast (80 per body) breaks it.</summary>
    public const float CrateStackLife = 50f;

    const float GateHalfWidth = 2.75f, GateHeight = 2.9f, SpikeWidth = 0.5f, SpikeHeight = 1.1f;

    static readonly Color[] SplinterColors = [Color.FromBytes(190, 130, 70), Color.FromBytes(140, 90, 45), Color.FromBytes(230, 190, 120)];

    static Material? material;
    static Mesh? gateMesh, doorMesh, spikeMesh, crateMesh;

    /// <summary>The white material of every vertex-coloured obstacle.</summary>
    public static Material Material => material ??= new Material("Obstacles", Color.White);

    /// <summary>Registers every obstacle template and its effect (idempotent).</summary>
    public static void Register()
    {
        var splinters = Templates.Register(ObstacleBreakPath, static o =>
            PickupContent.BuildBurst(o, 22, SplinterColors, new FloatRange(3f, 7f), new FloatRange(0.6f, 1.1f),
                new FloatRange(0.1f, 0.24f), 1.4f, ParticleRenderMode.Cube, 1.5f));
        Templates.Register(SlidingWallPath, BuildSlidingWall);
        Templates.Register(SpikeWallPath, BuildSpikeWall);
        Templates.Register(ObstaclePath, o => BuildObstacle(o, splinters));
    }

    static MeshRenderer AddRenderer(SceneObject o, Mesh mesh)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Material;
        r.CastShadows = true;
        return r;
    }

    static void BuildSlidingWall(SceneObject root)
    {
        root.AddComponent<Item>();
        var wall = root.AddComponent<SlidingWall>();
        // The frame stands on the side walls and over the road: nothing of it is in the runner's way.
        AddRenderer(root, gateMesh ??= BuildGateMesh());

        // The door: a kinematic body the wall drives, caught by the leash through its hotspot box. Its
        // solid box is the damaging part, so the whole door breaks when the runner crashes into it.
        var door = new SceneObject("Door", root.Transform) { Layer = GameLayers.Hotspot };
        var body = door.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var handle = door.AddComponent<BoxCollider>();
        handle.Center = new Vector3(0f, DoorSize.Y * 0.5f, 0f);
        handle.Size = new Vector3(DoorSize.X, DoorSize.Y, 0.8f);
        handle.IsTrigger = true;
        var box = door.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, DoorSize.Y * 0.5f, 0f);
        box.Size = DoorSize;
        door.AddComponent<Grabbable>();
        door.AddComponent<SlidingWallCollider>();
        AddRenderer(door, doorMesh ??= BuildDoorMesh());
        wall.door = door;
    }

    static void BuildSpikeWall(SceneObject root)
    {
        root.AddComponent<Item>();
        root.AddComponent<SpikeWall>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0f, SpikeHeight, SpikeWallLength * 0.5f);
        trigger.Size = new Vector3(SpikeWidth + 0.3f, SpikeHeight * 2f, SpikeWallLength);
        trigger.IsTrigger = true;
        AddRenderer(root, spikeMesh ??= BuildSpikeMesh());
    }

    static void BuildObstacle(SceneObject root, Template splinters)
    {
        root.AddComponent<Item>();
        // Kinematic, so barrel blasts find it as a body and the runner's bump cannot shove it.
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, CrateStackSize.Y * 0.5f, 0f);
        box.Size = CrateStackSize;
        var obstacle = root.AddComponent<Obstacle>();
        obstacle.lifePoint = CrateStackLife;
        obstacle.breakEffect = splinters;
        AddRenderer(root, crateMesh ??= BuildCrateMesh());
    }

    static Mesh BuildGateMesh()
    {
        var post = new Color32(95, 95, 105);
        var stripe = new Color32(255, 205, 40);
        var mesh = new PropMesh();
        for (int side = -1; side <= 1; side += 2)
        {
            var x = side * GateHalfWidth;
            mesh.Box(new Vector3(x, GateHeight * 0.5f, 0f), new Vector3(0.3f, GateHeight, 0.3f), post)
                .Box(new Vector3(x, 0.6f, 0f), new Vector3(0.34f, 0.12f, 0.34f), stripe)
                .Box(new Vector3(x, 1.8f, 0f), new Vector3(0.34f, 0.12f, 0.34f), stripe);
        }
        return mesh.Box(new Vector3(0f, GateHeight - 0.12f, 0f), new Vector3(GateHalfWidth * 2f + 0.3f, 0.24f, 0.24f), post)
            .Box(new Vector3(0f, 2.3f, 0f), new Vector3(GateHalfWidth * 2f, 0.06f, 0.06f), post)
            .ToMesh("SlidingWallGate");
    }

    static Mesh BuildDoorMesh()
    {
        var plate = new Color32(170, 60, 50);
        var rim = new Color32(70, 65, 70);
        var steel = new Color32(215, 220, 230);
        var hazard = new Color32(255, 205, 40);
        float w = DoorSize.X, h = DoorSize.Y, t = DoorSize.Z;
        var mesh = new PropMesh()
            .Box(new Vector3(0f, h * 0.5f, 0f), new Vector3(w - 0.1f, h - 0.1f, t), plate)
            .Box(new Vector3(0f, h - 0.05f, 0f), new Vector3(w, 0.1f, t + 0.04f), rim)
            .Box(new Vector3(0f, 0.05f, 0f), new Vector3(w, 0.1f, t + 0.04f), rim)
            .Box(new Vector3(-w * 0.5f + 0.05f, h * 0.5f, 0f), new Vector3(0.1f, h, t + 0.04f), rim)
            .Box(new Vector3(w * 0.5f - 0.05f, h * 0.5f, 0f), new Vector3(0.1f, h, t + 0.04f), rim)
            .Box(new Vector3(0f, h * 0.5f, -t * 0.5f - 0.01f), new Vector3(w - 0.3f, 0.18f, 0.02f), hazard);
        // Studs on the side the runner meets.
        var stud = MathX.Euler(45f, 0f, 45f);
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                mesh.Box(new Vector3(-0.45f + col * 0.45f, 0.45f + row * 0.55f, -t * 0.5f - 0.06f), new Vector3(0.16f, 0.16f, 0.16f), steel, stud);
        return mesh.ToMesh("SlidingWallDoor");
    }

    static Mesh BuildSpikeMesh()
    {
        var baseColor = new Color32(60, 58, 64);
        var steel = new Color32(205, 210, 220);
        var mesh = new PropMesh()
            .Box(new Vector3(0f, 0.15f, SpikeWallLength * 0.5f), new Vector3(SpikeWidth, 0.3f, SpikeWallLength), baseColor);
        for (float z = 0.25f; z < SpikeWallLength; z += 0.5f)
        {
            mesh.Cone(new Vector3(-0.12f, 0.3f, z), 0.22f, SpikeHeight, steel)
                .Cone(new Vector3(0.12f, 0.3f, z + 0.25f), 0.22f, SpikeHeight * 0.85f, steel);
        }
        return mesh.ToMesh("SpikeWall");
    }

    static Mesh BuildCrateMesh()
    {
        var wood = new Color32(190, 130, 70);
        var dark = new Color32(120, 80, 40);
        var s = CrateStackSize;
        float c = s.Y * 0.5f;
        var mesh = new PropMesh();
        // Two crates below and one on top, slightly turned.
        mesh.Box(new Vector3(-s.X * 0.25f, c * 0.5f, 0f), new Vector3(s.X * 0.48f, c, s.Z), wood)
            .Box(new Vector3(s.X * 0.25f, c * 0.5f, 0f), new Vector3(s.X * 0.48f, c, s.Z), wood)
            .Box(new Vector3(0f, c * 1.5f, 0f), new Vector3(s.X * 0.48f, c, s.Z * 0.9f), wood, MathX.Euler(0f, 8f, 0f));
        for (int i = 0; i < 3; i++)
        {
            float x = i == 2 ? 0f : (i == 0 ? -s.X * 0.25f : s.X * 0.25f);
            float y = i == 2 ? c * 1.5f : c * 0.5f;
            mesh.Box(new Vector3(x, y, -s.Z * 0.5f - 0.01f), new Vector3(s.X * 0.44f, 0.08f, 0.02f), dark)
                .Box(new Vector3(x, y, -s.Z * 0.5f - 0.01f), new Vector3(0.08f, c * 0.9f, 0.02f), dark);
        }
        return mesh.ToMesh("CrateStack");
    }
}
