namespace Quorrel.Meta;

/// <summary>One hat of the catalogue.</summary>
public sealed class SkinInfo(string id, bool dailyReward)
{
    /// <summary>The hat id ("hat_crown"); also the name of its model and the thumbnail path suffix.</summary>
    public readonly string id = id;

    /// <summary>Won through the daily calendar, not sold in the shop.</summary>
    public readonly bool dailyReward = dailyReward;

    public override string ToString() => id;
}
