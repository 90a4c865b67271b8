/*
 * Runs small animation graphs on a test rig and checks the yaws and hip positions that end up on
 * its bones. A test takes a playing graph with one LayerMixer from the Graph helper, connects
 * ClipPlayers to the mixer's inputs and advances time through the host. Poses are written while
 * the host steps, so a new weight, mask or speed shows on the bones only after the next Step.
 * xUnit creates a new instance for each test and disposes it afterwards, so a host is not carried
 * over from one test to the next.
 */
using System.Numerics;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;

namespace Quorrel.Engine.Tests.Animation;

public sealed class AnimationGraphTests : IDisposable
{
    /// <summary>
    /// The expected clip times rest on this frame length: steps × 0.02 s × the speeds in force.
    /// </summary>
    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The graph is already playing when it is returned, but its inputs are still empty: the caller
    /// connects players before the first Step. The number of inputs is also the number of layers
    /// that can be masked or weighted.
    /// </summary>
    static (AnimationGraph Graph, LayerMixer Mixer) Graph(TestRig rig, int inputs)
    {
        var g = AnimationGraph.Create("test");
        var m = new LayerMixer(g, inputs);
        g.CreateOutput("out", rig.Animator, m);
        g.Play();
        return (g, m);
    }

    [Fact]
    public void Players_advance_at_mixer_speed_times_their_own_and_hold_while_paused()
    {
        var rig = new TestRig();
        var (g, m) = Graph(rig, 2);
        var a = new ClipPlayer(g, TestRig.Yaw(HumanBone.Hips, 90f));
        var b = new ClipPlayer(g, TestRig.Yaw(HumanBone.Head, 90f)) { Speed = 0.5f };
        m.ConnectInput(0, a, 1f);
        m.ConnectInput(1, b, 0f);
        // Both players run under this factor: in 0.2 s, a gains 0.2 × 2 = 0.4 and b gains 0.2 × 2
        // × 0.5 = 0.2.
        m.Speed = 2f;

        host.Step(10); // 0.2 s
        Assert.Equal(0.4f, a.Time, 4);
        Assert.Equal(0.2f, b.Time, 4); // a zero weight does not stop time; pausing does
        // The key runs from 0 to 90 degrees over one second, so time 0.4 gives 0.4 × 90 = 36.
        Assert.Equal(36f, TestRig.YawOf(rig[HumanBone.Hips]), 1);

        a.Pause();
        host.Step(10);
        Assert.Equal(0.4f, a.Time, 4);
        Assert.False(a.IsDone);
        a.Resume();
        // Adds 20 × 0.02 × 2 = 0.8 to the held 0.4. The resulting 1.2 lies past the clip's end, so
        // the player is done and the last key holds at 90.
        host.Step(20);
        Assert.True(a.IsDone);
        Assert.Equal(90f, TestRig.YawOf(rig[HumanBone.Hips]), 1);
    }

    [Fact]
    public void A_masked_layer_overrides_only_its_bones_in_proportion_to_its_weight()
    {
        var rig = new TestRig();
        // Bones without a role follow their nearest ancestor with one.
        rig.Skeleton.AddBone(new SceneObject("sleeve.L", rig[HumanBone.LeftUpperArm]).Transform);
        rig.Skeleton.AddBone(new SceneObject("sleeve.R", rig[HumanBone.RightUpperArm]).Transform);
        var (g, m) = Graph(rig, 2);
        // One key at time 0 makes a constant pose, so the expected yaws depend on weights and
        // masks alone and not on time.
        var baseClip = new AnimationClip("base", 1f, loop: true);
        baseClip.AddRotationKey(HumanBone.Hips, 0f, new Vector3(0, 40, 0));
        baseClip.AddRotationKey(HumanBone.LeftUpperArm, 0f, new Vector3(0, 20, 0));
        baseClip.AddRotationKey(HumanBone.RightUpperArm, 0f, new Vector3(0, 20, 0));
        var top = new AnimationClip("top", 1f, loop: true);
        top.AddRotationKey(HumanBone.Hips, 0f, new Vector3(0, -80, 0));
        top.AddRotationKey(HumanBone.LeftUpperArm, 0f, new Vector3(0, 80, 0));
        top.AddRotationKey(HumanBone.RightUpperArm, 0f, new Vector3(0, 80, 0));
        // Only the top clip has keys for the sleeves. What the base layer contributes there is the
        // resting yaw of 0, which gives 0 → 80 at half weight = 40 on the left.
        top.AddRotationKey("sleeve.L", 0f, new Vector3(0, 80, 0));
        top.AddRotationKey("sleeve.R", 0f, new Vector3(0, 80, 0));
        m.ConnectInput(0, new ClipPlayer(g, baseClip), 1f);
        m.ConnectInput(1, new ClipPlayer(g, top), 0.5f);
        // The mask names the left upper arm alone. The left sleeve is let through with it, while
        // the hips, the right arm and the right sleeve keep the base layer's result.
        m.SetLayerMask(1, new AvatarMask(HumanBone.LeftUpperArm));

        host.Step();
        Assert.Equal(50f, TestRig.YawOf(rig[HumanBone.LeftUpperArm]), 1); // halfway 20 → 80
        Assert.Equal(20f, TestRig.YawOf(rig[HumanBone.RightUpperArm]), 1);
        Assert.Equal(40f, TestRig.YawOf(rig[HumanBone.Hips]), 1);
        Assert.Equal(40f, TestRig.YawOf(rig.Skeleton.FindBone("sleeve.L")!), 1);
        Assert.Equal(0f, TestRig.YawOf(rig.Skeleton.FindBone("sleeve.R")!), 1);

        // Without a mask the layer reaches all the bones it animates, and at full weight it
        // replaces the base: the hips go from 40 to -80.
        m.SetLayerMask(1, null);
        m.SetInputWeight(1, 1f);
        host.Step();
        Assert.Equal(-80f, TestRig.YawOf(rig[HumanBone.Hips]), 1);
        Assert.Equal(80f, TestRig.YawOf(rig[HumanBone.RightUpperArm]), 1);
    }

    [Fact]
    public void The_graph_stands_still_at_time_scale_zero()
    {
        var rig = new TestRig();
        var (g, m) = Graph(rig, 1);
        var p = new ClipPlayer(g, TestRig.Yaw(HumanBone.Hips, 90f));
        m.ConnectInput(0, p, 1f);
        host.Step(10);
        float yaw = TestRig.YawOf(rig[HumanBone.Hips]);

        Time.TimeScale = 0f;
        // These 30 frames would add 0.6 s at normal scale. The time must stay at 0.2, and the ten
        // frames after the scale is restored must continue from there to 0.4, with no catching up.
        host.Step(30);
        Assert.Equal(0.2f, p.Time, 4);
        Assert.Equal(yaw, TestRig.YawOf(rig[HumanBone.Hips]), 3);

        Time.TimeScale = 1f;
        host.Step(10);
        Assert.Equal(0.4f, p.Time, 4);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_to_others()
    {
        var rig = new TestRig();
        var (g, m) = Graph(rig, 1);
        m.ConnectInput(0, new ClipPlayer(g, TestRig.Hold(HumanBone.Hips, 30f)), 1f);
        host.Step();
        Assert.Equal(30f, TestRig.YawOf(rig[HumanBone.Hips]), 1);

        rig.Animator.Enabled = false;
        rig[HumanBone.Hips].LocalRotation = MathX.Euler(0, -60, 0); // as a ragdoll would
        rig[HumanBone.Hips].LocalPosition = new Vector3(0, 0.2f, 0.5f);
        host.Step(5);
        Assert.Equal(-60f, TestRig.YawOf(rig[HumanBone.Hips]), 1);
        Assert.Equal(0.5f, rig[HumanBone.Hips].LocalPosition.Z, 4);

        // A single frame is enough for the animator to take the bones back: both the rotation and
        // the position written by hand are replaced, not blended in.
        rig.Animator.Enabled = true;
        host.Step();
        Assert.Equal(30f, TestRig.YawOf(rig[HumanBone.Hips]), 1);
        Assert.Equal(new Vector3(0, 1, 0), rig[HumanBone.Hips].LocalPosition);
    }

    [Fact]
    public void Hips_positions_scale_with_the_body_when_the_clip_names_a_reference_height()
    {
        var rig = new TestRig();
        rig.Root.Transform.Find("hips")!.LocalPosition = new Vector3(0, 0.5f, 0);
        // Must follow the move of the hips, so that 0.5 is captured as this body's hip height. The
        // clip is made for a height of 1, hence a factor of 0.5: (0.2, 0.4) becomes (0.1, 0.2).
        rig.Skeleton.CaptureBindPose();
        var (g, m) = Graph(rig, 1);
        var lie = new AnimationClip("lie", 1f) { ReferenceHipsHeight = 1f };
        lie.AddPositionKey(HumanBone.Hips, 0f, new Vector3(0, 0.2f, 0.4f));
        m.ConnectInput(0, new ClipPlayer(g, lie), 1f);
        host.Step();
        var p = rig[HumanBone.Hips].LocalPosition;
        Assert.Equal(0.1f, p.Y, 4);
        Assert.Equal(0.2f, p.Z, 4);
    }

    [Fact]
    public void Destroying_the_graph_stops_writing_and_invalidates_its_nodes()
    {
        var rig = new TestRig();
        var (g, m) = Graph(rig, 1);
        var p = new ClipPlayer(g, TestRig.Hold(HumanBone.Hips, 30f));
        m.ConnectInput(0, p, 1f);
        host.Step();
        g.Destroy();
        // Clears the yaw of 30 left by the last written pose. If the destroyed graph still wrote,
        // the next step would bring it back.
        rig[HumanBone.Hips].LocalRotation = Quaternion.Identity;
        host.Step();
        Assert.Equal(0f, TestRig.YawOf(rig[HumanBone.Hips]), 3);
        Assert.False(p.IsValid);
        Assert.Equal(0, rig.Animator.OutputCount);
        Assert.Equal(0, EngineLoop.GetOrAddSystem<AnimationSystem>().GraphCount);
    }

    // A character's second clip, first played long after it spawned (an attack), with an IK pass.
    long FirstPlayOfASecondClip()
    {
        var rig = new TestRig();
        var (g, m) = Graph(rig, 2);
        var idle = new ClipPlayer(g, TestRig.Yaw(HumanBone.Hips, 90f, loop: true));
        var attack = new ClipPlayer(g, TestRig.Yaw(HumanBone.Head, 90f, loop: true)) { ApplyIK = true };
        m.ConnectInput(0, idle, 1f);
        m.ConnectInput(1, attack, 0f);
        // Warm-up with the second clip connected at weight 0, so that the cost of building and
        // first running the graph falls outside the measurement.
        host.Step(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        m.SetInputWeight(1, 1f);
        host.Step(3);
        // Read before the assertion, so that nothing the check allocates is counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(TestRig.YawOf(rig[HumanBone.Head]) > 1f, "the second clip plays");
        // Ends this graph so that it does not go on playing on the same host during a later call.
        g.Destroy();
        return bytes;
    }

    [Fact]
    public void A_clip_played_for_the_first_time_allocates_nothing()
    {
        Assert.Equal(0, Allocations.Median(FirstPlayOfASecondClip));
    }
}
