/*
 * Plays the daily reward calendar through a headless game scene, with the local time pinned to
 * mid-afternoon. Open launches level 1 and enters the calendar from the game, then the tests press
 * its buttons by name or call Claim directly. Progress is checked in three places: the wallet, the
 * stored reward index and the sprites, buttons and texts on screen. The scripted advert service in
 * the rig stands between the first, free claim and the further claims of the same day.
 */
using Quorrel.Engine.Core;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Shell;
using Quorrel.Tests.Level;

namespace Quorrel.Tests.Meta;

public sealed class DailyScreenTests : IDisposable
{
    readonly GameSceneRig rig = new();

    // 15:00 local: the game day began at noon, the next one begins in 21 hours.
    static readonly DateTime Afternoon = new(2026, 3, 10, 15, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The rig field is initialised before this body runs, so the clock is pinned once the rig
    /// exists and before a test launches a level.
    /// </summary>
    public DailyScreenTests() => DeviceClock.Set(() => Afternoon, () => Afternoon.ToUniversalTime());

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The level file must be written before the launch that loads it. The scene opens over some
    /// frames, so the wait comes before the lookup, and two more frames let the screen settle
    /// before it is read.
    /// </summary>
    DailyController Open()
    {
        rig.WriteLevel(1, GameSceneRig.Design(1));
        rig.Launch(1);
        rig.Game.OpenDailyBonus();
        rig.Host.RunUntil(() => Scenes.IsLoaded(SceneSwitch.Daily), 5, "daily scene");
        var dc = Scenes.FindObjectOfType<DailyController>()!;
        rig.Host.Step(2);
        return dc;
    }

    /// <summary>
    /// Clicks the component itself, without a pointer or hit test. A missing button name fails the
    /// test with a null reference.
    /// </summary>
    static void Press(Component screen, string button) =>
        screen.Transform.FindDeep(button)!.SceneObject.GetComponent<ButtonEx>()!.Click();

    [Fact]
    public void The_free_claim_grants_the_first_reward_then_offers_the_advert_and_counts_down_and_close_returns_to_the_game()
    {
        var dc = Open();
        Assert.Equal(25, dc.items.Count);
        Assert.True(dc.buttonClaim!.ActiveSelf);
        Assert.False(dc.buttonWatchVideo!.ActiveSelf);
        Assert.Equal("100", dc.items[0].panelCoinsText!.Text);
        Assert.Equal(dc.items[0].activeSprite, dc.items[0].background!.Sprite);

        Press(dc, "ButtonClaim");

        Assert.Equal(100, AppController.Coins);
        // The stored index is zero-based and names the last claimed reward: 0 after this claim, 1
        // after the next one.
        Assert.Equal(0, SecurePrefs.GetInt(DailyController.PrefsDailyRewardIndex));
        Assert.True(File.Exists(rig.Shell.SavePath));
        Assert.True(dc.items[0].panelClaimed!.ActiveSelf);
        Assert.Equal(dc.items[1].activeSprite, dc.items[1].background!.Sprite);
        Assert.False(dc.buttonClaim.ActiveSelf);
        Assert.True(dc.buttonWatchVideo.ActiveSelf);
        Assert.False(dc.buttonSkip!.ActiveSelf);

        // The skip button is still hidden right after the claim and must have appeared by 1.6
        // seconds. The pinned clock does not move with the frames, so the countdown still reads
        // the full 21 hours.
        rig.Host.Advance(1.6f);

        Assert.True(dc.buttonSkip.ActiveSelf);
        Assert.Equal("Next in: 21h 0m 0s", dc.textTimer!.Text);

        Press(dc, "ButtonClose");
        rig.Host.Step();

        Assert.False(Scenes.IsLoaded(SceneSwitch.Daily));
        Assert.True(Scenes.IsLoaded(SceneSwitch.Game));
    }

    [Fact]
    public void Each_rewarded_advert_claims_the_next_reward_and_a_complete_calendar_offers_nothing()
    {
        var dc = Open();
        Press(dc, "ButtonClaim");
        // Must be set before the press: the reward then arrives within the click, and the checks
        // below need no extra frame.
        rig.Ads.AutoReward = true;

        Press(dc, "ButtonWatchVideo");

        Assert.Equal(5, AppController.Hammers);
        Assert.Equal(1, SecurePrefs.GetInt(DailyController.PrefsDailyRewardIndex));
        Assert.Equal("daily_rewards", rig.Ads.Requests[^1].Placement);
        Assert.True(dc.confetti!.ActiveSelf);

        // Rewards 0 and 1 are already taken, so claiming starts at 2 and stops with the last
        // reward.
        for (int i = 2; i <= DailyController.LastRewardIndex; i++) dc.Claim();
        rig.Host.Advance(1.1f);

        Assert.Equal(SkinController.State.Unlocked, SkinController.GetState("hat_star_1"));
        Assert.False(dc.buttonClaim!.ActiveSelf);
        Assert.False(dc.buttonWatchVideo!.ActiveSelf);
        Assert.False(dc.buttonSkip!.ActiveSelf);
        Assert.Equal("You have unlocked all rewards!", dc.textTimer!.Text);
    }

    [Fact]
    public void A_finished_calendar_lights_no_dot_on_a_new_day_and_says_so_without_a_button()
    {
        rig.WriteLevel(2, GameSceneRig.Design(2));
        var gc = rig.Launch(2);
        SecurePrefs.SetInt(DailyController.PrefsDailyRewardIndex, DailyController.LastRewardIndex);
        SecurePrefs.SetBool(DailyController.PrefsDailyRewardClaimed, true);
        // Dating the last claim one game day back makes the day rule allow a claim, although no
        // reward is left. The two conditions are therefore tested apart.
        SecurePrefs.SetLong(DailyController.PrefsDailyRewardClaimDayIndex, DailyController.GetClaimInfo().dayIndex - 1);
        Assert.True(DailyController.CanClaimReward(), "a new game day has begun");

        // The stored values changed after the launch, so the buttons are refreshed by hand before
        // the dot is read.
        gc.UpdateButtonStates();
        Assert.False(gc.buttonDailyGiftNotif!.ActiveSelf);

        gc.OpenDailyBonus();
        rig.Host.RunUntil(() => Scenes.IsLoaded(SceneSwitch.Daily), 5, "daily scene");
        var dc = Scenes.FindObjectOfType<DailyController>()!;
        rig.Host.Advance(2f);
        Assert.Equal("You have unlocked all rewards!", dc.textTimer!.Text);
        Assert.False(dc.buttonClaim!.ActiveSelf);
        Assert.False(dc.buttonWatchVideo!.ActiveSelf);
        Assert.False(dc.buttonSkip!.ActiveSelf);

        long coins = AppController.Coins;
        // Calling Claim directly skips the hidden button and shows that the method itself pays
        // nothing and leaves the index alone at the end.
        dc.Claim();
        Assert.Equal(coins, AppController.Coins);
        Assert.Equal(DailyController.LastRewardIndex, SecurePrefs.GetInt(DailyController.PrefsDailyRewardIndex));
    }
}
