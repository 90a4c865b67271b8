using Quorrel.Engine.Core;

namespace Quorrel.Engine.Tweening;

/// <summary>A timeline of tweens and callbacks played as one tween: append (after the end), join
/// (alongside the last added), insert at a time, intervals and callbacks.</summary>
/// <remarks>
/// Build it before it first plays; later additions are refused with a warning. Tweens added to it
/// leave the top-level list and are driven only by the sequence (their own delay shifts their
/// place; endless loops inside a sequence count as one loop). A nested tween starts (reads its
/// start values) when the playhead first reaches it. Callbacks fire when the playhead passes
/// their time, in either direction. The default ease of a sequence is <see cref="Ease.Linear"/>;
/// a set ease warps its whole timeline. Incremental loops of a sequence play as Restart loops.
/// </remarks>
public sealed class Sequence : Tween
{
    struct Entry
    {
        public Tween? Tween;
        public Action? Callback;
        public float Start;
    }

    readonly List<Entry> entries = new();
    float lastInsertTime;
    float position = -1f;

    internal Sequence() => ease = DefaultEase;

    private protected override Ease DefaultEase => Ease.Linear;

    /// <summary>A new empty sequence, playing from the next update.</summary>
    public static Sequence Create() => TweenSystem.Current.RentSequence();

    /// <summary>Adds <paramref name="tween"/> at the current end.</summary>
    public Sequence Append(Tween tween) => Add(tween, duration, true);

    /// <summary>Adds <paramref name="tween"/> to start together with the last tween added.</summary>
    public Sequence Join(Tween tween) => Add(tween, lastInsertTime, true);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds from the start.</summary>
    public Sequence Insert(float atTime, Tween tween) => Add(tween, MathF.Max(0f, atTime), true);

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Shift(tween.delay + tween.FullDurationInSequence);
        return Add(tween, 0f, false);
    }

    /// <summary>Extends the end by <paramref name="seconds"/>.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit()) return this;
        duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Moves everything later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanEdit()) return this;
        Shift(MathF.Max(0f, seconds));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (!CanEdit() || callback is null) return this;
        atTime = MathF.Max(0f, atTime);
        Place(new Entry { Callback = callback, Start = atTime });
        if (atTime > duration) duration = atTime;
        return this;
    }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int Count => entries.Count;

    // Fluent settings typed as the sequence.
    public new Sequence SetEase(Ease value) { base.SetEase(value); return this; }
    public new Sequence SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new Sequence SetLoops(int count, LoopType type = LoopType.Restart) { base.SetLoops(count, type); return this; }
    public new Sequence SetUpdate(bool isRealTime) { base.SetUpdate(isRealTime); return this; }
    public new Sequence SetTarget(object? value) { base.SetTarget(value); return this; }
    public new Sequence SetLink(SceneObject? owner) { base.SetLink(owner); return this; }
    public new Sequence SetAutoKill(bool value = true) { base.SetAutoKill(value); return this; }
    public new Sequence OnStart(Action? action) { base.OnStart(action); return this; }
    public new Sequence OnUpdate(Action? action) { base.OnUpdate(action); return this; }
    public new Sequence OnStepComplete(Action? action) { base.OnStepComplete(action); return this; }
    public new Sequence OnComplete(Action? action) { base.OnComplete(action); return this; }
    public new Sequence OnKill(Action? action) { base.OnKill(action); return this; }

    bool CanEdit()
    {
        if (started || killed)
        {
            Log.Warning("A sequence cannot be changed once it has started or been killed.");
            return false;
        }
        return true;
    }

    bool CanAdd(Tween? tween)
    {
        if (!CanEdit()) return false;
        if (tween is null || tween.killed || tween.parent != null || tween.started || ReferenceEquals(tween, this))
        {
            Log.Warning("Only a fresh, unstarted tween that belongs to no sequence can be added to a sequence.");
            return false;
        }
        return true;
    }

    Sequence Add(Tween tween, float at, bool check)
    {
        if (check && !CanAdd(tween)) return this;
        TweenSystem.Current.Detach(tween);
        tween.parent = this;
        if (tween.loops < 0) tween.loops = 1;
        float start = at + tween.delay;
        tween.delay = tween.delayLeft = 0f;
        Place(new Entry { Tween = tween, Start = start });
        lastInsertTime = at;
        float end = start + tween.FullDuration;
        if (end > duration) duration = end;
        return this;
    }

    void Place(Entry e)
    {
        // Sorted by start; equal starts keep the order they were added in.
        int i = entries.Count;
        while (i > 0 && entries[i - 1].Start > e.Start) i--;
        entries.Insert(i, e);
    }

    void Shift(float by)
    {
        if (by <= 0f) return;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.Start += by;
            entries[i] = e;
        }
        duration += by;
        lastInsertTime += by;
    }

    private protected override void CaptureStart()
    {
        // Nested tweens may have had loops set after being added.
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Tween is null) continue;
            float end = e.Start + e.Tween.FullDuration;
            if (end > duration) duration = end;
        }
        position = -1f;
    }

    private protected override void BeginLoop(bool callbacks)
    {
        if (loopType == LoopType.Yoyo) return;
        Drive(0f, false);
        position = -1f;
    }

    private protected override void OnRewound() => position = -1f;

    private protected override void Render(int loop, float time, bool callbacks)
    {
        float pos = TimelinePosition(loop, time);
        float p = duration > 0f ? Eases.Evaluate(ease, pos / duration) * duration : 0f;
        Drive(p, callbacks);
    }

    /// <summary>Moves the playhead to <paramref name="p"/>: nested tweens in time order going forward,
    /// in reverse going back, so that overlapping tweens of one target leave the right value.</summary>
    void Drive(float p, bool callbacks)
    {
        float prev = position;
        if (p >= prev)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Callback != null)
                {
                    if (callbacks && prev < e.Start && e.Start <= p) Fire(e.Callback);
                    continue;
                }
                var t = e.Tween!;
                float local = p - e.Start;
                if (local < 0f || t.killed || t.IsLinkDead) continue;
                float full = t.FullDuration;
                t.DriveTo(local < full ? local : full, callbacks);
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Callback != null)
                {
                    if (callbacks && p <= e.Start && e.Start < prev) Fire(e.Callback);
                    continue;
                }
                var t = e.Tween!;
                if (!t.started || t.killed || t.IsLinkDead) continue;
                float local = p - e.Start;
                float full = t.FullDuration;
                t.GoBack(local < 0f ? 0f : local < full ? local : full, callbacks);
            }
        }
        position = p;
    }

    private protected override void KillChildren()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var t = entries[i].Tween;
            if (t is null || t.killed) continue;
            t.killed = true;
            t.playing = false;
            t.KillChildrenOf();
        }
    }

    /// <summary>Returns nested tweens to their pools.</summary>
    internal void RecycleChildren(TweenSystem system)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var t = entries[i].Tween;
            if (t != null) system.Recycle(t);
        }
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        entries.Clear();
        lastInsertTime = 0f;
        position = -1f;
    }
}
