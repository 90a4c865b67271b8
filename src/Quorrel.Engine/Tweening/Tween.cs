using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Tweening;

/// <summary>A timed change of a value (or, as a <see cref="Sequence"/>, of a group of tweens) with an
/// ease, a delay, loops and callbacks. Created by the builders (<see cref="To(Func{float}, Action{float}, float, float)"/>,
/// <see cref="TweenExtensions"/>, <see cref="Sequence.Create"/>) and run by the <see cref="TweenSystem"/> after LateUpdate.</summary>
/// <remarks>
/// Start values are read when the tween first plays (after its delay), and kept: a restart or a
/// Restart loop goes back to them. Tween objects are pooled: once a tween with auto-kill is done
/// (or killed) the object is reused by a later tween, so keep a <see cref="TweenHandle"/>
/// (<see cref="Handle"/>) rather than the tween itself past its end; kept tweens
/// (<see cref="SetAutoKill"/> false) stay valid until killed. A tween inside a sequence is driven by
/// it: its own control calls (kill, pause, restart, complete) and update clock are ignored.
/// Callbacks are the caller's delegates; an exception thrown by one is logged and the tween goes on.
/// </remarks>
public abstract class Tween
{
    const float Epsilon = 1e-5f;

    internal int version;
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal bool realTime;
    internal bool autoKill = true;
    internal object? target;
    internal EngineObject? link;
    Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    internal bool killed;
    internal bool playing = true;
    internal bool started;
    internal bool complete;
    internal Sequence? parent;
    internal float delayLeft;
    internal int completedLoops;
    internal float loopTime;

    private protected Tween() { }

    /// <summary>The ease a fresh tween of this kind starts with.</summary>
    private protected abstract Ease DefaultEase { get; }

    /// <summary>A handle that stays safe after this tween object is reused.</summary>
    public TweenHandle Handle => new(this, version);

    /// <summary>The object this tween is registered under for <see cref="Tweens.Kill"/> (a transform, an alpha target…).</summary>
    public object? Target => target;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => duration;

    /// <summary>Seconds waited before the first loop.</summary>
    public float StartDelay => delay;

    /// <summary>Number of loops; -1 means forever.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;
    public Ease Ease => ease;

    /// <summary>Runs on unscaled (real) time.</summary>
    public bool IsRealTime => realTime;

    /// <summary>Killed (and later reused) when it completes.</summary>
    public bool AutoKill => autoKill;

    /// <summary>Not killed.</summary>
    public bool IsActive => !killed;

    /// <summary>Active, not paused and not complete (a nested tween also needs its sequence playing).</summary>
    public bool IsPlaying => !killed && playing && !complete && (parent == null || parent.IsPlaying);

    /// <summary>All loops have played (only a kept tween is seen in this state).</summary>
    public bool IsComplete => complete;

    /// <summary>Owned and driven by a sequence.</summary>
    public bool IsNested => parent != null;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => completedLoops;

    /// <summary>Seconds played, over all loops, without the delay.</summary>
    public float Elapsed => complete && loops >= 0 ? duration * loops : completedLoops * duration + loopTime;

    /// <summary>Length of all loops (infinity for endless loops).</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : duration <= 0f ? 0f : duration * loops;

    // ---- fluent settings -------------------------------------------------------------------

    /// <summary>Sets the easing curve.</summary>
    public Tween SetEase(Ease value) { ease = value; return this; }

    /// <summary>Waits <paramref name="seconds"/> before playing (inside a sequence this shifts the tween's place).</summary>
    public Tween SetDelay(float seconds) { delay = delayLeft = MathF.Max(0f, seconds); return this; }

    /// <summary>Plays <paramref name="count"/> loops (-1 = forever) of the given kind.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>Runs on real time (true: unaffected by <see cref="Time.TimeScale"/>) or game time.</summary>
    public Tween SetUpdate(bool isRealTime) { realTime = isRealTime; return this; }

    /// <summary>Registers the tween under <paramref name="value"/> for <see cref="Tweens.Kill"/>; an engine
    /// object target also links the tween to its life.</summary>
    public Tween SetTarget(object? value)
    {
        target = value;
        if (value is EngineObject eo) link = eo;
        return this;
    }

    /// <summary>Kills the tween quietly (no completion) as soon as <paramref name="owner"/> is destroyed.</summary>
    public Tween SetLink(SceneObject? owner) { link = owner; return this; }

    /// <summary>False keeps the tween after it completes, for <see cref="Restart"/>; kill it when done with it.</summary>
    public Tween SetAutoKill(bool value = true) { autoKill = value; return this; }

    /// <summary>Called once when the tween first plays, after its delay.</summary>
    public Tween OnStart(Action? action) { onStart = action; return this; }

    /// <summary>Called after every update in which the tween moved.</summary>
    public Tween OnUpdate(Action? action) { onUpdate = action; return this; }

    /// <summary>Called at the end of each loop.</summary>
    public Tween OnStepComplete(Action? action) { onStepComplete = action; return this; }

    /// <summary>Called when all loops have played.</summary>
    public Tween OnComplete(Action? action) { onComplete = action; return this; }

    /// <summary>Called when the tween is killed (also after completion with auto-kill, and when its link dies).</summary>
    public Tween OnKill(Action? action) { onKill = action; return this; }

    // ---- control -------------------------------------------------------------------------

    /// <summary>Stops and releases the tween; with <paramref name="complete"/> it first jumps to the end with callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (killed || parent != null) return;
        if (complete && !this.complete) Complete(withCallbacks: true);
        KillInternal();
    }

    /// <summary>Jumps to the end values. An endless tween ends its current loop. Without callbacks no
    /// update, loop or completion callback runs (sequence callbacks included); the kill of an
    /// auto-kill tween still calls its OnKill.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (killed || parent != null) return;
        if (!this.complete)
        {
            delayLeft = 0f;
            if (!started) Startup(withCallbacks);
            if (loops < 0 || duration <= 0f) FinishCurrentLoop(withCallbacks);
            else Advance((loops - completedLoops) * duration - loopTime + duration, withCallbacks);
        }
        if (autoKill) KillInternal();
    }

    /// <summary>Goes back to the start values and plays again from the beginning, delay included.</summary>
    public void Restart()
    {
        if (killed || parent != null) return;
        if (started) Rewind();
        complete = false;
        completedLoops = 0;
        loopTime = 0f;
        delayLeft = delay;
        playing = true;
    }

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause() { if (!killed && parent == null) playing = false; }

    /// <summary>Resumes a paused tween (a completed one stays complete; see <see cref="Restart"/>).</summary>
    public void Play() { if (!killed && parent == null) playing = true; }

    // ---- static builders -----------------------------------------------------------------

    /// <summary>Tweens a float read by <paramref name="getter"/> to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        TweenSystem.Current.RentValue().SetupGetterSetter(ValueTween.Kind.Float, getter, setter, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Tweens a 2-vector read by <paramref name="getter"/> to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        TweenSystem.Current.RentValue().SetupGetterSetter(ValueTween.Kind.Vector2, getter, setter, new Vector4(end, 0, 0), duration);

    /// <summary>Tweens a 3-vector read by <paramref name="getter"/> to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        TweenSystem.Current.RentValue().SetupGetterSetter(ValueTween.Kind.Vector3, getter, setter, new Vector4(end, 0), duration);

    /// <summary>Tweens a colour (all four channels) read by <paramref name="getter"/> to <paramref name="end"/>.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        TweenSystem.Current.RentValue().SetupGetterSetter(ValueTween.Kind.Color, getter, setter, end.ToVector4(), duration);

    /// <summary>Tweens an integer; values are rounded to the nearest integer, halves to even.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration) =>
        TweenSystem.Current.RentValue().SetupInteger(ValueTween.Kind.Int, getter, setter, end, duration);

    /// <summary>Tweens a 64-bit integer; values are rounded to the nearest integer, halves to even.</summary>
    public static Tween To(Func<long> getter, Action<long> setter, long end, float duration) =>
        TweenSystem.Current.RentValue().SetupInteger(ValueTween.Kind.Long, getter, setter, end, duration);

    /// <summary>Feeds <paramref name="setter"/> a float going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter) =>
        TweenSystem.Current.RentValue().SetupValue(from, to, duration, setter);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (game time unless set to real time).</summary>
    public static Tween Delay(float seconds, Action action)
    {
        var t = TweenSystem.Current.RentValue().SetupEmpty(seconds);
        t.OnComplete(action);
        return t;
    }

    // ---- timeline ------------------------------------------------------------------------

    /// <summary>Applies the state at <paramref name="time"/> (0..duration, linear, before yoyo mirroring) of loop <paramref name="loop"/>.</summary>
    private protected abstract void Render(int loop, float time, bool callbacks);

    /// <summary>Reads start values.</summary>
    private protected abstract void CaptureStart();

    /// <summary>A new loop begins (after <see cref="completedLoops"/> was increased).</summary>
    private protected virtual void BeginLoop(bool callbacks) { }

    /// <summary>The state was just sent back to the beginning.</summary>
    private protected virtual void OnRewound() { }

    /// <summary>Marks nested tweens killed (sequences).</summary>
    private protected virtual void KillChildren() { }

    /// <summary>Position on the loop's timeline after yoyo mirroring.</summary>
    private protected float TimelinePosition(int loop, float time) =>
        loopType == LoopType.Yoyo && (loop & 1) == 1 ? duration - time : time;

    internal bool IsLinkDead => link is not null && link.IsDestroyed;

    /// <summary>Length inside a sequence, where endless loops count once.</summary>
    internal float FullDurationInSequence => duration <= 0f ? 0f : duration * (loops < 0 ? 1 : loops);

    internal void KillChildrenOf() => KillChildren();

    internal void Startup(bool callbacks)
    {
        started = true;
        CaptureStart();
        if (callbacks) Fire(onStart);
    }

    /// <summary>One top-level update by <paramref name="dt"/> seconds of this tween's clock.</summary>
    internal void Update(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (!started) Startup(true);
        Advance(dt, true);
        if (complete && autoKill) KillInternal();
    }

    /// <summary>Moves forward by <paramref name="dt"/>, crossing loop ends as needed.</summary>
    internal void Advance(float dt, bool callbacks)
    {
        if (complete) return;
        if (duration <= 0f)
        {
            FinishCurrentLoop(callbacks);
            return;
        }
        float remaining = dt < 0f ? 0f : dt;
        while (true)
        {
            float toEnd = duration - loopTime;
            if (remaining < toEnd - Epsilon)
            {
                loopTime += remaining;
                Render(completedLoops, loopTime, callbacks);
                break;
            }
            loopTime = duration;
            Render(completedLoops, duration, callbacks);
            remaining -= toEnd;
            if (loops >= 0 && completedLoops + 1 >= loops)
            {
                completedLoops = loops;
                complete = true;
                if (callbacks) { Fire(onUpdate); Fire(onStepComplete); Fire(onComplete); }
                return;
            }
            completedLoops++;
            if (callbacks) Fire(onStepComplete);
            if (killed) return; // a callback killed it
            loopTime = 0f;
            if (remaining >= duration)
            {
                // A long step (or a tiny duration) jumps whole loops without playing them.
                int skip = (int)(remaining / duration);
                if (loops >= 0) skip = Math.Min(skip, loops - 1 - completedLoops);
                if (skip > 0)
                {
                    completedLoops += skip;
                    remaining -= skip * duration;
                }
            }
            if (remaining < 0f) remaining = 0f;
            BeginLoop(callbacks);
        }
        if (callbacks) Fire(onUpdate);
    }

    void FinishCurrentLoop(bool callbacks)
    {
        complete = true;
        loopTime = duration;
        Render(completedLoops, duration, callbacks);
        if (loops >= 0) completedLoops = loops;
        if (callbacks) { Fire(onUpdate); Fire(onStepComplete); Fire(onComplete); }
    }

    /// <summary>Sets the state at <paramref name="target"/> seconds (all loops) at or before the current one.</summary>
    internal void GoBack(float target, bool callbacks)
    {
        if (!started) return;
        complete = false;
        if (duration <= 0f)
        {
            completedLoops = 0;
            loopTime = 0f;
            Render(0, 0f, callbacks);
            return;
        }
        int finite = loops < 0 ? int.MaxValue : loops;
        if (target < 0f) target = 0f;
        int loop = (int)(target / duration);
        float lt = target - loop * duration;
        if (loop >= finite) { loop = finite - 1; lt = duration; }
        completedLoops = loop;
        loopTime = lt;
        Render(loop, lt, callbacks);
    }

    /// <summary>Back to the start values, without callbacks.</summary>
    internal void Rewind()
    {
        GoBack(0f, false);
        OnRewound();
    }

    /// <summary>Brings a nested tween to <paramref name="target"/> seconds of its own timeline.</summary>
    internal void DriveTo(float target, bool callbacks)
    {
        if (!started)
        {
            Startup(callbacks);
            Advance(target, callbacks);
            return;
        }
        float current = Elapsed;
        if (target > current + Epsilon || (target >= current && !complete && target >= FullDuration)) Advance(target - current, callbacks);
        else if (target < current - Epsilon) GoBack(target, callbacks);
    }

    internal void KillInternal()
    {
        if (killed) return;
        killed = true;
        playing = false;
        KillChildren();
        Fire(onKill);
    }

    /// <summary>Clears everything for reuse; handles to the old use go stale.</summary>
    internal virtual void ResetForReuse()
    {
        version++;
        duration = delay = delayLeft = loopTime = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = DefaultEase;
        realTime = false;
        autoKill = true;
        target = null;
        link = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        killed = false;
        playing = true;
        started = false;
        complete = false;
        parent = null;
        completedLoops = 0;
    }

    private protected static void Fire(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Error("Tween callback threw: " + e); }
    }
}
