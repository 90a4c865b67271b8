using Quorrel.Meta;

namespace Quorrel.Level;

/// <summary>The coin counter: the wallet's coins minus what is still flying to it (or plus the coins
/// picked up in the level being played, which are not in the wallet yet).</summary>
public sealed class PanelCoins : PanelCurrency
{
    /// <summary>Currency id of this panel.</summary>
    public const string CurrencyId = "coins";

    public override string Id => CurrencyId;

    /// <summary>The wallet's coins.</summary>
    public override long GetCurrentValue() => AppController.Coins;
}
