namespace Quorrel.Meta;

/// <summary>One reward of the daily calendar.</summary>
public sealed class DailyRewardInfo(DailyRewardType type, float dataFloat, string dataStr)
{
    public readonly DailyRewardType type = type;

    /// <summary>The amount of coins or hammers.</summary>
    public readonly float dataFloat = dataFloat;

    /// <summary>The hat id of a hat reward, else empty.</summary>
    public readonly string dataStr = dataStr;

    public static DailyRewardInfo Coins(float amount) => new(DailyRewardType.Coins, amount, "");
    public static DailyRewardInfo Hammers(float amount) => new(DailyRewardType.Hammers, amount, "");
    public static DailyRewardInfo Skin(string id) => new(DailyRewardType.Skin, 0f, id);

    public override string ToString() => type == DailyRewardType.Skin ? "hat " + dataStr : $"{dataFloat} {type}";
}
