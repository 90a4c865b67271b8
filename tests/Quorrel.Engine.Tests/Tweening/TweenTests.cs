/*
 * Checks the easing functions and the tween and sequence engine by running them on a headless host
 * with a fixed frame time. A typical test starts tweens, moves time on with host.Step (a number of
 * frames) or host.Advance (seconds), then reads back the tweened values, the callback counters and
 * Tweens.ActiveCount. xUnit builds a new instance of the class for each test case and disposes it
 * afterwards, so no two cases share a host. ActiveCount is static and is compared with absolute
 * numbers, so those checks hold only when no tween from an earlier case is still alive.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Tweening;

namespace Quorrel.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    // 1/16 s frames are exact in binary, so timeline checks land on exact times.
    const float Dt = 1f / 16f;
    readonly HeadlessHost host = new(Dt);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A target for TweenFade that is not a scene object. It starts opaque, so a fade to 0 has a
    /// full range to cross.
    /// </summary>
    sealed class Fader : IHasAlpha
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// Reads the values from the enum itself, so a newly added ease is tested without touching this
    /// list.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        // The third argument is a number of decimal places, so curves that only come very close to
        // 0 or 1 still pass.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 3);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 3);
        Assert.Equal(ease, Eases.Parse(ease.ToString()));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBack, 0.7f, 1.0802f)] // overshoots before settling
    [InlineData(Ease.InBack, 0.3f, -0.0803f)] // pulls back before going
    public void Eases_have_their_shape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 3);

    [Theory]
    [InlineData("OutQuad", Ease.OutQuad, true)]
    [InlineData("outbounce", Ease.OutBounce, true)]
    [InlineData("Ease.InOutSine", Ease.InOutSine, true)]
    [InlineData("Wobble", Ease.OutQuad, false)]
    [InlineData("3", Ease.OutQuad, false)]
    public void Eases_parse_by_name(string name, Ease expected, bool ok)
    {
        // Matching ignores case and accepts an "Ease." prefix, but the text "3" is refused,
        // although Enum.TryParse would take it as a number. For refused names the expected ease in
        // the data row is not looked at.
        Assert.Equal(ok, Eases.TryParse(name, out var e));
        if (ok) Assert.Equal(expected, e);
        else Assert.Throws<ArgumentException>(() => Eases.Parse(name));
    }

    [Theory]
    [InlineData("scale", 10)]
    [InlineData("scale", 1)]
    [InlineData("position", 6)]
    [InlineData("rotation", 6)]
    public void Punch_swings_and_returns_exactly_to_the_start(string what, int vibrato)
    {
        // The start pose is neither zero, unit scale nor identity, so a punch that returned to a
        // default pose instead of the start pose would fail.
        var t = new SceneObject("p").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(2, 2, 2);
        t.LocalRotation = MathX.Euler(0, 30, 0);
        var startPos = t.LocalPosition; var startScale = t.LocalScale; var startRot = t.LocalRotation;
        // The rotation punch has length 7 and is compared with MathX.Angle below, so both must be
        // in the same unit. The other punches have length of about 0.87.
        var punch = what == "rotation" ? new Vector3(0, 0, -7) : new Vector3(0.5f, 0.5f, 0.5f);
        _ = what switch
        {
            "scale" => t.PunchScale(punch, 0.8f, vibrato).SetEase(Ease.Linear),
            "position" => t.PunchPosition(punch, 0.8f, vibrato).SetEase(Ease.Linear),
            _ => t.PunchRotation(punch, 0.8f, vibrato).SetEase(Ease.Linear),
        };
        float maxSwing = 0f;
        // Twelve frames are 0.75 s, just short of the 0.8 s duration, so the tween must still be
        // active after the loop. The two further frames reach 0.875 s and end it.
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            float swing = what switch
            {
                "scale" => (t.LocalScale - startScale).Length(),
                "position" => (t.LocalPosition - startPos).Length(),
                _ => MathX.Angle(t.LocalRotation, startRot),
            };
            maxSwing = MathF.Max(maxSwing, swing);
        }
        // The swing is sampled once a frame and can miss the true peak, so half the punch is
        // enough: more than 3.5 for the rotation of 7.
        Assert.True(maxSwing > 0.5f * punch.Length(), $"swing {maxSwing} for punch {punch.Length()}");
        Assert.Equal(1, Tweens.ActiveCount);
        host.Step(2);
        Assert.Equal(0, Tweens.ActiveCount);
        // Position and scale are compared exactly, so the last frame has to land on the start
        // value itself. The rotation is allowed a tiny angle.
        Assert.Equal(startPos, t.LocalPosition);
        Assert.Equal(startScale, t.LocalScale);
        Assert.True(MathX.Angle(startRot, t.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void Sequence_places_appended_joined_and_inserted_tweens_on_its_timeline()
    {
        // The timeline is x from 0 to 1 s, y to 2 from 0 to 0.5 s, z from 0.25 to 0.75 s, the
        // callback at 0.75 s, y to 10 from 1 to 1.5 s, then a gap up to 1.75 s. The inserted items
        // do not move the point where the next Append goes.
        float x = 0, y = 0, z = 0;
        int callbacks = 0, completes = 0;
        Sequence.Create()
            .Append(Tween.To(() => x, v => x = v, 4f, 1f).SetEase(Ease.Linear))
            .Join(Tween.To(() => y, v => y = v, 2f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.To(() => y, v => y = v, 10f, 0.5f).SetEase(Ease.Linear)) // starts at 1 from y = 2
            .Insert(0.25f, Tween.To(() => z, v => z = v, 1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.75f, () => callbacks++)
            .AppendInterval(0.25f)
            .OnComplete(() => completes++);

        host.Advance(0.5f);
        Assert.Equal((2f, 2f, 0.5f, 0), (x, y, z, callbacks));
        host.Advance(0.25f);
        Assert.Equal((3f, 1f, 1), (x, z, callbacks));
        host.Advance(0.5f);
        // At 1.25 s the second y tween is halfway from 2 to 10, which gives 6. Had it taken its
        // start value when the sequence was built, it would start from 0 and give 5.
        Assert.Equal((4f, 6f), (x, y));
        host.Advance(0.25f);
        // All values are final at 1.5 s, but the trailing interval still counts, so completion
        // waits until 1.75 s.
        Assert.Equal((10f, 0, 1), (y, completes, Tweens.ActiveCount));
        host.Advance(0.25f);
        Assert.Equal((1, 1, 0), (completes, callbacks, Tweens.ActiveCount));
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 0.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 2.25f, 0.25f)]
    [InlineData(LoopType.Yoyo, 3.5f, 1f)]
    [InlineData(LoopType.Restart, 1.25f, 0.25f)]
    [InlineData(LoopType.Restart, 3.5f, 1f)]
    [InlineData(LoopType.Incremental, 1.25f, 1.25f)]
    [InlineData(LoopType.Incremental, 3.5f, 3f)]
    public void Loops_play_their_kind(LoopType type, float at, float expected)
    {
        float x = 0;
        int steps = 0;
        // Three loops of 1 s each. At 2.25 s Yoyo is in its third pass, going forwards again, so x
        // is 0.25. At 3.5 s it has stopped after an odd number of passes and stays at 1, while
        // Incremental has added up to 3.
        Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, type).OnStepComplete(() => steps++);
        host.Advance(at);
        Assert.Equal(expected, x, 4);
        // A step is counted as each loop ends, the last one included, and none after that: 1.25 s
        // gives 1 and 3.5 s gives 3.
        Assert.Equal(Math.Min(3, (int)at), steps);
    }

    [Fact]
    public void Endless_yoyo_keeps_bobbing_between_its_ends()
    {
        var t = new SceneObject("bob").Transform;
        t.TweenLocalMoveY(0.5f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // Ten full passes bring the object back to 0, and half of the eleventh lifts it to 0.25.
        // The next checks fall on the top end at 11 s and the bottom end at 12 s.
        host.Advance(10.5f);
        Assert.Equal(0.25f, t.LocalPosition.Y, 4);
        host.Advance(0.5f);
        Assert.Equal(0.5f, t.LocalPosition.Y, 4);
        host.Advance(1f);
        Assert.Equal(0f, t.LocalPosition.Y, 4);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void Real_time_tweens_run_while_time_is_frozen_and_scaled_ones_wait()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.TweenMoveX(1f, 0.5f).SetUpdate(true);
        b.TweenMoveX(1f, 0.5f);
        // Time.TimeScale is static, so it is set back to 1 below, which also lets the waiting
        // tween run.
        Time.TimeScale = 0f;
        host.Advance(1f);
        Assert.Equal(1f, a.Position.X);
        Assert.Equal(0f, b.Position.X);
        Time.TimeScale = 1f;
        host.Advance(0.5f);
        Assert.Equal(1f, b.Position.X);
    }

    [Fact]
    public void Tweens_on_a_destroyed_object_stop_quietly()
    {
        var o = new SceneObject("icon");
        var other = new SceneObject("other").Transform;
        int completes = 0, kills = 0, seqCallbacks = 0;
        // This tween and the first one in the sequence both act on the object that is destroyed
        // halfway.
        o.Transform.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completes++).OnKill(() => kills++);
        Sequence.Create()
            .Append(o.Transform.TweenScale(2f, 1f))
            .Join(other.TweenMoveY(1f, 1f))
            .AppendCallback(() => seqCallbacks++);
        host.Advance(0.25f);
        EngineObject.Destroy(o);
        host.Advance(1f);
        // The tween on the destroyed object is killed without completing. The sequence outlives
        // its lost child: it still moves the other object and reaches its callback at 1 s.
        Assert.Equal((0, 1, 1), (completes, kills, seqCallbacks));
        Assert.Equal(1f, other.Position.Y);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, EngineLoop.HookErrorCount);
    }

    [Fact]
    public void Complete_without_callbacks_jumps_to_the_end_silently()
    {
        var t = new SceneObject("button").Transform;
        int updates = 0, completes = 0, kills = 0;
        t.PunchScale(new Vector3(-0.15f), 0.2f, 1).SetUpdate(true)
            .OnUpdate(() => updates++).OnComplete(() => completes++).OnKill(() => kills++);
        var fader = new Fader();
        var fade = fader.TweenFade(0f, 1f).OnComplete(() => completes++);
        // Two frames are 0.125 s, so the 0.2 s punch and the 1 s fade are both in progress.
        host.Step(2);
        int updatesSoFar = updates;
        Assert.NotEqual(Vector3.One, t.LocalScale);

        // The return value is the number of tweens completed. Only the punch targets this
        // transform, so the fade is left running. OnKill still fires, while OnUpdate and
        // OnComplete stay silent.
        Assert.Equal(1, Tweens.Complete(t, withCallbacks: false));
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal((updatesSoFar, 0, 1), (updates, completes, kills));

        // The handle is taken while the tween is alive, because it is needed later to show that it
        // went stale.
        var handle = fade.Handle;
        fade.Kill();
        float alphaAtKill = fader.Alpha;
        host.Step(20);
        Assert.Equal(alphaAtKill, fader.Alpha);
        Assert.True(alphaAtKill is > 0f and < 1f);
        Assert.Equal(0, completes);
        Assert.False(handle.IsActive);

        // The pooled object is reused; the old handle must not reach the new tween.
        var reused = Tween.Delay(1f, () => { });
        Assert.Same(fade, reused);
        handle.Kill();
        Assert.True(reused.IsActive);
    }

    [Fact]
    public void Kill_with_complete_runs_the_end_and_its_callbacks()
    {
        float x = 0;
        int completes = 0;
        var tw = Tween.To(() => x, v => x = v, 8f, 2f).OnComplete(() => completes++);
        // A single frame of a 2 s tween, so the final 8 can only come from the completing kill.
        host.Step();
        tw.Kill(complete: true);
        Assert.Equal((8f, 1, false), (x, completes, tw.IsActive));
    }

    [Fact]
    public void Kept_sequence_restarts_from_its_first_start_values()
    {
        var label = new SceneObject("label").Transform;
        var fader = new Fader { Alpha = 0f };
        label.LocalScale = Vector3.Zero;
        int completes = 0;
        // With auto-kill off the sequence outlives its 0.5 s run, which is what makes the later
        // Restart possible.
        var seq = Sequence.Create()
            .Append(label.TweenScale(1.5f, 0.25f))
            .Join(fader.TweenFade(1f, 0.25f))
            .Append(label.TweenScale(1f, 0.25f))
            .SetAutoKill(false)
            .OnComplete(() => completes++);
        host.Advance(1f);
        Assert.Equal((Vector3.One, 1f, 1), (label.LocalScale, fader.Alpha, completes));
        Assert.True(seq.IsActive && seq.IsComplete && !seq.IsPlaying);

        // A pooled number is reused: reset to nothing, then the kept sequence plays again.
        label.LocalScale = new Vector3(7f);
        seq.Restart();
        // Restart writes back the values the tweens started from the first time, scale 0 and alpha
        // 0, and not the 7 set just before.
        Assert.Equal((Vector3.Zero, 0f), (label.LocalScale, fader.Alpha));
        host.Advance(0.25f);
        Assert.Equal(1.5f, label.LocalScale.X, 4);
        host.Advance(0.25f);
        Assert.Equal((Vector3.One, 2), (label.LocalScale, completes));
        seq.Kill();
        host.Step();
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Steady_state_tweening_allocates_nothing()
    {
        var t = new SceneObject("t").Transform;
        float x = 0;
        // Every tween here loops without end, so none finishes and needs replacing while
        // allocations are measured.
        for (int i = 0; i < 20; i++) new SceneObject("o" + i).Transform.TweenLocalMoveY(1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        Tween.To(() => x, v => x = v, 1f, 0.3f).SetLoops(-1, LoopType.Yoyo);
        Sequence.Create().Append(t.TweenScale(2f, 0.5f)).Append(t.PunchRotation(new Vector3(0, 0, -7), 0.8f, 6))
            .AppendInterval(1f).SetLoops(-1);
        // Sixty frames are 3.75 s, longer than one 2.3 s round of the sequence, so its first loop
        // restart happens before measuring begins.
        host.Step(60);
        long bytes = Allocations.SteadyState(() => host.Step(600));
        Assert.Equal(0, bytes);
    }
}
