namespace Quorrel.Engine.Core;

/// <summary>Something a routine can yield to be resumed later.</summary>
public abstract class YieldInstruction
{
    internal YieldInstruction() { }
}

/// <summary>The waits a routine can yield. <c>yield return null</c> waits one frame; an
/// <see cref="System.Collections.IEnumerator"/> or <see cref="RoutineHandle"/> runs to its end first.</summary>
public static class Wait
{
    const int MaxCachedWaits = 128;

    // Waits hold no state of their own (the routine keeps its resume time), so one per length serves
    // every routine and a routine that waits in a loop allocates nothing; the map is made at full size,
    // so a length first asked for during play adds only its wait. Main thread only.
    static readonly Dictionary<(float, bool), WaitSeconds> waits = new(MaxCachedWaits);

    /// <summary>Waits <paramref name="seconds"/> of game time (stops at time scale 0).</summary>
    public static YieldInstruction For(float seconds) => Seconds(seconds, realTime: false);

    /// <summary>Waits <paramref name="seconds"/> of real time (runs at time scale 0).</summary>
    public static YieldInstruction ForRealTime(float seconds) => Seconds(seconds, realTime: true);

    static WaitSeconds Seconds(float seconds, bool realTime)
    {
        if (waits.TryGetValue((seconds, realTime), out var w)) return w;
        w = new WaitSeconds(seconds, realTime);
        if (waits.Count < MaxCachedWaits) waits[(seconds, realTime)] = w;
        return w;
    }

    /// <summary>Resumes in the first routine pass where <paramref name="predicate"/> is true.</summary>
    public static YieldInstruction Until(Func<bool> predicate) => new WaitUntil(predicate, invert: false);

    /// <summary>Resumes in the first routine pass where <paramref name="predicate"/> is false.</summary>
    public static YieldInstruction While(Func<bool> predicate) => new WaitUntil(predicate, invert: true);

    /// <summary>Resumes at the end of the current frame, before deferred destroys and scene changes.</summary>
    public static YieldInstruction EndOfFrame { get; } = new WaitEndOfFrame();

    /// <summary>Resumes after the next fixed step (after its physics).</summary>
    public static YieldInstruction FixedStep { get; } = new WaitFixedStep();
}

internal sealed class WaitSeconds(float seconds, bool realTime) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    public bool RealTime { get; } = realTime;
}

internal sealed class WaitUntil(Func<bool> predicate, bool invert) : YieldInstruction
{
    public bool Done => predicate() != invert;
}

internal sealed class WaitEndOfFrame : YieldInstruction;

internal sealed class WaitFixedStep : YieldInstruction;
