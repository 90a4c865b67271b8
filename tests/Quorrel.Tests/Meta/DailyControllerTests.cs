/*
 * Tests the daily reward calendar: when the free claim is available, which reward comes next, and
 * what each one pays. The free claim and the calendar position are separate state:
 * MarkFreeClaimUsed records the claim time, while GrantNextReward pays the next reward and
 * advances the index. ClaimFree joins the two the way a free claim does, and tests of advert
 * claims call GrantNextReward alone. Time comes from the now field through DeviceClock, which
 * Dispose resets.
 */
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Shell;

namespace Quorrel.Tests.Meta;

public sealed class DailyControllerTests : IDisposable
{
    DateTime now = new(2024, 3, 10, 9, 0, 0);

    public DailyControllerTests()
    {
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        SkinController.Initialize();
        DailyController.Initialize();
        AppController.LoadWallet();
        // Local and UTC time return the same value, so the results do not depend on the time zone
        // of the machine.
        DeviceClock.Set(() => now, () => now);
    }

    public void Dispose() => DeviceClock.Reset();

    /// <summary>
    /// Marks the free claim as used and then grants the reward. Both calls are needed: granting
    /// alone would leave the free claim open, and marking alone would pay nothing.
    /// </summary>
    void ClaimFree()
    {
        Assert.True(DailyController.CanClaimReward());
        DailyController.MarkFreeClaimUsed();
        DailyController.GrantNextReward();
    }

    [Fact]
    public void Fresh_install_can_claim_and_the_first_claim_pays_100_coins_at_index_0()
    {
        Assert.Equal(25, DailyController.dailyRewards.Count);
        Assert.Equal(0, DailyController.GetClaimInfo().rewardIndex);
        Assert.False(DailyController.IsRewardClaimed(0));

        ClaimFree();

        Assert.Equal(100, AppController.Coins);
        // The pref stores the index of the last reward claimed, so the next one is that value plus
        // one.
        Assert.Equal(0, SecurePrefs.GetInt(DailyController.PrefsDailyRewardIndex));
        Assert.True(DailyController.IsRewardClaimed(0));
        Assert.Equal(1, DailyController.GetClaimInfo().rewardIndex);
        Assert.False(DailyController.CanClaimReward());
    }

    /// <summary>
    /// A claim at 11:59 blocks for just one minute, and one at 12:01 blocks until noon on the
    /// following day. In the last row 00:30 and 11:00 belong to the same game day, which began at
    /// noon the day before, so midnight changes nothing.
    /// </summary>
    [Theory]
    // claimed at, checked at, available
    [InlineData("2024-03-10 11:59", "2024-03-10 11:59:59", false)]
    [InlineData("2024-03-10 11:59", "2024-03-10 12:00", true)]
    [InlineData("2024-03-10 12:01", "2024-03-11 11:59:59", false)]
    [InlineData("2024-03-10 12:01", "2024-03-11 12:00", true)]
    [InlineData("2024-03-10 00:30", "2024-03-10 11:00", false)]
    public void A_new_game_day_begins_at_local_noon(string claimedAt, string checkedAt, bool available)
    {
        now = DateTime.Parse(claimedAt, System.Globalization.CultureInfo.InvariantCulture);
        ClaimFree();
        now = DateTime.Parse(checkedAt, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(available, DailyController.CanClaimReward());
    }

    /// <summary>
    /// From 12:01 to the next noon is 86400 - 60 = 86340 seconds. Exactly at noon the count is a
    /// full day rather than zero, and the timer text then switches to days and drops the seconds.
    /// </summary>
    [Theory]
    [InlineData("2024-03-10 12:01", 86340, "23h 59m 0s")]
    [InlineData("2024-03-10 11:59:59", 1, "0h 0m 1s")]
    [InlineData("2024-03-10 12:00", 86400, "1d 0h 0m")]
    public void The_remaining_time_counts_down_to_the_next_noon(string at, long seconds, string timer)
    {
        now = DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture);
        var info = DailyController.GetClaimInfo();
        Assert.Equal(seconds, info.remainingTime);
        Assert.Equal(timer, info.remainingTime.ToTimer());
    }

    [Fact]
    public void Turning_the_clock_back_does_not_give_a_new_free_claim()
    {
        now = new DateTime(2024, 3, 10, 13, 0, 0);
        ClaimFree();
        // Two days back falls in a different game day from the claim, so a plain test for
        // inequality would wrongly allow another one.
        now = new DateTime(2024, 3, 8, 13, 0, 0);
        Assert.False(DailyController.CanClaimReward());
    }

    [Fact]
    public void Advert_claims_advance_the_calendar_without_touching_the_free_claim()
    {
        Assert.True(DailyController.CanClaimReward());
        // Two grants in a row pay index 0, 100 coins, and index 1, 5 hammers, and the free claim
        // stays available throughout.
        DailyController.GrantNextReward();
        DailyController.GrantNextReward();
        Assert.True(DailyController.CanClaimReward());
        Assert.Equal(100, AppController.Coins);
        Assert.Equal(5, AppController.Hammers);
        Assert.Equal(2, DailyController.GetClaimInfo().rewardIndex);
    }

    [Fact]
    public void The_last_two_rewards_pay_hammers_then_the_last_hat_and_complete_the_calendar()
    {
        // Storing 22 as the last claimed index makes 23 and 24 the next two, and 24 is the last of
        // the 25 rewards.
        SecurePrefs.SetInt(DailyController.PrefsDailyRewardIndex, 22);
        Assert.False(DailyController.IsCalendarComplete());

        Assert.Equal(23, DailyController.GrantNextReward());
        Assert.Equal(20, AppController.Hammers);
        Assert.False(DailyController.IsCalendarComplete());

        Assert.Equal(24, DailyController.GrantNextReward());
        Assert.Equal(SkinController.State.Unlocked, SkinController.GetState("hat_star_1"));
        Assert.True(DailyController.IsCalendarComplete());
        // The hat adds no hammers to the 20 paid by the reward before it.
        Assert.Equal(20, AppController.Hammers);
    }

    [Fact]
    public void A_hat_reward_for_an_owned_hat_grants_nothing_else()
    {
        SkinController.Unlock("hat_chef");
        // Index 3 as the last claimed makes the chef hat at index 4 the next reward. The calendar
        // still advances over it, with no coins or hammers in exchange.
        SecurePrefs.SetInt(DailyController.PrefsDailyRewardIndex, 3);
        Assert.Equal(4, DailyController.GrantNextReward());
        Assert.Equal(SkinController.State.Unlocked, SkinController.GetState("hat_chef"));
        Assert.Equal(0, AppController.Coins);
        Assert.Equal(0, AppController.Hammers);
    }

    [Fact]
    public void Rewards_beyond_the_next_one_are_locked()
    {
        // The next reward counts as unlocked before it is claimed, so after one grant the boundary
        // moves from index 1 to index 2.
        Assert.False(DailyController.IsLocked(0));
        Assert.True(DailyController.IsLocked(1));
        DailyController.GrantNextReward();
        Assert.False(DailyController.IsLocked(1));
        Assert.True(DailyController.IsLocked(2));
    }

    [Fact]
    public void The_calendar_hats_are_the_catalogue_daily_hats()
    {
        // Both lists are sorted, so their order may differ, but a hat missing from or repeated in
        // either one fails the comparison.
        var calendarHats = DailyController.dailyRewards.Where(r => r.type == DailyRewardType.Skin).Select(r => r.dataStr).Order();
        var catalogueHats = SkinController.skins.Where(s => s.dailyReward).Select(s => s.id).Order();
        Assert.Equal(catalogueHats, calendarHats);
    }
}
