using Quorrel.Level;

namespace Quorrel.Meta;

/// <summary>The hammer counter: the wallet's hammers minus what is still flying to it.</summary>
public sealed class PanelHammers : PanelCurrency
{
    /// <summary>Currency id of this panel.</summary>
    public const string CurrencyId = "hammers";

    public override string Id => CurrencyId;

    /// <summary>The wallet's hammers.</summary>
    public override long GetCurrentValue() => AppController.Hammers;
}
