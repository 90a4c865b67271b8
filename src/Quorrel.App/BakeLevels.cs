using Quorrel.Content;
using Quorrel.Content.GameScene;
using Quorrel.Content.Levels;
using Quorrel.Engine.Hosting;

namespace Quorrel.App;

/// <summary>The "bake-levels" command: writes every level design as a stage file.</summary>
/// <remarks>Files go to OUTDIR/⟨chapter⟩/level_⟨N⟩.txt; stage files of that chapter folder that no design
/// makes any more are removed, so the folder holds exactly the chapter. Without OUTDIR the command
/// writes into the repository's src/Quorrel.App/StreamingAssets/Levels, found from the working folder
/// upwards. Exit codes: 0 done, 1 a design could not be baked or written, 2 bad command line.</remarks>
public static class BakeLevels
{
    public const string Usage = """
        Usage: Quorrel.App bake-levels [OUTDIR]   write the level designs as stage files
        OUTDIR is the levels folder (default: src/Quorrel.App/StreamingAssets/Levels of this repository).
        """;

    /// <summary>Where the committed stage files live, relative to the repository root.</summary>
    public static readonly string CommittedFolder = Path.Combine("src", "Quorrel.App", "StreamingAssets", "Levels");

    /// <summary>Runs the command line that starts with "bake-levels".</summary>
    public static int Run(string[] args) => Run(args.AsSpan(1).ToArray(), Console.Out, Console.Error);

    /// <summary>Runs the command with the words after "bake-levels".</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count > 1 || (args.Count == 1 && args[0].StartsWith('-')))
        {
            error.WriteLine("Quorrel: bake-levels takes at most one folder.");
            error.WriteLine(Usage);
            return 2;
        }
        string? outDir = args.Count == 1 ? args[0] : FindCommittedFolder(Directory.GetCurrentDirectory());
        if (string.IsNullOrEmpty(outDir))
        {
            error.WriteLine("Quorrel: no repository found above the working folder; give OUTDIR.");
            error.WriteLine(Usage);
            return 2;
        }

        var chapterDir = Path.Combine(outDir, LevelDesigns.MainChapterName);
        try
        {
            var files = Bake(LevelDesigns.Main);
            Directory.CreateDirectory(chapterDir);
            foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(chapterDir, name), bytes);
            int removed = RemoveStale(chapterDir, files);
            output.WriteLine($"Baked {files.Count} levels into {chapterDir}" + (removed > 0 ? $" (removed {removed} old files)." : "."));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                                      or Quorrel.Level.StageFileException or ArgumentException)
        {
            error.WriteLine($"Quorrel: bake-levels failed: {e.Message}");
            return 1;
        }
    }

    /// <summary>The stage file of every design, by file name, in level order.</summary>
    /// <remarks>Runs on a fresh engine of its own (a headless host) with the content registered.</remarks>
    /// <exception cref="InvalidOperationException">A design names a template that does not exist, or
    /// two designs share a level number.</exception>
    public static List<(string Name, byte[] Bytes)> Bake(IReadOnlyList<LevelDesign> designs)
    {
        using var host = new HeadlessHost();
        GameSceneContent.RegisterTemplates();
        var files = new List<(string, byte[])>(designs.Count);
        var numbers = new HashSet<int>();
        for (int i = 0; i < designs.Count; i++)
        {
            var design = designs[i];
            if (!numbers.Add(design.Number))
                throw new InvalidOperationException($"Two designs are level {design.Number}.");
            files.Add((LevelDesigns.FileName(design.Number), design.Bake()));
        }
        return files;
    }


    static int RemoveStale(string chapterDir, List<(string Name, byte[] Bytes)> files)
    {
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, _) in files) keep.Add(name);
        int removed = 0;
        foreach (var path in Directory.EnumerateFiles(chapterDir, "level_*.txt"))
        {
            var name = Path.GetFileName(path);
            if (keep.Contains(name) || !IsLevelFileName(name)) continue;
            File.Delete(path);
            removed++;
        }
        return removed;
    }

    // Only the chapter's own plain files ("level_12.txt"), never variants or anything else.
    static bool IsLevelFileName(string name)
    {
        const string prefix = "level_", postfix = ".txt";
        if (name.Length <= prefix.Length + postfix.Length) return false;
        var digits = name.AsSpan(prefix.Length, name.Length - prefix.Length - postfix.Length);
        foreach (char c in digits)
            if (c is < '0' or > '9') return false;
        return true;
    }

    /// <summary>The committed levels folder of the repository that holds <paramref name="start"/>, or null.</summary>
    public static string? FindCommittedFolder(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorrel.sln")))
                return Path.Combine(dir.FullName, CommittedFolder);
        }
        return null;
    }
}
