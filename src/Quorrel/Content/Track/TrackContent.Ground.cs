using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Level;
using Quorrel.Track;

namespace Quorrel.Content.Track;

public static partial class TrackContent
{
    /// <summary>Half the road's width.</summary>
    const float RoadHalfWidth = 2.48f;

    /// <summary>Wall thickness, and the height of its visible part and of the part that catches actors.</summary>
    const float WallThickness = 0.4f, WallHeight = 0.8f, WallCatchHeight = 3f;

    /// <summary>The curb along the wall's foot: what an actor lying beside the wall touches.</summary>
    const float BaseWidth = 0.22f, BaseHeight = 0.12f;

    sealed record GroundLook(string Name, Color32 Road, Color32 Line, Color32 Wall, Color32 WallTop, Color32 Curb, Material Floor)
    {
        public Mesh? RoadMesh, WallMesh;
    }

    static readonly GroundLook[] GroundLooks =
    [
        new("Ground", Rgb(186, 195, 214), Rgb(250, 250, 250), Rgb(255, 138, 92), Rgb(255, 246, 236), Rgb(238, 84, 76),
            new Material("Floor", Color.FromBytes(124, 204, 98))),
        new("GroundDesert", Rgb(232, 196, 150), Rgb(255, 244, 222), Rgb(196, 118, 74), Rgb(240, 214, 170), Rgb(168, 86, 58),
            new Material("FloorDesert", Color.FromBytes(242, 210, 146))),
        new("GroundSnow", Rgb(178, 196, 222), Rgb(255, 255, 255), Rgb(96, 150, 214), Rgb(250, 252, 255), Rgb(64, 110, 190),
            new Material("FloorSnow", Color.FromBytes(234, 242, 250))),
    ];

    static Mesh? finishMesh;

    // Pivots: road and walls run from their origin forwards over one segment per unit of z scale;
    // the plane is a centred quad laid flat by its rotation, its local y along the track.
    static void BuildGround(SceneObject root, GroundLook look)
    {
        root.AddComponent<Item>();
        var ground = root.AddComponent<Ground>();
        float segment = Ground.SegmentSize.Z;

        var road = Child(root, "Road", Vector3.Zero);
        road.Layer = Layer(GroundLayer);
        AddRenderer(road, look.RoadMesh ??= BuildRoadMesh(look));
        AddBox(road, new Vector3(0f, -0.15f, segment * 0.5f), new Vector3(Ground.SegmentSize.X, 0.3f, segment));

        var walls = Child(root, "Walls", Vector3.Zero);
        BuildWall(walls, "WallLeft", -1f, look);
        BuildWall(walls, "WallRight", 1f, look);

        var plane = Child(root, "Plane", Vector3.Zero);
        plane.Layer = Layer(GroundLayer);
        plane.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        AddRenderer(plane, Primitives.Quad, look.Floor);
        // Local +z points down once the quad lies flat: the box sits just under the surface.
        AddBox(plane, new Vector3(0f, 0f, 0.05f), new Vector3(1f, 1f, 0.1f));

        var finish = Child(root, "Finish", Vector3.Zero);
        var groundFinish = finish.AddComponent<GroundFinish>();
        var s = Ground.FinishMeshDefaultScale;
        // Sizes under the finish object are in its scaled units: 1/62 m across, 1/100 m up and along.
        AddBox(finish, new Vector3(0f, 1.5f / s.Y, 0f), new Vector3(Ground.SegmentSize.X / s.X, 3f / s.Y, 1f / s.Z), trigger: true);
        var line = Child(finish, "Line", Vector3.Zero);
        line.Transform.LocalScale = new Vector3(1f / s.X, 1f / s.Y, 1f / s.Z);
        AddRenderer(line, finishMesh ??= BuildFinishMesh());
        var left = Child(finish, "ConfettiLeft", new Vector3(-2.9f / s.X, 0.4f / s.Y, 0f));
        BuildConfetti(left, new Vector3(0.35f, 1f, 0f));
        var right = Child(finish, "ConfettiRight", new Vector3(2.9f / s.X, 0.4f / s.Y, 0f));
        BuildConfetti(right, new Vector3(-0.35f, 1f, 0f));
        groundFinish.confettis = [left, right];

        ground.road = road;
        ground.walls = walls;
        ground.plane = plane;
        ground.finish = finish;
        ground.data = new Ground.Data { width = 1f, length = 40 };
        ground.Layout();
    }

    static void BuildWall(SceneObject walls, string name, float side, GroundLook look)
    {
        float segment = Ground.SegmentSize.Z;
        var wall = Child(walls, name, new Vector3(side * (RoadHalfWidth + WallThickness * 0.5f), 0f, 0f));
        AddRenderer(wall, look.WallMesh ??= BuildWallMesh(look));
        var groundWall = wall.AddComponent<GroundWall>();
        // The catching part starts above the curb, so that what lies at the wall's foot touches the curb only.
        AddBox(wall, new Vector3(0f, BaseHeight + (WallCatchHeight - BaseHeight) * 0.5f, segment * 0.5f),
            new Vector3(WallThickness, WallCatchHeight - BaseHeight, segment));
        var curb = Child(wall, "Base", Vector3.Zero);
        groundWall.bottomCollider = AddBox(curb, new Vector3(-side * (WallThickness + BaseWidth) * 0.5f, BaseHeight * 0.5f, segment * 0.5f),
            new Vector3(WallThickness + BaseWidth, BaseHeight, segment));
    }

    static Mesh BuildRoadMesh(GroundLook look)
    {
        float segment = Ground.SegmentSize.Z;
        return new PropMesh()
            .Box(new Vector3(0f, -0.15f, segment * 0.5f), new Vector3(Ground.SegmentSize.X, 0.3f, segment), look.Road)
            .Box(new Vector3(-RoadHalfWidth + 0.45f, 0.003f, segment * 0.5f), new Vector3(0.12f, 0.006f, segment), look.Line)
            .Box(new Vector3(RoadHalfWidth - 0.45f, 0.003f, segment * 0.5f), new Vector3(0.12f, 0.006f, segment), look.Line)
            .ToMesh("Road");
    }

    // Symmetric about x = 0, so both sides share it; the curb is drawn on both faces.
    static Mesh BuildWallMesh(GroundLook look)
    {
        float segment = Ground.SegmentSize.Z;
        float curbX = (WallThickness + BaseWidth) * 0.5f;
        return new PropMesh()
            .Box(new Vector3(0f, WallHeight * 0.5f, segment * 0.5f), new Vector3(WallThickness, WallHeight, segment), look.Wall)
            .Box(new Vector3(0f, WallHeight + 0.03f, segment * 0.5f), new Vector3(WallThickness + 0.06f, 0.06f, segment), look.WallTop)
            .Box(new Vector3(-curbX, BaseHeight * 0.5f, segment * 0.5f), new Vector3(WallThickness + BaseWidth, BaseHeight, segment), look.Curb)
            .Box(new Vector3(curbX, BaseHeight * 0.5f, segment * 0.5f), new Vector3(WallThickness + BaseWidth, BaseHeight, segment), look.Curb)
            .ToMesh("Wall");
    }

    // In metres for a width factor of 1: a chequered strip over the road and a chequered banner on two posts.
    static Mesh BuildFinishMesh()
    {
        var dark = Rgb(40, 42, 52);
        var light = Rgb(250, 250, 250);
        var post = Rgb(232, 64, 76);
        var m = new PropMesh();
        const int columns = 8;
        float cell = Ground.SegmentSize.X / columns;
        for (int row = 0; row < 2; row++)
        for (int col = 0; col < columns; col++)
        {
            float x = -RoadHalfWidth + cell * (col + 0.5f);
            m.Box(new Vector3(x, 0.005f, -0.25f + 0.5f * row), new Vector3(cell, 0.01f, 0.5f), (row + col) % 2 == 0 ? dark : light);
        }
        float postX = RoadHalfWidth + WallThickness + 0.15f;
        m.Post(new Vector3(-postX, 0f, 0f), 0.24f, 3.6f, post);
        m.Post(new Vector3(postX, 0f, 0f), 0.24f, 3.6f, post);
        const int bannerColumns = 12;
        float bannerCell = postX * 2f / bannerColumns;
        for (int row = 0; row < 2; row++)
        for (int col = 0; col < bannerColumns; col++)
        {
            float x = -postX + bannerCell * (col + 0.5f);
            m.Box(new Vector3(x, 2.95f + 0.3f * row, 0f), new Vector3(bannerCell, 0.3f, 0.12f), (row + col) % 2 == 0 ? dark : light);
        }
        return m.ToMesh("Finish");
    }

    static readonly Color[] ConfettiColors =
    [
        Color.FromBytes(255, 82, 96), Color.FromBytes(255, 200, 60), Color.FromBytes(80, 200, 255),
        Color.FromBytes(120, 230, 110), Color.FromBytes(190, 110, 255), Color.FromBytes(255, 150, 210),
    ];

    /// <summary>Makes <paramref name="o"/> a one-shot confetti burst shooting along <paramref name="direction"/>;
    /// it starts inactive and bursts each time it is activated.</summary>
    public static ParticleSystem BuildConfetti(SceneObject o, Vector3 direction)
    {
        o.Transform.LocalRotation = MathX.LookRotation(Vector3.Normalize(direction), Vector3.UnitZ);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnAwake = true;
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 70)];
        ps.Capacity = 140;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.3f;
        ps.ShapeAngle = 22f;
        ps.StartSpeed = new FloatRange(5f, 9f);
        ps.StartLifetime = new FloatRange(2.2f, 3.2f);
        ps.StartSize = new FloatRange(0.1f, 0.2f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.RotationSpeed = 540f;
        ps.StartColors = ConfettiColors;
        ps.GravityModifier = 0.45f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RenderMode = ParticleRenderMode.Cube;
        ps.SizeOverLifetime = new Curve((0f, 1f), (0.8f, 1f), (1f, 0f));
        ps.Reserve();
        o.SetActive(false);
        return ps;
    }
}
