/*
 * Tests Chapter, a linked list of level ranges that turns a level number into a file below
 * StreamingAssetsPath. The constructor points that static path at a temporary folder with numbered
 * files, and Dispose puts the old path back before it deletes the folder. Chain builds the
 * two-chapter list that most tests use, and Read returns a level's bytes as text.
 */
using System.Text;
using Quorrel.Engine.Core;
using Quorrel.Level;

namespace Quorrel.Tests.Level;

public sealed class ChapterTests : IDisposable
{
    /// <summary>
    /// Taken in a field initializer, so it holds the path from before the constructor changes it.
    /// </summary>
    readonly string previousPath = Chapter.StreamingAssetsPath;
    readonly string root = Path.Combine(Path.GetTempPath(), "quorrel-chapters-" + Guid.NewGuid().ToString("N"));

    public ChapterTests()
    {
        Chapter.StreamingAssetsPath = root;
        // Only the main folder is created. The second chapter's type, other, has none, which the
        // missing-folder case relies on.
        var folder = Directory.CreateDirectory(Path.Combine(root, "Levels", "main")).FullName;
        // Level 0 gets a file as well, so that reading it shows whether the number was wrapped;
        // level 8 gets none.
        for (int level = 0; level <= 7; level++)
            System.IO.File.WriteAllText(Path.Combine(folder, $"level_{level}.txt"), "L" + level);
        System.IO.File.WriteAllText(Path.Combine(folder, "level_2_hard.txt"), "L2 hard");
    }

    public void Dispose()
    {
        Chapter.StreamingAssetsPath = previousPath;
        Directory.Delete(root, true);
    }

    // 3 + 4 levels; the first chapter's folder holds every file.
    static Chapter Chain(bool repeatable) => new()
    {
        Name = "first", levelType = "main", levelCount = 3, repeatable = repeatable,
        next = new Chapter { Name = "second", levelType = "other", levelCount = 4, repeatable = repeatable },
    };

    static string Read(Chapter c, long level, string? variant = null) => Encoding.UTF8.GetString(c.GetLevel(level, variant));

    /// <summary>
    /// With seven levels in the chain, 8 becomes (8 - 1) % 7 + 1 = 1 and 14 becomes 13 % 7 + 1 = 7.
    /// Level 0 is below the range and is left as it is.
    /// </summary>
    [Theory]
    [InlineData(1, "L1")]
    [InlineData(7, "L7")]
    [InlineData(8, "L1")]
    [InlineData(14, "L7")]
    [InlineData(0, "L0")]
    public void A_repeatable_chain_wraps_levels_over_all_its_chapters(long level, string content) =>
        Assert.Equal(content, Read(Chain(true), level));

    [Fact]
    public void Files_are_found_by_variant_else_plain_and_a_missing_level_throws()
    {
        var chain = Chain(false);
        Assert.Equal("L2 hard", Read(chain, 2, "_hard"));
        // Level 3 has no hard file, so the plain one is read instead.
        Assert.Equal("L3", Read(chain, 3, "_hard"));
        // Building a path does not require the file to exist.
        Assert.Equal(Path.Combine(root, "Levels", "main", "level_12.txt"), chain.GetLevelPath(12));
        Assert.Throws<FileNotFoundException>(() => chain.GetLevel(8));
        Assert.Throws<DirectoryNotFoundException>(() => chain.next!.GetLevel(1));
    }

    /// <summary>
    /// Covers a variant that climbs out, a level type that climbs out, and a rooted level type, for
    /// which Path.Combine would drop everything before it. The ArgumentException tells refusal
    /// apart from a file that is merely missing.
    /// </summary>
    [Theory]
    [InlineData("main", "/../../../../../../etc/passwd")]
    [InlineData("../..", null)]
    [InlineData("/etc", null)]
    public void A_file_name_that_leaves_the_levels_folder_is_refused(string levelType, string? variant)
    {
        var chapter = new Chapter { levelType = levelType, levelCount = 3 };
        Assert.Throws<ArgumentException>(() => chapter.GetLevel(1, variant));
    }

    [Fact]
    public void Chain_counts_and_lookups()
    {
        var chain = Chain(false);
        Assert.Equal(7, chain.LevelCountFromAllChapters);
        Assert.Equal(2, chain.ChapterCount);
        Assert.Equal(new[] { chain, chain.next! }, chain.GetAllChapters());
        Assert.Same(chain.next, chain.GetChapter(1));
        var repeat = Chain(true);
        // Chapter indexes start at 0 and wrap in a repeatable chain: 3 % 2 = 1, the second
        // chapter.
        Assert.Same(repeat.next, repeat.GetChapter(3));
        Assert.Equal(1, chain.FindChapterIndex(chain.next));
        Assert.Equal(3, chain.GetTotalLevelsBeforeChapter(1));
        // Level 3 is the last of the first chapter and level 4 the first of the second, so both
        // sides of the border are checked.
        Assert.Same(chain, chain.GetChapterByLevel(3));
        Assert.Same(chain.next, chain.GetChapterByLevel(4));
        Assert.Same(repeat, repeat.GetChapterByLevel(8));
        Assert.Equal(-5, chain.GetRepeatedLevel(-5));
        Assert.Equal(9, new Chapter().GetRepeatedLevel(9));
    }

    /// <summary>
    /// Each row holds a label, a call, its result and the exact error lines. "Chapter 1 ends"
    /// counts from 0, while "tried to access chapter 3" counts from 1 and belongs to argument 2.
    /// That argument still yields the full 3 + 4 = 7 levels along with its error.
    /// </summary>
    public static TheoryData<string, Func<Chapter, object?>, object?, string[]> ChainErrors() => new()
    {
        { "chapter past the end", c => c.GetChapter(5), null, ["Chapter 1 ends and cannot access chapter 5"] },
        { "chapter not in the chain", c => c.FindChapterIndex(new Chapter { Name = "lost" }), -1,
            ["Chapter 1 ends and cannot access chapter lost (Quorrel.Level.Chapter)"] },
        { "levels before the end", c => c.GetTotalLevelsBeforeChapter(2), 7,
            ["There are only 2 chapters, but you tried to access chapter 3"] },
        { "levels past the end", c => c.GetTotalLevelsBeforeChapter(3), -1,
            ["There are only 2 chapters, but you tried to access chapter 4", "Chapter 2 ends and cannot access chapter 2"] },
        { "level past the last chapter", c => c.GetChapterByLevel(8), null, ["Chapter 1 ends and cannot access chapter after it"] },
        { "negative chapter", c => c.GetChapter(-1), null, ["Chapter index -1 is negative"] },
    };

    [Theory]
    [MemberData(nameof(ChainErrors))]
    public void Chain_utilities_log_their_failures_and_return_none(string what, Func<Chapter, object?> call, object? expected, string[] lines)
    {
        using var log = new LogCapture();
        var result = call(Chain(false));
        Assert.Equal(expected, result);
        var messages = new List<string>();
        foreach (var e in log.Entries) if (e.Level == LogLevel.Error) messages.Add(e.Message);
        // Compares the error messages in order and in number, so an extra line fails too; the
        // label only identifies the row in the failure text.
        Assert.True(lines.SequenceEqual(messages), what + ": " + string.Join(" | ", messages));
    }
}
