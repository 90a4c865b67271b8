using Quorrel.Engine.Core;

namespace Quorrel.Engine.Tweening;

/// <summary>Runs every top-level tween after LateUpdate, each on game or real time, and keeps the pools.</summary>
/// <remarks>
/// Tweens update in the order they were created; one created by a callback during the pass first
/// updates in the next frame. A started tween whose clock did not move (time scale 0) is not
/// touched. Killed tweens leave the list and return to their pools at the end of the pass, so a
/// killed tween reads as inactive for the rest of the frame. A tween whose linked object was
/// destroyed is killed without completing; one whose update throws is logged and killed.
/// The pass allocates nothing.
/// </remarks>
public sealed class TweenSystem : EngineSystem
{
    /// <summary>Value tweens made with the system: more than the busiest levels hold at once (about 100,
    /// most of them in the sequences of pooled damage numbers).</summary>
    public const int ReservedTweens = 128;

    readonly List<Tween?> tweens = new(ReservedTweens);
    readonly Stack<ValueTween> valuePool = new(ReservedTweens);
    readonly Stack<Sequence> sequencePool = new();
    bool updating;
    bool dirty;

    public TweenSystem()
    {
        // The pool is kept for the engine's life, so a level's tweens find it filled and make nothing.
        for (int i = 0; i < ReservedTweens; i++) valuePool.Push(new ValueTween());
    }

    /// <summary>The running engine's tween system.</summary>
    internal static TweenSystem Current => EngineLoop.GetOrAddSystem<TweenSystem>();

    /// <summary>Top-level tweens and sequences that are not killed (kept, completed ones included).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
                if (tweens[i] is { killed: false }) n++;
            return n;
        }
    }

    /// <summary>Pooled tween objects waiting for reuse.</summary>
    public int PooledCount => valuePool.Count + sequencePool.Count;

    internal ValueTween RentValue()
    {
        var t = valuePool.Count > 0 ? valuePool.Pop() : new ValueTween();
        tweens.Add(t);
        return t;
    }

    internal Sequence RentSequence()
    {
        var s = sequencePool.Count > 0 ? sequencePool.Pop() : new Sequence();
        tweens.Add(s);
        return s;
    }

    /// <summary>Takes a tween out of the top-level list (it now belongs to a sequence).</summary>
    internal void Detach(Tween t)
    {
        for (int i = tweens.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(tweens[i], t)) continue;
            if (updating) { tweens[i] = null; dirty = true; }
            else tweens.RemoveAt(i);
            return;
        }
    }

    internal void Recycle(Tween t)
    {
        if (t is Sequence s)
        {
            s.RecycleChildren(this);
            s.ResetForReuse();
            sequencePool.Push(s);
        }
        else if (t is ValueTween v)
        {
            v.ResetForReuse();
            valuePool.Push(v);
        }
    }

    public override void AfterLateUpdate()
    {
        updating = true;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t is null) continue;
            if (t.killed) { dirty = true; continue; }
            if (!t.playing || t.complete) continue;
            if (t.IsLinkDead)
            {
                t.KillInternal();
                dirty = true;
                continue;
            }
            float dt = t.realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            if (dt <= 0f && t.started) continue;
            try { t.Update(dt); }
            catch (Exception e)
            {
                Log.Error("Tween update threw and the tween was killed: " + e);
                t.KillInternal();
            }
            if (t.killed) dirty = true;
        }
        updating = false;
        if (dirty) Compact();
    }

    void Compact()
    {
        dirty = false;
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t is null) continue;
            if (t.killed) { Recycle(t); continue; }
            tweens[w++] = t;
        }
        tweens.RemoveRange(w, tweens.Count - w);
    }

    internal int Kill(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t is null || t.killed || !ReferenceEquals(t.target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal int Complete(object target, bool withCallbacks)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t is null || t.killed || t.complete || !ReferenceEquals(t.target, target)) continue;
            t.Complete(withCallbacks);
            n++;
        }
        return n;
    }

    internal bool IsTweening(object target, bool playingOnly)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t is null || t.killed || !ReferenceEquals(t.target, target)) continue;
            if (!playingOnly || t.IsPlaying) return true;
        }
        return false;
    }

    internal int KillAll(bool complete)
    {
        int n = 0;
        // Index loop: completion callbacks may create tweens; those are left alone.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t is null || t.killed) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public override void Dispose()
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i] is { } t) { t.killed = true; t.playing = false; t.KillChildrenOf(); }
        tweens.Clear();
        valuePool.Clear();
        sequencePool.Clear();
    }
}
