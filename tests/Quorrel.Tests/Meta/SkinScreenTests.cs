/*
 * Drives the hat shop in a headless game scene: page layout, the paid random unlock, the confetti,
 * wearing a hat and the advert that pays coins. Open starts level 1, sets the wallet and enters
 * the shop, and the tests then press buttons or call the screen's methods. The unlock is a roll
 * that spans many frames, during which IsUnlocking is true and input is off, so results are read
 * only after waiting for it to end. Hat states live in the static part of SkinController, while
 * the items and buttons on screen show a copy that has to be refreshed.
 */
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Shell;
using Quorrel.Tests.Level;

namespace Quorrel.Tests.Meta;

public sealed class SkinScreenTests : IDisposable
{
    readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    SkinController Open(long coins)
    {
        rig.WriteLevel(1, GameSceneRig.Design(1));
        rig.Launch(1);
        // Adds the difference to the current balance, so the wallet ends at exactly the wanted
        // amount. It happens before the shop opens, so the shop starts with that balance.
        AppController.AddCoins(coins - AppController.Coins);
        rig.Game.OpenSkin();
        rig.Host.RunUntil(() => Scenes.IsLoaded(SceneSwitch.Skin), 5, "skin scene");
        var sc = Scenes.FindObjectOfType<SkinController>()!;
        rig.Host.Step(2);
        return sc;
    }

    static void Press(Component screen, string button) =>
        screen.Transform.FindDeep(button)!.SceneObject.GetComponent<ButtonEx>()!.Click();

    [Fact]
    public void The_shop_lays_out_three_pages_and_hides_its_buttons_on_the_calendar_page()
    {
        var sc = Open(0);

        Assert.Equal(3, sc.pages.Count);
        Assert.Equal(18, sc.skinItems.Count);
        Assert.Equal(new[] { false, false, true }, sc.pages.Select(p => p.dailyRewards));
        Assert.Equal(3, sc.scrollSnap!.Pagination!.Transform.ChildCount);
        Assert.Equal(sc.buttonUnlockInactive, sc.buttonUnlockImage!.Sprite);
        Assert.True(sc.panelButtons!.ActiveInHierarchy);

        // Without animation the jump is complete at once, and one frame is enough for the panels
        // to follow.
        sc.scrollSnap.GoToPage(2, animate: false);
        rig.Host.Step();

        Assert.False(sc.panelButtons.ActiveSelf);
        Assert.True(sc.textDailyRewards!.ActiveSelf);
    }

    [Fact]
    public void Unlocking_spends_1000_coins_on_one_hat_of_the_shown_page_which_can_then_be_worn_and_close_returns_to_the_game()
    {
        var sc = Open(1000);
        Assert.Equal(sc.buttonUnlockActive, sc.buttonUnlockImage!.Sprite);
        // Items are in page order with nine on the first page, the page shown on opening. The
        // bought hat must be one of these.
        var page0 = sc.skinItems.Take(9).ToList();

        Press(sc, "ButtonUnlock");
        Assert.True(sc.IsUnlocking);
        Assert.False(rig.Shell.Shell.IsInputEnabled);
        // The wait is capped at 600 frames, so a roll that never ends fails the test instead of
        // hanging it.
        rig.Host.RunUntil(() => !sc.IsUnlocking, 600, "unlock roll");

        Assert.Equal(0, AppController.Coins);
        // Exactly one hat in the whole catalogue may have left Locked; the next check places that
        // same hat on the shown page.
        var bought = Assert.Single(SkinController.skins, s => SkinController.GetState(s.id) != SkinController.State.Locked);
        var item = Assert.Single(page0, i => i.id == bought.id);
        Assert.Equal(SkinController.State.Unlocked, item.currentState);
        Assert.True(sc.confetti!.ActiveSelf);
        Assert.True(rig.Shell.Shell.IsInputEnabled);
        Assert.Equal(sc.buttonUnlockInactive, sc.buttonUnlockImage.Sprite);
        Assert.True(File.Exists(rig.Shell.SavePath));

        item.GetComponent<ButtonEx>()!.Click();

        Assert.Equal(bought.id, SkinController.GetEquippedId());
        Assert.True(item.panelEquipped!.ActiveSelf);
        // The worn hat's model is found under the hat parent by the hat's id, so the object names
        // there must match the catalogue ids.
        Assert.True(sc.hatParentTransform!.Find(bought.id)!.SceneObject.ActiveSelf);

        Press(sc, "ButtonClose");
        rig.Host.Step();

        Assert.False(Scenes.IsLoaded(SceneSwitch.Skin));
        Assert.True(Scenes.IsLoaded(SceneSwitch.Game));
    }

    [Fact]
    public void The_unlock_confetti_falls_once_and_goes_and_turning_the_page_takes_it_away_at_once()
    {
        // Two unlocks at 1000 each are needed: one burst is left to run out, the other is cut
        // short by turning the page.
        var sc = Open(2000);
        Press(sc, "ButtonUnlock");
        rig.Host.RunUntil(() => !sc.IsUnlocking, 600, "unlock roll");
        Assert.True(sc.confetti!.ActiveSelf);
        rig.Host.RunUntil(() => !sc.confetti.ActiveSelf, 60 * 8, "the burst has fallen through");
        // Another 60 frames show that the burst stays gone and does not loop.
        rig.Host.Step(60);
        Assert.False(sc.confetti.ActiveSelf);

        Press(sc, "ButtonUnlock");
        rig.Host.RunUntil(() => !sc.IsUnlocking, 600, "second unlock roll");
        Assert.True(sc.confetti.ActiveSelf);
        sc.scrollSnap!.GoToPage(1, animate: false);
        rig.Host.Step();

        Assert.False(sc.confetti.ActiveSelf);
    }

    [Fact]
    public void A_page_without_locked_hats_sells_nothing_and_leaves_input_free()
    {
        var sc = Open(1000);
        foreach (var item in sc.skinItems.Take(9)) SkinController.Unlock(item.id);
        // Unlock changes only the stored state, so the screen is refreshed before it is used.
        sc.UpdateUI();

        // Called directly because the button could hide the case. The two frames that follow would
        // let a wrongly started roll show itself by taking coins or locking input.
        sc.Unlock();
        rig.Host.Step(2);

        Assert.False(sc.IsUnlocking);
        Assert.Equal(1000, AppController.Coins);
        Assert.True(rig.Shell.Shell.IsInputEnabled);
    }

    [Fact]
    public void The_advert_button_pays_500_coins_only_when_the_advert_rewards()
    {
        var sc = Open(0);

        Press(sc, "ButtonWatchVideo");
        var request = Assert.Single(rig.Ads.Requests);
        Assert.Equal(("skin_shop", true, -1), (request.Placement, request.AnalyticsEvents, request.Level));
        // Showing the advert pays nothing by itself; the coins come only once it finishes as
        // rewarded.
        Assert.Equal(0, AppController.Coins);

        rig.Ads.Finish(rewarded: true);

        Assert.Equal(500, AppController.Coins);
        Assert.Equal(500, sc.panelCoins!.valueToBeAdded);
    }
}
