namespace Quorrel.Content.Levels;

public static partial class LevelDesigns
{
    // Ground looks.
    const string Grass = "Ground";
    const string Sand = "GroundDesert";
    const string Snow = "GroundSnow";

    // Tree sets.
    const string Meadow = "Trees";
    const string Forest = "TreesForest";
    const string Autumn = "TreesAutumn";
    const string Beach = "TreesBeach";
    const string Desert = "TreesDesert";
    const string Winter = "TreesSnow";

    const string Windmill = "Windmill";

    // Lengths are in 2 m segments. The runs grow longer through the chapter with a few short
    // breathers, and the scenery cycles through the looks so that neighbouring levels differ.
    // Windmills stand well off the track, beyond the tree rows, turned towards the track.
    static readonly LevelDesign[] main =
    [
        // 1: the first run, short and open; the leash tutorial plays here.
        Level(1).Ground(length: 30, look: Grass).Trees(Meadow),

        // 2: into the woods.
        Level(2).Ground(length: 36, look: Grass).Trees(Forest),

        // 3: meadow with a pair of windmills.
        Level(3).Ground(length: 42, look: Grass).Trees(Meadow)
            .Decoration(Windmill, x: -16f, z: 30f, yaw: -25f)
            .Decoration(Windmill, x: 18f, z: 62f, yaw: 25f),

        // 4: autumn lane.
        Level(4).Ground(length: 46, look: Grass).Trees(Autumn),

        // 5: first trip to the coast.
        Level(5).Ground(length: 50, look: Sand).Trees(Beach),

        // 6: a shorter forest run to breathe.
        Level(6).Ground(length: 44, look: Grass).Trees(Forest)
            .Decoration(Windmill, x: 17f, z: 48f, yaw: 25f),

        // 7: the desert.
        Level(7).Ground(length: 54, look: Sand).Trees(Desert),

        // 8: autumn hills with windmills on both sides.
        Level(8).Ground(length: 58, look: Grass).Trees(Autumn)
            .Decoration(Windmill, x: -18f, z: 40f, yaw: -25f)
            .Decoration(Windmill, x: 16f, z: 84f, yaw: 25f),

        // 9: first snow.
        Level(9).Ground(length: 48, look: Snow).Trees(Winter),

        // 10: the long meadow.
        Level(10).Ground(length: 62, look: Grass).Trees(Meadow)
            .Decoration(Windmill, x: -16f, z: 26f, yaw: -25f)
            .Decoration(Windmill, x: 18f, z: 70f, yaw: 25f)
            .Decoration(Windmill, x: -17f, z: 108f, yaw: -25f),

        // 11: back to the beach.
        Level(11).Ground(length: 56, look: Sand).Trees(Beach),

        // 12: deep forest.
        Level(12).Ground(length: 66, look: Grass).Trees(Forest),

        // 13: snowfield.
        Level(13).Ground(length: 60, look: Snow).Trees(Winter),

        // 14: long desert road.
        Level(14).Ground(length: 70, look: Sand).Trees(Desert),

        // 15: autumn with a windmill at the finish.
        Level(15).Ground(length: 64, look: Grass).Trees(Autumn)
            .Decoration(Windmill, x: 17f, z: 120f, yaw: 25f),

        // 16: meadow marathon.
        Level(16).Ground(length: 74, look: Grass).Trees(Meadow)
            .Decoration(Windmill, x: -18f, z: 50f, yaw: -25f)
            .Decoration(Windmill, x: 17f, z: 110f, yaw: 25f),

        // 17: mountain snow.
        Level(17).Ground(length: 68, look: Snow).Trees(Winter),

        // 18: the long coast.
        Level(18).Ground(length: 80, look: Sand).Trees(Beach),

        // 19: the longest forest run.
        Level(19).Ground(length: 90, look: Grass).Trees(Forest)
            .Decoration(Windmill, x: -17f, z: 60f, yaw: -25f)
            .Decoration(Windmill, x: 18f, z: 140f, yaw: 25f),

        // 20: the endless road that closes the chapter; it travels with the runner.
        Level(20).Endless(look: Grass).Trees(Meadow),
    ];
}
