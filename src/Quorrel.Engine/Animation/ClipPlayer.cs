namespace Quorrel.Engine.Animation;

/// <summary>Plays one <see cref="AnimationClip"/> at its own local time.</summary>
public sealed class ClipPlayer : AnimationNode
{
    int[] binding = Array.Empty<int>();
    Skeleton? boundSkeleton;
    int boundVersion = -1;

    public ClipPlayer(AnimationGraph graph, AnimationClip clip) : base(graph) => Clip = clip;

    public AnimationClip Clip { get; }

    /// <summary>A non-looping clip whose time reached its length.</summary>
    public bool IsDone => !Clip.Loop && Time >= Clip.Length;

    /// <summary>Whether the animator runs its IK pass for the layer this player feeds.</summary>
    public bool ApplyIK { get; set; }

    internal override bool TakesPartInIK => ApplyIK;

    internal override void Evaluate(Skeleton skeleton, Pose pose)
    {
        pose.SetBind(skeleton);
        Prepare(skeleton);
        Clip.Sample(Time, skeleton, binding, pose);
    }

    internal override void Prepare(Skeleton skeleton)
    {
        if (boundSkeleton == skeleton && boundVersion == skeleton.Version && binding.Length == Clip.CurveCount) return;
        Clip.Bind(skeleton, ref binding);
        boundSkeleton = skeleton;
        boundVersion = skeleton.Version;
    }
}
