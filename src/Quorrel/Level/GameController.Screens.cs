using System.Collections;
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Tweening;
using Quorrel.Meta;
using Quorrel.Platform;
using Quorrel.Shell;

namespace Quorrel.Level;

// The screens after a finish or a death, and the in-game button states. The result routines pay the
// level's rewards and lead on to the next level; the lose routine puts up the retry screen.
public sealed partial class GameController
{
    /// <summary>Seconds the scale of a popping element takes from 0 to its own scale.</summary>
    public const float PopInDuration = 0.4f;

    static readonly Vector3 NotificationPunch = new(0f, 0f, -7f);

    // ---- Coin and hammer results ----

    IEnumerator CoinResultRoutine()
    {
        yield return Wait.ForRealTime(2f);

        long bonus = (long)Math.Round(UpgradeController.GetBonusCoinMultiplier() * coinReward, MidpointRounding.ToEven);
        ShowPanel(panelGame, false);
        ShowPanel(panelResult, true);
        if (panelRewardCoins.IsAlive()) panelRewardCoins.Text = "+" + (coinReward + bonus);
        if (buttonDoubleRewardText.IsAlive()) buttonDoubleRewardText.Text = (4 * (coinReward + bonus)).ToString();
        if (panelResultPanelCoinsBonusText.IsAlive())
        {
            panelResultPanelCoinsBonusText.Text = "+" + bonus;
            panelResultPanelCoinsBonusText.SceneObject.SetActive(false);
        }
        SetActive(panelBonusBar, false);

        AppController.AddCoins(coinReward);
        AppController.AddCoins(bonus);
        if (panelCoins.IsAlive()) panelCoins.valueToBeAdded = 0;
        SaveProgress();

        SetActive(resultConfetti, false);
        SetActive(resultPerfectText, false);
        SetActive(panelReward, false);
        SetActive(buttonDoubleReward, false);
        SetActive(buttonContinue, false);
        Services.Ads.ShowInterstitial("finish", true, AnalyticsLevel);

        SetActive(resultConfetti, true);
        yield return Wait.For(0.2f);
        PopIn(resultPerfectText);
        yield return Wait.For(0.5f);
        PopIn(panelReward);
        yield return Wait.For(0.5f);
        PopIn(buttonContinue);
    }

    IEnumerator HammerResultRoutine(bool fromFinishResult)
    {
        if (!fromFinishResult) yield return Wait.ForRealTime(2f);

        ShowPanel(panelGame, false);
        ShowPanel(panelResultBoss, true);
        AppController.AddHammers(hammerReward);
        SaveProgress();
        if (!fromFinishResult) Services.Ads.ShowInterstitial("finish", true, AnalyticsLevel);

        SetActive(resultBossConfetti, false);
        SetActive(resultBossPerfectText, false);
        SetActive(panelResultBossPanelHammer, false);
        SetActive(panelResultBossPanelBar, false);
        SetActive(panelResultBossButtonContinue, false);
        SetActive(panelResultBossButtonBuild, false);
        SetActive(panelResultBossButtonBuildBonus, false);
        SetActive(panelResultBossButtonSkip, false);
        if (panelResultBossPanelHammerText.IsAlive()) panelResultBossPanelHammerText.Text = "+" + hammerReward;

        if (!fromFinishResult)
        {
            SetActive(resultBossConfetti, true);
            yield return Wait.For(0.2f);
            PopIn(resultBossPerfectText);
            yield return Wait.For(0.5f);
        }
        PopIn(panelResultBossPanelHammer);
        yield return Wait.For(0.5f);
        PopIn(panelResultBossButtonSkip);
    }

    /// <summary>The coin result's continue button: the next level, or first the hammer result when
    /// hammers were collected.</summary>
    public void Continue()
    {
        if (hammerReward <= 0)
        {
            NextLevel();
            return;
        }
        ShowPanel(panelResult, false);
        StartRoutine(HammerResultRoutine(true));
    }

    /// <summary>Plays the following level in a fresh game scene.</summary>
    public void NextLevel()
    {
        SetGameInfo(CurrentLevel + 1);
        ReloadGameScene();
    }

    // ---- Death ----

    IEnumerator LoseRoutine()
    {
        FailedAndShowPanelRetry();
        yield break;
    }

    /// <summary>Skips the revive offer: straight to the retry screen.</summary>
    public void SkipTryAgain()
    {
        ShowPanel(panelTryAgain, false);
        FailedAndShowPanelRetry();
    }

    /// <summary>Shows the retry screen and reports the failed level.</summary>
    public void FailedAndShowPanelRetry()
    {
        ShowPanel(panelRetry, true);
        Services.Ads.SendEvent(AnalyticsEvent.LevelFailed, AnalyticsLevel);
    }

    /// <summary>Plays the same level again in a fresh game scene.</summary>
    public void Retry()
    {
        ReloadGameScene();
        Services.Ads.SendEvent(AnalyticsEvent.LevelRestart, AnalyticsLevel);
        Services.Ads.ShowInterstitial("retry", true, AnalyticsLevel);
    }

    /// <summary>Unloads and loads the game scene behind the fade overlay.</summary>
    public void ReloadGameScene() => SceneSwitch.ReloadGame();

    // ---- Meta screens ----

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

    // ---- In-game button states ----

    /// <summary>When the upgrade buttons show and the player can take no upgrade, one kind becomes free.</summary>
    public void ProvideFreeUpgradeIfPossible()
    {
        if (!panelUpgrade.IsAlive() || !panelUpgrade.ActiveSelf) return;
        UpgradeController.OfferFreeUpgradeWhenUnaffordable();
    }

    /// <summary>Refreshes the notification dots of the meta buttons; a button with a dot wobbles.</summary>
    public void UpdateButtonStates()
    {
        SetActive(buttonDailyGiftNotif, DailyController.CanClaimReward());
        // The town's own offers join here once the town exists.
        SetActive(buttonBuildNotif, false);
        SetActive(buttonSkinNotif, SkinController.CanBuySkin());
        Wobble(buttonDailyGift, buttonDailyGiftNotif);
        Wobble(buttonBuild, buttonBuildNotif);
        Wobble(buttonSkin, buttonSkinNotif);
    }

    static void Wobble(SceneObject? button, SceneObject? dot)
    {
        if (!button.IsAlive() || !dot.IsAlive() || !dot.ActiveSelf) return;
        Sequence.Create()
            .AppendInterval(1f)
            .Append(button.Transform.PunchRotation(NotificationPunch, 0.8f, 6, 1f))
            .SetLoops(-1)
            .SetLink(button);
    }

    /// <summary>Activates <paramref name="obj"/> and grows it from nothing to its own scale.</summary>
    static void PopIn(SceneObject? obj)
    {
        if (!obj.IsAlive()) return;
        obj.SetActive(true);
        var t = obj.Transform;
        var scale = t.LocalScale;
        t.LocalScale = Vector3.Zero;
        t.TweenScale(scale, PopInDuration).SetEase(Ease.OutBounce).SetLink(obj);
    }

    static void SaveProgress()
    {
        if (ZentController.HasInstance) ZentController.Instance.SaveProgress();
    }
}
