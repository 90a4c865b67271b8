using System.Collections;

namespace Quorrel.Engine.Core;

/// <summary>A running routine. Stop it, or yield it from another routine to wait for its end.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal Component? Owner;
    internal object? Waiting;           // the yielded wait, or null for "next frame"
    internal float ResumeAt;            // for timed waits: the clock value to reach
    internal int ResumeFrame;           // first frame pass that may resume it
    internal bool InFixedQueue, InEndQueue;
    internal bool Listed;               // in the running list (until the end-of-frame compaction drops it)
    internal bool Stepping;             // its routine is advancing right now

    internal RoutineHandle(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>A handle that is already finished (for routines that could not start).</summary>
    internal RoutineHandle() { }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; internal set; }

    /// <summary>Stops the routine; it never resumes. Safe to call more than once.</summary>
    public void Stop() => EngineLoop.Routines.Stop(this);
}
