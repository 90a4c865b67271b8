/*
 * Builds the town's meshes from coloured primitives and keeps each one after its first use.
 * Structure looks a mesh up by kind, variant and side; on a miss it picks colours, lets one
 * private method per kind add shapes to a fresh PropMesh, and stores the merged result. Plot, Site
 * and Ruin do the same with a static field each, or two for Plot. TownWorld.Build reads Slots and
 * SlotOffsets and hands the meshes to Draw, which gives every renderer the one shared material.
 * The caches are static and unsynchronised, so calls belong on one thread. In every model, front
 * means negative Z.
 */
using System.Numerics;
using Quorrel.Content.Track;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Content.Town;

/// <summary>The town's low-poly models, built from coloured primitives: a land plot and the structures that
/// stand on it (houses, a shop, towers, trees, fenced gardens, a windmill, a fountain, a barn, a town hall).</summary>
/// <remarks>Every model is one vertex-coloured mesh, y up, standing on y = 0 and centred on its footprint.
/// Meshes are made once per process and shared by the town and the rival town.</remarks>
internal static class TownModels
{
    /// <summary>What can stand on a slot.</summary>
    public enum Kind { House, TallHouse, Shop, Tower, Trees, Garden, Windmill, Fountain, Barn, TownHall, Well }

    /// <summary>Width and depth of a land's plot; lands sit <see cref="LandSpacing"/> apart.</summary>
    public const float PlotSize = 6.2f, LandSpacing = 8f;

    /// <summary>The structure of each of the 27 slots, in slot order, and its colour variant.</summary>
    public static readonly (Kind Kind, int Variant)[] Slots =
    [
        (Kind.House, 0), (Kind.Trees, 0), (Kind.Garden, 0),
        (Kind.Shop, 0), (Kind.House, 1), (Kind.Trees, 1),
        (Kind.Tower, 0), (Kind.Garden, 1), (Kind.Barn, 0),
        (Kind.TallHouse, 2), (Kind.Fountain, 0), (Kind.Trees, 2),
        (Kind.Windmill, 0), (Kind.Garden, 2), (Kind.House, 3),
        (Kind.TownHall, 0), (Kind.Trees, 0), (Kind.Shop, 1),
        (Kind.TallHouse, 0), (Kind.Well, 0), (Kind.Tower, 1),
        (Kind.House, 2), (Kind.Barn, 1), (Kind.Trees, 1),
        (Kind.TallHouse, 1), (Kind.Fountain, 1), (Kind.Shop, 2),
    ];

    /// <summary>Where each of a land's three slots stands on its plot: back left, back right, front.</summary>
    public static readonly Vector3[] SlotOffsets = [new(-1.55f, 0f, 1.3f), new(1.6f, 0f, 1.25f), new(0.05f, 0f, -1.5f)];

    /// <summary>Structures are drawn this much larger than their models.</summary>
    public const float StructureScale = 1.22f;

    /// <summary>
    /// Fixed palette for parts that do not depend on the variant. The rival flag never reaches
    /// these values, so a change to Stone or Glass, for example, shows in both towns.
    /// </summary>
    static readonly Color32 Wall = Rgb(250, 240, 222), WallWarm = Rgb(255, 226, 180), Wood = Rgb(150, 98, 60),
        WoodDark = Rgb(110, 70, 44), Stone = Rgb(176, 178, 190), StoneDark = Rgb(130, 134, 150), Glass = Rgb(120, 200, 255),
        Door = Rgb(120, 74, 46), Leaf = Rgb(82, 184, 84), LeafLight = Rgb(126, 210, 96), Bark = Rgb(128, 86, 58),
        Water = Rgb(90, 180, 250), White = Rgb(255, 255, 255), Soil = Rgb(150, 104, 70), Gold = Rgb(255, 204, 60);

    /// <summary>
    /// Indexed by variant modulo the length, so a variant must not be negative, but it may exceed
    /// the array.
    /// </summary>
    static readonly Color32[] Roofs = [Rgb(232, 80, 70), Rgb(70, 132, 232), Rgb(92, 190, 110), Rgb(255, 150, 50)];
    /// <summary>
    /// Wraps separately from Roofs: variant 3 takes the fourth roof but the first accent, and a
    /// pairing repeats only after 12 variants.
    /// </summary>
    static readonly Color32[] Accents = [Rgb(255, 196, 60), Rgb(240, 96, 150), Rgb(150, 110, 240)];

    /// <summary>
    /// Keyed by kind, variant and rival flag. Slots that repeat a pair, such as the two with Trees
    /// variant 0, share one mesh within a town.
    /// </summary>
    static readonly Dictionary<(Kind, int, bool), Mesh> meshes = new();
    /// <summary>
    /// Null means not built yet. Only the plot has a rival twin, because Site and Ruin take no
    /// rival flag.
    /// </summary>
    static Mesh? plotMesh, rivalPlotMesh, site, ruin;
    static Material? material;

    /// <summary>The white material the vertex colours show through.</summary>
    public static Material Material => material ??= new Material("Town", Color.White);

    /// <summary>The mesh of a structure; the rival town's are painted in darker, redder tones.</summary>
    public static Mesh Structure(Kind kind, int variant, bool rival = false)
    {
        // A hit returns the shared instance itself, so altering a returned mesh would alter every
        // structure that draws it.
        if (meshes.TryGetValue((kind, variant, rival), out var m)) return m;
        // The rival town has one roof and one accent colour whatever the variant; at home the
        // variant chooses, so variant 2 gives Roofs[2] and Accents[2].
        var roof = rival ? Rgb(150, 60, 170) : Roofs[variant % Roofs.Length];
        var accent = rival ? Rgb(230, 70, 70) : Accents[variant % Accents.Length];
        var p = new PropMesh();
        // There is no default case, so a new Kind needs its own line here; without one its
        // PropMesh would reach ToMesh with no shapes added.
        switch (kind)
        {
            case Kind.House: House(p, roof, rival ? Rgb(214, 206, 196) : Wall); break;
            case Kind.TallHouse: TallHouse(p, roof, rival ? Rgb(200, 190, 186) : WallWarm); break;
            case Kind.Shop: Shop(p, roof, accent); break;
            case Kind.Tower: Tower(p, roof, accent); break;
            // Trees, gardens and fountains are given no rival colour, so they look the same in
            // both towns even though the cache holds an entry for each side.
            case Kind.Trees: Trees(p, variant); break;
            case Kind.Garden: Garden(p, variant); break;
            case Kind.Windmill: Windmill(p, roof); break;
            case Kind.Fountain: Fountain(p); break;
            // The variant is not passed on, so barns 0 and 1 look alike within a town; the same
            // holds for fountains.
            case Kind.Barn: Barn(p, rival ? Rgb(140, 60, 80) : Rgb(200, 64, 56)); break;
            case Kind.TownHall: TownHall(p, roof); break;
            case Kind.Well: Well(p, roof); break;
        }
        // The name carries only the kind, so variants and rival versions share it; the dictionary
        // key is what tells them apart.
        m = p.ToMesh(kind.ToString());
        meshes[(kind, variant, rival)] = m;
        return m;
    }

    /// <summary>A land's plot: a raised lawn with a stone kerb and a path to its front edge.</summary>
    public static Mesh Plot(bool rival = false)
    {
        // A ref local stands for the chosen static field, so the assignment at the end fills that
        // field. With a plain local the field would stay null and every call would build the plot
        // again.
        ref var cached = ref rival ? ref rivalPlotMesh : ref plotMesh;
        if (cached != null) return cached;
        var lawn = rival ? Rgb(120, 168, 92) : Rgb(128, 206, 96);
        // The heights are layered: the kerb tops out at 0.16, the lawn at 0.21 and the paths at
        // 0.225, so each shows above the one before. The lawn's top equals Base, the height at
        // which structures begin.
        var p = new PropMesh()
            .Box(new Vector3(0f, 0.08f, 0f), new Vector3(PlotSize + 0.3f, 0.16f, PlotSize + 0.3f), rival ? Rgb(150, 140, 140) : Rgb(214, 206, 190))
            .Box(new Vector3(0f, 0.12f, 0f), new Vector3(PlotSize, 0.18f, PlotSize), lawn)
            .Box(new Vector3(0f, 0.215f, -2.1f), new Vector3(1.1f, 0.02f, 2.1f), Rgb(232, 214, 170))
            .Box(new Vector3(0f, 0.215f, -0.2f), new Vector3(4.4f, 0.02f, 0.9f), Rgb(232, 214, 170));
        // Tufts of lighter grass, always in the same places.
        var rng = new Random(7);
        // Each tuft takes two random numbers, X before Z, so an extra draw inside the loop would
        // move all the later tufts.
        for (int i = 0; i < 10; i++)
        {
            // Maps 0..1 to -2.7..2.7, which keeps the centres inside the lawn's half width of 3.1.
            var at = new Vector3((float)rng.NextDouble() * 5.4f - 2.7f, 0.22f, (float)rng.NextDouble() * 5.4f - 2.7f);
            p.Ball(at, new Vector3(0.3f, 0.12f, 0.3f), rival ? Rgb(140, 186, 100) : Rgb(150, 222, 110));
        }
        cached = p.ToMesh("Plot");
        return cached;
    }

    /// <summary>A dug foundation with a stake at each corner: an empty slot.</summary>
    public static Mesh Site() => site ??= new PropMesh()
        .Box(new Vector3(0f, 0.22f, 0f), new Vector3(2.3f, 0.04f, 2.1f), Rgb(206, 166, 112))
        .Box(new Vector3(-1.1f, 0.4f, -1f), new Vector3(0.1f, 0.4f, 0.1f), Rgb(232, 150, 60))
        .Box(new Vector3(1.1f, 0.4f, -1f), new Vector3(0.1f, 0.4f, 0.1f), Rgb(232, 150, 60))
        .Box(new Vector3(-1.1f, 0.4f, 1f), new Vector3(0.1f, 0.4f, 0.1f), Rgb(232, 150, 60))
        .Box(new Vector3(1.1f, 0.4f, 1f), new Vector3(0.1f, 0.4f, 0.1f), Rgb(232, 150, 60))
        .Box(new Vector3(0f, 0.5f, -1f), new Vector3(2.2f, 0.03f, 0.03f), White)
        .Box(new Vector3(0f, 0.5f, 1f), new Vector3(2.2f, 0.03f, 0.03f), White)
        .Box(new Vector3(-1.1f, 0.5f, 0f), new Vector3(0.03f, 0.03f, 2f), White)
        .Box(new Vector3(1.1f, 0.5f, 0f), new Vector3(0.03f, 0.03f, 2f), White)
        .ToMesh("Site");

    /// <summary>A scorched patch with broken walls: what a destroyed land leaves.</summary>
    public static Mesh Ruin()
    {
        if (ruin != null) return ruin;
        var p = new PropMesh()
            .Box(new Vector3(0f, 0.04f, 0f), new Vector3(PlotSize - 0.4f, 0.08f, PlotSize - 0.4f), Rgb(88, 80, 76))
            .Ball(new Vector3(0f, 0.05f, 0f), new Vector3(4.4f, 0.2f, 4.2f), Rgb(52, 46, 46));
        // The fixed seed makes the rubble repeatable. Each piece uses seven draws in order: two
        // for place, three for size, two for rotation.
        var rng = new Random(3);
        for (int i = 0; i < 14; i++)
        {
            // Centres sit just 0.15 up while heights run from 0.2 to 0.7, so before tilting every
            // piece has its underside below the patch's top at 0.08 and looks half buried.
            var at = new Vector3((float)rng.NextDouble() * 4.6f - 2.3f, 0.15f, (float)rng.NextDouble() * 4.6f - 2.3f);
            var size = new Vector3(0.3f + (float)rng.NextDouble() * 0.6f, 0.2f + (float)rng.NextDouble() * 0.5f, 0.3f + (float)rng.NextDouble() * 0.4f);
            // Pieces 0, 3, 6, 9 and 12 take the same colour as the rival roofs; the rest are wall
            // rubble. Yaw goes up to 3 radians, pitch only to 0.6, so pieces lean without standing
            // on end.
            p.Box(at, size, i % 3 == 0 ? Rgb(150, 60, 170) : Rgb(170, 160, 150),
                Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 0.6f, 0f));
        }
        ruin = p.ToMesh("Ruin");
        return ruin;
    }

    /// <summary>Adds a renderer drawing <paramref name="mesh"/> to <paramref name="o"/>.</summary>
    public static MeshRenderer Draw(SceneObject o, Mesh mesh)
    {
        // Adds a new renderer on each call, so call it once per object.
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Material;
        // Shadows are on by default here; flat things such as plots and the island switch them off
        // through the returned renderer.
        r.CastShadows = true;
        return r;
    }

    // ---- Structures (footprints within about 2.4 m) ----

    const float Base = 0.21f;

    /// <summary>
    /// Puts a row of panes with sills on a front wall. The halfWidth runs from the middle to the
    /// centre of the outermost pane, not to its edge.
    /// </summary>
    static void Windows(PropMesh p, float y, float z, float halfWidth, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Spreads the panes evenly from end to end: a half width of 0.45 with three panes
            // gives -0.45, 0 and 0.45. A single pane is centred separately, since count - 1 would
            // make the division 0 / 0.
            float x = count == 1 ? 0f : -halfWidth + 2f * halfWidth * i / (count - 1);
            p.Box(new Vector3(x, y, z), new Vector3(0.34f, 0.34f, 0.06f), Glass);
            p.Box(new Vector3(x, y - 0.21f, z - 0.02f), new Vector3(0.44f, 0.07f, 0.08f), White);
        }
    }

    static void House(PropMesh p, Color32 roof, Color32 wall)
    {
        // The wall's front face is at -0.8 and the door, centred at -0.81 and 0.06 thick, reaches
        // -0.84. That small overhang keeps the two faces from sharing a plane and flickering; the
        // other buildings place their fronts the same way.
        p.Box(new Vector3(0f, Base + 0.6f, 0f), new Vector3(1.9f, 1.2f, 1.6f), wall)
         .Box(new Vector3(0f, Base + 0.04f, 0f), new Vector3(2.0f, 0.08f, 1.7f), StoneDark)
         .Prism(new Vector3(0f, Base + 1.2f, 0f), new Vector3(2.2f, 0.95f, 1.9f), roof, wall)
         .Box(new Vector3(0.55f, Base + 2.0f, 0.3f), new Vector3(0.28f, 0.6f, 0.28f), Rgb(190, 110, 90))
         .Box(new Vector3(0f, Base + 0.42f, -0.81f), new Vector3(0.44f, 0.8f, 0.06f), Door)
         .Ball(new Vector3(0.12f, Base + 0.42f, -0.85f), new Vector3(0.07f, 0.07f, 0.05f), Gold);
        Windows(p, Base + 0.75f, -0.81f, 0.62f, 2);
    }

    static void TallHouse(PropMesh p, Color32 roof, Color32 wall)
    {
        p.Box(new Vector3(0f, Base + 1.05f, 0f), new Vector3(1.6f, 2.1f, 1.5f), wall)
         .Box(new Vector3(0f, Base + 1.1f, 0f), new Vector3(1.7f, 0.1f, 1.6f), White)
         .Prism(new Vector3(0f, Base + 2.1f, 0f), new Vector3(1.85f, 0.9f, 1.75f), roof, wall)
         .Box(new Vector3(0f, Base + 0.4f, -0.76f), new Vector3(0.42f, 0.78f, 0.06f), Door);
        Windows(p, Base + 0.55f, -0.76f, 0.5f, 2);
        // Three panes at this half width stand 0.45 apart and their sills are 0.44 wide, so a
        // narrower spread would make the sills overlap.
        Windows(p, Base + 1.6f, -0.76f, 0.45f, 3);
        // A little balcony with flowers.
        p.Box(new Vector3(0f, Base + 1.3f, -0.86f), new Vector3(0.9f, 0.1f, 0.22f), Wood)
         .Ball(new Vector3(-0.25f, Base + 1.4f, -0.9f), new Vector3(0.2f, 0.16f, 0.16f), Rgb(240, 90, 120))
         .Ball(new Vector3(0.25f, Base + 1.4f, -0.9f), new Vector3(0.2f, 0.16f, 0.16f), Rgb(255, 200, 60));
    }

    static void Shop(PropMesh p, Color32 roof, Color32 accent)
    {
        // The door overlaps the right end of the shop window and shows because its face, at -0.85,
        // lies 0.01 in front of the glass.
        p.Box(new Vector3(0f, Base + 0.7f, 0f), new Vector3(2.1f, 1.4f, 1.6f), WallWarm)
         .Box(new Vector3(0f, Base + 1.45f, 0f), new Vector3(2.25f, 0.14f, 1.75f), roof)
         .Box(new Vector3(0f, Base + 1.75f, -0.55f), new Vector3(1.5f, 0.48f, 0.12f), White)
         .Box(new Vector3(0f, Base + 1.75f, -0.62f), new Vector3(1.3f, 0.3f, 0.04f), accent)
         .Box(new Vector3(0f, Base + 0.55f, -0.81f), new Vector3(1.5f, 0.62f, 0.06f), Glass)
         .Box(new Vector3(0.7f, Base + 0.45f, -0.82f), new Vector3(0.36f, 0.86f, 0.06f), Door);
        // The striped awning over the window.
        for (int i = 0; i < 6; i++)
            p.Box(new Vector3(-0.9f + i * 0.36f, Base + 1.08f, -1.0f), new Vector3(0.36f, 0.08f, 0.5f), i % 2 == 0 ? accent : White,
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f));
        p.Box(new Vector3(-0.55f, Base + 0.2f, -1.05f), new Vector3(0.5f, 0.4f, 0.35f), Wood)
         .Ball(new Vector3(-0.62f, Base + 0.46f, -1.05f), new Vector3(0.18f, 0.18f, 0.18f), Rgb(255, 120, 60))
         .Ball(new Vector3(-0.45f, Base + 0.46f, -1.0f), new Vector3(0.16f, 0.16f, 0.16f), Rgb(130, 210, 70));
    }

    static void Tower(PropMesh p, Color32 roof, Color32 accent)
    {
        // Post and Cone take their bottom, not their centre, so the heights add up: shaft to 2.9,
        // ring to 3.18, roof tip to 4.68. The pole starts at 4.6, inside the tip, so no gap shows.
        p.Post(new Vector3(0f, Base, 0f), 1.3f, 2.9f, Stone)
         .Post(new Vector3(0f, Base, 0f), 1.45f, 0.3f, StoneDark)
         .Post(new Vector3(0f, Base + 2.9f, 0f), 1.55f, 0.28f, StoneDark)
         .Cone(new Vector3(0f, Base + 3.18f, 0f), 1.7f, 1.5f, roof)
         .Post(new Vector3(0f, Base + 4.6f, 0f), 0.05f, 0.7f, WoodDark)
         .Box(new Vector3(0.2f, Base + 5.12f, 0f), new Vector3(0.38f, 0.24f, 0.03f), accent)
         .Box(new Vector3(0f, Base + 0.45f, -0.64f), new Vector3(0.4f, 0.8f, 0.1f), Door);
        for (int i = 0; i < 3; i++)
            p.Box(new Vector3(0f, Base + 1.4f + i * 0.55f, -0.64f), new Vector3(0.2f, 0.3f, 0.06f), Glass);
    }

    static void Tree(PropMesh p, Vector3 at, float size, Color32 leaf, Color32 light)
    {
        // The highlight's offset already has size in its Y, so the second factor scales only X and
        // Z. At size 0.8 the height is 1.2; scaling Y again would give 0.96 and sink the highlight
        // into the crown.
        p.Post(at, 0.22f * size, 0.8f * size, Bark)
         .Ball(at + new Vector3(0f, 1.15f * size, 0f), new Vector3(1.15f, 1.05f, 1.15f) * size, leaf)
         .Ball(at + new Vector3(0.22f, 1.5f * size, -0.18f) * new Vector3(size, 1f, size), new Vector3(0.66f, 0.6f, 0.66f) * size, light);
    }

    static void Pine(PropMesh p, Vector3 at, float size)
    {
        // The lower cone spans 0.4 to 1.5 and the upper 0.95 to 1.9, times size, so the tiers
        // overlap and the trunk ends inside the lower one.
        p.Post(at, 0.2f * size, 0.5f * size, Bark)
         .Cone(at + new Vector3(0f, 0.4f * size, 0f), 1.2f * size, 1.1f * size, Rgb(48, 140, 90))
         .Cone(at + new Vector3(0f, 0.95f * size, 0f), 0.9f * size, 0.95f * size, Rgb(62, 160, 100));
    }

    static void Trees(PropMesh p, int variant)
    {
        // The variant recolours only the first tree; the pine, the small tree and the bush stay
        // green. Variants other than 1 and 2 fall back to the green pair.
        var (leaf, light) = variant switch
        {
            1 => (Rgb(246, 150, 190), Rgb(255, 198, 222)),
            2 => (Rgb(236, 150, 52), Rgb(250, 196, 70)),
            _ => (Leaf, LeafLight),
        };
        Tree(p, new Vector3(-0.5f, Base, 0.35f), 1.15f, leaf, light);
        Pine(p, new Vector3(0.65f, Base, 0.45f), 1.2f);
        Tree(p, new Vector3(0.2f, Base, -0.55f), 0.8f, Leaf, LeafLight);
        p.Ball(new Vector3(-0.75f, Base + 0.15f, -0.6f), new Vector3(0.55f, 0.4f, 0.5f), LeafLight)
         .Ball(new Vector3(0.85f, Base + 0.1f, -0.4f), new Vector3(0.3f, 0.2f, 0.3f), StoneDark);
    }

    static void Fence(PropMesh p, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        // Aims at one post per 0.45 and then stretches the spacing to fit: a length of 2.1 gives 6
        // posts 0.42 apart. The minimum of two keeps posts - 1 from being zero below.
        int posts = Math.Max(2, (int)MathF.Round(len / 0.45f) + 1);
        for (int i = 0; i < posts; i++)
            p.Box(from + d * (i / (float)(posts - 1)) + new Vector3(0f, 0.22f, 0f), new Vector3(0.09f, 0.44f, 0.09f), White);
        var mid = (from + to) * 0.5f;
        // Yaw that turns the rail's long Z axis onto the run; a run along +X gives a quarter turn.
        // Height is ignored, so both ends should be level.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        p.Box(mid + new Vector3(0f, 0.3f, 0f), new Vector3(0.05f, 0.07f, len), White, rot);
        p.Box(mid + new Vector3(0f, 0.14f, 0f), new Vector3(0.05f, 0.07f, len), White, rot);
    }

    static void Garden(PropMesh p, int variant)
    {
        const float h = 1.05f;
        var y = new Vector3(0f, Base, 0f);
        // The front is fenced in two runs, leaving a 0.6 wide gateway in the middle; the other
        // three sides are closed.
        Fence(p, y + new Vector3(-h, 0f, -h), y + new Vector3(-0.3f, 0f, -h));
        Fence(p, y + new Vector3(0.3f, 0f, -h), y + new Vector3(h, 0f, -h));
        Fence(p, y + new Vector3(h, 0f, -h), y + new Vector3(h, 0f, h));
        Fence(p, y + new Vector3(h, 0f, h), y + new Vector3(-h, 0f, h));
        Fence(p, y + new Vector3(-h, 0f, h), y + new Vector3(-h, 0f, -h));
        for (int row = 0; row < 3; row++)
        {
            float z = -0.55f + row * 0.55f;
            p.Box(y + new Vector3(0f, 0.05f, z), new Vector3(1.6f, 0.1f, 0.34f), Soil);
            for (int k = 0; k < 4; k++)
            {
                var at = y + new Vector3(-0.6f + k * 0.4f, 0.2f, z);
                var c = variant switch
                {
                    1 => k % 2 == 0 ? Rgb(255, 110, 150) : Rgb(255, 220, 80),
                    2 => Rgb(255, 140, 40),
                    _ => Rgb(90, 190, 80),
                };
                // The plant's underside is at 0.08 above Base and the soil's top at 0.1, so it
                // sits slightly sunk in the bed.
                p.Ball(at, new Vector3(0.26f, 0.24f, 0.26f), c);
            }
        }
    }

    static void Windmill(PropMesh p, Color32 roof)
    {
        // The body cone runs on to a point at 2.7, but the roof cone, from 2.2 to 3.1, is wider
        // there and hides it.
        p.Post(new Vector3(0f, Base, 0f), 1.4f, 0.3f, StoneDark)
         .Cone(new Vector3(0f, Base + 0.3f, 0f), 1.3f, 2.4f, WallWarm)
         .Cone(new Vector3(0f, Base + 2.2f, 0f), 0.95f, 0.9f, roof)
         .Box(new Vector3(0f, Base + 0.45f, -0.55f), new Vector3(0.36f, 0.6f, 0.1f), Door)
         .Ball(new Vector3(0f, Base + 2.25f, -0.5f), new Vector3(0.22f, 0.22f, 0.22f), WoodDark);
        for (int i = 0; i < 4; i++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f + i * MathF.PI / 2f);
            // The same rotation turns both the offset and the box, so each sail points away from
            // the hub. Its centre lies 0.75 out, so the 1.5 long spar starts exactly at the hub.
            // All this is merged into the body's mesh, so the sails cannot turn by themselves.
            var arm = Vector3.Transform(new Vector3(0f, 0.75f, 0f), rot);
            p.Box(new Vector3(0f, Base + 2.25f, -0.58f) + arm, new Vector3(0.34f, 1.4f, 0.04f), White, rot);
            p.Box(new Vector3(0f, Base + 2.25f, -0.6f) + arm, new Vector3(0.06f, 1.5f, 0.06f), Wood, rot);
        }
    }

    static void Fountain(PropMesh p)
    {
        // The basin is a solid cylinder, so the water has to rise above it to be seen: its top is
        // at 0.35 against the rim's 0.32.
        p.Post(new Vector3(0f, Base, 0f), 2.0f, 0.32f, Stone)
         .Post(new Vector3(0f, Base + 0.05f, 0f), 1.7f, 0.3f, Water)
         .Post(new Vector3(0f, Base, 0f), 0.3f, 0.95f, Stone)
         .Post(new Vector3(0f, Base + 0.95f, 0f), 0.8f, 0.14f, Stone)
         .Ball(new Vector3(0f, Base + 1.2f, 0f), new Vector3(0.34f, 0.5f, 0.34f), Rgb(170, 226, 255));
        for (int i = 0; i < 6; i++)
        {
            // Steps of 60 degrees put six plants on a circle of radius 1.25, just clear of the
            // basin's radius of 1.
            float a = i * MathF.PI / 3f;
            p.Ball(new Vector3(MathF.Cos(a) * 1.25f, Base + 0.14f, MathF.Sin(a) * 1.25f), new Vector3(0.34f, 0.26f, 0.34f),
                i % 2 == 0 ? Rgb(255, 120, 160) : LeafLight);
        }
    }

    static void Barn(PropMesh p, Color32 wall)
    {
        // The door parts are stacked outwards, with faces at -1.035 for the frame, -1.06 for the
        // panel and -1.085 for the crossed planks, so each stays visible over the last.
        p.Box(new Vector3(0f, Base + 0.65f, 0f), new Vector3(1.8f, 1.3f, 2.0f), wall)
         .Prism(new Vector3(0f, Base + 1.3f, 0f), new Vector3(2.05f, 0.9f, 2.2f), Rgb(90, 86, 96), wall)
         .Box(new Vector3(0f, Base + 0.5f, -1.01f), new Vector3(0.9f, 1.0f, 0.05f), White)
         .Box(new Vector3(0f, Base + 0.5f, -1.04f), new Vector3(0.76f, 0.86f, 0.04f), Rgb(150, 50, 44))
         .Box(new Vector3(0f, Base + 0.5f, -1.07f), new Vector3(1.0f, 0.07f, 0.03f), White, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.85f))
         .Box(new Vector3(0f, Base + 0.5f, -1.07f), new Vector3(1.0f, 0.07f, 0.03f), White, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.85f))
         .Box(new Vector3(0f, Base + 1.55f, -1.02f), new Vector3(0.36f, 0.36f, 0.05f), White);
        // Hay bales.
        p.Post(new Vector3(1.15f, Base, -0.6f), 0.5f, 0.45f, Rgb(240, 206, 96))
         .Post(new Vector3(1.2f, Base, 0.1f), 0.5f, 0.45f, Rgb(232, 196, 86));
    }

    static void TownHall(PropMesh p, Color32 roof)
    {
        // The clock face is a thin post tipped a quarter turn about X, so its height runs into the
        // turret. Its front is at -0.26, just ahead of the turret's wall at -0.25, with the hand
        // further out.
        p.Box(new Vector3(0f, Base + 0.1f, 0f), new Vector3(2.5f, 0.2f, 1.9f), Stone)
         .Box(new Vector3(0f, Base + 0.85f, 0.1f), new Vector3(2.3f, 1.3f, 1.5f), Wall)
         .Prism(new Vector3(0f, Base + 1.5f, 0.1f), new Vector3(2.5f, 0.7f, 1.7f), roof, Wall)
         .Box(new Vector3(0f, Base + 1.9f, 0.1f), new Vector3(0.7f, 1.4f, 0.7f), Wall)
         .Pyramid(new Vector3(0f, Base + 2.6f, 0.1f), new Vector3(0.9f, 0.9f, 0.9f), roof)
         .Post(new Vector3(0f, Base + 2.25f, -0.26f), 0.46f, 0.04f, White, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f))
         .Box(new Vector3(0f, Base + 2.27f, -0.3f), new Vector3(0.04f, 0.16f, 0.02f), Rgb(40, 40, 60))
         .Box(new Vector3(0f, Base + 0.5f, -0.66f), new Vector3(0.5f, 0.75f, 0.06f), Door);
        // Columns stand on the plinth's top at 0.2 and end at 1.2, where the beam added next,
        // starting at 1.19, closes over them.
        for (int i = 0; i < 4; i++)
            p.Post(new Vector3(-0.9f + i * 0.6f, Base + 0.2f, -0.75f), 0.18f, 1.0f, White);
        p.Box(new Vector3(0f, Base + 1.25f, -0.75f), new Vector3(2.1f, 0.12f, 0.3f), White);
    }

    static void Well(PropMesh p, Color32 roof)
    {
        // As in the fountain, the water tops the solid stone ring by a little, 0.62 against 0.6.
        // The roof prism gets no gable colour, so its ends take the roof's.
        p.Post(new Vector3(0f, Base, 0f), 1.0f, 0.6f, Stone)
         .Post(new Vector3(0f, Base + 0.5f, 0f), 0.8f, 0.12f, Rgb(60, 120, 200))
         .Box(new Vector3(-0.45f, Base + 0.95f, 0f), new Vector3(0.1f, 1.1f, 0.1f), Wood)
         .Box(new Vector3(0.45f, Base + 0.95f, 0f), new Vector3(0.1f, 1.1f, 0.1f), Wood)
         .Prism(new Vector3(0f, Base + 1.45f, 0f), new Vector3(1.3f, 0.5f, 1.0f), roof)
         .Post(new Vector3(-0.45f, Base + 1.2f, 0f), 0.08f, 0.9f, WoodDark, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        Tree(p, new Vector3(0.95f, Base, 0.6f), 0.75f, Leaf, LeafLight);
        p.Ball(new Vector3(-0.9f, Base + 0.12f, -0.5f), new Vector3(0.45f, 0.3f, 0.4f), LeafLight);
    }

    /// <summary>
    /// Byte parameters make the compiler reject a constant outside 0 to 255.
    /// </summary>
    static Color32 Rgb(byte r, byte g, byte b) => new(r, g, b);
}
