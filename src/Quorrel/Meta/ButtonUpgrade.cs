using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Level;
using Quorrel.Platform;
using Quorrel.Shell;

namespace Quorrel.Meta;

/// <summary>One upgrade card of the game screen: shows the level and the price (or the free offer) and buys on press.</summary>
public sealed class ButtonUpgrade : Component
{
    public UpgradeController.Type type;
    public CanvasGroup? canvasGroup;
    public Label? textLevel;
    public SceneObject? panelPrice;
    public Label? panelPriceText;
    public SceneObject? panelFree;
    public SceneObject? panelUpgrade;

    // A rewarded advert is open for this card; a second press must not ask again.
    bool waitingForAdvert;

    protected override void Start() => UpdateUI();

    /// <summary>Level, price or free badge, and whether the card can be pressed.</summary>
    public void UpdateUI()
    {
        long level = UpgradeController.GetUpgradeLevel(type), price = UpgradeController.GetUpgradePrice(type);
        bool free = UpgradeController.IsFreeAvailable(type);
        if (textLevel.IsAlive()) Framework.LocalizedText.Show(textLevel, "upgrade_level", "level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        panelPrice.SetActiveIfAlive(!free);
        panelFree.SetActiveIfAlive(free);
        if (!free && panelPriceText.IsAlive()) panelPriceText.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool can = free || AppController.Coins >= price;
        if (canvasGroup.IsAlive())
        {
            canvasGroup.Alpha = can ? 1f : 0.5f;
            canvasGroup.Interactable = can;
        }
        panelUpgrade.SetActiveIfAlive(can);
    }

    /// <summary>Bound to the card's press.</summary>
    public void OnClick()
    {
        bool free = panelFree.IsAlive() && panelFree.ActiveSelf;
        if (!free)
        {
            if (AppController.Coins < UpgradeController.GetUpgradePrice(type)) return;
            Buy();
            return;
        }
        if (waitingForAdvert) return;
        waitingForAdvert = true;
        Services.Ads.ShowRewarded(Placement(type), true, -1, _ =>
        {
            waitingForAdvert = false;
            if (this.IsAlive()) Buy();
        }, () => waitingForAdvert = false);
    }

    /// <summary>Refreshes every card of the panel and the player's stats.</summary>
    public void UpdateAllUI()
    {
        var parent = Transform.Parent;
        if (parent != null)
        {
            for (int i = 0; i < parent.ChildCount; i++)
                parent.GetChild(i).SceneObject.GetComponent<ButtonUpgrade>()?.UpdateUI();
        }
        else UpdateUI();
        var gc = GameController.Instance;
        if (gc != null && gc.player.IsAlive()) gc.player.UpdateStats();
    }

    void Buy()
    {
        UpgradeController.Upgrade(type);
        UpdateAllUI();
        if (ZentController.HasInstance) ZentController.Instance.SaveProgress();
    }

    public static string Placement(UpgradeController.Type type) => type switch
    {
        UpgradeController.Type.Attack => "upgrade_attack",
        UpgradeController.Type.Life => "upgrade_life",
        _ => "upgrade_coins",
    };

}
