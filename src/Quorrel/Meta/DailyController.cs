using Quorrel.Engine.Core;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Shell;

namespace Quorrel.Meta;

/// <summary>The 25-reward daily calendar and its claim rules over the preferences store; the calendar
/// screen of the "Daily" scene is the same component (its screen half lives in the other part of this class).</summary>
/// <remarks>A game day runs from local noon to the next noon. One free claim per game day; rewarded
/// adverts claim further rewards at any time.</remarks>
public sealed partial class DailyController : Component
{
    public const string PrefsDailyRewardIndex = "daily_reward_index";
    public const string PrefsDailyRewardClaimed = "daily_reward_claimed";
    public const string PrefsDailyRewardClaimDayIndex = "daily_reward_claim_day_index";

    /// <summary>Index of the last reward of the calendar.</summary>
    public const int LastRewardIndex = 24;

    const long TicksPerDay = 864_000_000_000;
    const long TicksPerSecond = 10_000_000;
    static readonly DateTime epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The calendar, in claim order; rebuilt by <see cref="Initialize"/>.</summary>
    public static readonly List<DailyRewardInfo> dailyRewards = new();

    /// <summary>Fills the calendar with its 25 rewards.</summary>
    public static void Initialize()
    {
        dailyRewards.Clear();
        dailyRewards.Add(DailyRewardInfo.Coins(100));
        dailyRewards.Add(DailyRewardInfo.Hammers(5));
        dailyRewards.Add(DailyRewardInfo.Coins(500));
        dailyRewards.Add(DailyRewardInfo.Hammers(5));
        dailyRewards.Add(DailyRewardInfo.Skin("hat_chef"));
        dailyRewards.Add(DailyRewardInfo.Hammers(5));
        dailyRewards.Add(DailyRewardInfo.Coins(300));
        dailyRewards.Add(DailyRewardInfo.Coins(500));
        dailyRewards.Add(DailyRewardInfo.Coins(1000));
        dailyRewards.Add(DailyRewardInfo.Skin("hat_duck"));
        dailyRewards.Add(DailyRewardInfo.Hammers(10));
        dailyRewards.Add(DailyRewardInfo.Coins(1000));
        dailyRewards.Add(DailyRewardInfo.Hammers(10));
        dailyRewards.Add(DailyRewardInfo.Coins(1500));
        dailyRewards.Add(DailyRewardInfo.Skin("hat_unicorn"));
        dailyRewards.Add(DailyRewardInfo.Hammers(15));
        dailyRewards.Add(DailyRewardInfo.Coins(1000));
        dailyRewards.Add(DailyRewardInfo.Coins(1500));
        dailyRewards.Add(DailyRewardInfo.Coins(2000));
        dailyRewards.Add(DailyRewardInfo.Skin("hat_astronaut"));
        dailyRewards.Add(DailyRewardInfo.Coins(2500));
        dailyRewards.Add(DailyRewardInfo.Coins(3000));
        dailyRewards.Add(DailyRewardInfo.Hammers(20));
        dailyRewards.Add(DailyRewardInfo.Hammers(20));
        dailyRewards.Add(DailyRewardInfo.Skin("hat_star_1"));
    }

    /// <summary>The current game day, the next reward and the seconds until the next noon.</summary>
    public static DailyClaimInfo GetClaimInfo()
    {
        // Shifting by twelve hours makes the day boundary fall on local noon.
        long t = (DeviceClock.LocalNow - epoch).Ticks + TicksPerDay / 2;
        long dayIndex = FloorDiv(t, TicksPerDay);
        long s = FloorDiv(t, TicksPerSecond);
        long remaining = 86400 - FloorMod(s, 86400);
        long rewardIndex = SecurePrefs.HasKey(PrefsDailyRewardIndex) ? SecurePrefs.GetLong(PrefsDailyRewardIndex) + 1 : 0;
        return new DailyClaimInfo(dayIndex, rewardIndex, remaining);
    }

    // Clocks before 1970 still get whole days and a remaining time within 1 … 86400.
    static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);
    static long FloorMod(long a, long b) => a - FloorDiv(a, b) * b;

    /// <summary>The reward at <paramref name="index"/> of the calendar.</summary>
    public static DailyRewardInfo GetRewardInfo(int index) => dailyRewards[index];

    /// <summary>Whether today's free claim is available; clears the used flag once a later game day has begun.</summary>
    /// <remarks>Only a stored claim day lower than today clears the flag, so turning the clock back gives nothing.</remarks>
    public static bool CanClaimReward()
    {
        if (SecurePrefs.GetLong(PrefsDailyRewardClaimDayIndex) < GetClaimInfo().dayIndex)
            SecurePrefs.SetBool(PrefsDailyRewardClaimed, false);
        return !SecurePrefs.GetBool(PrefsDailyRewardClaimed);
    }

    /// <summary>The reward at <paramref name="index"/> has been claimed.</summary>
    public static bool IsRewardClaimed(int index) =>
        SecurePrefs.HasKey(PrefsDailyRewardIndex) && SecurePrefs.GetInt(PrefsDailyRewardIndex) >= index;

    /// <summary>The reward lies beyond the next one to claim.</summary>
    public static bool IsLocked(int index) => GetClaimInfo().rewardIndex < index;

    /// <summary>Every reward, the last included, has been claimed.</summary>
    public static bool IsCalendarComplete() => SecurePrefs.GetInt(PrefsDailyRewardIndex) >= LastRewardIndex;

    /// <summary>Uses today's free claim (sets the used flag); the caller then grants the reward.</summary>
    public static void MarkFreeClaimUsed() => SecurePrefs.SetBool(PrefsDailyRewardClaimed, true);

    /// <summary>Advances the calendar by one, pays the reward into the wallet (coins, hammers) or unlocks the hat,
    /// and records today as the last claim day.</summary>
    /// <returns>The index of the granted reward (the screen plays its effect and saves).</returns>
    /// <remarks>A hat that is already owned stays owned and nothing else is granted.</remarks>
    public static int GrantNextReward()
    {
        int i;
        if (SecurePrefs.HasKey(PrefsDailyRewardIndex)) i = SecurePrefs.AddInt(PrefsDailyRewardIndex, 1);
        else
        {
            SecurePrefs.SetInt(PrefsDailyRewardIndex, 0);
            i = 0;
        }
        i = Math.Clamp(i, 0, LastRewardIndex);
        var reward = GetRewardInfo(i);
        switch (reward.type)
        {
            case DailyRewardType.Coins: AppController.AddCoins((long)reward.dataFloat); break;
            case DailyRewardType.Hammers: AppController.AddHammers((long)reward.dataFloat); break;
            case DailyRewardType.Skin: SkinController.Unlock(reward.dataStr); break;
        }
        SecurePrefs.SetLong(PrefsDailyRewardClaimDayIndex, GetClaimInfo().dayIndex);
        return i;
    }
}
