using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Animation;

/// <summary>Drives a <see cref="Skeleton"/> from the graph outputs that target it, then runs the IK
/// passes. While disabled it writes nothing, so the bones keep whatever pose something else (the
/// ragdoll) gives them.</summary>
/// <remarks>
/// Each frame, after the Updates: every output writes its source's pose to the bones (the last output
/// wins). Then, when some layer's clip player asks for IK, <see cref="IKPass"/> is raised once per
/// such layer, in layer order, with the layer index. Goals and look-at set in a pass stay for the
/// rest of the frame (the last value set wins) and are cleared before the next frame's passes.
/// Every pass sees the animated pose: a bone rotation set directly in a pass (through
/// <see cref="GetBoneTransform"/>) is kept, but does not compound with the same write from the
/// other passes. After the passes the look-at and then the two-bone arm solvers run.
/// </remarks>
public sealed class Animator : Component
{
    readonly List<AnimationOutput> outputs = new();
    readonly Pose pose = new();
    readonly Vector3[] goalPositions = new Vector3[2];
    readonly float[] goalWeights = new float[2];
    Quaternion[] animated = Array.Empty<Quaternion>();
    Quaternion[] overrides = Array.Empty<Quaternion>();
    bool[] overridden = Array.Empty<bool>();
    Vector3 lookAtPosition;
    float lookAtWeight, lookAtBodyWeight, lookAtHeadWeight = 1f, lookAtClampWeight = 0.5f;
    Skeleton? skeleton;
    Skeleton? prepared;
    int preparedVersion = -1;

    /// <summary>Raised once per IK layer per frame with (this animator, layer index).</summary>
    public event Action<Animator, int>? IKPass;

    /// <summary>The skeleton driven; found on this object, else up its parents, else among its children,
    /// when first needed.</summary>
    public Skeleton? Skeleton
    {
        get => skeleton.IsAlive() ? skeleton : skeleton = SceneObject.GetComponentInParent<Skeleton>() ?? SceneObject.GetComponentInChildren<Skeleton>(true);
        set => skeleton = value;
    }

    /// <summary>True while <see cref="IKPass"/> handlers run.</summary>
    public bool IsInIKPass { get; private set; }

    public int OutputCount => outputs.Count;

    /// <summary>The bone playing <paramref name="role"/>, or null.</summary>
    public Transform? GetBoneTransform(HumanBone role) => Skeleton?.GetBone(role);

    public void SetIKPosition(IKGoal goal, Vector3 position) => goalPositions[(int)goal] = position;
    public Vector3 GetIKPosition(IKGoal goal) => goalPositions[(int)goal];

    /// <summary>0 leaves the limb as animated, 1 puts the hand on the goal (when within reach).</summary>
    public void SetIKPositionWeight(IKGoal goal, float weight) => goalWeights[(int)goal] = MathX.Clamp01(weight);
    public float GetIKPositionWeight(IKGoal goal) => goalWeights[(int)goal];

    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;

    /// <summary>Look-at strength overall, share given to the chest, share given to neck and head, and
    /// how much the turn is limited (0 free, 0.5 at most 90°, 1 none).</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float clampWeight = 0.5f)
    {
        lookAtWeight = MathX.Clamp01(weight);
        lookAtBodyWeight = MathX.Clamp01(bodyWeight);
        lookAtHeadWeight = MathX.Clamp01(headWeight);
        lookAtClampWeight = MathX.Clamp01(clampWeight);
    }

    public float LookAtWeight => lookAtWeight;
    public Vector3 LookAtPosition => lookAtPosition;

    internal void AddOutput(AnimationOutput o) => outputs.Add(o);
    internal void RemoveOutput(AnimationOutput o) => outputs.Remove(o);

    protected internal override void OnEnable() => EngineLoop.GetOrAddSystem<AnimationSystem>().Register(this);

    protected internal override void OnDisable() => EngineLoop.GetSystem<AnimationSystem>()?.Unregister(this);

    /// <summary>Writes the outputs' pose, then runs the IK passes and solvers.</summary>
    internal void Apply()
    {
        var skel = Skeleton;
        if (skel == null || outputs.Count == 0) return;
        if (prepared != skel || preparedVersion != skel.Version) Prepare(skel);
        AnimationOutput? last = null;
        for (int i = 0; i < outputs.Count; i++)
        {
            var o = outputs[i];
            var src = o.Source;
            if (!o.IsValid || src == null || !src.IsValid || !o.Graph.IsPlaying) continue;
            src.Evaluate(skel, pose);
            int n = pose.Count;
            for (int b = 0; b < n; b++) skel.GetBone(b).SetLocalPositionAndRotation(pose.Positions[b], pose.Rotations[b]);
            last = o;
        }
        if (last != null) RunIK(skel, last.Source!);
    }

    // Everything the graphs and the IK pass keep per skeleton is made on the first frame, so that a clip
    // or an IK pass playing for the first time later on allocates nothing.
    void Prepare(Skeleton skel)
    {
        prepared = skel;
        preparedVersion = skel.Version;
        for (int i = 0; i < outputs.Count; i++)
            if (outputs[i].IsValid) outputs[i].Graph.Prepare(skel);
        pose.SetBind(skel);
        EnsureIKBuffers(skel.BoneCount);
    }

    void EnsureIKBuffers(int n)
    {
        if (animated.Length == n) return;
        animated = new Quaternion[n];
        overrides = new Quaternion[n];
        overridden = new bool[n];
    }

    void RunIK(Skeleton skel, AnimationNode source)
    {
        if (!source.TakesPartInIK) return;
        int n = skel.BoneCount;
        EnsureIKBuffers(n);
        for (int b = 0; b < n; b++)
        {
            animated[b] = skel.GetBone(b).LocalRotation;
            overridden[b] = false;
        }
        goalWeights[0] = goalWeights[1] = 0f;
        lookAtWeight = 0f;

        if (source is LayerMixer mixer)
        {
            for (int layer = 0; layer < mixer.InputCount; layer++)
                if (mixer.LayerTakesPartInIK(layer)) Pass(skel, layer);
        }
        else Pass(skel, 0);

        for (int b = 0; b < n; b++)
            if (overridden[b]) skel.GetBone(b).LocalRotation = overrides[b];

        if (lookAtWeight > 0f) SolveLookAt(skel);
        SolveArm(skel, IKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        SolveArm(skel, IKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
    }

    void Pass(Skeleton skel, int layer)
    {
        IsInIKPass = true;
        try { IKPass?.Invoke(this, layer); }
        catch (Exception e) { EngineLoop.Fail(this, "OnAnimatorIK", e); }
        finally { IsInIKPass = false; }
        // Keep what this pass set, and hand the next pass the animated pose again.
        for (int b = 0; b < animated.Length; b++)
        {
            var bone = skel.GetBone(b);
            var q = bone.LocalRotation;
            if (q == animated[b]) continue;
            overrides[b] = q;
            overridden[b] = true;
            bone.LocalRotation = animated[b];
        }
    }

    void SolveLookAt(Skeleton skel)
    {
        var head = skel.GetBone(HumanBone.Head);
        if (head == null) return;
        float maxAngle = 180f * (1f - lookAtClampWeight) * MathX.Deg2Rad;
        var chest = skel.GetBone(HumanBone.Chest) ?? skel.GetBone(HumanBone.Spine);
        if (chest != null && lookAtBodyWeight > 0f)
            TurnTowards(chest, head, lookAtWeight * lookAtBodyWeight * 0.5f, maxAngle);
        float w = lookAtWeight * lookAtHeadWeight;
        var neck = skel.GetBone(HumanBone.Neck);
        if (neck != null && w > 0f)
        {
            // The neck takes 40 % of the turn; the head the share of what is left that makes up w.
            TurnTowards(neck, head, 0.4f * w, maxAngle);
            w = 0.6f * w / (1f - 0.4f * w);
        }
        TurnTowards(head, head, w, maxAngle);
    }

    /// <summary>Rotates <paramref name="bone"/> so that the head's forward axis swings towards the
    /// look-at point by <paramref name="fraction"/> of the (clamped) angle.</summary>
    void TurnTowards(Transform bone, Transform head, float fraction, float maxAngle)
    {
        if (fraction <= 0f) return;
        var to = lookAtPosition - head.Position;
        if (to.LengthSquared() < 1e-8f) return;
        var from = head.Forward;
        var axis = Vector3.Cross(from, to);
        float len = axis.Length();
        if (len < 1e-6f) return;
        float angle = MathF.Atan2(len, Vector3.Dot(from, to));
        angle = MathF.Min(angle, maxAngle) * fraction;
        var q = Quaternion.CreateFromAxisAngle(axis / len, angle);
        bone.Rotation = q * bone.Rotation;
    }

    void SolveArm(Skeleton skel, IKGoal goal, HumanBone upperRole, HumanBone lowerRole, HumanBone handRole)
    {
        float w = goalWeights[(int)goal];
        if (w <= 0f) return;
        var upper = skel.GetBone(upperRole);
        var lower = skel.GetBone(lowerRole);
        var hand = skel.GetBone(handRole);
        if (upper == null || lower == null || hand == null) return;
        var upperStart = upper.Rotation;
        var lowerStart = lower.Rotation;
        TwoBoneIK.Solve(upper, lower, hand, goalPositions[(int)goal], -skel.Transform.Forward);
        if (w < 1f)
        {
            var upperSolved = upper.Rotation;
            var lowerSolved = lower.Rotation;
            upper.Rotation = Quaternion.Slerp(upperStart, upperSolved, w);
            lower.Rotation = Quaternion.Slerp(lowerStart, lowerSolved, w);
        }
    }
}
