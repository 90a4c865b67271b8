using System.Numerics;

namespace Quorrel.Engine.Animation;

/// <summary>Combines its inputs as layers in index order: each layer replaces the result of the layers
/// below it in proportion to its weight, within its optional <see cref="AvatarMask"/> (override blending).</summary>
/// <remarks>Layer 0 blends over the bind pose. Inputs at weight 0 are not evaluated. The mixer's
/// <see cref="AnimationNode.Speed"/> scales the time of every input.</remarks>
public sealed class LayerMixer : AnimationNode
{
    sealed class Layer
    {
        public AnimationNode? Source;
        public float Weight;
        public AvatarMask? Mask;
        public bool[] Inside = Array.Empty<bool>();
        public Skeleton? MaskSkeleton;
        public int MaskSkeletonVersion = -1;
        public int MaskVersion = -1;
    }

    readonly List<Layer> layers = new();
    readonly Pose scratch = new();

    public LayerMixer(AnimationGraph graph, int inputCount) : base(graph) => SetInputCount(inputCount);

    public int InputCount => layers.Count;

    public void SetInputCount(int count)
    {
        while (layers.Count < count) layers.Add(new Layer());
        if (layers.Count > count) layers.RemoveRange(count, layers.Count - count);
    }

    /// <summary>Connects <paramref name="source"/> to input <paramref name="index"/>, replacing what was there.</summary>
    public void ConnectInput(int index, AnimationNode source, float weight = 0f)
    {
        if (source.Graph != Graph) throw new ArgumentException("The node belongs to another graph.", nameof(source));
        if (source == this) throw new ArgumentException("A mixer cannot feed itself.", nameof(source));
        var l = layers[index];
        l.Source = source;
        l.Weight = weight;
    }

    public void DisconnectInput(int index) => layers[index].Source = null;

    /// <summary>The node at input <paramref name="index"/>, or null when none (or destroyed).</summary>
    public AnimationNode? GetInput(int index)
    {
        var s = layers[index].Source;
        return s != null && s.IsValid ? s : null;
    }

    public void SetInputWeight(int index, float weight) => layers[index].Weight = weight;
    public float GetInputWeight(int index) => layers[index].Weight;

    /// <summary>Restricts layer <paramref name="index"/> to <paramref name="mask"/> (null: the whole body).</summary>
    public void SetLayerMask(int index, AvatarMask? mask)
    {
        var l = layers[index];
        l.Mask = mask;
        l.MaskVersion = -1;
    }

    public AvatarMask? GetLayerMask(int index) => layers[index].Mask;

    internal override bool TakesPartInIK
    {
        get
        {
            for (int i = 0; i < layers.Count; i++)
            {
                var s = layers[i].Source;
                if (s != null && s.IsValid && s.TakesPartInIK) return true;
            }
            return false;
        }
    }

    /// <summary>Whether input <paramref name="index"/> asks for the IK pass.</summary>
    internal bool LayerTakesPartInIK(int index)
    {
        var s = layers[index].Source;
        return s != null && s.IsValid && s.TakesPartInIK;
    }

    private protected override void AdvanceInputs(float delta, int stamp)
    {
        for (int i = 0; i < layers.Count; i++) layers[i].Source?.Advance(delta, stamp);
    }

    internal override void Prepare(Skeleton skeleton)
    {
        scratch.SetBind(skeleton);
        for (int i = 0; i < layers.Count; i++)
            if (layers[i].Mask != null) ResolveMask(layers[i], skeleton);
    }

    static void ResolveMask(Layer l, Skeleton skeleton)
    {
        if (l.MaskSkeleton == skeleton && l.MaskSkeletonVersion == skeleton.Version && l.MaskVersion == l.Mask!.Version) return;
        l.Mask!.Resolve(skeleton, ref l.Inside);
        l.MaskSkeleton = skeleton;
        l.MaskSkeletonVersion = skeleton.Version;
        l.MaskVersion = l.Mask.Version;
    }

    internal override void Evaluate(Skeleton skeleton, Pose pose)
    {
        pose.SetBind(skeleton);
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            var src = l.Source;
            if (src == null || !src.IsValid || !(l.Weight > 0f)) continue;
            src.Evaluate(skeleton, scratch);
            float w = l.Weight > 1f ? 1f : l.Weight;
            bool[]? inside = null;
            if (l.Mask != null)
            {
                ResolveMask(l, skeleton);
                inside = l.Inside;
            }
            int n = pose.Count;
            for (int b = 0; b < n; b++)
            {
                if (inside != null && !inside[b]) continue;
                if (w >= 1f)
                {
                    pose.Rotations[b] = scratch.Rotations[b];
                    pose.Positions[b] = scratch.Positions[b];
                }
                else
                {
                    pose.Rotations[b] = Quaternion.Slerp(pose.Rotations[b], scratch.Rotations[b], w);
                    pose.Positions[b] = Vector3.Lerp(pose.Positions[b], scratch.Positions[b], w);
                }
            }
        }
    }
}
