using Quorrel.Engine.Core;

namespace Quorrel.Platform;

/// <summary>Adverts on the desktop: a short card with a countdown (reward only when it runs to the end),
/// interstitials that close themselves, a banner strip, and analytics as JSON lines.</summary>
/// <remarks>The stored setting "ads_unavailable" = 1 makes every advert unavailable (closed at once, no reward).</remarks>
public sealed class DesktopAdKit : IAdKit
{
    public const string UnavailableSetting = "ads_unavailable";
    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 2f;

    float bannerCreatedAt = -1f;
    bool busy;

    /// <summary>Draws the card; without one (headless) adverts count as watched at once.</summary>
    public IAdCardPresenter? Presenter { get; set; }

    public bool IsInitialized => true;
    public bool IsRewardedAvailable => !busy && StoredSettings.GetInt(UnavailableSetting) == 0;

    public void ShowRewarded(string placement, bool analyticsEvents, int level, Action<string> onReward, Action? onClosed = null)
    {
        Record("advert_rewarded", placement, level);
        if (!IsRewardedAvailable) { onClosed?.Invoke(); return; }
        if (Presenter == null) { onReward(placement); return; }
        busy = true;
        Presenter.Show(AdKind.Rewarded, placement, RewardedSeconds, watched =>
        {
            busy = false;
            if (watched) onReward(placement); else onClosed?.Invoke();
        });
    }

    public void ShowInterstitial(string placement, bool analyticsEvents, int level)
    {
        Record("advert_interstitial", placement, level);
        if (busy || StoredSettings.GetInt(UnavailableSetting) != 0 || Presenter == null) return;
        busy = true;
        Presenter.Show(AdKind.Interstitial, placement, InterstitialSeconds, _ => busy = false);
    }

    public bool IsBannerCreated => bannerCreatedAt >= 0f;

    // A real banner loads for a moment before it can show.
    public bool IsBannerReady => IsBannerCreated && Time.UnscaledElapsed - bannerCreatedAt >= 1f;
    public bool IsBannerShowing { get; private set; }

    public void CreateBanner()
    {
        if (!IsBannerCreated) bannerCreatedAt = Time.UnscaledElapsed;
    }

    public void ShowBanner(bool analyticsEvents)
    {
        if (!IsBannerReady || StoredSettings.GetInt(UnavailableSetting) != 0) return;
        IsBannerShowing = true;
    }

    public void SendEvent(AnalyticsEvent e, int level, int? value = null) =>
        AnalyticsLog.Append(e.ToString(), [("level", level), ("value", value)]);

    static void Record(string name, string placement, int level) =>
        AnalyticsLog.Append(name, [("placement", placement), ("level", level)]);
}
