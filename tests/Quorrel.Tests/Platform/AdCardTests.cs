/*
 * Shows rewarded adverts on a card drawn by the engine and checks which callback they end in. The
 * kit takes the request and hands it to the card set as its presenter, and the headless host
 * supplies the frames and the taps. Settings and the analytics log go to a temporary folder, so
 * the folder override has to be in place before the settings are reloaded.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.UI;
using Quorrel.Platform;

namespace Quorrel.Tests.Platform;

public sealed class AdCardTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string dir = Path.Combine(Path.GetTempPath(), "quorrel-ads-" + Guid.NewGuid().ToString("N"));
    readonly DesktopAdKit kit = new();

    public AdCardTests()
    {
        DataFolder.Override = dir;
        StoredSettings.Reload();
        kit.Presenter = AdCard.Build(null);
        host.Step();
    }

    /// <summary>
    /// The override is cleared before the reload, so later tests do not read this folder's
    /// settings. A folder that is missing or still in use must not fail the test.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        DataFolder.Override = null;
        StoredSettings.Reload();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false, 1, 0)] // watched to the end, even with the game frozen
    [InlineData(true, 0, 1)]  // closed early
    public void A_rewarded_card_pays_only_when_it_runs_to_the_end(bool closeEarly, int rewards, int closes)
    {
        int rewarded = 0, closed = 0;
        // With game time frozen, the card can only reach its end if it counts real frame time.
        Time.TimeScale = 0f;
        kit.ShowRewarded("skin_shop", true, -1, _ => rewarded++, () => closed++);
        // One second in, nothing is paid yet. The uninterrupted case then runs the full advert
        // length on top of this second, so it is surely past the end.
        host.Advance(1f);
        Assert.Equal(0, rewarded);
        if (closeEarly)
        {
            var close = FindButton("Close");
            host.Input.Tap(close.RectTransform.ScreenRect.Center);
            host.Step(3);
        }
        else host.Advance(DesktopAdKit.RewardedSeconds);
        // Comparing both counters shows that exactly one callback ran, and ran once.
        Assert.Equal((rewards, closes), (rewarded, closed));
        Assert.True(kit.IsRewardedAvailable);
    }

    [Fact]
    public void Adverts_can_be_switched_off_by_a_setting()
    {
        StoredSettings.SetInt(DesktopAdKit.UnavailableSetting, 1);
        bool rewarded = false, closed = false;
        kit.ShowRewarded("daily_rewards", true, -1, _ => rewarded = true, () => closed = true);
        Assert.False(rewarded);
        // No frame is stepped in between, so the refusal arrives within the call itself. The
        // request is still written to the analytics log.
        Assert.True(closed);
        Assert.Contains("\"placement\":\"daily_rewards\"", File.ReadAllText(Path.Combine(dir, AnalyticsLog.FileName)));
    }

    static Button FindButton(string name)
    {
        var list = new List<Button>();
        Scenes.FindObjectsOfType(list);
        return list.Single(b => b.SceneObject.Name == name);
    }
}
