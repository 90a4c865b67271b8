namespace Quorrel.Shell;

/// <summary>The device's wall clock, replaceable so that calendar and event rules can be driven in tests.</summary>
public static class DeviceClock
{
    static Func<DateTime>? localNow;
    static Func<DateTime>? utcNow;

    /// <summary>Local date and time (the daily calendar turns at local noon).</summary>
    public static DateTime LocalNow => localNow?.Invoke() ?? DateTime.Now;

    /// <summary>UTC date and time (remote events and the play-time tracker).</summary>
    public static DateTime UtcNow => utcNow?.Invoke() ?? DateTime.UtcNow;

    /// <summary>Replaces both clocks (tests).</summary>
    public static void Set(Func<DateTime> local, Func<DateTime> utc)
    {
        localNow = local;
        utcNow = utc;
    }

    /// <summary>Back to the real clock.</summary>
    public static void Reset()
    {
        localNow = null;
        utcNow = null;
    }
}
