namespace Quorrel.Platform;

/// <summary>The advert and analytics kit: rewarded and interstitial adverts by placement, the banner, level events.</summary>
/// <remarks>Only the reward callback of a rewarded request grants anything; it is called at most once,
/// and <c>onClosed</c> is called instead when the advert ends without a reward (or is unavailable).</remarks>
public interface IAdKit
{
    bool IsInitialized { get; }

    /// <summary>Whether a rewarded advert could be shown now.</summary>
    bool IsRewardedAvailable { get; }

    void ShowRewarded(string placement, bool analyticsEvents, int level, Action<string> onReward, Action? onClosed = null);
    void ShowInterstitial(string placement, bool analyticsEvents, int level);

    bool IsBannerCreated { get; }
    bool IsBannerReady { get; }
    bool IsBannerShowing { get; }

    /// <summary>Creates the banner at the bottom centre of the screen; it becomes ready a moment later.</summary>
    void CreateBanner();
    void ShowBanner(bool analyticsEvents);

    /// <summary>Sends a level event; <paramref name="value"/> is the score or step where the event has one.</summary>
    void SendEvent(AnalyticsEvent e, int level, int? value = null);
}
