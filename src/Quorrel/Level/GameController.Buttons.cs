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
        buttonBuildNotif.SetActiveIfAlive(TownRules.HasOffer());
        buttonSkinNotif.SetActiveIfAlive(!SkinController.HasUnlockedAllSkins() && SkinController.CanBuySkin());
        Wobble(0, buttonDailyGift, buttonDailyGiftNotif);
        Wobble(1, buttonBuild, buttonBuildNotif);
        Wobble(2, buttonSkin, buttonSkinNotif);
    }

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

    /// <summary>The town's rules that the game scene reads, over the town's persistent keys.</summary>
    internal static class TownRules
    {
        public const string PrefsBuildingSlotPrefix = "building_slot_";
        public const string PrefsBuildingAttackAvailable = "building_attack_available";
        public const string PrefsBuildingCollectTimestampPrefix = "building_collect_timestamp_";
        public const long CollectInterval = 300;
        public const int MaxLand = 9;

        static readonly string[] slotKeys = MakeKeys(PrefsBuildingSlotPrefix, MaxLand * 3);
        static readonly string[] collectKeys = MakeKeys(PrefsBuildingCollectTimestampPrefix, MaxLand);

        static string[] MakeKeys(string prefix, int count)
        {
            var keys = new string[count];
            for (int i = 0; i < count; i++) keys[i] = prefix + i;
            return keys;
        }

        /// <summary>Hammers of the next build: 5 for the first, 10 afterwards.</summary>
        public static long GetCost() => SecurePrefs.HasKey(slotKeys[0]) ? 10 : 5;

        /// <summary>The wallet affords the next build; finding so grants the free attack.</summary>
        public static bool CanBuild()
        {
            if (AppController.Hammers < GetCost()) return false;
            SecurePrefs.SetBool(PrefsBuildingAttackAvailable, true);
            return true;
        }

        public static bool CanAttack() => SecurePrefs.GetBool(PrefsBuildingAttackAvailable);

        /// <summary>The land has a structure and its last build or collection is at least 5 minutes old.</summary>
        public static bool CanCollect(int land)
        {
            bool built = false;
            for (int s = land * 3; s < land * 3 + 3; s++) built |= SecurePrefs.HasKey(slotKeys[s]);
            if (!built) return false;
            long now = (Shell.DeviceClock.LocalNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
            return now - SecurePrefs.GetLong(collectKeys[land]) >= CollectInterval;
        }

        /// <summary>Something to collect, build or attack, tested in that order.</summary>
        public static bool HasOffer()
        {
            for (int land = 0; land < MaxLand; land++)
                if (CanCollect(land)) return true;
            return CanBuild() || CanAttack();
        }
    }
}
