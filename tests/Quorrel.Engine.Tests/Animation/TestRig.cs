/*
 * Builds a skeleton out of scene objects for animation tests, and makes the small clips that drive
 * it. The constructor creates the root, adds the Skeleton, then creates each bone under its parent
 * and registers it with a role, so parents exist before children and the Animator is added only
 * once the bones are in place. Tests reach a bone by role through the indexer, play a clip made by
 * Yaw or Hold, and measure the outcome with YawOf.
 */
using System.Numerics;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Tests.Animation;

/// <summary>A small humanoid: hips one metre up, a spine chain to the head, arms hanging down, legs.</summary>
internal sealed class TestRig
{
    public readonly SceneObject Root;
    public readonly Skeleton Skeleton;
    public readonly Animator Animator;

    public TestRig(string name = "rig")
    {
        Root = new SceneObject(name);
        Skeleton = Root.AddComponent<Skeleton>();
        var hips = Bone("hips", Root.Transform, new(0, 1, 0), HumanBone.Hips);
        var spine = Bone("spine", hips, new(0, 0.2f, 0), HumanBone.Spine);
        var chest = Bone("chest", spine, new(0, 0.2f, 0), HumanBone.Chest);
        var neck = Bone("neck", chest, new(0, 0.2f, 0), HumanBone.Neck);
        Bone("head", neck, new(0, 0.15f, 0), HumanBone.Head);
        // Offsets are local to the parent, so heights add up: with the root at the origin the
        // chest is at 1.4, the upper arm at 1.55, the forearm at 1.25 and the hand at 0.95.
        foreach (var (side, x, up, low, hand) in new[]
                 {
                     ("L", -0.2f, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
                     ("R", 0.2f, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
                 })
        {
            var u = Bone("upper_arm." + side, chest, new(x, 0.15f, 0), up);
            var l = Bone("forearm." + side, u, new(0, -0.3f, 0), low);
            Bone("hand." + side, l, new(0, -0.3f, 0), hand);
        }
        foreach (var (side, x, up, low, foot) in new[]
                 {
                     ("L", -0.1f, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
                     ("R", 0.1f, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
                 })
        {
            var u = Bone("thigh." + side, hips, new(x, 0, 0), up);
            var l = Bone("shin." + side, u, new(0, -0.45f, 0), low);
            Bone("foot." + side, l, new(0, -0.45f, 0), foot);
        }
        Animator = Root.AddComponent<Animator>();
    }

    /// <summary>
    /// Uses the Skeleton field, so the constructor must add that component before the first call.
    /// </summary>
    Transform Bone(string name, Transform parent, Vector3 at, HumanBone role)
    {
        var t = new SceneObject(name, parent).Transform;
        t.LocalPosition = at;
        Skeleton.AddBone(t, role);
        return t;
    }

    public Transform this[HumanBone role] => Skeleton.GetBone(role)!;

    /// <summary>A clip that turns <paramref name="bone"/> about y from 0° to <paramref name="degrees"/> over one second.</summary>
    public static AnimationClip Yaw(HumanBone bone, float degrees, bool loop = false, float length = 1f)
    {
        // The keys stay at 0 s and 1 s whatever the length, so length moves the clip's end and not
        // the turning speed.
        var c = new AnimationClip($"yaw {bone} {degrees}", length, loop);
        c.AddRotationKey(bone, 0f, Vector3.Zero);
        c.AddRotationKey(bone, 1f, new Vector3(0, degrees, 0));
        return c;
    }

    /// <summary>A clip holding <paramref name="bone"/> at a fixed yaw.</summary>
    public static AnimationClip Hold(HumanBone bone, float degrees, float length = 1f)
    {
        var c = new AnimationClip($"hold {bone} {degrees}", length, loop: true);
        c.AddRotationKey(bone, 0f, new Vector3(0, degrees, 0));
        return c;
    }

    /// <summary>Yaw of a bone's local rotation in degrees (−180..180).</summary>
    public static float YawOf(Transform t)
    {
        // Turns the forward axis and measures its heading in the XZ plane: a 90° yaw takes +Z to
        // +X, and Atan2(1, 0) gives 90°.
        var f = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }
}
