/*
 * Plays the screens that follow a finish or a death: coin result, hat offer, hammer result, revive
 * offer and retry. The tests launch a bare level, set the state to started, add rewards and call
 * the controller as its buttons would. They then step the host until a button appears, since the
 * screens build up over time. The scripted advert kit decides how adverts end: its AutoReward
 * setting closes them at once with or without a reward, and when null they stay open until Finish
 * is called.
 */
using Quorrel.Actors;
using Quorrel.Content.Levels;
using Quorrel.Engine.Core;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Platform;

namespace Quorrel.Tests.Level;

/// <summary>The screens after a finish or a death in the real game scene, with the scripted advert kit.</summary>
public sealed class ResultScreenTests : IDisposable
{
    readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    // A bare track: nothing to pick up on the way to the van, so the rewards stay as the test sets them.
    GameController Launch(int level = 3)
    {
        rig.WriteLevel(level, new LevelDesign(level).Ground(40).Bake());
        var gc = rig.Launch(level);
        gc.State = GameState.Started;
        return gc;
    }

    int Interstitials(string placement) =>
        rig.Ads.Requests.Count(r => r.Kind == AdKind.Interstitial && r.Placement == placement);

    [Fact]
    public void The_coin_bonus_counts_up_and_the_four_times_button_pays_only_when_the_advert_rewards()
    {
        var gc = Launch();
        // Set before the finish, because the bonus is worked out when the result is shown.
        SecurePrefs.SetLong(UpgradeController.PrefsUpgradeCoins, 2); // a 5 % coin bonus
        gc.AddCoinReward(100);
        var shown = new List<string>();
        // Notes the coin text after every frame in which the panel is visible, so the whole count
        // can be checked and not just its end. The check that the controller is alive keeps the
        // handler from touching a destroyed scene.
        rig.Host.AfterFrame += () => { if (gc.IsAlive() && gc.panelReward!.ActiveInHierarchy) shown.Add(gc.panelRewardCoins!.Text); };

        gc.Finish(false);
        rig.Host.RunUntil(() => gc.buttonDoubleReward!.ActiveInHierarchy, 900, "four-times button");
        // The base reward of 100 plus the 100 added makes 200; 5 % on top gives 210. The button
        // offers four times that, 840, in addition to the 210 already paid.
        Assert.Equal(210, AppController.Coins);
        Assert.Equal("840", gc.buttonDoubleRewardText!.Text);
        Assert.Equal("+200", shown[0]);
        Assert.Equal("+210", shown[^1]);
        var values = shown.Select(s => int.Parse(s[1..])).ToList();
        // Equal to its own sorted copy means the shown number never went down while counting.
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.Equal("", gc.panelResultPanelCoinsBonusText!.Text);
        Assert.Equal(1, Interstitials("finish"));
        Assert.False(gc.buttonContinue!.ActiveSelf);

        rig.Ads.AutoReward = false;
        // An advert that ends without a reward pays nothing and leaves the button there for
        // another try.
        gc.ClaimDoubleReward();
        Assert.Equal(210, AppController.Coins);
        Assert.True(gc.buttonDoubleReward!.ActiveSelf);

        rig.Ads.AutoReward = null;
        gc.ClaimDoubleReward();
        gc.ClaimDoubleReward(); // a second press while the advert is open asks for nothing more
        // One request from the unrewarded try and one from the advert now open; the extra press
        // has added none.
        Assert.Equal(2, rig.Ads.Requests.Count(r => r.Placement == "bonus_reward"));
        rig.Ads.Finish(rewarded: true);
        Assert.Equal(210 + 840, AppController.Coins);
        // Reads the file on disk rather than the values in memory: 210 + 840 = 1050 must already
        // be saved when the advert closes.
        Assert.Equal("1050", SecurePrefs.DeserializeToDictionary(File.ReadAllBytes(rig.Shell.SavePath))[AppController.PrefCoins]); // saved at once
        Assert.False(gc.buttonDoubleReward.ActiveSelf);
        Assert.All(rig.Ads.Requests, r => Assert.True(r.AnalyticsEvents && r.Level == 3));

        rig.Host.RunUntil(() => gc.buttonContinue.ActiveInHierarchy, 200, "continue button");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fifth_result_fills_the_bonus_bar_and_offers_a_locked_hat_unless_every_hat_is_owned(bool allOwned)
    {
        var gc = Launch();
        if (allOwned) SkinController.DebugUnlockAll();
        // At 0.8 the bar is one result short of full, so this finish is the one that completes it.
        SecurePrefs.SetFloat(AppController.PrefBonusRewardProgress, 0.8f);

        gc.Finish(false);
        if (allOwned)
        {
            rig.Host.RunUntil(() => gc.buttonContinue!.ActiveInHierarchy, 900, "continue button");
            Assert.False(gc.panelBonusBar!.ActiveSelf);
            Assert.False(gc.panelSkinOffer!.ActiveSelf);
            // Adding zero just reads the progress. With no hat left to offer the bar stays full,
            // whereas the offer in the other case empties it to 0.
            Assert.Equal(1f, AppController.AddBonusReward(0f), 5);
            return;
        }

        rig.Host.RunUntil(() => gc.panelSkinOffer!.ActiveSelf, 900, "hat offer");
        Assert.Equal(1f, gc.panelBonusBarFill!.FillAmount);
        Assert.Equal("100%", gc.panelBonusBarText!.Text);
        Assert.Equal(0f, AppController.AddBonusReward(0f));
        Assert.Equal(SkinController.State.Locked, SkinController.GetState(gc.freeSkinId));
        Assert.Same(SkinController.GetThumbnail(gc.freeSkinId), gc.panelSkinOfferThumbnail!.Sprite);

        // The result waits for the offer to be closed.
        rig.Host.Advance(3f);
        Assert.False(gc.buttonDoubleReward!.ActiveSelf);

        rig.Ads.AutoReward = true;
        // The rewarded claim both unlocks the hat and puts it on, so the state goes straight from
        // locked to equipped.
        gc.ClaimFreeSkin();
        Assert.Equal(SkinController.State.Equipped, SkinController.GetState(gc.freeSkinId));
        Assert.Single(rig.Ads.Requests, r => r.Placement == "free_skin");
        Assert.False(gc.panelSkinOfferButtonClaim!.ActiveSelf);
        Assert.False(gc.panelSkinOfferButtonSkip!.ActiveSelf);
        Assert.True(gc.panelSkinOfferButtonContinue!.ActiveSelf);
        Assert.True(gc.panelSkinOfferConfetti!.ActiveSelf);

        // A real tap instead of a method call, which also proves that the button is wired and that
        // nothing covers it.
        rig.Host.Input.Tap(GameSceneRig.Centre(gc.panelSkinOfferButtonContinue.GetComponent<Engine.UI.RectTransform>()!));
        rig.Host.RunUntil(() => gc.buttonContinue!.ActiveInHierarchy, 400, "continue button");
    }

    [Fact]
    public void Continue_after_a_normal_level_with_hammers_shows_the_hammer_result_without_a_second_interstitial_or_confetti()
    {
        var gc = Launch();
        gc.AddHammerReward(3);
        gc.Finish(false);
        rig.Host.RunUntil(() => gc.buttonContinue!.ActiveInHierarchy, 900, "continue button");

        // Hammers collected in a normal level are paid on a second screen, so Continue opens that
        // one instead of the next level.
        gc.Continue();
        Assert.False(gc.panelResult!.SceneObject.ActiveSelf);
        Assert.True(gc.panelResultBoss!.SceneObject.ActiveSelf);
        Assert.Equal(3, AppController.Hammers);
        rig.Host.RunUntil(() => gc.panelResultBossButtonBuildBonus!.ActiveInHierarchy, 400, "bonus button");
        Assert.False(gc.resultBossConfetti!.ActiveSelf);
        Assert.False(gc.resultBossPerfectText!.ActiveSelf);
        // Still the one interstitial from the coin result; the second screen must not ask again.
        Assert.Equal(1, Interstitials("finish"));
        Assert.Equal("3/5", gc.panelResultBossPanelBarText!.Text);
        // The bonus fills the gap to the building cost: 5 - 3 = 2.
        Assert.Equal("+2", gc.panelResultBossButtonBuildBonusText!.Text);
        Assert.Equal(GameController.BaseCoinReward, AppController.Coins);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    public void A_boss_result_offers_the_build_when_the_hammers_reach_the_cost_else_the_bonus_and_later_the_skip(int hammers)
    {
        var gc = Launch();
        gc.AddHammerReward(hammers);
        gc.Finish(true);
        rig.Host.RunUntil(() => gc.panelResultBossPanelBar!.ActiveInHierarchy, 400, "hammer bar");
        Assert.True(gc.resultBossPerfectText!.ActiveSelf);
        Assert.Equal(1, Interstitials("finish"));
        // A boss level pays hammers only.
        Assert.Equal(0, AppController.Coins);
        Assert.Equal(hammers, AppController.Hammers);

        if (hammers >= 5)
        {
            rig.Host.RunUntil(() => gc.panelResultBossButtonBuild!.ActiveInHierarchy, 200, "build button");
            // Waits past the two seconds after which the other case shows its skip button, to
            // prove that neither skip nor bonus appears when the build is affordable.
            rig.Host.Advance(3f);
            Assert.False(gc.panelResultBossButtonBuildBonus!.ActiveSelf);
            Assert.False(gc.panelResultBossButtonSkip!.ActiveSelf);
            Assert.Equal("5/5", gc.panelResultBossPanelBarText!.Text);
            return;
        }

        rig.Host.RunUntil(() => gc.panelResultBossButtonBuildBonus!.ActiveInHierarchy, 200, "bonus button");
        // The skip button comes 2 s after the bonus button: not yet at 1.9 s, but there at 2.1 s.
        rig.Host.Advance(1.9f);
        Assert.False(gc.panelResultBossButtonSkip!.ActiveSelf);
        rig.Host.Advance(0.2f);
        Assert.True(gc.panelResultBossButtonSkip.ActiveSelf);

        rig.Ads.AutoReward = true;
        gc.ClaimBonusHammer();
        Assert.True(gc.haveClaimedBonusHammer);
        // The bonus tops the 2 hammers up by 3 to the cost of 5, after which the build button
        // takes over and no skip is needed.
        Assert.Equal(5, AppController.Hammers);
        Assert.False(gc.panelResultBossButtonSkip.ActiveSelf);
        Assert.Equal("+5", gc.panelResultBossPanelHammerText!.Text);
        rig.Host.RunUntil(() => gc.panelResultBossButtonBuild!.ActiveInHierarchy, 200, "build button");
        Assert.Equal("5/5", gc.panelResultBossPanelBarText!.Text);
    }

    [Fact]
    public void The_revive_offer_counts_down_in_real_time_and_shows_its_skip_button_at_two_seconds()
    {
        var gc = Launch();
        gc.Lose();
        Assert.True(gc.panelTryAgain!.SceneObject.ActiveSelf);
        Assert.False(gc.panelTryAgainSkip!.ActiveSelf);
        Time.TimeScale = 0f; // the offer does not freeze with the game
        rig.Host.Advance(2.9f);
        Assert.False(gc.panelTryAgainSkip.ActiveSelf);
        // The offer lasts 5 s, so after 2.9 s the fill is 1 - 2.9 / 5 = 0.42. The skip button
        // comes with 2 s left, that is after 3 s, and falls within the next step of 0.2 s.
        Assert.InRange(gc.panelTryAgainTimerFill!.FillAmount, 0.4f, 0.45f);
        rig.Host.Advance(0.2f);
        Assert.True(gc.panelTryAgainSkip.ActiveSelf);
        // The total is now 5.1 s, so the offer has run out and gives way to the retry screen by
        // itself.
        rig.Host.Advance(2f);
        Assert.False(gc.panelTryAgain.SceneObject.ActiveSelf);
        Assert.True(gc.panelRetry!.SceneObject.ActiveSelf);
        Assert.Single(rig.Ads.Events, e => e.Event == AnalyticsEvent.LevelFailed && e.Level == 3);
        Assert.Null(gc.loseRoutine);
    }

    [Fact]
    public void A_revive_advert_closed_without_reward_shows_the_retry_screen_and_the_countdown_holds_while_it_is_open()
    {
        var gc = Launch();
        gc.Lose();
        gc.TryAgain();
        // Longer than the whole 5 s countdown, so the offer could not still be up if the time ran
        // on behind the advert.
        rig.Host.Advance(8f);
        Assert.True(gc.panelTryAgain!.SceneObject.ActiveSelf);
        Assert.False(gc.panelRetry!.SceneObject.ActiveSelf);

        rig.Ads.Finish(rewarded: false);
        Assert.False(gc.panelTryAgain.SceneObject.ActiveSelf);
        Assert.True(gc.panelRetry.SceneObject.ActiveSelf);
        rig.Host.Step(2);
        // The closed advert and the held countdown could both end the offer; the failure must be
        // reported just once.
        Assert.Single(rig.Ads.Events, e => e.Event == AnalyticsEvent.LevelFailed);
        Assert.Single(rig.Ads.Requests, r => r.Placement == "try_again" && r.Kind == AdKind.Rewarded);
    }

    [Fact]
    public void A_rewarded_revive_stands_the_player_up_whole_and_a_second_death_goes_straight_to_the_retry_screen()
    {
        var gc = Launch();
        rig.Host.Step(3);
        var actor = gc.player!.Actor;
        // One point more than the life left, so the blow is deadly and drops the runner into
        // physics.
        actor.Damage(actor.lifePoint + 1f, actor.Transform.Position, -1f);
        Assert.Equal(Actor.RagdollState.Physics, actor.state);
        Assert.True(gc.panelTryAgain!.SceneObject.ActiveSelf);
        // The empty bar of the fallen runner is not drawn under the revive offer.
        rig.Host.Step();
        var bar = Assert.IsType<Quorrel.Track.LifeBar>(actor.lifeBar);
        Assert.True(bar.IsAlive());
        Assert.False(bar.IsEnabled);

        rig.Ads.AutoReward = true;
        gc.TryAgain();
        Assert.Equal(GameState.Preparation, gc.State);
        Assert.False(gc.panelTryAgain.SceneObject.ActiveSelf);
        Assert.NotEqual(Actor.RagdollState.Physics, actor.state);
        // Life does not come back with the reward itself but when the runner has got up far
        // enough, so frames have to pass before it is full.
        rig.Host.RunUntil(() => actor.lifePoint > 0f, 300, "life restored");
        Assert.Equal(actor.MaxLifePoint, actor.lifePoint);
        Assert.True(actor.Animator.CurrentStateProgress >= GameController.ReviveGetUpProgress || actor.state == Actor.RagdollState.Animated);
        rig.Host.Step(2);
        Assert.True(bar.IsEnabled);
        Assert.True(gc.tapToPlay!.SceneObject.ActiveInHierarchy);
        // The player waits for a tap again, but this is a level in progress, so the skin button
        // stays hidden.
        Assert.False(gc.buttonSkin!.ActiveSelf);
        Assert.Null(gc.loseRoutine);

        gc.State = GameState.Started;
        // The revive is offered once per level; this death skips the offer. It is also the first
        // to be reported as a failure, since the revived one was not.
        gc.Lose();
        Assert.False(gc.panelTryAgain.SceneObject.ActiveSelf);
        Assert.True(gc.panelRetry!.SceneObject.ActiveSelf);
        Assert.Single(rig.Ads.Requests, r => r.Placement == "try_again");
        Assert.Single(rig.Ads.Events, e => e.Event == AnalyticsEvent.LevelFailed);
    }

    [Fact]
    public void A_death_after_the_finish_offers_nothing_and_a_finish_during_the_offer_withdraws_it()
    {
        var gc = Launch();
        gc.Lose();
        gc.Finish(false);
        rig.Host.Step(2);
        Assert.False(gc.panelTryAgain!.SceneObject.ActiveSelf);
        // Longer than the countdown, so a withdrawn offer whose timer still ran would have brought
        // up the retry screen by now.
        rig.Host.Advance(6f);
        Assert.False(gc.panelRetry!.SceneObject.ActiveSelf);

        gc.Lose();
        rig.Host.Step(2);
        Assert.False(gc.panelTryAgain.SceneObject.ActiveSelf);
        Assert.False(gc.panelRetry.SceneObject.ActiveSelf);
        Assert.DoesNotContain(rig.Ads.Events, e => e.Event == AnalyticsEvent.LevelFailed);
        Assert.True(gc.panelResult!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_no_coins_and_no_free_upgrade_exactly_one_kind_becomes_free_and_affordable_upgrades_offer_none()
    {
        var gc = Launch();
        // The preparation at level start has already looked: nothing affordable, so one kind is free.
        Assert.Equal(1, Enumerable.Range(0, 3).Count(i => UpgradeController.IsFreeAvailable((UpgradeController.Type)i)));
        // The kind made free at level start is still unused, so no second one is given.
        Assert.Null(gc.ProvideFreeUpgradeIfPossible());

        SecurePrefs.DeleteKey(UpgradeController.PrefsUpgradeFree);
        // With 50 coins an upgrade can be bought, so nothing is given away although the free one
        // has been cleared; taking the coins back makes the same call succeed.
        AppController.AddCoins(50);
        Assert.Null(gc.ProvideFreeUpgradeIfPossible());
        AppController.AddCoins(-50);
        Assert.NotNull(gc.ProvideFreeUpgradeIfPossible());
    }

    [Fact]
    public void Enough_hammers_for_a_building_light_the_town_dot_and_grant_the_free_attack()
    {
        var gc = Launch();
        Assert.False(gc.buttonBuildNotif!.ActiveSelf);
        // Five hammers match the cost of a building. The dot does not follow the count by itself,
        // so the button states are updated by hand, and the same call stores the free attack.
        AppController.AddHammers(5);
        gc.UpdateButtonStates();
        Assert.True(gc.buttonBuildNotif.ActiveSelf);
        Assert.True(SecurePrefs.GetBool("building_attack_available"));
    }
}
