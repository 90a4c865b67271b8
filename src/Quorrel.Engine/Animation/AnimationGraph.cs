using Quorrel.Engine.Core;

namespace Quorrel.Engine.Animation;

/// <summary>A set of animation nodes with outputs into animators. The engine advances a playing graph
/// once per frame after the Updates (see <see cref="TimeMode"/>) and then writes its outputs.</summary>
/// <remarks>Graphs belong to the current engine: <see cref="EngineLoop.Reset"/> drops them. Destroy a
/// graph when its owner goes away; its nodes and outputs become invalid.</remarks>
public sealed class AnimationGraph
{
    readonly List<AnimationNode> nodes = new();
    readonly List<AnimationOutput> outputs = new();

    AnimationGraph(string name, GraphTimeMode mode)
    {
        Name = name;
        TimeMode = mode;
    }

    /// <summary>Makes a stopped graph and registers it with the engine's animation system.</summary>
    public static AnimationGraph Create(string name, GraphTimeMode mode = GraphTimeMode.GameTime)
    {
        var g = new AnimationGraph(name, mode);
        EngineLoop.GetOrAddSystem<AnimationSystem>().Add(g);
        return g;
    }

    public string Name { get; }
    public GraphTimeMode TimeMode { get; set; }
    public bool IsValid { get; private set; } = true;
    public bool IsPlaying { get; private set; }

    public int NodeCount => nodes.Count;
    public int OutputCount => outputs.Count;
    public AnimationOutput GetOutput(int index) => outputs[index];

    public void Play() => IsPlaying = IsValid;
    public void Stop() => IsPlaying = false;

    /// <summary>Adds an output named <paramref name="name"/> that drives <paramref name="target"/>.</summary>
    public AnimationOutput CreateOutput(string name, Animator target, AnimationNode? source = null)
    {
        if (!IsValid) throw new InvalidOperationException("The graph was destroyed.");
        var o = new AnimationOutput(this, name, target) { Source = source };
        outputs.Add(o);
        target.AddOutput(o);
        return o;
    }

    /// <summary>Advances the graph by <paramref name="deltaTime"/> and writes its outputs now (for
    /// <see cref="GraphTimeMode.Manual"/> graphs, or to sample a pose on demand).</summary>
    public void Evaluate(float deltaTime)
    {
        if (!IsValid) return;
        Advance(deltaTime, EngineLoop.GetOrAddSystem<AnimationSystem>().NextStamp());
        for (int i = 0; i < outputs.Count; i++)
        {
            var a = outputs[i].Target;
            if (a.IsAlive() && a.IsActiveAndEnabled) a.Apply();
        }
    }

    /// <summary>Destroys every node and output; the graph stops for good.</summary>
    public void Destroy()
    {
        if (!IsValid) return;
        IsValid = false;
        IsPlaying = false;
        for (int i = 0; i < nodes.Count; i++) nodes[i].Invalidate();
        nodes.Clear();
        for (int i = 0; i < outputs.Count; i++)
        {
            outputs[i].IsValid = false;
            outputs[i].Target.RemoveOutput(outputs[i]);
        }
        outputs.Clear();
        EngineLoop.GetSystem<AnimationSystem>()?.Remove(this);
    }

    internal void AddNode(AnimationNode node) => nodes.Add(node);
    internal void RemoveNode(AnimationNode node) => nodes.Remove(node);

    /// <summary>Prepares every node for <paramref name="skeleton"/> (<see cref="AnimationNode.Prepare"/>).</summary>
    internal void Prepare(Skeleton skeleton)
    {
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i].IsValid) nodes[i].Prepare(skeleton);
    }

    internal void Advance(float deltaTime, int stamp)
    {
        for (int i = 0; i < outputs.Count; i++) outputs[i].Source?.Advance(deltaTime, stamp);
    }

    public override string ToString() => Name;
}
