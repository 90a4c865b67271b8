using Quorrel.Engine.Core;

namespace Quorrel.Engine.Animation;

/// <summary>Advances the playing graphs and lets every enabled animator write its pose and run its IK
/// passes, once per frame after the Updates and routines.</summary>
/// <remarks>Graphs in <see cref="GraphTimeMode.GameTime"/> advance by the scaled frame delta, so they
/// stand still at time scale 0 (the pose is still written). Allocation-free in steady state.</remarks>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<AnimationGraph?> graphs = new();
    readonly List<Animator?> animators = new();
    bool dirty;
    int stamp;

    internal int NextStamp() => ++stamp;

    internal void Add(AnimationGraph graph) => graphs.Add(graph);

    internal void Remove(AnimationGraph graph)
    {
        int i = graphs.IndexOf(graph);
        if (i >= 0) { graphs[i] = null; dirty = true; }
    }

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        int i = animators.IndexOf(animator);
        if (i >= 0) { animators[i] = null; dirty = true; }
    }

    public int GraphCount { get { int n = 0; for (int i = 0; i < graphs.Count; i++) if (graphs[i] != null) n++; return n; } }

    public override void AfterUpdate()
    {
        int s = NextStamp();
        for (int i = 0; i < graphs.Count; i++)
        {
            var g = graphs[i];
            if (g == null || !g.IsPlaying) continue;
            float dt = g.TimeMode switch
            {
                GraphTimeMode.GameTime => Time.DeltaTime,
                GraphTimeMode.UnscaledGameTime => Time.UnscaledDeltaTime,
                _ => 0f,
            };
            if (g.TimeMode != GraphTimeMode.Manual) g.Advance(dt, s);
        }
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a == null) continue;
            if (!a.IsAlive()) { animators[i] = null; dirty = true; continue; }
            if (a.IsActiveAndEnabled) a.Apply();
        }
        if (dirty) Compact();
    }

    public override void EndOfFrame()
    {
        if (dirty) Compact();
    }

    static readonly Predicate<AnimationGraph?> noGraph = static g => g == null;
    static readonly Predicate<Animator?> noAnimator = static a => a == null;

    void Compact()
    {
        dirty = false;
        graphs.RemoveAll(noGraph);
        animators.RemoveAll(noAnimator);
    }

    public override void Dispose()
    {
        graphs.Clear();
        animators.Clear();
    }
}
