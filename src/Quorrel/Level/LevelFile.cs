namespace Quorrel.Level;

/// <summary>A stage file from outside the build that stands in for one level number (the app's
/// <c>--level-file</c>): retries of that level read it again, the levels after it come from the chapter.</summary>
public static class LevelFile
{
    /// <summary>The file, or null to play the chapter's levels only.</summary>
    public static string? Path { get; set; }

    /// <summary>The level number the file is played as; 0 takes the first level that is played.</summary>
    public static long Level { get; set; }

    /// <summary>Whether the file stands in for <paramref name="level"/>.</summary>
    public static bool Replaces(long level)
    {
        if (Path == null) return false;
        if (Level <= 0) Level = level;
        return level == Level;
    }
}
