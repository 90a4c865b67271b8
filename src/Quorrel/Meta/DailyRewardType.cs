namespace Quorrel.Meta;

/// <summary>What a calendar reward pays.</summary>
public enum DailyRewardType { Coins = 0, Hammers = 1, Skin = 2 }
