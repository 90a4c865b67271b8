namespace Quorrel.Engine.Animation;

/// <summary>A node of an <see cref="AnimationGraph"/>: it has its own local time, a speed and a
/// play/pause state, and produces a pose.</summary>
/// <remarks>Each frame the graph advances every node reachable from its outputs once: a playing node's
/// time grows by the parent's delta × <see cref="Speed"/>, and its inputs receive that scaled delta.
/// A paused node holds its time and freezes everything below it.</remarks>
public abstract class AnimationNode
{
    int advanceStamp = -1;

    private protected AnimationNode(AnimationGraph graph)
    {
        if (!graph.IsValid) throw new InvalidOperationException("The graph was destroyed.");
        Graph = graph;
        graph.AddNode(this);
    }

    public AnimationGraph Graph { get; }

    /// <summary>False once the node or its graph is destroyed.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Rate of this node's time relative to its parent's (1 = real rate, 0 = frozen).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Local time in seconds. It keeps growing past a clip's end; clips wrap or clamp it.</summary>
    public float Time { get; private set; }

    public bool IsPlaying { get; private set; } = true;
    public bool IsPaused => !IsPlaying;

    public void Pause() => IsPlaying = false;
    public void Resume() => IsPlaying = true;

    public void SetTime(float time) => Time = time;

    /// <summary>Removes the node from its graph; mixers treat it as disconnected from then on.</summary>
    public void Destroy()
    {
        if (!IsValid) return;
        Invalidate();
        Graph.RemoveNode(this);
    }

    internal void Invalidate() => IsValid = false;

    internal void Advance(float delta, int stamp)
    {
        if (!IsValid || advanceStamp == stamp) return;
        advanceStamp = stamp;
        if (!IsPlaying) return;
        float d = delta * Speed;
        Time += d;
        AdvanceInputs(d, stamp);
    }

    private protected virtual void AdvanceInputs(float delta, int stamp) { }

    /// <summary>Makes whatever the node keeps per skeleton (bindings, buffers) for <paramref name="skeleton"/>
    /// now, so that the first frame it plays in allocates nothing.</summary>
    internal virtual void Prepare(Skeleton skeleton) { }

    /// <summary>Writes this node's pose for <paramref name="skeleton"/> into <paramref name="pose"/> (every bone).</summary>
    internal abstract void Evaluate(Skeleton skeleton, Pose pose);

    /// <summary>Whether this node (or one below it) asks for the IK pass.</summary>
    internal abstract bool TakesPartInIK { get; }
}
