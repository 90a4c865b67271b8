using System.Globalization;
using Quorrel.Engine.Core;

namespace Quorrel.Level;

/// <summary>A group of levels whose stage files lie in one folder; chapters form a chain through
/// <see cref="next"/>, and the chain maps level numbers to files.</summary>
/// <remarks>Chain utilities write their failures to the engine log and return null or -1 instead of throwing.</remarks>
public sealed class Chapter
{
    const string LevelsFolder = "Levels";

    /// <summary>The streaming-assets folder; stage files are under its "Levels" sub-folder.</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>Sub-folder of the levels folder that holds this chapter's files.</summary>
    public string levelType = "";
    public string levelPrefix = "level_";
    public string levelPostfix = ".txt";

    /// <summary>Number of levels in this chapter.</summary>
    public int levelCount;

    /// <summary>Level and chapter numbers wrap around the chain.</summary>
    public bool repeatable;

    /// <summary>The following chapter, or null at the end of the chain.</summary>
    public Chapter? next;

    /// <summary>The chapter's asset name.</summary>
    public string Name { get; set; } = "";

    public int LevelCount => levelCount;

    /// <summary>Sum of <see cref="levelCount"/> over this chapter and all that follow it.</summary>
    public int LevelCountFromAllChapters
    {
        get
        {
            int total = 0;
            for (var c = this; c != null; c = c.next) total += c.levelCount;
            return total;
        }
    }

    /// <summary>Number of chapters from this one to the end of the chain.</summary>
    public int ChapterCount
    {
        get
        {
            int count = 0;
            for (var c = this; c != null; c = c.next) count++;
            return count;
        }
    }

    /// <summary>The bytes of a level's stage file: ⟨streaming assets⟩/Levels/⟨levelType⟩/⟨prefix⟩⟨level⟩⟨variant⟩⟨postfix⟩
    /// when that file exists, else the plain file without the variant.</summary>
    /// <param name="level">Level number; a repeatable chain wraps it over the levels of the whole chain.</param>
    /// <param name="variant">Optional file-name suffix; null or empty for the plain file.</param>
    /// <exception cref="FileNotFoundException">The level has no file.</exception>
    /// <exception cref="ArgumentException">The file name would leave the levels folder.</exception>
    /// <exception cref="IOException">The file is larger than <see cref="StageLimits.MaxFileBytes"/>.</exception>
    public byte[] GetLevel(long level, string? variant = null) => StageLimits.ReadFile(GetLevelPath(level, variant));

    /// <summary>The file that <see cref="GetLevel"/> reads (which need not exist).</summary>
    /// <inheritdoc cref="GetLevel" path="/param"/>
    /// <exception cref="ArgumentException">The file name would leave the levels folder.</exception>
    public string GetLevelPath(long level, string? variant = null)
    {
        if (repeatable)
        {
            int total = LevelCountFromAllChapters;
            if (total != 0) level = (level - 1) % total + 1;
        }
        var root = Path.GetFullPath(Path.Combine(StreamingAssetsPath, LevelsFolder));
        var basePath = Path.Combine(root, levelType ?? "", (levelPrefix ?? "") + level.ToString(CultureInfo.InvariantCulture));
        var plain = InsideLevels(root, basePath + levelPostfix);
        if (string.IsNullOrEmpty(variant)) return plain;
        var variantPath = InsideLevels(root, basePath + variant + levelPostfix);
        return File.Exists(variantPath) ? variantPath : plain;
    }

    // The variant and the chapter's folder come from callers and content; neither may reach files
    // outside the levels folder.
    static string InsideLevels(string root, string path)
    {
        var full = Path.GetFullPath(path);
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"Level file \"{path}\" lies outside the levels folder.");
        return full;
    }

    /// <summary>((level − 1) remainder <see cref="LevelCountFromAllChapters"/>) + 1, the remainder taking
    /// the dividend's sign; a chain without levels leaves the number unchanged.</summary>
    public long GetRepeatedLevel(long level)
    {
        int total = LevelCountFromAllChapters;
        return total == 0 ? level : (level - 1) % total + 1;
    }

    /// <summary>The chapter <paramref name="chapterIndex"/> steps down the chain (wrapped when
    /// <see cref="repeatable"/>), or null.</summary>
    public Chapter? GetChapter(int chapterIndex)
    {
        if (repeatable)
        {
            int count = ChapterCount;
            if (count != 0) chapterIndex %= count;
        }
        if (chapterIndex < 0)
        {
            Log.Error("Chapter index " + chapterIndex + " is negative");
            return null;
        }
        var c = this;
        for (int i = 0; i < chapterIndex; i++)
        {
            if (c.next == null)
            {
                Log.Error("Chapter " + i + " ends and cannot access chapter " + chapterIndex);
                return null;
            }
            c = c.next;
        }
        return c;
    }

    /// <summary>The number of steps from this chapter to <paramref name="chapter"/>, or -1.</summary>
    public int FindChapterIndex(Chapter? chapter)
    {
        var c = this;
        int steps = 0;
        while (c != chapter)
        {
            if (c.next == null)
            {
                Log.Error("Chapter " + steps + " ends and cannot access chapter " + chapter);
                return -1;
            }
            c = c.next;
            steps++;
        }
        return steps;
    }

    /// <summary>The levels of the first <paramref name="chapterIndex"/> chapters of the chain, or -1
    /// when the chain is shorter.</summary>
    public int GetTotalLevelsBeforeChapter(int chapterIndex)
    {
        int count = ChapterCount;
        if (chapterIndex >= count)
            Log.Error("There are only " + count + " chapters, but you tried to access chapter " + (chapterIndex + 1));
        int total = 0;
        Chapter? c = this;
        for (int i = 0; i < chapterIndex; i++)
        {
            if (c == null)
            {
                Log.Error("Chapter " + i + " ends and cannot access chapter " + i);
                return -1;
            }
            total += c.levelCount;
            c = c.next;
        }
        return total;
    }

    /// <summary>The first chapter whose levels reach <paramref name="level"/> (wrapped when
    /// <see cref="repeatable"/>), or null.</summary>
    public Chapter? GetChapterByLevel(long level)
    {
        if (repeatable) level = GetRepeatedLevel(level);
        var c = this;
        int index = 0;
        while (true)
        {
            if (GetTotalLevelsBeforeChapter(index) + (long)c.levelCount >= level) return c;
            if (c.next == null)
            {
                Log.Error("Chapter " + index + " ends and cannot access chapter after it");
                return null;
            }
            c = c.next;
            index++;
        }
    }

    /// <summary>This chapter and all that follow it, in order.</summary>
    public Chapter[] GetAllChapters()
    {
        var all = new Chapter[ChapterCount];
        var c = this;
        for (int i = 0; i < all.Length; i++, c = c.next!) all[i] = c;
        return all;
    }

    /// <summary>The name and the type, as chain messages show it.</summary>
    public override string ToString() => Name + " (" + GetType().FullName + ")";
}
