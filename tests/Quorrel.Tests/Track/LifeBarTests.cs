/*
 * Checks the life bars of actors and of the boss. Each bar has an immediate fill, set from the
 * current life, and a trailing one driven by the bar's own lifePoint, which catches up later.
 * StartedActor builds an actor that creates its bar itself, while the boss bar is built on a
 * canvas and fed by FakeBoss. The tests change the life and step the host, as the bars update once
 * per frame.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.LifeBars;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Tests.Actors;
using Quorrel.Track;

namespace Quorrel.Tests.Track;

public sealed class LifeBarTests : IDisposable
{
    const float Tolerance = 1e-4f;
    readonly HeadlessHost host = new(0.02f);

    public LifeBarTests()
    {
        ActorRig.DefineLayers();
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        ActorRig.Box("ground", 0f, new Vector3(20, 1, 20));
        LifeBarContent.Register();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Lets a test set the life directly, against a fixed maximum of 150.
    /// </summary>
    sealed class FakeBoss : Component, BossLifeBar.IBoss
    {
        public float life = 150f;
        public float Life => life;
        public float MaxLife => 150f;
    }

    (Actor actor, LifeBar bar) StartedActor(bool player = false)
    {
        // The bar's template and style are set while the actor is being built, so they are in
        // place before the steps below start it and it creates its bar. The player also gets
        // dontDestroyOnDead, so that it outlives zero life.
        var actor = ActorRig.Build(Vector3.Zero, player ? "Player" : "Enemy", configure: (root, a) =>
        {
            a.lifeBarTemplate = Templates.Load(LifeBarContent.LifeBarPath);
            a.lifeBarStyle = LifeBarContent.StylePlayer;
            if (!player) return;
            a.dontDestroyOnDead = true;
            root.AddComponent<Player>();
        });
        // The player applies its stats (and refills its life) the frame after it starts.
        host.Step(3);
        return (actor, Assert.IsType<LifeBar>(actor.lifeBar));
    }

    [Fact]
    public void At_full_life_both_fills_are_at_the_maximum_and_the_bar_floats_above_the_controller()
    {
        var (actor, bar) = StartedActor();

        Assert.Equal(0.95f, bar.imageForeground!.FillAmount, Tolerance);
        Assert.Equal(0.95f, bar.imageForegroundLerp!.FillAmount, Tolerance);
        Assert.Equal(10f, bar.lifePoint);
        Assert.Equal("10", bar.textValue!.Text);
        // The bar is a sibling of the actor and not its child, so it has to copy the controller's
        // position plus the offset.
        Assert.Same(actor.Transform.Parent, bar.Transform.Parent);
        Assert.Equal(actor.controller.Transform.Position + actor.lifeBarOffset, bar.Transform.Position);
        Assert.True(bar.IsEnabled);
        // The style set by the actor replaced style 0's foreground.
        Assert.Same(bar.styles[LifeBarContent.StylePlayer].spriteForeground, bar.imageForeground.Sprite);
    }

    [Fact]
    public void A_hit_drops_the_immediate_fill_at_once_while_the_trailing_value_waits_a_frame_then_catches_up()
    {
        var (actor, bar) = StartedActor();

        actor.Damage(4f, Vector3.Zero, 2f);
        host.Step();
        // The immediate fill is 0.05 + 0.9 × the share of life. A hit of 4 leaves 6 of 10, which
        // gives 0.59, while the bar's own lifePoint is still 10.
        Assert.Equal(0.05f + 0.9f * 0.6f, bar.imageForeground!.FillAmount, Tolerance);
        Assert.Equal(10f, bar.lifePoint);
        Assert.Equal("6", bar.textValue!.Text);

        // A second hit on the next frame restarts the wait.
        actor.Damage(1f, Vector3.Zero, 2f);
        host.Step();
        Assert.Equal(10f, bar.lifePoint);

        // The first frame without a new hit: the trailing value has begun to fall but has not
        // passed the real life of 5.
        host.Step();
        Assert.InRange(bar.lifePoint, 5f, 10f - 1e-3f);

        host.Advance(3f);
        Assert.Equal(5f, bar.lifePoint, 1e-2f);
        // The trailing fill follows another formula, the share of life − 0.05, so half life gives
        // 0.45 here and 0.5 in the immediate fill. Both formulas meet at 0.95 for full life.
        Assert.Equal(-0.05f + 0.5f, bar.imageForegroundLerp!.FillAmount, 1e-3f);
    }

    [Fact]
    public void The_player_bar_at_zero_life_stays_with_empty_fills_and_shows_0()
    {
        var (actor, bar) = StartedActor(player: true);

        // Written directly rather than through Damage, so only the bar's reaction to the value is
        // tested.
        actor.lifePoint = 0f;
        host.Step();

        Assert.True(bar.IsAlive());
        Assert.Equal(0f, bar.lifePoint);
        Assert.Equal(0.05f, bar.imageForeground!.FillAmount, Tolerance);
        Assert.Equal(0f, bar.imageForegroundLerp!.FillAmount); // -0.05, shown empty
        Assert.Equal("0", bar.textValue!.Text);
    }

    [Fact]
    public void A_non_player_bar_is_removed_in_the_frame_its_actor_runs_out_of_life_or_disappears()
    {
        var (actor, bar) = StartedActor();
        // Below zero, so the removal is not tied to a life of exactly 0. The second half removes
        // the actor itself while it still has life, and its bar must go too.
        actor.lifePoint = -1f;
        host.Step();
        Assert.False(bar.IsAlive());

        var (other, otherBar) = StartedActor();
        EngineObject.Destroy(other.SceneObject);
        host.Step(2);
        Assert.False(otherBar.IsAlive());
    }

    [Fact]
    public void The_boss_bar_follows_the_boss_life_and_deactivates_when_it_is_used_up()
    {
        var screen = Ui.CreateCanvas("screen");
        var bar = LifeBarContent.BuildBossLifeBar(screen.Transform);
        Assert.False(bar.SceneObject.ActiveSelf);
        var boss = new SceneObject("boss").AddComponent<FakeBoss>();

        // The bar is built inactive and has to be switched on before it can follow the boss.
        bar.SceneObject.SetActive(true);
        bar.Initialize(boss);
        host.Step();
        Assert.Equal(0.95f, bar.imageForeground!.FillAmount, Tolerance);
        Assert.Equal(0.95f, bar.imageForegroundLerp!.FillAmount, Tolerance);
        Assert.Equal("150", bar.textValue!.Text);

        boss.life = 75f;
        host.Step();
        // 75 of 150 is half: 0.05 + 0.9 × 0.5 = 0.5.
        Assert.Equal(0.5f, bar.imageForeground.FillAmount, Tolerance);
        Assert.Equal("75", bar.textValue.Text);

        boss.life = 0f;
        host.Step();
        Assert.False(bar.SceneObject.ActiveSelf);
        // The bar switches itself off before it refreshes the text, so the last value shown stays
        // 75 and not 0. It is only deactivated, not destroyed.
        Assert.Equal("75", bar.textValue.Text);
    }
}
