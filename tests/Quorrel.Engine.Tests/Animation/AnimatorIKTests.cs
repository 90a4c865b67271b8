/*
 * Checks the animator's IK passes: when the callback runs, which pose it starts from, and how hand
 * goals and a look-at point change the bones. The constructor connects three layers that hold the
 * same still pose, so any movement comes from the callbacks a test adds to IKPass. A callback sets
 * goals or turns bones while the host steps, and the test reads the bones afterwards.
 */
using System.Numerics;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;

namespace Quorrel.Engine.Tests.Animation;

public sealed class AnimatorIKTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly TestRig rig = new();
    readonly LayerMixer mixer;
    readonly AnimationGraph graph;

    public AnimatorIKTests()
    {
        graph = AnimationGraph.Create("ik");
        mixer = new LayerMixer(graph, 3);
        // Layers 0 and 2 ask for IK and layer 1 does not. Only layer 0 has weight, so the
        // callbacks seen for layer 2 show that a pass does not depend on its layer's weight.
        for (int i = 0; i < 3; i++) mixer.ConnectInput(i, new ClipPlayer(graph, TestRig.Hold(HumanBone.Hips, 0f)) { ApplyIK = i != 1 }, i == 0 ? 1f : 0f);
        graph.CreateOutput("out", rig.Animator, mixer);
        graph.Play();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_callback_runs_once_per_IK_layer_per_frame_with_its_index()
    {
        var seen = new List<(int Frame, int Layer)>();
        rig.Animator.IKPass += (a, layer) => { Assert.Same(rig.Animator, a); seen.Add((Time.FrameCount, layer)); };
        host.Step(2);
        Assert.Equal(new[] { (1, 0), (1, 2), (2, 0), (2, 2) }, seen);

        // With the flag off on all three layers, another frame adds no calls and the count stays
        // at 2 frames × 2 layers = 4.
        for (int i = 0; i < 3; i++) ((ClipPlayer)mixer.GetInput(i)!).ApplyIK = false;
        host.Step();
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Direct_bone_rotations_in_the_passes_start_from_the_animated_pose()
    {
        var target = MathX.Euler(0, 80, 0);
        rig.Animator.IKPass += (a, _) =>
        {
            var spine = a.GetBoneTransform(HumanBone.Spine)!;
            // Goes halfway to 80 from whatever the bone holds, so a repeated start from its own
            // result would show: 40 after one pass, 60 after a second. Two passes run per frame
            // for three frames, and the yaw must still be 40.
            spine.LocalRotation = Quaternion.Slerp(spine.LocalRotation, target, 0.5f);
        };
        rig.Animator.IKPass += (a, layer) =>
        {
            if (layer == 0) a.GetBoneTransform(HumanBone.Neck)!.LocalRotation = MathX.Euler(0, 10, 0);
        };
        host.Step(3);
        Assert.Equal(40f, TestRig.YawOf(rig[HumanBone.Spine]), 2); // once, not once per layer
        Assert.Equal(10f, TestRig.YawOf(rig[HumanBone.Neck]), 2);  // a write from an earlier pass survives
    }

    public static TheoryData<IKGoal, float, bool> ReachCases => new()
    {
        { IKGoal.LeftHand, 1f, true },
        { IKGoal.RightHand, 1f, true },
        { IKGoal.LeftHand, 0f, false },
    };

    [Theory]
    [MemberData(nameof(ReachCases))]
    public void The_two_bone_solver_puts_the_hand_on_a_goal_within_reach(IKGoal goal, float weight, bool reaches)
    {
        var hand = rig[goal == IKGoal.LeftHand ? HumanBone.LeftHand : HumanBone.RightHand];
        var shoulder = rig[goal == IKGoal.LeftHand ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm];
        var elbow = rig[goal == IKGoal.LeftHand ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm];
        host.Step();
        var rest = hand.Position;
        // Taken from the shoulder after a first step, and mirrored in x for the two arms. The
        // distance is √(0.01 + 0.01 + 0.16) ≈ 0.42, within the 0.6 that the two 0.3 bones can
        // span.
        var goalPos = shoulder.Position + new Vector3(goal == IKGoal.LeftHand ? -0.1f : 0.1f, 0.1f, 0.4f);
        rig.Animator.IKPass += (a, _) =>
        {
            a.SetIKPosition(goal, goalPos);
            a.SetIKPositionWeight(goal, weight);
        };
        host.Step();
        // At weight 0 the goal is still set but must leave the hand at its animated place.
        if (reaches) Assert.True(Vector3.Distance(goalPos, hand.Position) < 1e-3f, $"hand at {hand.Position}, goal {goalPos}");
        else Assert.True(Vector3.Distance(rest, hand.Position) < 1e-5f);
        // The limb keeps its lengths.
        Assert.Equal(0.3f, Vector3.Distance(shoulder.Position, elbow.Position), 4);
        Assert.Equal(0.3f, Vector3.Distance(elbow.Position, hand.Position), 4);
    }

    [Fact]
    public void Out_of_reach_the_arm_points_straight_at_the_goal_and_goals_lapse_each_frame()
    {
        var hand = rig[HumanBone.RightHand];
        var shoulder = rig[HumanBone.RightUpperArm];
        host.Step();
        var rest = hand.Position;
        // Five times the arm's full length of 0.6, so the hand cannot arrive and only the
        // direction is checked; a dot product above 0.999 allows under 3 degrees of error.
        var goalPos = shoulder.Position + new Vector3(0, 0, 3f);
        bool set = true;
        rig.Animator.IKPass += (a, _) =>
        {
            if (!set) return;
            a.SetIKPosition(IKGoal.RightHand, goalPos);
            a.SetIKPositionWeight(IKGoal.RightHand, 1f);
        };
        host.Step();
        var dir = Vector3.Normalize(hand.Position - shoulder.Position);
        Assert.True(Vector3.Dot(dir, Vector3.UnitZ) > 0.999f, $"arm direction {dir}");

        // The callback stays subscribed but now sets nothing. The hand returns to rest within one
        // frame, so a goal must be set again in each frame it is wanted.
        set = false;
        host.Step();
        Assert.True(Vector3.Distance(rest, hand.Position) < 1e-4f);
    }

    [Fact]
    public void Look_at_turns_the_head_towards_the_point()
    {
        var head = rig[HumanBone.Head];
        rig.Animator.IKPass += (a, _) =>
        {
            // Equal x and z offsets at the head's own height give atan2(3, 3) = 45 degrees of yaw
            // and no pitch, which is why the forward vector's y must be 0.
            a.SetLookAtPosition(head.Position + new Vector3(3, 0, 3));
            a.SetLookAtWeight(1f, 0f, 1f, 0f);
        };
        host.Step();
        var f = head.Forward;
        Assert.Equal(45f, MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, 1);
        Assert.Equal(0f, f.Y, 3);
    }
}
