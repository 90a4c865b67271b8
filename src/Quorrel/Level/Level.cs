using System.Globalization;
using Quorrel.Framework;

namespace Quorrel.Level;

/// <summary>Level progress per progress track, kept in the preferences store: the highest completed
/// level and each level's best score.</summary>
/// <remarks>
/// Keys are "level_" + track, then "_completed", "_" + level number, or nothing (the selected level).
/// Only the store's memory changes; saving it is the caller's business. From another namespace under
/// Quorrel the short name <c>Level</c> means this namespace, so callers there write
/// <c>Level.Level.CompletedLevels</c> or put <c>using Quorrel.Level;</c> after their namespace line.
/// </remarks>
public static class Level
{
    /// <summary>The game's only progress track.</summary>
    public const string Main = "main";

    const string CompletedSubKey = "completed";

    /// <summary>A level's best score improved: (track, gain).</summary>
    public static event Action<string, float>? OnGainScore;

    /// <summary>The level after a first-time completion is unlocked: (track, level).</summary>
    public static event Action<string, long>? OnUnlockLevel;

    /// <summary>A level was completed: (track, level, score, time).</summary>
    public static event Action<string, long, float, float>? OnComplete;

    /// <summary>Highest completed level on the main track.</summary>
    public static long CompletedLevels => GetCompletedLevels(Main);

    /// <summary>Selected level on the main track (1 on a fresh store, which is then written).</summary>
    public static long SelectedLevel => GetSelected(Main);

    /// <summary>"level_" + type, then "_" + subKey when subKey is not empty.</summary>
    public static string GetPrefsKey(string type, string subKey = "") =>
        string.IsNullOrEmpty(subKey) ? "level_" + type : "level_" + type + "_" + subKey;

    static string ScoreKey(string type, long level) => GetPrefsKey(type, level.ToString(CultureInfo.InvariantCulture));

    public static long GetCompletedLevels(string type) => SecurePrefs.GetLong(GetPrefsKey(type, CompletedSubKey));

    /// <summary>Best score of a level on the main track (0 when none).</summary>
    public static float GetScore(long level) => GetScore(Main, level);

    public static float GetScore(string type, long level) => SecurePrefs.GetFloat(ScoreKey(type, level));

    /// <summary>Records a completion on the main track.</summary>
    public static void Complete(long level, float score, float time) => Complete(Main, level, score, time);

    /// <summary>Records a completion: keeps the better score, raises the completed count (never lowers it),
    /// and raises gain, unlock (when the level had no score before) and complete, in that order.</summary>
    public static void Complete(string type, long level, float score, float time)
    {
        float old = GetScore(type, level);
        if (score > old)
        {
            SecurePrefs.SetFloat(ScoreKey(type, level), score);
            OnGainScore?.Invoke(type, score - old);
        }
        if (GetCompletedLevels(type) < level)
            SecurePrefs.SetLong(GetPrefsKey(type, CompletedSubKey), level);
        if (old == 0f)
            OnUnlockLevel?.Invoke(type, level + 1);
        OnComplete?.Invoke(type, level, score, time);
    }

    /// <summary>The selected level of a track; a fresh track selects (and stores) 1.</summary>
    public static long GetSelected(string type)
    {
        var key = GetPrefsKey(type);
        long level = SecurePrefs.GetLong(key);
        if (level != 0) return level;
        SecurePrefs.SetLong(key, 1);
        return 1;
    }

    /// <summary>Selects a level on the main track.</summary>
    public static void Select(long level) => Select(Main, level);

    public static void Select(string type, long level) => SecurePrefs.SetLong(GetPrefsKey(type), level);
}
