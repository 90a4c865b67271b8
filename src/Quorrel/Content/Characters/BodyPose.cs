using System.Numerics;
using Quorrel.Engine.Animation;

namespace Quorrel.Content.Characters;

/// <summary>One key pose of the whole body (Euler degrees per bone, see <see cref="ClipKeys"/> for the
/// signs). Writing every bone at every key keeps the interpolation between two poses exact.</summary>
internal sealed record BodyPose
{
    public Vector3 HipsPosition { get; init; } = new(0f, 1f, 0f);
    public Vector3 Hips { get; init; }
    public Vector3 Spine { get; init; }
    public Vector3 Chest { get; init; }
    public Vector3 UpperChest { get; init; }
    public Vector3 Neck { get; init; }
    public Vector3 Head { get; init; }
    public Vector3 LeftUpperArm { get; init; }
    public Vector3 LeftLowerArm { get; init; }
    public Vector3 LeftHand { get; init; }
    public Vector3 RightUpperArm { get; init; }
    public Vector3 RightLowerArm { get; init; }
    public Vector3 RightHand { get; init; }
    public Vector3 LeftUpperLeg { get; init; }
    public Vector3 LeftLowerLeg { get; init; }
    public Vector3 LeftFoot { get; init; }
    public Vector3 RightUpperLeg { get; init; }
    public Vector3 RightLowerLeg { get; init; }
    public Vector3 RightFoot { get; init; }

    /// <summary>The same pose with the left and right limbs swapped (and mirrored), for the other half of a cycle.</summary>
    public BodyPose Mirrored() => this with
    {
        HipsPosition = HipsPosition with { X = -HipsPosition.X },
        Hips = M(Hips), Spine = M(Spine), Chest = M(Chest), UpperChest = M(UpperChest), Neck = M(Neck), Head = M(Head),
        LeftUpperArm = M(RightUpperArm), LeftLowerArm = M(RightLowerArm), LeftHand = M(RightHand),
        RightUpperArm = M(LeftUpperArm), RightLowerArm = M(LeftLowerArm), RightHand = M(LeftHand),
        LeftUpperLeg = M(RightUpperLeg), LeftLowerLeg = M(RightLowerLeg), LeftFoot = M(RightFoot),
        RightUpperLeg = M(LeftUpperLeg), RightLowerLeg = M(LeftLowerLeg), RightFoot = M(LeftFoot),
    };

    static Vector3 M(Vector3 e) => new(e.X, -e.Y, -e.Z);

    /// <summary>Arms given once for the left side and mirrored onto the right.</summary>
    public BodyPose WithArms(Vector3 upper, Vector3 lower, Vector3 hand = default) => this with
    {
        LeftUpperArm = upper, LeftLowerArm = lower, LeftHand = hand,
        RightUpperArm = M(upper), RightLowerArm = M(lower), RightHand = M(hand),
    };

    /// <summary>Legs given once for the left side and mirrored onto the right.</summary>
    public BodyPose WithLegs(Vector3 upper, Vector3 lower, Vector3 foot = default) => this with
    {
        LeftUpperLeg = upper, LeftLowerLeg = lower, LeftFoot = foot,
        RightUpperLeg = M(upper), RightLowerLeg = M(lower), RightFoot = M(foot),
    };

    public void Write(ClipKeys k, float t)
    {
        k.Hips(t, HipsPosition.X, HipsPosition.Y, HipsPosition.Z);
        W(k, HumanBone.Hips, t, Hips);
        W(k, HumanBone.Spine, t, Spine);
        W(k, HumanBone.Chest, t, Chest);
        W(k, HumanBone.UpperChest, t, UpperChest);
        W(k, HumanBone.Neck, t, Neck);
        W(k, HumanBone.Head, t, Head);
        W(k, HumanBone.LeftUpperArm, t, LeftUpperArm);
        W(k, HumanBone.LeftLowerArm, t, LeftLowerArm);
        W(k, HumanBone.LeftHand, t, LeftHand);
        W(k, HumanBone.RightUpperArm, t, RightUpperArm);
        W(k, HumanBone.RightLowerArm, t, RightLowerArm);
        W(k, HumanBone.RightHand, t, RightHand);
        W(k, HumanBone.LeftUpperLeg, t, LeftUpperLeg);
        W(k, HumanBone.LeftLowerLeg, t, LeftLowerLeg);
        W(k, HumanBone.LeftFoot, t, LeftFoot);
        W(k, HumanBone.RightUpperLeg, t, RightUpperLeg);
        W(k, HumanBone.RightLowerLeg, t, RightLowerLeg);
        W(k, HumanBone.RightFoot, t, RightFoot);
    }

    static void W(ClipKeys k, HumanBone b, float t, Vector3 e) => k.R(b, t, e.X, e.Y, e.Z);

    /// <summary>Builds a clip from poses at the given times.</summary>
    public static AnimationClip Clip(ClipKeys k, params (float Time, BodyPose Pose)[] keys)
    {
        for (int i = 0; i < keys.Length; i++) keys[i].Pose.Write(k, keys[i].Time);
        return k.Clip;
    }
}
