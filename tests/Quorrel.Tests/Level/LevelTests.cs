/*
 * Checks how completed levels are stored and announced through static events. Completing a level
 * writes a best score and a highest level under keys built from the track name, and the tests read
 * both those keys and the recorded event lines. Every test begins with a fresh Init of the
 * preferences. The alias for Level stands inside the namespace because a bare Level would
 * otherwise mean the enclosing test namespace.
 */
using Quorrel.Framework;
using Quorrel.Tests.Framework;

namespace Quorrel.Tests.Level;

using Level = Quorrel.Level.Level;

public sealed class LevelTests : IDisposable
{
    readonly List<string> events = new();
    /// <summary>
    /// The delegates are kept in fields because unsubscribing needs the same ones; the events are
    /// static and would go on calling a finished test.
    /// </summary>
    readonly Action<string, float> onGain;
    readonly Action<string, long> onUnlock;
    readonly Action<string, long, float, float> onComplete;

    public LevelTests()
    {
        SecurePrefs.Init(SecurePrefsTests.EntryKey, SecurePrefsTests.BlockKey);
        onGain = (t, g) => events.Add($"gain {t} {g}");
        onUnlock = (t, l) => events.Add($"unlock {t} {l}");
        onComplete = (t, l, s, time) => events.Add($"complete {t} {l} {s} {time}");
        Level.OnGainScore += onGain;
        Level.OnUnlockLevel += onUnlock;
        Level.OnComplete += onComplete;
    }

    public void Dispose()
    {
        Level.OnGainScore -= onGain;
        Level.OnUnlockLevel -= onUnlock;
        Level.OnComplete -= onComplete;
    }

    [Fact]
    public void Completions_record_the_best_score_and_the_highest_level_and_raise_events_in_order()
    {
        Level.Complete(3, 80, 0);
        Assert.Equal(80f, SecurePrefs.GetFloat("level_main_3"));
        Assert.Equal(3L, SecurePrefs.GetLong("level_main_completed"));
        Assert.Equal(["gain main 80", "unlock main 4", "complete main 3 80 0"], events);

        events.Clear();
        Level.Complete(3, 50, 0); // a worse replay
        Assert.Equal(80f, Level.GetScore(3));
        Assert.Equal(["complete main 3 50 0"], events);

        events.Clear();
        Level.Complete(3, 95.5f, 0); // a better one
        Assert.Equal(95.5f, Level.GetScore(3));
        // The gain is the improvement over the stored best, 95.5 - 80 = 15.5, not the new score.
        // No unlock follows, as the level already has a score.
        Assert.Equal(["gain main 15.5", "complete main 3 95.5 0"], events);

        events.Clear();
        Level.Complete(2, 30, 1.5f); // an earlier level never lowers the count
        Assert.Equal(3L, Level.CompletedLevels);
        Assert.Equal(30f, Level.GetScore(2));
        // The unlock depends on level 2 having no stored score, not on the highest level, so level
        // 3 is announced again although it is already completed.
        Assert.Equal(["gain main 30", "unlock main 3", "complete main 2 30 1.5"], events);
    }

    [Fact]
    public void A_zero_score_stores_nothing_so_the_level_unlocks_again_next_time()
    {
        Level.Complete(1, 0, 0);
        Assert.False(SecurePrefs.HasKey("level_main_1"));
        Assert.Equal(1L, Level.CompletedLevels);
        events.Clear();

        Level.Complete(1, 0, 0);

        Assert.Equal(["unlock main 2", "complete main 1 0 0"], events);
    }

    [Fact]
    public void Tracks_are_kept_apart_by_their_keys()
    {
        Level.Complete("bonus", 2, 10, 0);
        Assert.Equal(2L, SecurePrefs.GetLong("level_bonus_completed"));
        Assert.Equal(10f, SecurePrefs.GetFloat("level_bonus_2"));
        Assert.Equal(0L, Level.CompletedLevels);
        Assert.Equal("level_main", Level.GetPrefsKey(Level.Main));
        Assert.Equal("level_main_7", Level.GetPrefsKey("main", "7"));
    }

    [Fact]
    public void The_selected_level_starts_at_one_and_is_written_on_first_read()
    {
        Assert.False(SecurePrefs.HasKey("level_main"));
        Assert.Equal(1L, Level.SelectedLevel);
        // The bare track key holds the selected level; reading it for the first time stores the
        // default of 1.
        Assert.Equal(1L, SecurePrefs.GetLong("level_main"));
        Level.Select(6);
        Assert.Equal(6L, Level.GetSelected("main"));
    }
}
