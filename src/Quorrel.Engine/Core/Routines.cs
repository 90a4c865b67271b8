using System.Collections;

namespace Quorrel.Engine.Core;

/// <summary>Runs component routines: the first step at once, then each step when its wait is over.</summary>
/// <remarks>Frame waits resume in the routine pass after Update; <see cref="Wait.FixedStep"/> after each
/// fixed step; <see cref="Wait.EndOfFrame"/> at the end of the frame. A finished routine's slot is
/// freed at the end of the frame.</remarks>
public sealed class Routines
{
    readonly List<RoutineHandle> running = new();
    readonly List<RoutineHandle> fixedQueue = new();
    readonly List<RoutineHandle> endQueue = new();
    readonly List<RoutineHandle> swap = new();
    bool dirty;

    internal Routines() { }

    /// <summary>Number of routines running.</summary>
    public int Count { get { int n = 0; for (int i = 0; i < running.Count; i++) if (running[i].IsRunning) n++; return n; } }

    internal RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.IsAlive() || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive or destroyed.");
            return new RoutineHandle();
        }
        var h = new RoutineHandle(owner, routine) { IsRunning = true };
        Reserve(owner).Add(h);
        running.Add(h);
        h.Listed = true;
        Step(h);
        return h;
    }

    // The owner's list of routines; made ahead of its first routine by a StepRoutine built for it.
    internal static List<RoutineHandle> Reserve(Component owner) => owner.Routines ??= new List<RoutineHandle>(2);

    // Stops the handle's routine and runs the new one in the same handle, so a routine started over and
    // over (an effect's lifetime on every spawn) allocates nothing. A handle of another owner, or one
    // whose routine is on the stack right now, is left alone and a fresh one is started.
    internal RoutineHandle Restart(Component owner, RoutineHandle? h, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (h == null || h.Stepping || (h.Owner != null && h.Owner != owner))
        {
            (routine as StepRoutine)?.Reset();
            return Start(owner, routine);
        }
        Stop(h);
        (routine as StepRoutine)?.Reset();
        if (!owner.IsAlive() || !owner.SceneObject.ActiveInHierarchy) return Start(owner, routine);
        h.Stack.Clear();
        h.Stack.Push(routine);
        h.Owner = owner;
        h.Waiting = null;
        h.ResumeAt = 0f;
        h.ResumeFrame = 0;
        h.IsRunning = true;
        Reserve(owner).Add(h);
        // Still listed when it stopped this frame: the end-of-frame compaction keeps it now that it runs.
        if (!h.Listed) { running.Add(h); h.Listed = true; }
        Step(h);
        return h;
    }

    internal void Stop(RoutineHandle h)
    {
        if (!h.IsRunning) return;
        h.IsRunning = false;
        h.Stack.Clear();
        h.Waiting = null;
        h.Owner?.Routines?.Remove(h);
        h.Owner = null;
        dirty = true;
    }

    internal void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            Stop(list[i]);
        }
    }

    internal void Clear()
    {
        for (int i = 0; i < running.Count; i++) running[i].Listed = false;
        running.Clear(); fixedQueue.Clear(); endQueue.Clear();
        dirty = false;
    }

    // Advances the routine until it yields something that is not finished yet.
    void Step(RoutineHandle h)
    {
        h.Stepping = true;
        try { StepLoop(h); }
        finally { h.Stepping = false; }
    }

    void StepLoop(RoutineHandle h)
    {
        while (h.IsRunning)
        {
            var top = h.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                if (h.Owner != null) EngineLoop.Fail(h.Owner, "routine", e);
                Stop(h);
                return;
            }
            if (!h.IsRunning) return; // stopped from inside
            if (!more)
            {
                h.Stack.Pop();
                if (h.Stack.Count == 0) { Finish(h); return; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    Park(h, null);
                    return;
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                case RoutineHandle other:
                    if (!other.IsRunning) continue;
                    Park(h, other);
                    return;
                case WaitSeconds ws:
                    Park(h, ws);
                    h.ResumeAt = (ws.RealTime ? Time.UnscaledElapsed : Time.Elapsed) + ws.Seconds;
                    return;
                case WaitUntil wu:
                    if (wu.Done) continue;
                    Park(h, wu);
                    return;
                case WaitFixedStep:
                    h.Waiting = y;
                    if (!h.InFixedQueue) { h.InFixedQueue = true; fixedQueue.Add(h); }
                    return;
                case WaitEndOfFrame:
                    h.Waiting = y;
                    if (!h.InEndQueue) { h.InEndQueue = true; endQueue.Add(h); }
                    return;
                default:
                    Park(h, null); // anything else waits one frame
                    return;
            }
        }
    }

    static void Park(RoutineHandle h, object? wait)
    {
        h.Waiting = wait;
        h.ResumeFrame = Time.FrameCount + 1;
    }

    void Finish(RoutineHandle h)
    {
        h.IsRunning = false;
        h.Owner?.Routines?.Remove(h);
        h.Owner = null;
        dirty = true;
    }

    bool Ready(RoutineHandle h)
    {
        if (h.Waiting is WaitFixedStep or WaitEndOfFrame) return false;
        if (Time.FrameCount < h.ResumeFrame) return false;
        switch (h.Waiting)
        {
            case null: return true;
            case WaitSeconds ws: return (ws.RealTime ? Time.UnscaledElapsed : Time.Elapsed) >= h.ResumeAt;
            case WaitUntil wu: return wu.Done;
            case RoutineHandle other: return !other.IsRunning;
            default: return true;
        }
    }

    internal void RunFramePass()
    {
        // Routines started during this pass already ran their first step and wait for a later frame.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = running[i];
            if (!h.IsRunning || !Ready(h)) continue;
            h.Waiting = null;
            Step(h);
        }
    }

    internal void RunFixedPass() => RunQueue(fixedQueue, isFixed: true);

    internal void RunEndOfFramePass() => RunQueue(endQueue, isFixed: false);

    void RunQueue(List<RoutineHandle> queue, bool isFixed)
    {
        if (queue.Count == 0) return;
        swap.Clear();
        swap.AddRange(queue);
        queue.Clear();
        for (int i = 0; i < swap.Count; i++)
        {
            var h = swap[i];
            if (isFixed) h.InFixedQueue = false; else h.InEndQueue = false;
            // A handle restarted since it was queued may now wait for something else.
            if (!h.IsRunning || (isFixed ? h.Waiting is not WaitFixedStep : h.Waiting is not WaitEndOfFrame)) continue;
            h.Waiting = null;
            Step(h);
        }
        swap.Clear();
    }

    internal void Compact()
    {
        if (!dirty) return;
        dirty = false;
        running.RemoveAll(notRunning);
    }

    static readonly Predicate<RoutineHandle> notRunning = static h =>
    {
        if (h.IsRunning) return false;
        h.Listed = false;
        return true;
    };
}
