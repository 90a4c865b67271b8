using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Tweening;
using Quorrel.Framework;
using Quorrel.Meta;

namespace Quorrel.Level;

// The in-game buttons before a run: the free upgrade offer, the notification dots and the meta screens.
public sealed partial class GameController
{
    static readonly Vector3 NotificationPunch = new(0f, 0f, -7f);

    readonly TweenHandle[] wobbles = new TweenHandle[3];

    public void OpenDailyBonus() => OpenMeta(SceneSwitch.Daily);
    public void OpenBuilding() => OpenMeta(SceneSwitch.Building);
    public void OpenSkin() => OpenMeta(SceneSwitch.Skin);

    static void OpenMeta(string scene)
    {
        // A build without that screen keeps the player in the level instead of leaving an empty app.
        if (!Scenes.IsRegistered(scene))
        {
            Log.Warning("Scene " + scene + " is not available.");
            return;
        }
        SceneSwitch.Open(SceneSwitch.Game, scene);
    }

    /// <summary>When the upgrade buttons show and the player can take no upgrade (none free, none
    /// affordable), one kind, drawn at random, becomes free.</summary>
    /// <returns>The kind made free, or null.</returns>
    public UpgradeController.Type? ProvideFreeUpgradeIfPossible()
    {
        if (!panelUpgrade.IsAlive() || !panelUpgrade.ActiveSelf) return null;
        for (int i = 0; i <= 2; i++)
        {
            var kind = (UpgradeController.Type)i;
            if (UpgradeController.IsFreeAvailable(kind) || AppController.Coins >= UpgradeController.GetUpgradePrice(kind)) return null;
        }
        var free = (UpgradeController.Type)Rng.Range(0, 3);
        UpgradeController.SetFreeUpgrade(free);
        var cards = new List<Meta.ButtonUpgrade>(3);
        panelUpgrade.GetComponentsInChildren(cards);
        for (int i = 0; i < cards.Count; i++) cards[i].UpdateUI();
        return free;
    }

    /// <summary>Hides the buttons of meta screens that this build does not have.</summary>
    void HideUnavailableScreens()
    {
        if (!SceneSwitch.IsAvailable(SceneSwitch.Daily)) buttonDailyGift.SetActiveIfAlive(false);
        if (!SceneSwitch.IsAvailable(SceneSwitch.Building)) buttonBuild.SetActiveIfAlive(false);
        if (!SceneSwitch.IsAvailable(SceneSwitch.Skin)) buttonSkin.SetActiveIfAlive(false);
    }

    /// <summary>Refreshes the notification dots of the meta buttons; a button with a dot wobbles.</summary>
    public void UpdateButtonStates()
    {
        buttonDailyGiftNotif.SetActiveIfAlive(!DailyController.IsCalendarComplete() && DailyController.CanClaimReward());
        buttonBuildNotif.SetActiveIfAlive(HasTownOffer());
        buttonSkinNotif.SetActiveIfAlive(!SkinController.HasUnlockedAllSkins() && SkinController.CanBuySkin());
        Wobble(0, buttonDailyGift, buttonDailyGiftNotif);
        Wobble(1, buttonBuild, buttonBuildNotif);
        Wobble(2, buttonSkin, buttonSkinNotif);
    }

    /// <summary>Something to collect in the town, else a build to afford, else an attack to start, tested in that order.</summary>
    static bool HasTownOffer() =>
        BuildingController.IsCollectAvailable() || BuildingController.CanBuild() || BuildingController.CanAttack();

    void Wobble(int slot, SceneObject? button, SceneObject? dot)
    {
        // A revive refreshes the dots again; one wobble per button is enough.
        if (wobbles[slot].IsActive) return;
        if (!button.IsAlive() || !dot.IsAlive() || !dot.ActiveSelf) return;
        wobbles[slot] = Sequence.Create()
            .AppendInterval(1f)
            .Append(button.Transform.PunchRotation(NotificationPunch, 0.8f, 6, 1f))
            .SetLoops(-1)
            .SetLink(button);
    }
}
