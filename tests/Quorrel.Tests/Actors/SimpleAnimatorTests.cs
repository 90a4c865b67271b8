/*
 * Exercises SimpleAnimator on a small headless character, checking state switching, fading,
 * queueing, progress and per-frame cost. Build assembles the scene, stores the hip bone in the
 * hips field and returns an animator that is already initialised; each test then issues calls and
 * moves time on through host. A step is 1/60 s, so frame counts stand for durations: Step(6) is
 * 0.1 s. Results are read either from the animator's own weights and progress or from the hip
 * rotation, which Yaw turns back into degrees.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;

namespace Quorrel.Tests.Actors;

public sealed class SimpleAnimatorTests : IDisposable
{
    /// <summary>
    /// Created before Build runs and disposed after each test, because xUnit makes a new instance
    /// of the class per test case.
    /// </summary>
    readonly HeadlessHost host = new();
    Transform hips = null!;

    public void Dispose() => host.Dispose();

    static AnimationClip Hold(string name, float yaw, float length, bool loop)
    {
        // A single key at time 0 keeps the yaw constant for the whole clip, so the hip angle shows
        // which clips are blended, whatever their time. Length and loop then matter only to
        // progress and finishing.
        var c = new AnimationClip(name, length, loop);
        c.AddRotationKey(HumanBone.Hips, 0f, new Vector3(0, yaw, 0));
        return c;
    }

    /// <summary>idle (loop, 1 s), run (loop, 0.5 s), hit (one-shot, 1 s, priority 1, effective 0.2..0.5),
    /// block (one-shot, 0.5 s, priority 1), wave (manual, arm only).</summary>
    SimpleAnimator Build(float mixDuration = 0.2f, bool enableIK = false, Action<SimpleAnimator>? configure = null)
    {
        // The animator's fields are assigned after AddComponent but inside the build section.
        // Tests find it initialised as soon as Build returns, without a step, so states,
        // mixDuration and listeners must be in place before EndBuild.
        EngineLoop.BeginBuild();
        try
        {
            var root = new SceneObject("character");
            var skeleton = root.AddComponent<Skeleton>();
            hips = new SceneObject("hips", root.Transform).Transform;
            hips.LocalPosition = new Vector3(0, 1, 0);
            skeleton.AddBone(hips, HumanBone.Hips);
            var arm = new SceneObject("arm", hips).Transform;
            skeleton.AddBone(arm, HumanBone.RightUpperArm);
            var body = new SceneObject("body", root.Transform);
            // The Animator sits on a child, not beside SimpleAnimator, so the initialisation test
            // also proves that it is found further down the hierarchy.
            body.AddComponent<Animator>();
            var anim = root.AddComponent<SimpleAnimator>();
            anim.mixDuration = mixDuration;
            anim.enableIK = enableIK;
            var wave = new AnimationClip("wave", 1f, true);
            // Only the arm is keyed, so blending wave in or out leaves the hip yaw that the tests
            // measure untouched.
            wave.AddRotationKey(HumanBone.RightUpperArm, 0f, new Vector3(0, 0, 120));
            // Order matters: the tests address clip players by slot, with idle at 1, run at 2, hit
            // at 3, block at 4 and wave at 5. Slot 0 is the hidden base.
            anim.states = new[]
            {
                new SimpleAnimator.StateInfo("idle", Hold("idle", 30f, 1f, true)),
                new SimpleAnimator.StateInfo("run", Hold("run", 60f, 0.5f, true)),
                new SimpleAnimator.StateInfo("hit", Hold("hit", 90f, 1f, false), priority: 1)
                    { effectiveDuration = new Vector2(0.2f, 0.5f), data = "stun" },
                new SimpleAnimator.StateInfo("block", Hold("block", 120f, 0.5f, false), priority: 1),
                new SimpleAnimator.StateInfo("wave", wave)
                    { isManual = true, avatarMask = new AvatarMask(HumanBone.RightUpperArm) },
            };
            // Runs last, so a test can override any default above or add listeners before the
            // build section closes.
            configure?.Invoke(anim);
            return anim;
        }
        finally { EngineLoop.EndBuild(); }
    }

    static float Yaw(Transform t)
    {
        // Rotates the forward axis and measures its angle in the XZ plane. A yaw of 45 gives X = Z
        // = 0.707 and so 45 degrees; negative yaws keep their sign.
        var f = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }

    [Fact]
    public void Initialisation_builds_a_hidden_base_slot_and_plays_the_first_state()
    {
        var a = Build();
        Assert.True(a.IsInitialized);
        // Five configured states plus the base slot. The base takes index 0 in states as well,
        // which is why states[1] below is idle and shares its clip with slot 0.
        Assert.Equal(6, a.SlotCount);
        Assert.Same(a.states[1].clip, a.GetClipPlayer(0).Clip);
        Assert.Equal(1f, a.Mixer!.GetInputWeight(0));
        Assert.Equal("idle", a.CurrentState.name);
        Assert.Equal(1f, a.CurrentStateWeight);
        Assert.Equal(0f, a.GetStateWeight("run"));
        // Slot 2 is run, which has no weight yet; players without weight are held paused.
        Assert.True(a.GetClipPlayer(2).IsPaused);
        Assert.Equal("SimpleAnimator", a.Output!.Name);
        Assert.Same(a.SceneObject.Transform.Find("body")!.SceneObject.GetComponent<Animator>(), a.Animator);
        Assert.True(a.HasState("wave"));
        Assert.False(a.HasState("dance"));
        host.Step();
        Assert.Equal(30f, Yaw(hips), 1);
    }

    [Fact]
    public void Without_a_mix_duration_a_plain_play_switches_at_once()
    {
        var a = Build(mixDuration: 0f);
        a.Play("run");
        Assert.Equal(1f, a.GetStateWeight("run"));
        Assert.Equal(0f, a.GetStateWeight("idle"));
        host.Step();
        Assert.Equal(60f, Yaw(hips), 1);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f)]
    [InlineData(2f, 0f, 0f)]    // the multiplier speeds the fade up
    [InlineData(-2f, 0f, 0f)]   // by its magnitude
    [InlineData(0.5f, 0.75f, 0.5f)]
    public void The_fade_moves_weight_from_the_others_to_the_current_state(float multiplier, float idleAt01, float idleAt02)
    {
        // Idle loses elapsed time * |multiplier| / mixDuration. With 0.5, after 0.1 s that is 0.1
        // * 0.5 / 0.2 = 0.25, leaving 0.75; after 0.2 s, 0.5 is left. With 2 the fade is already
        // over at 0.1 s.
        var a = Build(mixDuration: 0.2f);
        host.Step();
        a.SetSpeedMultiplier(multiplier);
        a.Play("run");
        host.Step(6); // 0.1 s
        Assert.Equal(idleAt01, a.GetStateWeight("idle"), 4);
        Assert.Equal(1f - idleAt01, a.GetStateWeight("run"), 4);
        host.Step(6); // 0.2 s
        Assert.Equal(idleAt02, a.GetStateWeight("idle"), 4);
        Assert.Equal(1f - idleAt02, a.GetStateWeight("run"), 4);
        if (idleAt02 == 0f)
        {
            // A state that has faded out completely is paused and rewound, so its next play starts
            // from the beginning.
            var idle = a.GetClipPlayer(1);
            Assert.True(idle.IsPaused);
            Assert.Equal(0f, idle.Time);
        }
    }

    [Fact]
    public void Half_way_through_a_fade_the_pose_is_half_way_between_the_states()
    {
        var a = Build(mixDuration: 0.2f);
        host.Step();
        a.Play("run");
        host.Step(6);
        // At 0.1 s of a 0.2 s fade both weights are 0.5, and 30 and 60 degrees average to 45.
        Assert.Equal(45f, Yaw(hips), 1);
    }

    [Fact]
    public void A_one_shot_restarts_when_played_again_while_a_loop_carries_on()
    {
        var a = Build();
        a.Play("hit", true);
        host.Step(30);
        Assert.Equal(0.5f, a.CurrentStateProgress, 2);
        a.Play("hit");
        Assert.Equal(0f, a.CurrentStateProgress);

        a.Play("run", true);
        host.Step(12);
        float t = a.GetClipPlayer(2).Time;
        a.Play("idle");
        // One frame takes only about 0.08 off run's weight. It must stay above zero here, since a
        // completed fade would rewind the player and the time comparison would fail.
        host.Step(); // run is fading but still has weight
        a.Play("run");
        Assert.True(a.GetClipPlayer(2).Time > t);
    }

    [Fact]
    public void A_queued_state_of_lower_priority_waits_for_the_current_one_to_finish()
    {
        var a = Build();
        a.Play("hit", true);
        a.Queue("run");
        // The second call is a deliberate duplicate: a state already waiting is not queued again.
        a.Queue("run");
        Assert.Single(a.StateQueue);
        host.Step(30);
        Assert.Equal("hit", a.CurrentState.name);
        // Half of the 1 s hit has passed, so about 30 more frames are needed; 40 leaves a margin
        // without hiding a queue that never advances.
        host.RunUntil(() => a.CurrentState.name == "run", 40);
        Assert.Equal(1f, a.GetProgress("hit"));
        Assert.Empty(a.StateQueue);
    }

    [Fact]
    public void A_queued_state_of_equal_priority_cuts_in_at_once()
    {
        var a = Build();
        a.Play("hit", true);
        host.Step(5);
        a.Queue("block");
        Assert.Equal("block", a.CurrentState.name);
        // Idle has lower priority than block and has to wait, which gives FlushQueue something to
        // drop. The 60 frames outlast block's 0.5 s, so block ends with no successor and stays
        // current.
        a.Queue("idle");
        a.FlushQueue();
        host.Step(60);
        Assert.Equal("block", a.CurrentState.name);
        Assert.True(a.IsCurrentStateFinished);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.6f, false)]
    public void The_effective_window_includes_both_ends(float progress, bool effective)
    {
        var a = Build();
        a.Play("hit", true);
        a.SetProgress("hit", progress);
        Assert.Equal(progress, a.GetProgress("hit"), 5);
        Assert.Equal(effective, a.IsCurrentStateEffective);
        Assert.Equal("stun", a.CurrentStateData);
        // Idle sets no effective window of its own, and such a state counts as effective straight
        // after it starts.
        a.Play("idle", true);
        Assert.True(a.IsCurrentStateEffective);
    }

    [Fact]
    public void Progress_of_a_loop_stays_at_one_while_the_animation_progress_wraps()
    {
        var a = Build();
        host.Advance(1.5f);
        // After 1.5 s of a 1 s loop, state progress is clamped at 1, while animation progress is
        // about half way through the second pass.
        Assert.Equal(1f, a.CurrentStateProgress);
        Assert.Equal(0.49f, a.CurrentAnimationProgress, 2);
        a.ResetCurrentState();
        Assert.Equal(0f, a.CurrentStateProgress);
    }

    [Fact]
    public void A_manual_state_keeps_the_weight_it_was_blended_to()
    {
        var a = Build();
        // Manual weights lie outside the fade: wave stays at 0.6 through two changes of state, and
        // hit still reaches a full 1 beside it. Only another Blend changes wave, and blending to 0
        // pauses its player in slot 5.
        a.Blend("wave", 0.6f);
        a.Play("run", true);
        host.Step(10);
        a.Play("hit");
        host.Step(30);
        Assert.Equal(0.6f, a.GetStateWeight("wave"));
        Assert.Equal(1f, a.GetStateWeight("hit"), 4);
        a.Blend("wave", 0f);
        Assert.True(a.GetClipPlayer(5).IsPaused);
    }

    [Fact]
    public void Weight_the_states_leave_over_shows_the_first_clip_not_the_bind_pose()
    {
        var a = Build(mixDuration: 0f);
        // No state has weight now, so the whole pose comes from the base slot, which holds idle's
        // clip at 30 degrees.
        a.Blend("idle", 0f);
        host.Step();
        Assert.Equal(30f, Yaw(hips), 1);
    }

    [Fact]
    public void Changing_a_clip_plays_the_new_one_but_measures_progress_by_the_configured_length()
    {
        var a = Build(mixDuration: 0f);
        a.ChangeClip("run", Hold("sprint", -45f, 2f, true));
        Assert.Equal(0f, a.GetStateWeight("run"));
        a.Play("run");
        host.Step(15); // 0.25 s
        Assert.Equal(-45f, Yaw(hips), 1);
        // 0.25 s over the configured 0.5 s gives 0.5. Measured by the 2 s replacement it would be
        // 0.125. The state info keeps the configured clip as well; only the player holds the new
        // one.
        Assert.Equal(0.5f, a.GetProgress("run"), 1);
        Assert.Equal("sprint", a.GetClipPlayer(2).Clip.Name);
        Assert.Equal("run", a.GetStateInfo("run").clip.Name);
    }

    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 0)]
    public void The_IK_event_is_raised_for_every_slot_each_frame_when_enabled(bool enableIK, int perFrame)
    {
        var layers = new List<int>();
        // The listener is added through configure so that it is present from the first frame. Six
        // slots, the base included, over two frames make 12 calls, in slot order within a frame.
        var a = Build(enableIK: enableIK, configure: s => s.onAnimatorIK!.AddListener((_, layer) => layers.Add(layer)));
        host.Step(2);
        Assert.Equal(2 * perFrame, layers.Count);
        if (enableIK) Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, layers.Take(6));
        Assert.NotNull(a.Animator);
    }

    [Fact]
    public void Destroying_the_animator_destroys_its_graph()
    {
        var a = Build();
        // The reference is taken while the animator is alive, and validity is read after a frame,
        // so the test does not depend on Destroy acting immediately.
        var graph = a.Graph!;
        EngineObject.Destroy(a.SceneObject);
        host.Step();
        Assert.False(graph.IsValid);
    }

    /// <summary>
    /// Drives the animator from inside the frame loop, so the measured frames include state
    /// changes, queueing and blending as well as plain playback.
    /// </summary>
    sealed class Director : Component
    {
        public SimpleAnimator Anim = null!;
        static readonly string[] Cycle = { "run", "idle", "hit", "run", "block", "idle" };
        int i;

        protected override void Update()
        {
            // Acts every 20 frames, about 0.33 s, which is longer than the 0.2 s fade, so the
            // measurement covers both fading and settled frames.
            if (Time.FrameCount % 20 != 0) return;
            var name = Cycle[i++ % Cycle.Length];
            if (name == "block") Anim.Queue(name); else Anim.Play(name);
            // i has already been incremented, so wave alternates between 0.5 and 0, starting with
            // 0.5.
            Anim.Blend("wave", (i & 1) * 0.5f);
            // The values are discarded; reading them puts the getters under the allocation check
            // too.
            _ = Anim.CurrentStateProgress + Anim.CurrentAnimationProgress + Anim.CurrentStateWeight;
            _ = Anim.IsCurrentStateEffective;
        }
    }

    [Fact]
    public void Playing_and_fading_allocates_nothing_per_frame()
    {
        int calls = 0;
        var a = Build(enableIK: true, configure: s => s.onAnimatorIK!.AddListener((anim, _) =>
        {
            calls++;
            anim.SetIKPosition(IKGoal.RightHand, new Vector3(0.3f, 1.2f, 0.4f));
            anim.SetIKPositionWeight(IKGoal.RightHand, 0.5f);
        }));
        a.SceneObject.AddComponent<Director>().Anim = a;
        // Lets one-time work such as first calls and buffer growth happen before measuring. Two
        // seconds run through all six entries of Cycle once.
        host.Step(120);
        long bytes = Allocations.SteadyState(() => host.Step(600));
        Assert.Equal(0, bytes);
        // Guards against an empty success: zero bytes would mean nothing if the IK callback had
        // not been running.
        Assert.True(calls > 600);
    }
}
