using System.Collections;

namespace Quorrel.Engine.Core;

/// <summary>A routine written as numbered steps, for one that is started over and over (an effect on every
/// hit): its owner keeps a single instance and restarts it with <see cref="RestartOn"/>, which begins
/// again at step 0 and allocates nothing.</summary>
public abstract class StepRoutine : IEnumerator
{
    int next;
    RoutineHandle? handle;

    protected StepRoutine() { }

    /// <summary>A routine that will run on <paramref name="owner"/>: its handle and the owner's list of
    /// routines are made now, so that even the first <see cref="RestartOn"/> allocates nothing.</summary>
    protected StepRoutine(Component owner)
    {
        handle = new RoutineHandle();
        Routines.Reserve(owner);
    }

    /// <summary>Stops this routine if it is running and starts it again at step 0 on <paramref name="owner"/>,
    /// in the handle of its last run.</summary>
    public RoutineHandle RestartOn(Component owner) => handle = owner.RestartRoutine(handle, this);

    public object? Current { get; private set; }

    /// <summary>Runs step <paramref name="index"/> (0, 1, …). Returns true to wait for <paramref name="wait"/>
    /// (null: one frame) before the next step, or false when the routine is over.</summary>
    protected abstract bool Step(int index, out object? wait);

    public bool MoveNext()
    {
        if (next < 0) return false;
        if (Step(next++, out var wait))
        {
            Current = wait;
            return true;
        }
        next = -1;
        Current = null;
        return false;
    }

    /// <summary>Goes back to step 0.</summary>
    public void Reset()
    {
        next = 0;
        Current = null;
    }
}
