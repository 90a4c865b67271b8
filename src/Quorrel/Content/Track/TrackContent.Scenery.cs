/*
 * Registers the roadside scenery as templates and models its meshes from simple solids.
 * RegisterTrees first registers one template per entry of TreeKinds, then one per entry of
 * TreeSets, whose Tree component receives the infos made in the first pass, so the order of the
 * two passes matters. The shape methods Crown, Pine, Palm and Cactus run only when a template's
 * build callback first needs the mesh, and later builds share the result. BuildWindmill is a build
 * callback too; it keeps its two meshes in static fields and hangs the sails on a child of their
 * own.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Level;
using Quorrel.Track;

namespace Quorrel.Content.Track;

public static partial class TrackContent
{
    /// <summary>
    /// Trunk colour shared by Crown and Pine; Palm and Cactus pass their own.
    /// </summary>
    static readonly Color32 Bark = Rgb(124, 84, 56);
    /// <summary>
    /// Leaf and LeafLight colour the round tree, the bush and the palm's fronds, so a change here
    /// shows on all three.
    /// </summary>
    static readonly Color32 Leaf = Rgb(72, 170, 78);
    static readonly Color32 LeafLight = Rgb(112, 200, 92);
    /// <summary>
    /// The snow pine takes Needle for its lowest cone only; its upper two cones have snow colours.
    /// </summary>
    static readonly Color32 Needle = Rgb(40, 122, 86);
    static readonly Color32 NeedleLight = Rgb(58, 148, 98);

    /// <summary>The single trees and their footprints along z.</summary>
    static readonly (string Name, float Size, Func<Mesh> Build)[] TreeKinds =
    [
        ("TreeRound", 1.8f, () => Crown(Leaf, LeafLight)),
        ("TreeBlossom", 1.8f, () => Crown(Rgb(246, 150, 190), Rgb(255, 196, 220))),
        ("TreeAutumn", 1.8f, () => Crown(Rgb(236, 132, 48), Rgb(222, 78, 52))),
        ("Bush", 1.3f, () => new PropMesh()
            .Ball(new Vector3(0f, 0.45f, 0f), new Vector3(1.3f, 0.9f, 1.2f), Leaf)
            .Ball(new Vector3(0.4f, 0.35f, 0.25f), new Vector3(0.8f, 0.7f, 0.8f), LeafLight)
            .ToMesh("Bush")),
        ("TreePine", 1.8f, () => Pine(Needle, NeedleLight, Needle)),
        ("TreeSnowPine", 1.8f, () => Pine(Needle, Rgb(236, 244, 252), Rgb(250, 252, 255))),
        ("TreePalm", 1.6f, Palm),
        ("Cactus", 1.2f, Cactus),
        ("Rock", 1.4f, () => new PropMesh()
            .Ball(new Vector3(0f, 0.3f, 0f), new Vector3(1.3f, 0.8f, 1.1f), Rgb(150, 146, 140))
            .Ball(new Vector3(0.45f, 0.2f, 0.3f), new Vector3(0.7f, 0.5f, 0.6f), Rgb(176, 170, 162))
            .ToMesh("Rock")),
    ];

    /// <summary>The tree sets a level picks from; each row draws one of the set's kinds.</summary>
    static readonly (string Name, string[] Kinds)[] TreeSets =
    [
        ("Trees", ["TreeRound", "TreeBlossom", "Bush"]),
        ("TreesForest", ["TreePine", "TreeRound"]),
        ("TreesAutumn", ["TreeAutumn", "TreePine"]),
        ("TreesBeach", ["TreePalm", "Bush"]),
        ("TreesDesert", ["Cactus", "Rock"]),
        ("TreesSnow", ["TreeSnowPine", "TreePine"]),
    ];

    static Mesh? windmillMesh, bladesMesh;

    static void RegisterTrees()
    {
        // Keyed by the bare kind name, without the "Items/" prefix, and case-sensitive, just as
        // TreeSets spells the names.
        var kinds = new Dictionary<string, Tree.TreeInfo>(StringComparer.Ordinal);
        foreach (var (name, size, build) in TreeKinds)
        {
            // Declared inside the loop, so each kind's callback captures a variable of its own;
            // outside it, all kinds would share the first mesh built.
            Mesh? mesh = null;
            var template = Templates.Register("Items/" + name, o =>
            {
                var r = AddRenderer(o, mesh ??= build());
                r.CastShadows = true;
            });
            // Rocks and bushes look best in every size; everything turns freely about y.
            kinds[name] = new Tree.TreeInfo { template = template, randomRotation = true, randomScale = true, size = size };
        }
        foreach (var (name, kindNames) in TreeSets)
        {
            var infos = new Tree.TreeInfo[kindNames.Length];
            // A kind name that is missing from TreeKinds throws KeyNotFoundException here, during
            // registration, and not later when a level plants the set.
            for (int i = 0; i < infos.Length; i++) infos[i] = kinds[kindNames[i]];
            Templates.Register("Items/" + name, o =>
            {
                o.AddComponent<Item>();
                // Each Tree gets its own array, so replacing an entry in one does not change the
                // template's list or another Tree's.
                o.AddComponent<Tree>().trees = (Tree.TreeInfo[])infos.Clone();
            });
        }
    }

    /// <summary>
    /// The parts overlap to leave no gaps: the trunk ends at 1.3 while the big ball, centred at 1.9
    /// and 1.6 high, starts at 1.1.
    /// </summary>
    static Mesh Crown(Color32 leaf, Color32 light) => new PropMesh()
        .Post(Vector3.Zero, 0.3f, 1.3f, Bark)
        .Ball(new Vector3(0f, 1.9f, 0f), new Vector3(1.8f, 1.6f, 1.8f), leaf)
        .Ball(new Vector3(0.35f, 2.5f, 0.2f), new Vector3(1.1f, 1.0f, 1.1f), light)
        .ToMesh("Crown");

    /// <summary>
    /// Each cone starts below the tip of the one under it: they span 0.6 to 2.1, 1.4 to 2.7 and 2.1
    /// to 3.2, and the trunk reaches 0.2 into the lowest.
    /// </summary>
    static Mesh Pine(Color32 low, Color32 mid, Color32 top) => new PropMesh()
        .Post(Vector3.Zero, 0.25f, 0.8f, Bark)
        .Cone(new Vector3(0f, 0.6f, 0f), 1.8f, 1.5f, low)
        .Cone(new Vector3(0f, 1.4f, 0f), 1.45f, 1.3f, mid)
        .Cone(new Vector3(0f, 2.1f, 0f), 1.0f, 1.1f, top)
        .ToMesh("Pine");

    static Mesh Palm()
    {
        var m = new PropMesh();
        var lean = MathX.Euler(0f, 0f, 8f);
        m.Post(Vector3.Zero, 0.28f, 3.2f, Rgb(160, 116, 70), lean);
        // The leaning trunk's tip, about 0.45 to the side and 3.17 up; fronds and nuts are placed
        // from it, so they follow a change of the lean.
        var top = Vector3.Transform(new Vector3(0f, 3.2f, 0f), lean);
        for (int i = 0; i < 6; i++)
        {
            var turn = MathX.Euler(0f, i * 60f, 22f);
            // The centre lies 0.8 out along the turned frond, half its length of 1.6, so the inner
            // end stays on the tip at each of the six turns.
            m.Box(top + Vector3.Transform(new Vector3(-0.8f, 0f, 0f), turn), new Vector3(1.6f, 0.06f, 0.42f), i % 2 == 0 ? Leaf : LeafLight, turn);
        }
        m.Ball(top + new Vector3(0.12f, -0.15f, 0.1f), new Vector3(0.24f, 0.24f, 0.24f), Rgb(110, 76, 44));
        m.Ball(top + new Vector3(-0.1f, -0.18f, -0.12f), new Vector3(0.24f, 0.24f, 0.24f), Rgb(110, 76, 44));
        return m.ToMesh("Palm");
    }

    static Mesh Cactus()
    {
        var green = Rgb(86, 164, 84);
        // Lays a post's upward axis along −x: the arm starting at x = 0.55 with length 0.55 runs
        // back to the trunk's centre line. Each ball is centred on the top of an upright post to
        // round it off, as in 0.95 + 0.7 = 1.65.
        var sideways = MathX.Euler(0f, 0f, 90f);
        return new PropMesh()
            .Post(Vector3.Zero, 0.45f, 2.1f, green)
            .Ball(new Vector3(0f, 2.1f, 0f), new Vector3(0.45f, 0.3f, 0.45f), green)
            .Post(new Vector3(0.55f, 0.95f, 0f), 0.26f, 0.55f, green, sideways)
            .Post(new Vector3(0.55f, 0.95f, 0f), 0.26f, 0.7f, green)
            .Ball(new Vector3(0.55f, 1.65f, 0f), new Vector3(0.26f, 0.18f, 0.26f), green)
            .Post(new Vector3(-0.5f, 1.3f, 0f), 0.24f, 0.5f, green, sideways)
            .Post(new Vector3(-0.5f, 1.3f, 0f), 0.24f, 0.5f, green)
            .Ball(new Vector3(-0.5f, 1.8f, 0f), new Vector3(0.24f, 0.16f, 0.24f), green)
            .ToMesh("Cactus");
    }

    // Faces −z, towards a runner coming up the track; the sails turn about the tower's front axis.
    static void BuildWindmill(SceneObject root)
    {
        root.AddComponent<Item>();
        var white = Rgb(246, 240, 232);
        var roof = Rgb(214, 82, 70);
        windmillMesh ??= new PropMesh()
            .Post(Vector3.Zero, 2.4f, 5.2f, white)
            .Box(new Vector3(0f, 0.8f, -1.15f), new Vector3(0.8f, 1.6f, 0.2f), Rgb(120, 84, 60))
            .Box(new Vector3(0f, 3.4f, -1.15f), new Vector3(0.6f, 0.6f, 0.12f), Rgb(90, 150, 210))
            .Cone(new Vector3(0f, 5.2f, 0f), 2.9f, 1.8f, roof)
            .ToMesh("Windmill");
        AddRenderer(root, windmillMesh).CastShadows = true;

        // A separate object, so that Rotate turns the sails and leaves the tower still. At 1.45 in
        // front of the axis the hub, 0.25 in radius, just meets the tower's face at 1.2, and arms
        // of 3.2 below a pivot at 5.0 pass 1.8 above the ground.
        var blades = Child(root, "Blades", new Vector3(0f, 5.0f, -1.45f));
        bladesMesh ??= BuildBlades();
        AddRenderer(blades, bladesMesh);
        blades.AddComponent<Rotate>().speed = new Vector3(0f, 0f, 45f);
    }

    /// <summary>
    /// Modelled around the origin, because the child object spins about its own origin. Each of the
    /// four arms has its offset and its box turned by the same angle, which keeps the spar's inner
    /// end at the hub and the sail, from 0.045 to 0.595 sideways, along one edge of the spar.
    /// </summary>
    static Mesh BuildBlades()
    {
        var sail = Rgb(250, 250, 250);
        var spar = Rgb(130, 92, 64);
        var m = new PropMesh().Ball(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), spar);
        for (int i = 0; i < 4; i++)
        {
            var turn = MathX.Euler(0f, 0f, i * 90f);
            m.Box(Vector3.Transform(new Vector3(0f, 1.6f, 0f), turn), new Vector3(0.12f, 3.2f, 0.1f), spar, turn);
            m.Box(Vector3.Transform(new Vector3(0.32f, 1.9f, 0.02f), turn), new Vector3(0.55f, 2.4f, 0.05f), sail, turn);
        }
        return m.ToMesh("Blades");
    }
}
