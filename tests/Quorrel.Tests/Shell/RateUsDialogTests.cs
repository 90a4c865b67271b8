/*
 * Opens the rate-us prompt through the shell and checks that every way out closes it and reports
 * to the right listener. Show wires the four listeners to write their names into calls, so the
 * list tells both which one ran and how often. The tests then tap, click or press back and step
 * some frames before reading it.
 */
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Shell;

namespace Quorrel.Tests.Shell;

public sealed class RateUsDialogTests : IDisposable
{
    readonly ShellFixture f = new();
    readonly List<string> calls = new();

    public void Dispose() => f.Dispose();

    // The prompt is a window: it exists from the window step of the frame after the request.
    RateUsDialog Show(string app = "com.example.game")
    {
        f.Shell.ShowRateUs(app, "Enjoying it?", "Tell us!", "Rate", "No thanks", "Later",
            () => calls.Add("rate"), () => calls.Add("decline"), () => calls.Add("remind"), () => calls.Add("dismiss"));
        // Without this frame the window would not exist yet and Instance would give no dialog.
        f.Host.Step();
        var dialog = RateUsDialog.Instance;
        Assert.NotNull(dialog);
        Assert.Equal(WindowManager.LowestStack, dialog.allCanvas[0].SortOrder);
        return dialog;
    }

    [Fact]
    public void The_rate_button_opens_the_store_page_and_calls_only_its_listener()
    {
        f.Boot();
        using var log = new LogCapture();
        var dialog = Show();
        Assert.Equal("Enjoying it?", dialog.Title.Text);
        f.Host.Step();

        // Taps by screen position, so the press has to find the button through the real input
        // path, unlike the Click calls further down.
        f.Host.Input.Tap(dialog.RateButton.GetComponent<RectTransform>()!.ScreenRect.Center);
        f.Host.Step(3);

        Assert.Equal(new[] { "rate" }, calls);
        // A plain app id is turned into a store link; the next test shows that a full web address
        // is used as it stands.
        Assert.True(log.Contains(LogLevel.Info, "Rate us: market://details?id=com.example.game"));
        Assert.False(dialog.IsAlive());
    }

    [Fact]
    public void A_tap_beside_the_panel_dismisses_but_a_tap_on_the_panel_does_not()
    {
        f.Boot();
        var dialog = Show("https://example.org/app");
        Assert.Equal("https://example.org/app", dialog.Link);
        f.Host.Step();

        // The message lies on the panel, so this tap must leave the prompt open and call nobody.
        f.Host.Input.Tap(dialog.Message.RectTransform.ScreenRect.Center);
        f.Host.Step(3);
        Assert.Empty(calls);

        // A point near the corner of the screen, outside the panel.
        f.Host.Input.Tap(new System.Numerics.Vector2(5, 5));
        f.Host.Step(3);
        Assert.Equal(new[] { "dismiss" }, calls);
    }

    [Theory]
    [InlineData("decline")]
    [InlineData("remind")]
    [InlineData("back")]
    public void Each_way_out_calls_one_listener(string way)
    {
        f.Boot();
        var dialog = Show();
        f.Host.Step();
        switch (way)
        {
            case "decline": dialog.DeclineButton.Click(); break;
            case "remind": dialog.RemindButton.Click(); break;
            case "back": f.Host.Input.PressBack(); break;
        }
        f.Host.Step(2);
        // The prompt has already been left by now, so this extra Dismiss must add no second entry.
        dialog.Dismiss();
        // The back key has no listener of its own: it reports as a dismissal.
        Assert.Equal(new[] { way == "back" ? "dismiss" : way }, calls);
    }
}
