using System.Numerics;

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

    // Groups of enemies, as offsets (x, z) from the group's centre: close enough to be swept in one hold.
    static readonly Vector2[] Pair = [new(-0.8f, 0f), new(0.8f, 0f)];
    static readonly Vector2[] Trio = [new(-1.1f, 0f), new(0f, 1f), new(1.1f, 0f)];
    static readonly Vector2[] Row3 = [new(-1.4f, 0f), new(0f, 0f), new(1.4f, 0f)];
    static readonly Vector2[] Quad = [new(-0.9f, 0f), new(0.9f, 0f), new(-0.9f, 1.4f), new(0.9f, 1.4f)];
    static readonly Vector2[] Wedge = [new(0f, 0f), new(-1.1f, 1.1f), new(1.1f, 1.1f), new(-1.9f, 2.2f), new(1.9f, 2.2f)];

    // Lengths are in 2 m segments; the finish line stands 2 m before the end of the track, and nothing
    // is placed in the last 8 m before it. The runs grow longer through the chapter with a few short
    // breathers, and the scenery cycles through the looks so that neighbouring levels differ.
    // Windmills stand well off the track, beyond the tree rows, turned towards the track.
    //
    // The runner heads for the nearest coin, hammer or hostage in reach, so the coin rows are its
    // racing line. Barrels stand at the road's edge, away from those lines and ahead of the groups
    // they are meant to catch: a blast beside the runner is lethal.
    //
    // Obstacles start at level 5 and grow in number: crate stacks the runner smashes through, spike
    // fences at the road's edge beside the groups (where thrown enemies fly), and from level 6 gates
    // whose spiked door must be pulled aside (one a level, two from level 16). A gate stands at least 5 m from any group, so that the
    // door is caught on its own, and never in the last stretch before the finish.
    static readonly LevelDesign[] main =
    [
        // 1: the first run, short and open. A lone enemy comes close and the game freezes until the
        // leash catches it; a pair follows to practise on, and a hammer waits near the end.
        Level(1).Ground(length: 30, look: Grass).Trees(Meadow)
            .CoinRow(x: 0f, z: 5f, length: 9f)
            .Enemy(x: 0.4f, z: 26f)
            .CoinCurve(1.5f, new(0f, 30f), new(-1.2f, 35f), new(0f, 40f))
            .Enemies(x: 0f, z: 46f, Pair)
            .Hammer(x: 0f, z: 52f),

        // 2: groups. Into the woods: crowds that block the road and hurt more together than a runner
        // can take, so the leash has to clear them; the first hostage waits between them.
        Level(2).Ground(length: 40, look: Grass).Trees(Forest)
            .CoinCurve(1.5f, new(0f, 5f), new(1.2f, 10f), new(0f, 15f))
            .Enemies(x: 0f, z: 24f, Trio)
            .Coin(x: -0.8f, z: 30f).Coin(x: 0.8f, z: 32f)
            .Enemies(x: 0f, z: 38f, Quad)
            .Hostage(x: -1.2f, z: 46f)
            .Enemies(x: 0.3f, z: 56f, Wedge)
            .CoinRow(x: 0f, z: 62f, length: 4f)
            .Enemies(x: 0f, z: 68f, Pair)
            .Hammer(x: 0f, z: 70f),

        // 3: barrels. Meadow with a pair of windmills; a barrel stands beside two of the groups, to be
        // dragged into them.
        Level(3).Ground(length: 46, look: Grass).Trees(Meadow)
            .Decoration(Windmill, x: -16f, z: 30f, yaw: -25f)
            .Decoration(Windmill, x: 18f, z: 62f, yaw: 25f)
            .CoinRow(x: 0f, z: 6f, length: 8f)
            .Enemies(x: 0f, z: 20f, Trio)
            .Enemies(x: 0f, z: 30f, Row3)
            .Barrel(x: 2.1f, z: 41f)
            .Enemies(x: -0.3f, z: 40f, Quad)
            .CoinCurve(1.5f, new(0f, 46f), new(-1.3f, 50f), new(0f, 54f))
            .Hostage(x: 1.2f, z: 52f)
            .Barrel(x: -2.1f, z: 63f)
            .Enemies(x: 0.3f, z: 62f, Wedge)
            .Enemies(x: 0f, z: 74f, Trio)
            .Coin(x: -0.8f, z: 79f).Hammer(x: 0.8f, z: 82f),

        // 4: the big enemy, who takes two throws and hits hard; autumn lane.
        Level(4).Ground(length: 50, look: Grass).Trees(Autumn)
            .CoinCurve(1.5f, new(0f, 5f), new(-1.2f, 10f), new(0f, 15f), new(1.2f, 20f))
            .Enemies(x: 0f, z: 26f, Trio)
            .Hostage(x: -1.2f, z: 34f)
            .BigEnemy(x: 0f, z: 46f).Enemy(x: -1.2f, z: 45f).Enemy(x: 1.2f, z: 45f)
            .CoinRow(x: 0f, z: 50f, length: 8f)
            .Barrel(x: -2.1f, z: 63f)
            .Enemies(x: 0.3f, z: 62f, Quad)
            .BigEnemy(x: 0.4f, z: 76f)
            .Enemies(x: 0f, z: 86f, Trio)
            .Hammer(x: 0f, z: 90f),

        // 5: crates and the spike fence: first trip to the coast.
        Level(5).Ground(length: 52, look: Sand).Trees(Beach)
            .Crates(x: 0f, z: 17f)
            .SpikeWall(side: 1, z: 52f)
            .CoinRow(x: 0f, z: 5f, length: 8f)
            .Enemies(x: 0f, z: 24f, Quad)
            .CoinCurve(1.5f, new(0f, 30f), new(1.3f, 35f), new(0f, 40f))
            .Hostage(x: 1.2f, z: 44f)
            .Barrel(x: -2.1f, z: 57f)
            .Enemies(x: 0.3f, z: 56f, Wedge)
            .BigEnemy(x: 0f, z: 72f)
            .Coin(x: -0.8f, z: 77f).Coin(x: 0.8f, z: 79f)
            .Enemies(x: 0f, z: 86f, Trio)
            .Hammer(x: 0f, z: 94f),

        // 6: a shorter forest run to breathe, with two hostages.
        Level(6).Ground(length: 44, look: Grass).Trees(Forest)
            .SpikeWall(side: -1, z: 22f)
            .Gate(z: 40f)
            .Crates(x: 0f, z: 64f)
            .Decoration(Windmill, x: 17f, z: 48f, yaw: 25f)
            .CoinCurve(1.5f, new(0f, 5f), new(-1.2f, 10f), new(0f, 15f))
            .Enemies(x: 0f, z: 26f, Row3)
            .Hostage(x: -1.2f, z: 34f)
            .Enemies(x: 0.3f, z: 46f, Trio)
            .Hostage(x: 1.2f, z: 54f)
            .CoinRow(x: 0f, z: 58f, length: 6f)
            .Enemies(x: 0f, z: 72f, Pair)
            .Hammer(x: 0f, z: 78f),

        // 7: the desert: a wedge and a big enemy behind it.
        Level(7).Ground(length: 54, look: Sand).Trees(Desert)
            .Gate(z: 18f, offset: 0.5f)
            .Crates(x: -1.4f, z: 52f)
            .SpikeWall(side: 1, z: 69f)
            .CoinRow(x: 0f, z: 5f, length: 9f)
            .Enemies(x: 0f, z: 26f, Wedge)
            .CoinCurve(1.5f, new(0f, 32f), new(1.3f, 37f), new(0f, 42f))
            .Barrel(x: -2.1f, z: 49f)
            .BigEnemy(x: 0.5f, z: 50f)
            .Hostage(x: -1.2f, z: 60f)
            .Enemies(x: 0.3f, z: 72f, Quad)
            .Coin(x: 0f, z: 80f).Coin(x: 0.8f, z: 82f)
            .Enemies(x: 0f, z: 92f, Trio)
            .Hammer(x: 0f, z: 98f),

        // 8: autumn hills with windmills on both sides.
        Level(8).Ground(length: 58, look: Grass).Trees(Autumn)
            .SpikeWall(side: -1, z: 27f)
            .Gate(z: 43f, offset: -0.5f)
            .Crates(x: 0f, z: 64f)
            .SpikeWall(side: 1, z: 83f)
            .Decoration(Windmill, x: -18f, z: 40f, yaw: -25f)
            .Decoration(Windmill, x: 16f, z: 84f, yaw: 25f)
            .CoinCurve(1.5f, new(0f, 5f), new(-1.3f, 10f), new(0f, 15f), new(1.3f, 20f))
            .Enemies(x: 0f, z: 30f, Quad)
            .Hostage(x: 1.2f, z: 38f)
            .Barrel(x: 2.1f, z: 51f)
            .Enemies(x: -0.3f, z: 50f, Wedge)
            .CoinRow(x: 0f, z: 58f, length: 6f)
            .BigEnemy(x: 0f, z: 72f)
            .Enemies(x: 0f, z: 86f, Trio)
            .Hostage(x: -1.2f, z: 94f)
            .Hammer(x: 0f, z: 100f).Hammer(x: 0f, z: 104f),

        // 9: first snow.
        Level(9).Ground(length: 48, look: Snow).Trees(Winter)
            .SpikeWall(side: 1, z: 21f)
            .Gate(z: 38f)
            .Crates(x: 1.4f, z: 73f)
            .Crates(x: 0f, z: 78f)
            .CoinRow(x: 0f, z: 5f, length: 8f)
            .Enemies(x: 0f, z: 24f, Wedge)
            .Hostage(x: -1.2f, z: 32f)
            .BigEnemy(x: -0.5f, z: 46f).Enemy(x: 1f, z: 47f)
            .CoinCurve(1.5f, new(0f, 52f), new(1.3f, 57f), new(0f, 62f))
            .Barrel(x: -2.1f, z: 71f)
            .Enemies(x: 0.3f, z: 70f, Quad)
            .Hammer(x: 0f, z: 84f),

        // 10: a boss level: the mage hovers ahead, casting fireballs to catch and send back.
        BossLevel(10),

        // 11: back to the beach.
        Level(11).Ground(length: 56, look: Sand).Trees(Beach)
            .SpikeWall(side: 1, z: 23f)
            .Gate(z: 18f)
            .Crates(x: 0f, z: 64f)
            .SpikeWall(side: -1, z: 87f)
            .CoinRow(x: 0f, z: 5f, length: 9f)
            .Enemies(x: 0f, z: 26f, Wedge)
            .CoinCurve(1.5f, new(0f, 32f), new(-1.3f, 37f), new(0f, 42f))
            .BigEnemy(x: -0.6f, z: 50f).BigEnemy(x: 0.9f, z: 51f)
            .Hostage(x: 1.2f, z: 60f)
            .Barrel(x: -2.1f, z: 73f)
            .Enemies(x: 0.3f, z: 72f, Quad)
            .Enemies(x: 0f, z: 90f, Trio)
            .Hammer(x: 0f, z: 100f),

        // 12: deep forest, three hostages to bring home.
        Level(12).Ground(length: 66, look: Grass).Trees(Forest)
            .SpikeWall(side: -1, z: 27f)
            .Gate(z: 44f)
            .Crates(x: 1.4f, z: 73f)
            .SpikeWall(side: 1, z: 109f)
            .CoinCurve(1.5f, new(0f, 5f), new(-1.2f, 10f), new(0f, 15f), new(1.2f, 20f))
            .Enemies(x: 0f, z: 30f, Wedge)
            .Hostage(x: -1.2f, z: 38f)
            .Enemies(x: 0.3f, z: 50f, Quad)
            .Hostage(x: 1.2f, z: 58f)
            .Barrel(x: 2.1f, z: 71f)
            .BigEnemy(x: -0.5f, z: 70f).Enemy(x: 0.8f, z: 69f)
            .CoinRow(x: 0f, z: 76f, length: 6f)
            .Enemies(x: 0f, z: 92f, Wedge)
            .Hostage(x: -1.2f, z: 100f)
            .Enemies(x: 0f, z: 112f, Trio)
            .Hammer(x: 0f, z: 118f),

        // 13: snowfield.
        Level(13).Ground(length: 60, look: Snow).Trees(Winter)
            .Gate(z: 16f)
            .SpikeWall(side: 1, z: 21f)
            .Crates(x: -1.4f, z: 43f)
            .SpikeWall(side: -1, z: 101f)
            .CoinRow(x: 0f, z: 5f, length: 8f)
            .Enemies(x: 0f, z: 24f, Quad)
            .Barrel(x: -2.1f, z: 41f)
            .Enemies(x: 0.3f, z: 40f, Wedge)
            .CoinCurve(1.5f, new(0f, 46f), new(1.3f, 51f), new(0f, 56f))
            .BigEnemy(x: 0f, z: 64f)
            .Hostage(x: -1.2f, z: 72f)
            .Enemies(x: 0f, z: 86f, Quad)
            .Coin(x: -0.8f, z: 93f).Coin(x: 0.8f, z: 95f)
            .Enemies(x: 0f, z: 104f, Trio)
            .Hammer(x: 0f, z: 110f),

        // 14: long desert road.
        Level(14).Ground(length: 70, look: Sand).Trees(Desert)
            .SpikeWall(side: -1, z: 23f)
            .Gate(z: 40f)
            .Crates(x: -1.4f, z: 65f)
            .SpikeWall(side: 1, z: 83f)
            .Crates(x: 0f, z: 112f)
            .CoinCurve(1.5f, new(0f, 5f), new(1.2f, 10f), new(0f, 15f))
            .Enemies(x: 0f, z: 26f, Wedge)
            .Hostage(x: 1.2f, z: 34f)
            .BigEnemy(x: -0.6f, z: 46f).BigEnemy(x: 0.9f, z: 47f)
            .Barrel(x: -2.1f, z: 63f)
            .Enemies(x: 0.3f, z: 62f, Quad)
            .CoinRow(x: 0f, z: 68f, length: 8f)
            .Enemies(x: 0f, z: 86f, Wedge)
            .Hostage(x: -1.2f, z: 94f)
            .BigEnemy(x: 0f, z: 106f)
            .Enemies(x: 0f, z: 118f, Trio)
            .Hammer(x: 0f, z: 126f),

        // 15: a boss level: the mage hovers ahead, casting fireballs to catch and send back.
        BossLevel(15),

        // 16: meadow marathon.
        Level(16).Ground(length: 74, look: Grass).Trees(Meadow)
            .SpikeWall(side: 1, z: 27f)
            .Gate(z: 44f, offset: 0.5f)
            .Crates(x: -1.4f, z: 53f)
            .Gate(z: 78f)
            .SpikeWall(side: -1, z: 81f)
            .Crates(x: 1.4f, z: 123f)
            .Decoration(Windmill, x: -18f, z: 50f, yaw: -25f)
            .Decoration(Windmill, x: 17f, z: 110f, yaw: 25f)
            .CoinCurve(1.5f, new(0f, 5f), new(-1.2f, 10f), new(0f, 15f), new(1.2f, 20f))
            .Enemies(x: 0f, z: 30f, Wedge)
            .Hostage(x: 1.2f, z: 38f)
            .Barrel(x: -2.1f, z: 51f)
            .Enemies(x: 0.3f, z: 50f, Wedge)
            .BigEnemy(x: 0f, z: 66f)
            .CoinRow(x: 0f, z: 70f, length: 6f)
            .Enemies(x: 0f, z: 84f, Quad)
            .Hostage(x: -1.2f, z: 92f)
            .BigEnemy(x: -0.6f, z: 104f).BigEnemy(x: 0.9f, z: 105f)
            .Barrel(x: 2.1f, z: 121f)
            .Enemies(x: -0.3f, z: 120f, Wedge)
            .Hammer(x: 0f, z: 132f).Hammer(x: 0f, z: 136f),

        // 17: mountain snow.
        Level(17).Ground(length: 68, look: Snow).Trees(Winter)
            .SpikeWall(side: 1, z: 21f)
            .Gate(z: 38f)
            .Crates(x: -1.4f, z: 71f)
            .Gate(z: 78f, offset: 0.5f)
            .SpikeWall(side: -1, z: 81f)
            .CoinRow(x: 0f, z: 5f, length: 8f)
            .Enemies(x: 0f, z: 24f, Wedge)
            .Hostage(x: -1.2f, z: 32f)
            .BigEnemy(x: -0.6f, z: 44f).BigEnemy(x: 0.9f, z: 45f)
            .CoinCurve(1.5f, new(0f, 50f), new(1.3f, 55f), new(0f, 60f))
            .Barrel(x: -2.1f, z: 69f)
            .Enemies(x: 0.3f, z: 68f, Wedge)
            .Enemies(x: 0f, z: 84f, Quad)
            .Hostage(x: 1.2f, z: 92f)
            .BigEnemy(x: 0f, z: 104f).Enemy(x: -1f, z: 103f).Enemy(x: 1.2f, z: 103f)
            .Enemies(x: 0f, z: 116f, Trio)
            .Hammer(x: 0f, z: 124f),

        // 18: the long coast.
        Level(18).Ground(length: 80, look: Sand).Trees(Beach)
            .SpikeWall(side: -1, z: 23f)
            .Gate(z: 40f)
            .Crates(x: -1.4f, z: 49f)
            .Gate(z: 74f, offset: 0.5f)
            .SpikeWall(side: 1, z: 77f)
            .SpikeWall(side: -1, z: 133f)
            .Crates(x: 0f, z: 130f)
            .CoinCurve(1.5f, new(0f, 5f), new(1.2f, 10f), new(0f, 15f))
            .Enemies(x: 0f, z: 26f, Wedge)
            .Hostage(x: 1.2f, z: 34f)
            .Barrel(x: -2.1f, z: 47f)
            .Enemies(x: 0.3f, z: 46f, Quad)
            .BigEnemy(x: 0f, z: 62f).Enemy(x: -1.1f, z: 61f)
            .CoinRow(x: 0f, z: 66f, length: 6f)
            .Enemies(x: 0f, z: 80f, Wedge)
            .Hostage(x: -1.2f, z: 88f)
            .Barrel(x: 2.1f, z: 101f)
            .Enemies(x: -0.3f, z: 100f, Wedge)
            .BigEnemy(x: -0.6f, z: 116f).BigEnemy(x: 0.9f, z: 117f)
            .Coin(x: 0f, z: 124f).Coin(x: 0.8f, z: 126f)
            .Enemies(x: 0f, z: 136f, Quad)
            .Hammer(x: 0f, z: 146f),

        // 19: the longest forest run.
        Level(19).Ground(length: 90, look: Grass).Trees(Forest)
            .SpikeWall(side: 1, z: 23f)
            .Gate(z: 40f)
            .Crates(x: 1.4f, z: 49f)
            .Gate(z: 82f, offset: -0.5f)
            .SpikeWall(side: -1, z: 85f)
            .Crates(x: -1.4f, z: 143f)
            .SpikeWall(side: 1, z: 159f)
            .Decoration(Windmill, x: -17f, z: 60f, yaw: -25f)
            .Decoration(Windmill, x: 18f, z: 140f, yaw: 25f)
            .CoinRow(x: 0f, z: 5f, length: 9f)
            .Enemies(x: 0f, z: 26f, Wedge)
            .Hostage(x: -1.2f, z: 34f)
            .Barrel(x: 2.1f, z: 47f)
            .Enemies(x: -0.3f, z: 46f, Wedge)
            .BigEnemy(x: -0.6f, z: 62f).BigEnemy(x: 0.9f, z: 63f)
            .CoinCurve(1.5f, new(0f, 68f), new(-1.3f, 73f), new(0f, 78f))
            .Enemies(x: 0f, z: 88f, Quad)
            .Hostage(x: 1.2f, z: 96f)
            .Enemies(x: 0f, z: 108f, Wedge)
            .BigEnemy(x: 0f, z: 124f).Enemy(x: -1.1f, z: 123f).Enemy(x: 1.1f, z: 123f)
            .Barrel(x: -2.1f, z: 141f)
            .Enemies(x: 0.3f, z: 140f, Quad)
            .Hostage(x: -1.2f, z: 150f)
            .Enemies(x: 0f, z: 162f, Wedge)
            .Hammer(x: 0f, z: 168f).Hammer(x: 0f, z: 172f),

        // 20: the finale: the strongest mage of the chapter waits on the endless road, and beating it
        // closes the chapter.
        BossLevel(20),
    ];
}
