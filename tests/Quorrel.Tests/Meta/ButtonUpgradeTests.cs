/*
 * Covers the three states of an upgrade card: paid, free for an advert, and unaffordable.
 * ShellFixture boots the shell and supplies the fake adverts and save path, while Card assembles a
 * ButtonUpgrade by hand. Each test first sets the wallet and any free offer, then calls UpdateUI
 * so that the card reflects them, and then presses it and checks the level, coins, offer and
 * advert requests.
 */
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Platform;
using Quorrel.Tests.Shell;

namespace Quorrel.Tests.Meta;

public sealed class ButtonUpgradeTests : IDisposable
{
    readonly ShellFixture shell = new();

    public ButtonUpgradeTests()
    {
        shell.Boot();
        shell.Host.Step();
    }

    public void Dispose() => shell.Dispose();

    /// <summary>
    /// Builds the smallest hierarchy the card needs and wires each field by hand, as no scene does
    /// it here. The type is set before the caller runs UpdateUI, which reads it to choose level and
    /// price.
    /// </summary>
    static ButtonUpgrade Card(UpgradeController.Type type)
    {
        var o = new SceneObject("card");
        var b = o.AddComponent<ButtonUpgrade>();
        b.type = type;
        b.canvasGroup = o.AddComponent<CanvasGroup>();
        b.textLevel = new SceneObject("level", o.Transform).AddComponent<Label>();
        b.panelPrice = new SceneObject("price", o.Transform);
        b.panelPriceText = new SceneObject("value", b.panelPrice.Transform).AddComponent<Label>();
        b.panelFree = new SceneObject("free", o.Transform);
        b.panelUpgrade = new SceneObject("mark", o.Transform);
        return b;
    }

    [Fact]
    public void A_paid_purchase_charges_the_price_and_a_short_wallet_gets_the_same_kind_free()
    {
        // Sets the wallet to exactly 120, so paying 50 leaves 70.
        AppController.AddCoins(120 - AppController.Coins);
        var card = Card(UpgradeController.Type.Attack);
        card.UpdateUI();
        Assert.Equal(("LEVEL 1", "50", true), (card.textLevel!.Text, card.panelPriceText!.Text, card.panelUpgrade!.ActiveSelf));

        card.OnClick();

        Assert.Equal(70, AppController.Coins);
        Assert.Equal(2, UpgradeController.GetUpgradeLevel(UpgradeController.Type.Attack));
        // 70 < 200: the same kind is now on offer for an advert.
        Assert.True(card.panelFree!.ActiveSelf);
        Assert.False(card.panelPrice!.ActiveSelf);
        Assert.True(File.Exists(shell.SavePath));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_free_card_asks_for_its_advert_and_upgrades_only_when_rewarded(bool rewarded, long level)
    {
        AppController.AddCoins(-AppController.Coins);
        // The wallet is empty, so an upgrade in this test can come from nothing but the free
        // offer.
        UpgradeController.SetFreeUpgrade(UpgradeController.Type.Life);
        var card = Card(UpgradeController.Type.Life);
        card.UpdateUI();
        // Full opacity with no coins shows that a free offer keeps the card usable whatever its
        // price.
        Assert.Equal(1f, card.canvasGroup!.Alpha);

        card.OnClick();
        card.OnClick(); // a second press while the advert is open asks nothing more
        var request = Assert.Single(shell.Ads.Requests);
        Assert.Equal(("upgrade_life", -1), (request.Placement, request.Level));
        shell.Ads.Finish(rewarded);

        Assert.Equal(level, UpgradeController.GetUpgradeLevel(UpgradeController.Type.Life));
        Assert.Equal(0, AppController.Coins);
        // A reward uses up the free offer, while an advert closed without one leaves it for
        // another try.
        Assert.Equal(!rewarded, UpgradeController.IsFreeAvailable(UpgradeController.Type.Life));
    }

    [Fact]
    public void An_unaffordable_card_is_dimmed_and_its_press_does_nothing()
    {
        AppController.AddCoins(10 - AppController.Coins);
        var card = Card(UpgradeController.Type.Coins);
        card.UpdateUI();
        // Ten coins are below the price and no free offer is set, so the card is half transparent
        // and not interactable.
        Assert.Equal((0.5f, false, false), (card.canvasGroup!.Alpha, card.canvasGroup.Interactable, card.panelUpgrade!.ActiveSelf));
        // OnClick is called directly, past the canvas group, so the card itself has to refuse.
        card.OnClick();
        Assert.Equal(10, AppController.Coins);
        Assert.Equal(1, UpgradeController.GetUpgradeLevel(UpgradeController.Type.Coins));
        Assert.Empty(shell.Ads.Requests);
    }
}
