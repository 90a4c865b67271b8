/*
 * Keeps adverts, banner state and level events in memory, so a test can inspect what was asked for
 * and choose the outcome. A rewarded request is recorded with its callbacks, then closed, paid or
 * left waiting according to IsRewardedAvailable and AutoReward. With AutoReward null, the test
 * calls Finish later to run one of the stored callbacks.
 */
namespace Quorrel.Platform;

/// <summary>An advert kit for tests: records every request; the test decides how each advert ends.</summary>
public sealed class ScriptedAdKit : IAdKit
{
    public sealed record Request(AdKind Kind, string Placement, bool AnalyticsEvents, int Level, Action<string>? OnReward, Action? OnClosed);

    public List<Request> Requests { get; } = new();
    public List<(AnalyticsEvent Event, int Level, int? Value)> Events { get; } = new();

    public bool IsInitialized { get; set; } = true;
    public bool IsRewardedAvailable { get; set; } = true;

    /// <summary>When set, rewarded adverts pay out at once (true) or close without a reward (false); null leaves them pending.</summary>
    public bool? AutoReward { get; set; }

    public bool IsBannerCreated { get; private set; }
    public bool IsBannerReady { get; set; } = true;
    public bool IsBannerShowing { get; private set; }
    public int BannerShows { get; private set; }

    public void ShowRewarded(string placement, bool analyticsEvents, int level, Action<string> onReward, Action? onClosed = null)
    {
        var r = new Request(AdKind.Rewarded, placement, analyticsEvents, level, onReward, onClosed);
        // Recorded before the availability check, so refused requests appear in the list too.
        Requests.Add(r);
        if (!IsRewardedAvailable) { onClosed?.Invoke(); return; }
        // The callback runs before ShowRewarded returns, so callers see the reward within their
        // own call.
        if (AutoReward == true) onReward(placement);
        else if (AutoReward == false) onClosed?.Invoke();
    }

    public void ShowInterstitial(string placement, bool analyticsEvents, int level) =>
        Requests.Add(new Request(AdKind.Interstitial, placement, analyticsEvents, level, null, null));

    /// <summary>Ends the newest pending rewarded advert.</summary>
    public void Finish(bool rewarded)
    {
        for (int i = Requests.Count - 1; i >= 0; i--)
        {
            var r = Requests[i];
            // Interstitials carry no callbacks and are passed over: after a rewarded request and
            // then an interstitial, Finish(true) rewards the first.
            if (r.Kind != AdKind.Rewarded) continue;
            if (rewarded) r.OnReward?.Invoke(r.Placement); else r.OnClosed?.Invoke();
            return;
        }
        throw new InvalidOperationException("No rewarded advert was requested.");
    }

    public void CreateBanner() => IsBannerCreated = true;

    public void ShowBanner(bool analyticsEvents)
    {
        // Only creation is required here; IsBannerReady is not consulted, and each accepted call
        // raises BannerShows, even when the banner already shows.
        if (!IsBannerCreated) return;
        IsBannerShowing = true;
        BannerShows++;
    }

    public void SendEvent(AnalyticsEvent e, int level, int? value = null) => Events.Add((e, level, value));
}
