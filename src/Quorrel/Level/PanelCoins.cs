using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;

namespace Quorrel.Level;

/// <summary>A coin counter on screen: shows the wallet's coins minus <see cref="valueToBeAdded"/>.</summary>
/// <remarks>A positive <see cref="valueToBeAdded"/> holds back coins already in the wallet (a burst still
/// flying to the panel); a negative one shows coins not yet in it (the pickups of the level being played).
/// The label is rewritten only when the shown number changes.</remarks>
public sealed class PanelCoins : Component
{
    /// <summary>Currency id of this panel.</summary>
    public const string CurrencyId = "coins";

    /// <summary>Value last written to the label; −1 before the first write.</summary>
    public long lastValue = -1;

    /// <summary>Shows the number; set in the scene.</summary>
    public Label? valueText;

    /// <summary>Amount in the wallet but not shown yet (positive), or shown but not in the wallet yet (negative).</summary>
    public long valueToBeAdded;

    /// <summary>The first image among the panel's children, found when the panel starts.</summary>
    public Image? image;

    /// <summary>Where flying icons land; the panel itself when none.</summary>
    public RectTransform? marker;

    public string Id => CurrencyId;

    /// <summary>The wallet's coins.</summary>
    public long GetCurrentValue() => AppController.Coins;

    /// <summary>The number the label shows now.</summary>
    public long ShownValue => GetCurrentValue() - valueToBeAdded;

    protected override void Start()
    {
        image = GetComponentInChildren<Image>(true);
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        long shown = ShownValue;
        if (shown == lastValue) return;
        lastValue = shown;
        if (valueText.IsAlive()) valueText.Text = shown.Format();
    }
}
