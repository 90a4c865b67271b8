namespace Quorrel.Meta;

/// <summary>Where the calendar stands now.</summary>
/// <param name="dayIndex">The current game day (days begin at local noon).</param>
/// <param name="rewardIndex">Index of the next reward to claim.</param>
/// <param name="remainingTime">Seconds until the next game day, 1 to 86400.</param>
public readonly record struct DailyClaimInfo(long dayIndex, long rewardIndex, long remainingTime);
