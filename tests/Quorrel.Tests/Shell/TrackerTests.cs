/*
 * Checks the first-run record and the play-time counters against a clock the tests move by hand.
 * The device clock reads the field now, so assigning that field is how time passes.
 * ResetForNewProcess stands in for a process restart: it drops the tracker's static state, while
 * SecurePrefs keeps its values until a test clears them.
 */
using Quorrel.Framework;
using Quorrel.Shell;

namespace Quorrel.Tests.Shell;

public sealed class TrackerTests : IDisposable
{
    DateTime now = new(2024, 5, 1, 8, 0, 0, DateTimeKind.Utc);

    public TrackerTests()
    {
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        Tracker.ResetForNewProcess();
        // Both delegates read the field at call time, so later changes to now take effect without
        // setting the clock again.
        DeviceClock.Set(() => now.ToLocalTime(), () => now);
    }

    public void Dispose()
    {
        DeviceClock.Reset();
        Tracker.ResetForNewProcess();
    }

    [Fact]
    public void The_first_run_is_recorded_once_and_a_second_initialisation_changes_nothing()
    {
        Tracker.InitializeSession();
        Assert.True(Tracker.IsFirstSession);
        Assert.Equal(now.Ticks, SecurePrefs.GetLong(Tracker.PrefsFirstSessionTime));
        Assert.Equal(Tracker.AppVersion, SecurePrefs.GetString(Tracker.PrefsFirstSessionBuildVersion));

        now = now.AddMinutes(5);
        Tracker.InitializeSession();
        // Five minutes have passed, so subtracting them gives the first run's time, which the
        // second call must not overwrite.
        Assert.Equal(now.AddMinutes(-5).Ticks, SecurePrefs.GetLong(Tracker.PrefsFirstSessionTime));
    }

    [Fact]
    public void A_later_process_is_no_first_run_until_the_save_is_lost()
    {
        var first = now;
        Tracker.InitializeSession();
        Tracker.ResetForNewProcess();
        now = now.AddDays(1);
        Tracker.InitializeSession();
        Assert.False(Tracker.IsFirstSession);
        Assert.Equal(first.Ticks, SecurePrefs.GetLong(Tracker.PrefsFirstSessionTime));

        // Losing the save means both steps: the stored first-run time goes, and so does what the
        // tracker remembers in this process.
        SecurePrefs.Clear();
        Tracker.ResetForNewProcess();
        Tracker.InitializeSession();
        Assert.True(Tracker.IsFirstSession);
        Assert.Equal(now.Ticks, SecurePrefs.GetLong(Tracker.PrefsFirstSessionTime));
    }

    [Fact]
    public void Active_time_banks_the_time_since_the_previous_reading_and_total_is_never_below_it()
    {
        // Two banked hours against a first run that starts only now makes active time larger than
        // the time elapsed.
        SecurePrefs.SetLong(Tracker.PrefsPlayActiveTime, TimeSpan.FromHours(2).Ticks);
        SecurePrefs.SetLong(Tracker.PrefsFirstSessionTime, now.Ticks);
        Tracker.InitializeSession();

        now = now.AddMinutes(10);
        // 120 stored minutes plus 10 elapsed give 130. The second reading at the same instant adds
        // nothing, because the first one already banked those ten minutes.
        Assert.Equal(TimeSpan.FromMinutes(130).Ticks, Tracker.PlayTimeActive);
        Assert.Equal(TimeSpan.FromMinutes(130).Ticks, Tracker.PlayTimeActive);

        // Active time (imported from an older save) exceeds the time since the first run.
        Assert.Equal(TimeSpan.FromMinutes(130).Ticks, Tracker.PlayTimeTotal);
        now = now.AddHours(5);
        // Only 310 minutes have passed since the first run, so the total is lifted to the 430
        // active minutes.
        Assert.Equal(TimeSpan.FromMinutes(130 + 300).Ticks, Tracker.PlayTimeActive);
        Assert.Equal(TimeSpan.FromMinutes(430).Ticks, Tracker.PlayTimeTotal);
    }

    [Fact]
    public void Current_active_time_runs_from_the_first_reading_and_the_reset_moves_it_to_now()
    {
        // The first reading starts the count, hence zero.
        Assert.Equal(0, Tracker.CurrentPlayTimeActive);
        now = now.AddSeconds(30);
        Assert.Equal(TimeSpan.FromSeconds(30).Ticks, Tracker.CurrentPlayTimeActive);
        Tracker.ForceResetInstantiateTime();
        Assert.Equal(0, Tracker.CurrentPlayTimeActive);
    }
}
