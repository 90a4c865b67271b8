namespace Quorrel.Engine.Animation;

/// <summary>Connects a node of a graph to the <see cref="Animator"/> whose skeleton it drives.</summary>
public sealed class AnimationOutput
{
    internal AnimationOutput(AnimationGraph graph, string name, Animator target)
    {
        Graph = graph;
        Name = name;
        Target = target;
    }

    public AnimationGraph Graph { get; }
    public string Name { get; }
    public Animator Target { get; }

    /// <summary>The node whose pose is written to the target each frame (null: writes nothing).</summary>
    public AnimationNode? Source { get; set; }

    /// <summary>False once the graph is destroyed.</summary>
    public bool IsValid { get; internal set; } = true;
}
