using System.Collections;
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Tweening;
using Quorrel.Engine.UI;
using Quorrel.Meta;
using Quorrel.Platform;
using Quorrel.Shell;

namespace Quorrel.Level;

// The result screens after a finish: the coin result (reward, upgrade bonus, the bar towards a free
// hat, the four-times offer) and the hammer result (hammers and the bar towards the next building).
public sealed partial class GameController
{
    /// <summary>Seconds the scale of a popping element takes from 0 to its own scale.</summary>
    public const float PopInDuration = 0.4f;

    /// <summary>Bonus bar progress added by every coin result; five results fill the bar.</summary>
    public const float BonusRewardStep = 0.2f;

    /// <summary>The four-times offer pays this many times the level's coins and bonus.</summary>
    public const long DoubleRewardFactor = 4;

    const float ResultDelay = 2f;
    const float SkinOfferFadeDuration = 0.25f;

    /// <summary>A rewarded advert asked for by a result button is still open; further presses wait for it.</summary>
    bool resultAdvertPending;

    /// <summary>The four-times offer as the result showed it; coins picked up on the way to the van after
    /// the result came up change neither the offer nor its payout.</summary>
    long doubleRewardAmount;

    // ---- Coin result ----

    /// <summary>Coins paid on top of the level's coins by the coin upgrade, rounded half to even.</summary>
    long BonusCoins => (long)Math.Round(UpgradeController.GetBonusCoinMultiplier() * (double)coinReward, MidpointRounding.ToEven);

    IEnumerator CoinResultRoutine()
    {
        yield return Wait.ForRealTime(ResultDelay);

        long bonus = BonusCoins;
        long coins = coinReward;
        doubleRewardAmount = DoubleRewardFactor * (coins + bonus);
        ShowPanel(panelGame, false);
        ShowPanel(panelResult, true);
        SetText(panelRewardCoins, "+" + coins);
        SetText(buttonDoubleRewardText, doubleRewardAmount.ToString());
        if (panelResultPanelCoinsBonusText.IsAlive())
        {
            panelResultPanelCoinsBonusText.SceneObject.SetActive(false);
            panelResultPanelCoinsBonusText.Text = "+" + bonus;
        }
        panelBonusBar.SetActiveIfAlive(false);

        float p0 = AppController.AddBonusReward(0f);
        SetBonusBar(p0);
        float p1 = AppController.AddBonusReward(BonusRewardStep);
        SetBonusBarText();

        AppController.AddCoins(coins);
        AppController.AddCoins(bonus);
        if (panelCoins.IsAlive()) panelCoins.valueToBeAdded = 0;
        SaveProgress();

        resultConfetti.SetActiveIfAlive(false);
        resultPerfectText.SetActiveIfAlive(false);
        panelReward.SetActiveIfAlive(false);
        buttonDoubleReward.SetActiveIfAlive(false);
        buttonContinue.SetActiveIfAlive(false);
        Services.Ads.ShowInterstitial("finish", true, AnalyticsLevel);
        resultConfetti.SetActiveIfAlive(true);
        yield return Wait.For(0.2f);

        PopIn(resultPerfectText);
        yield return Wait.For(0.5f);
        PopIn(panelReward);
        yield return Wait.For(0.5f);

        if (bonus >= 1)
        {
            PopIn(panelResultPanelCoinsBonusText.IsAlive() ? panelResultPanelCoinsBonusText.SceneObject : null);
            long shownBonus = -1;
            for (float t = 0f; t < 1f; t += Time.DeltaTime)
            {
                double v = Lerp(bonus, 0, t);
                // Texts are rebuilt only when a number changes.
                if (Round(v) != shownBonus)
                {
                    shownBonus = Round(v);
                    SetText(panelResultPanelCoinsBonusText, "+" + shownBonus);
                }
                SetText(panelRewardCoins, "+", Round(bonus - v + coins), ref shownReward);
                yield return null;
            }
            SetText(panelResultPanelCoinsBonusText, "");
            SetText(panelRewardCoins, "+" + (coins + bonus));
            yield return Wait.For(0.5f);
        }

        if (!SkinController.HasUnlockedAllSkins())
        {
            PopIn(panelBonusBar);
            yield return Wait.For(PopInDuration);
            for (float t = 0f; t < 1f; t += Time.DeltaTime)
            {
                SetBonusBar(p0 + (p1 - p0) * MathX.Clamp01(t));
                SetBonusBarText();
                yield return null;
            }
            SetBonusBar(p1);
            SetBonusBarText();

            if (p1 >= 1f)
            {
                AppController.ClaimBonusReward();
                freeSkinId = SkinController.GetLockedSkinIdRandomly();
                OpenSkinOffer();
                // The offer's own buttons close it.
                while (panelSkinOffer.IsAlive() && panelSkinOffer.ActiveSelf) yield return null;
            }
            yield return Wait.For(0.5f);
        }

        PopIn(buttonDoubleReward);
        yield return Wait.For(2f);
        PopIn(buttonContinue);
    }

    void SetBonusBar(float progress)
    {
        if (panelBonusBarFill.IsAlive()) panelBonusBarFill.FillAmount = progress;
    }

    /// <summary>The bar's percentage, read back from the fill so that it never passes 100 %.</summary>
    void SetBonusBarText()
    {
        float fill = panelBonusBarFill.IsAlive() ? panelBonusBarFill.FillAmount : 0f;
        long percent = Round(fill * 100.0);
        if (percent == shownPercent) return;
        shownPercent = percent;
        SetText(panelBonusBarText, percent + "%");
    }

    long shownPercent = -1, shownReward = -1, shownHammers = -1;

    /// <summary>Sets "+" and <paramref name="value"/> unless that is what the label shows already.</summary>
    static void SetText(Label? label, string prefix, long value, ref long shown)
    {
        if (value == shown) return;
        shown = value;
        SetText(label, prefix + value);
    }

    internal void OpenSkinOffer()
    {
        if (!panelSkinOffer.IsAlive()) return;
        panelSkinOfferButtonClaim.SetActiveIfAlive(true);
        panelSkinOfferButtonSkip.SetActiveIfAlive(true);
        panelSkinOfferButtonContinue.SetActiveIfAlive(false);
        panelSkinOfferConfetti.SetActiveIfAlive(false);
        panelSkinOffer.SetActive(true);
        var group = panelSkinOffer.GetComponent<CanvasGroup>();
        if (group != null)
        {
            float alpha = group.Alpha;
            group.Alpha = 0f;
            group.TweenFade(alpha, SkinOfferFadeDuration).SetLink(panelSkinOffer);
        }
        // Drawn on first need (the panel is still transparent then), so a level never holds their targets.
        Content.Meta.MetaScenesContent.DrawHatThumbnails(Transform);
        if (panelSkinOfferThumbnail.IsAlive()) panelSkinOfferThumbnail.Sprite = SkinController.GetThumbnail(freeSkinId);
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

    /// <summary>The four-times button: after a rewarded advert, four times the level's coins and bonus
    /// go into the wallet (saved at once) and the button goes away.</summary>
    public void ClaimDoubleReward()
    {
        if (resultAdvertPending) return;
        resultAdvertPending = true;
        Services.Ads.ShowRewarded("bonus_reward", true, AnalyticsLevel, onDoubleReward ??= OnDoubleReward, onResultAdvertClosed ??= OnResultAdvertClosed);
    }

    Action<string>? onDoubleReward, onFreeSkin, onBonusHammer;
    Action? onResultAdvertClosed;

    void OnResultAdvertClosed() => resultAdvertPending = false;

    void OnDoubleReward(string _)
    {
        resultAdvertPending = false;
        if (!this.IsAlive()) return;
        AppController.AddCoins(doubleRewardAmount);
        SaveProgress();
        if (buttonDoubleReward.IsAlive())
        {
            var from = buttonDoubleReward.Transform.Position;
            CurrencyEffectController.Instance.SpawnCurrency(doubleRewardAmount, new Vector2(from.X, from.Y), panelResultPanelCoins, false, "");
        }
        buttonDoubleReward.SetActiveIfAlive(false);
    }

    /// <summary>The free hat offer's claim button: after a rewarded advert the offered hat is owned and worn.</summary>
    public void ClaimFreeSkin()
    {
        if (resultAdvertPending || freeSkinId.Length == 0) return;
        resultAdvertPending = true;
        Services.Ads.ShowRewarded("free_skin", true, AnalyticsLevel, onFreeSkin ??= OnFreeSkin, onResultAdvertClosed ??= OnResultAdvertClosed);
    }

    void OnFreeSkin(string _)
    {
        resultAdvertPending = false;
        if (!this.IsAlive()) return;
        SkinController.Unlock(freeSkinId);
        SkinController.Equip(freeSkinId);
        panelSkinOfferButtonClaim.SetActiveIfAlive(false);
        panelSkinOfferButtonSkip.SetActiveIfAlive(false);
        panelSkinOfferButtonContinue.SetActiveIfAlive(true);
        panelSkinOfferConfetti.SetActiveIfAlive(true);
    }

    // ---- Hammer result ----

    IEnumerator HammerResultRoutine(bool fromFinishResult)
    {
        if (!fromFinishResult) yield return Wait.ForRealTime(ResultDelay);

        ShowPanel(panelGame, false);
        ShowPanel(panelResultBoss, true);
        long old = AppController.Hammers;
        long now = AppController.AddHammers(hammerReward);
        long cost = BuildingController.GetCost();
        SaveProgress();
        if (!fromFinishResult) Services.Ads.ShowInterstitial("finish", true, AnalyticsLevel);

        resultBossConfetti.SetActiveIfAlive(false);
        resultBossPerfectText.SetActiveIfAlive(false);
        panelResultBossPanelHammer.SetActiveIfAlive(false);
        panelResultBossPanelBar.SetActiveIfAlive(false);
        panelResultBossButtonContinue.SetActiveIfAlive(false);
        panelResultBossButtonBuild.SetActiveIfAlive(false);
        panelResultBossButtonBuildBonus.SetActiveIfAlive(false);
        panelResultBossButtonSkip.SetActiveIfAlive(false);

        SetText(panelResultBossPanelBarText, old + "/" + cost);
        SetText(panelResultBossButtonBuildBonusText, "+" + (cost - now));
        SetText(panelResultBossPanelHammerText, "+" + hammerReward);
        SetHammerBar(old, cost);

        if (!fromFinishResult)
        {
            resultBossConfetti.SetActiveIfAlive(true);
            yield return Wait.For(0.2f);
            PopIn(resultBossPerfectText);
            yield return Wait.For(0.5f);
        }
        PopIn(panelResultBossPanelHammer);
        yield return Wait.For(0.5f);
        PopIn(panelResultBossPanelBar);
        yield return Wait.For(PopInDuration);
        yield return CountHammers(old, now, cost);

        if (now >= cost)
        {
            PopIn(panelResultBossButtonBuild);
            yield break;
        }
        PopIn(panelResultBossButtonBuildBonus);
        yield return Wait.For(2f);
        if (!haveClaimedBonusHammer) panelResultBossButtonSkip.SetActiveIfAlive(true);
    }

    IEnumerator CountHammers(long from, long to, long cost)
    {
        for (float t = 0f; t < 1f; t += Time.DeltaTime)
        {
            double h = Lerp(from, to, t);
            SetHammerBar(h, cost);
            if (Round(h) != shownHammers)
            {
                shownHammers = Round(h);
                SetText(panelResultBossPanelBarText, shownHammers + "/" + cost);
            }
            yield return null;
        }
        SetHammerBar(to, cost);
        SetText(panelResultBossPanelBarText, to + "/" + cost);
        shownHammers = -1;
    }

    void SetHammerBar(double hammers, long cost)
    {
        if (panelResultBossPanelBarBarFill.IsAlive()) panelResultBossPanelBarBarFill.FillAmount = cost > 0 ? (float)(hammers / cost) : 1f;
    }

    /// <summary>The hammer result's bonus button: after a rewarded advert the balance is topped up to the
    /// next building's cost and the build button shows.</summary>
    public void ClaimBonusHammer()
    {
        if (resultAdvertPending || haveClaimedBonusHammer) return;
        resultAdvertPending = true;
        Services.Ads.ShowRewarded("bonus_hammer", true, AnalyticsLevel, onBonusHammer ??= OnBonusHammer, onResultAdvertClosed ??= OnResultAdvertClosed);
    }

    void OnBonusHammer(string _)
    {
        resultAdvertPending = false;
        if (!this.IsAlive()) return;
        haveClaimedBonusHammer = true;
        panelResultBossButtonBuildBonus.SetActiveIfAlive(false);
        panelResultBossButtonSkip.SetActiveIfAlive(false);
        StartRoutine(BonusHammerRoutine());
    }

    IEnumerator BonusHammerRoutine()
    {
        long old = AppController.Hammers;
        long cost = BuildingController.GetCost();
        long now = AppController.AddHammers(cost - old);
        SaveProgress();
        SetText(panelResultBossPanelHammerText, "+" + (hammerReward + cost - old));
        SetText(panelResultBossPanelBarText, old + "/" + cost);
        SetHammerBar(old, cost);
        yield return CountHammers(old, now, cost);
        yield return Wait.For(0.2f);
        PopIn(panelResultBossButtonBuild);
    }

    /// <summary>Plays the following level in a fresh game scene.</summary>
    public void NextLevel()
    {
        SetGameInfo(CurrentLevel + 1);
        ReloadGameScene();
    }

    /// <summary>Unloads and loads the game scene behind the fade overlay.</summary>
    public void ReloadGameScene() => SceneSwitch.ReloadGame();

    // ---- Helpers ----

    /// <summary>Activates <paramref name="obj"/> and grows it from nothing to its own scale.</summary>
    static void PopIn(SceneObject? obj)
    {
        if (!obj.IsAlive()) return;
        obj.SetActive(true);
        var t = obj.Transform;
        // A pop still running would leave its partial scale as the target.
        Tweens.Complete(t, withCallbacks: false);
        var scale = t.LocalScale;
        t.LocalScale = Vector3.Zero;
        t.TweenScale(scale, PopInDuration).SetEase(Ease.OutBounce).SetLink(obj);
    }

    static double Lerp(double a, double b, float t) => a + (b - a) * MathX.Clamp01(t);

    static long Round(double v) => (long)Math.Round(v, MidpointRounding.ToEven);

    static void SetText(Label? label, string text)
    {
        if (label.IsAlive()) label.Text = text;
    }

    static void SaveProgress()
    {
        if (ZentController.HasInstance) ZentController.Instance.SaveProgress();
    }
}
