using System.Reflection;
using Quorrel.Framework;

namespace Quorrel.Shell;

/// <summary>Records the first run (time and app version) and accumulates active play time across runs,
/// in the preferences store.</summary>
/// <remarks>Times are UTC ticks of 100 ns. The marks are per process; the stored entries travel with the save file.</remarks>
public static class Tracker
{
    public const string PrefsFirstSessionTime = "TRB_FirstSessionTime";
    public const string PrefsFirstSessionBuildVersion = "TRB_FirstSessionBuildVersion";
    public const string PrefsPlayActiveTime = "TRB_PlayActiveTime";

    static DateTime? instantiateTime;
    static DateTime? lastTrackTime;
    static bool isFirstSession;

    /// <summary>The application's version text, as recorded for the first run.</summary>
    public static string AppVersion { get; } =
        typeof(Tracker).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Tracker).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>Whether the preferences store is initialised.</summary>
    public static bool IsReady => SecurePrefs.IsInitialized;

    /// <summary>Whether this process started the first run on record.</summary>
    public static bool IsFirstSession => isFirstSession;

    /// <summary>Begins tracking once per process and records the first run when the store has none.</summary>
    public static void InitializeSession()
    {
        if (lastTrackTime != null) return;
        var now = DeviceClock.UtcNow;
        lastTrackTime = now;
        isFirstSession = !SecurePrefs.HasKey(PrefsFirstSessionTime);
        if (!isFirstSession) return;
        SecurePrefs.SetLong(PrefsFirstSessionTime, now.Ticks);
        SecurePrefs.SetString(PrefsFirstSessionBuildVersion, AppVersion);
    }

    /// <summary>Ticks since the tracker's own start mark (set by the first reading).</summary>
    public static long CurrentPlayTimeActive
    {
        get
        {
            var now = DeviceClock.UtcNow;
            instantiateTime ??= now;
            return now.Ticks - instantiateTime.Value.Ticks;
        }
    }

    /// <summary>Active play ticks over all runs; each reading banks the time since the previous one.</summary>
    public static long PlayTimeActive
    {
        get
        {
            var now = DeviceClock.UtcNow;
            long since = lastTrackTime == null ? 0 : now.Ticks - lastTrackTime.Value.Ticks;
            lastTrackTime = now;
            return SecurePrefs.AddLong(PrefsPlayActiveTime, since);
        }
    }

    /// <summary>Ticks since the first run, never less than the active play time.</summary>
    public static long PlayTimeTotal
    {
        get
        {
            long elapsed = DeviceClock.UtcNow.Ticks - SecurePrefs.GetLong(PrefsFirstSessionTime);
            return PlayTimeActive > elapsed ? PlayTimeActive : elapsed;
        }
    }

    /// <summary>Moves both marks to now.</summary>
    public static void ForceResetInstantiateTime()
    {
        var now = DeviceClock.UtcNow;
        instantiateTime = now;
        lastTrackTime = now;
    }

    /// <summary>Forgets the per-process marks, as a new process would (tests).</summary>
    internal static void ResetForNewProcess()
    {
        instantiateTime = null;
        lastTrackTime = null;
        isFirstSession = false;
    }
}
