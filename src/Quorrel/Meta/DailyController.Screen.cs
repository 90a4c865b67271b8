using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Platform;
using Quorrel.Shell;

namespace Quorrel.Meta;

// The calendar screen of the "Daily" scene: the 25 cells, the claim and advert buttons and the countdown.
public sealed partial class DailyController
{
    public const string TimerPrefix = "Next in: ";
    public const string AllUnlockedText = "You have unlocked all rewards!";

    /// <summary>Seconds after the free claim is used before the skip button shows.</summary>
    public const float SkipDelay = 1.5f;

    public Template? itemTemplate;
    public Label? textTimer;

    /// <summary>Parent of the cells, in calendar order.</summary>
    public Transform? container;

    public SceneObject? buttonClaim, buttonWatchVideo, buttonSkip;
    public PanelCoins? panelCoins;

    /// <summary>Moved onto the cell of a hammer or hat reward that was just claimed.</summary>
    public SceneObject? confetti;

    public readonly List<DailyItem> items = new();

    RoutineHandle? skipRoutine;
    Action<string>? onVideoReward;

    protected override void Start()
    {
        onVideoReward = OnVideoReward;
        for (int i = 0; i < dailyRewards.Count; i++)
        {
            if (itemTemplate == null) break;
            var o = itemTemplate.Instantiate(container is { } c && c.SceneObject.IsAlive() ? c : Transform);
            var item = o.GetComponent<DailyItem>() ?? o.AddComponent<DailyItem>();
            item.Initialize(i);
            o.SetActive(true);
            items.Add(item);
        }
        UpdateUI();
        StartRoutine(TimerRoutine());
    }

    /// <summary>Refreshes the cells and offers the free claim, or the advert (and later the skip) once it is used.</summary>
    public void UpdateUI()
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].IsAlive()) items[i].Initialize(i);
        if (!IsCalendarComplete())
        {
            if (CanClaimReward())
            {
                buttonClaim.SetActiveIfAlive(true);
                buttonWatchVideo.SetActiveIfAlive(false);
                buttonSkip.SetActiveIfAlive(false);
            }
            else
            {
                buttonClaim.SetActiveIfAlive(false);
                buttonWatchVideo.SetActiveIfAlive(true);
                if (buttonSkip.IsAlive() && !buttonSkip.ActiveSelf && skipRoutine is not { IsRunning: true })
                    skipRoutine = StartRoutine(ShowSkipRoutine());
            }
        }
        else
        {
            buttonClaim.SetActiveIfAlive(false);
            buttonWatchVideo.SetActiveIfAlive(false);
            buttonSkip.SetActiveIfAlive(false);
        }
    }

    IEnumerator ShowSkipRoutine()
    {
        yield return Wait.ForRealTime(SkipDelay);
        buttonSkip.SetActiveIfAlive(true);
    }

    IEnumerator TimerRoutine()
    {
        while (true)
        {
            RefreshTimer();
            yield return Wait.ForRealTime(1f);
        }
    }

    /// <summary>The countdown text: empty while a free claim waits (the buttons are refreshed then), the time to
    /// the next game day, or the note that the calendar is complete.</summary>
    public void RefreshTimer()
    {
        // A finished calendar says so every day, also when a new game day would offer a claim.
        if (IsCalendarComplete()) SetText(AllUnlockedText);
        else if (CanClaimReward())
        {
            SetText("");
            UpdateUI();
        }
        else SetText(TimerPrefix + GetClaimInfo().remainingTime.ToTimer());
    }

    void SetText(string text)
    {
        // Only a changed text is handed to the label.
        if (textTimer.IsAlive() && textTimer.Text != text) textTimer.Text = text;
    }

    /// <summary>The claim and advert buttons: today's free claim when it is available, else a rewarded advert.</summary>
    public void Claim()
    {
        // Nothing is left to hand out: the last reward is never granted twice.
        if (IsCalendarComplete()) return;
        if (CanClaimReward())
        {
            MarkFreeClaimUsed();
            ClaimReward();
        }
        else Services.Ads.ShowRewarded("daily_rewards", true, -1, onVideoReward ??= OnVideoReward);
    }

    void OnVideoReward(string placement)
    {
        if (this.IsAlive()) ClaimReward();
    }

    /// <summary>Grants the next reward, plays its effect, saves and refreshes.</summary>
    public void ClaimReward()
    {
        int i = GrantNextReward();
        var reward = GetRewardInfo(i);
        if (reward.type == DailyRewardType.Coins)
        {
            var from = buttonClaim.IsAlive() ? ScreenCentre(buttonClaim) : Vector2.Zero;
            CurrencyEffectController.Instance.SpawnCurrency((long)reward.dataFloat, from, panelCoins, false, "");
        }
        else if (confetti.IsAlive() && i < items.Count && items[i].IsAlive())
        {
            confetti.SetActive(false);
            confetti.Transform.Position = items[i].Transform.Position;
            confetti.SetActive(true);
        }
        if (ZentController.HasInstance) ZentController.Instance.SaveProgress();
        UpdateUI();
    }

    /// <summary>The close button: back to the first level not yet completed.</summary>
    public void Close() => SceneSwitch.CloseMeta(SceneSwitch.Daily);

    static Vector2 ScreenCentre(SceneObject o)
    {
        Canvas.ForceUpdateCanvases();
        var rect = o.GetComponent<RectTransform>();
        return rect != null ? rect.ScreenRect.Center : Vector2.Zero;
    }


    /// <summary>One cell of the calendar: its reward, whether it is claimed and whether it is the next one.</summary>
    public sealed class DailyItem : Component
    {
        public Image? background;
        public Sprite? defaultSprite, activeSprite;
        public SceneObject? panelClaimed, panelSkin, panelCoins, panelHammers;
        public Image? panelSkinThumbnail;
        public Label? panelCoinsText, panelHammersText;
        public bool hasSpriteLoaded;

        /// <summary>Optional day caption ("DAY 1" for the first cell).</summary>
        public Label? textDay;

        int dayShown = -1;

        public void Initialize(int index)
        {
            if (textDay.IsAlive() && dayShown != index)
            {
                dayShown = index;
                textDay.Text = "DAY " + (index + 1).ToString(CultureInfo.InvariantCulture);
            }
            panelClaimed.SetActiveIfAlive(IsRewardClaimed(index));
            if (background.IsAlive())
                background.Sprite = index == GetClaimInfo().rewardIndex ? activeSprite : defaultSprite;
            panelSkin.SetActiveIfAlive(false);
            panelCoins.SetActiveIfAlive(false);
            panelHammers.SetActiveIfAlive(false);
            var reward = GetRewardInfo(index);
            switch (reward.type)
            {
                case DailyRewardType.Coins:
                    panelCoins.SetActiveIfAlive(true);
                    SetAmount(panelCoinsText, reward.dataFloat);
                    break;
                case DailyRewardType.Hammers:
                    panelHammers.SetActiveIfAlive(true);
                    SetAmount(panelHammersText, reward.dataFloat);
                    break;
                case DailyRewardType.Skin:
                    panelSkin.SetActiveIfAlive(true);
                    if (!hasSpriteLoaded)
                    {
                        hasSpriteLoaded = true;
                        if (panelSkinThumbnail.IsAlive()) panelSkinThumbnail.Sprite = SkinController.GetThumbnail(reward.dataStr);
                    }
                    break;
            }
        }

        static void SetAmount(Label? label, float amount)
        {
            if (!label.IsAlive()) return;
            var text = ((long)amount).ToString(CultureInfo.InvariantCulture);
            if (label.Text != text) label.Text = text;
        }
    }
}
