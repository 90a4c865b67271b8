/*
 * Guards the level files kept in the repository: one test bakes the chapter into a temporary
 * folder and compares it with them byte for byte, the other loads each level into a Stage and
 * checks its contents. Both reach the files through CommittedChapter, so they need to run from
 * inside the repository. The second also redirects the static streaming path that Chapter reads
 * from, and restores it afterwards.
 */
using Quorrel.App;
using Quorrel.Actors;
using Quorrel.Content.GameScene;
using Quorrel.Content.Levels;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Level;
using Quorrel.Track;

namespace Quorrel.Tests.Content;

public sealed class LevelBakeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quorrel-bake-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static string CommittedChapter() =>
        Path.Combine(BakeLevels.FindCommittedFolder(AppContext.BaseDirectory)
                     ?? throw new InvalidOperationException("The tests run outside the repository."),
            LevelDesigns.MainChapterName);

    /// <summary>
    /// Directory.GetFiles promises no order, so names are sorted ordinally to make two folders
    /// comparable on any machine or culture.
    /// </summary>
    static string[] Names(string folder)
    {
        var names = Directory.GetFiles(folder).Select(Path.GetFileName).ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names!;
    }

    [Fact]
    public void CommittedLevelFilesAreExactlyAFreshBake()
    {
        // A stale file of the chapter goes; other files stay.
        Directory.CreateDirectory(Path.Combine(dir, "main"));
        // Planted before the bake: this name fits the chapter's pattern but is no level of it, so
        // if it survived, the name lists below would differ.
        File.WriteAllText(Path.Combine(dir, "main", "level_99.txt"), "old");
        File.WriteAllText(Path.Combine(dir, "main", "notes.md"), "keep");
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(0, BakeLevels.Run([dir], output, error));
        Assert.Equal("", error.ToString());
        // The committed chapter has no such file, so it is removed before the folders are
        // compared.
        File.Delete(Path.Combine(dir, "main", "notes.md"));

        var committed = CommittedChapter();
        var baked = Path.Combine(dir, "main");
        // Names are compared first, so the loop below can open each file in both folders. Bytes
        // are compared rather than text, so a changed line ending also counts as a difference.
        Assert.Equal(Names(committed), Names(baked));
        foreach (var name in Names(committed))
            Assert.True(File.ReadAllBytes(Path.Combine(committed, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(baked, name))),
                $"{name} differs from a fresh bake: run 'dotnet run --project src/Quorrel.App -- bake-levels'.");
    }

    [Fact]
    public void EveryLevelOfTheChapterLoadsWithOneGroundTreesFoesAndCoins()
    {
        using var host = new HeadlessHost();
        GameSceneContent.Register();
        var chapter = LevelDesigns.CreateMainChapter();
        Assert.Equal(LevelDesigns.Main.Count, chapter.LevelCount);
        var oldRoot = Chapter.StreamingAssetsPath;
        // Climbs two levels, from the chapter folder to the committed folder and on to its parent,
        // since a chapter looks for its files below the streaming root.
        Chapter.StreamingAssetsPath = Path.GetDirectoryName(Path.GetDirectoryName(CommittedChapter()))!;
        try
        {
            // A set, so two tracks of equal length collapse into one entry and the final count
            // falls short of the number of levels without a boss.
            var lengths = new HashSet<int>();
            int endless = 0, bosses = 0;
            bool lastIsBoss = false;
            var enemies = new List<Enemy>();
            var enemyCounts = new List<int>();
            // Levels are numbered from 1, and the last one is LevelCount itself.
            for (int level = 1; level <= chapter.LevelCount; level++)
            {
                var stage = new SceneObject("Stage").AddComponent<Stage>();
                stage.Deserialize(chapter.GetLevel(level), Stage.InstantiateItemTemplate);
                var grounds = new List<Ground>();
                stage.GetComponentsInChildren(grounds);
                var ground = Assert.Single(grounds);
                Assert.NotNull(stage.GetComponentInChildren<Tree>());
                // A boss level's foes are the mage and the enemies it summons.
                bool boss = stage.GetComponentInChildren<BossMage>() != null;
                // Overwritten on each pass, so after the loop it tells whether the final level was
                // a boss fight.
                lastIsBoss = boss;
                if (boss)
                {
                    bosses++;
                    Assert.True(ground.data.isEndless, $"boss level {level} must not end at a finish line");
                }
                else
                {
                    enemies.Clear();
                    stage.GetComponentsInChildren(enemies);
                    Assert.NotEmpty(enemies);
                    // Boss levels add no entry, so the first and last counts compared at the end
                    // come from ordinary levels. If the first has 5 enemies, the last needs at
                    // least 16.
                    enemyCounts.Add(enemies.Count);
                }
                Assert.True(stage.GetComponentInChildren<Coins>() != null, $"level {level} has no coin row");
                // The first level only teaches the leash: nothing there takes two throws or blows up.
                if (level == 1)
                {
                    Assert.Null(stage.GetComponentInChildren<BigEnemy>());
                    Assert.Null(stage.GetComponentInChildren<Barrel>());
                }
                // Boss roads were checked above and have no length to compare. An ordinary level
                // with an endless road is counted, and makes the zero check after the loop fail.
                if (boss) { }
                else if (ground.data.isEndless) endless++;
                else lengths.Add(ground.data.length);
                // Removed at once, so the next level's stage is built without this one still in
                // the scene.
                EngineObject.DestroyImmediate(stage.SceneObject);
            }
            // An endless road is always a boss fight, so every level can be won; the chapter closes with one.
            Assert.Equal(0, endless);
            Assert.Equal(3, bosses);
            Assert.True(lastIsBoss, "the chapter's last level is a boss fight");
            // Tracks differ in length from level to level.
            Assert.Equal(chapter.LevelCount - bosses, lengths.Count);
            // The crowds grow over the chapter.
            Assert.True(enemyCounts[^1] > 3 * enemyCounts[0], string.Join(",", enemyCounts));
        }
        finally
        {
            // The path is static; restoring it in finally keeps a failed assertion here from
            // misdirecting later tests.
            Chapter.StreamingAssetsPath = oldRoot;
        }
    }
}
