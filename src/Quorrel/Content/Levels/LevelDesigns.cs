using Quorrel.Engine.Core;
using Quorrel.Level;

namespace Quorrel.Content.Levels;

/// <summary>The level designs of the main chapter and the chapter asset that finds their baked files.</summary>
/// <remarks>Baked files live in ⟨streaming assets⟩/Levels/main/level_⟨N⟩.txt; the app's
/// <c>bake-levels</c> command writes them from <see cref="Main"/>, and the committed files must stay
/// equal to a fresh bake.</remarks>
public static partial class LevelDesigns
{
    /// <summary>The main chapter's folder under "Levels" and its asset name.</summary>
    public const string MainChapterName = "main";

    /// <summary>How many levels the main chapter has: the length of <see cref="Main"/>, kept as a number so
    /// that starting the game does not build every design (the game plays the baked files).</summary>
    public const int MainLevelCount = 20;

    /// <summary>The designs of the main chapter, level 1 first.</summary>
    public static IReadOnlyList<LevelDesign> Main => main;

    /// <summary>The main chapter: every design of <see cref="Main"/>, repeating after the last.</summary>
    public static Chapter CreateMainChapter() => new()
    {
        Name = MainChapterName,
        levelType = MainChapterName,
        levelCount = MainLevelCount,
        repeatable = true,
    };

    /// <summary>Registers the templates the designs use beyond the track's ("Items/Metadata"); idempotent.</summary>
    public static void Register()
    {
        Templates.Register("Items/Metadata", static o =>
        {
            o.AddComponent<Item>();
            o.AddComponent<Metadata>();
        });
    }

    /// <summary>The file name of a level of the main chapter, as its chapter builds it.</summary>
    public static string FileName(int level) => "level_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".txt";

    /// <summary>A gate at <paramref name="z"/> with a line of coins through its middle: the coins draw
    /// the runner to the centre, where the door starts unless pulled aside.</summary>
    static LevelDesign Gate(this LevelDesign design, float z, float offset = 0f) =>
        design.Coin(x: 0f, z: z - 3f).SlidingWall(z, offset).Coin(x: 0f, z: z + 1.5f).Coin(x: 0f, z: z + 3f);

    static LevelDesign Level(int number) => new LevelDesign(number).Metadata(EnemyLevel(number));

    // One step of enemy strength every five levels, as the level controller's difficulty.
    static int EnemyLevel(int number) => (number + 4) / 5;
}
