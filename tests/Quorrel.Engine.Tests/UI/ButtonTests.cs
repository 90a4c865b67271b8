/*
 * Checks when a button turns pointer input into a click and how its state tints its image. Each
 * test builds a canvas on a 1080 x 1920 screen, steps once so that the layout is in place, feeds
 * simulated pointer events through host.Input and steps again so that they take effect. The
 * scroller test borrows its scene from ScrollerTests.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// The screen centre, where a newly created button sits. A 300 x 120 button covers x 390 to 690
    /// and y 900 to 1020, so the second point is well outside it.
    /// </summary>
    static readonly Vector2 OnButton = new(540, 960);
    static readonly Vector2 OffButton = new(100, 100);

    public enum Setup { Plain, NotInteractable, GroupNotInteractable, UnderBlockingPanel, UnderPanelThatLetsThrough, Disabled }

    [Theory]
    [InlineData(Setup.Plain, 1)]
    [InlineData(Setup.NotInteractable, 0)]
    [InlineData(Setup.GroupNotInteractable, 0)]
    [InlineData(Setup.UnderBlockingPanel, 0)]
    [InlineData(Setup.UnderPanelThatLetsThrough, 1)]
    [InlineData(Setup.Disabled, 0)]
    public void A_tap_clicks_once_when_the_button_can_take_it(Setup setup, int expectedClicks)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var button = Ui.CreateButton("Play", canvas.Transform, new Vector2(300, 120), Color.White);
        int clicks = 0;
        button.OnClick += () => clicks++;
        switch (setup)
        {
            case Setup.NotInteractable: button.Interactable = false; break;
            case Setup.GroupNotInteractable: canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case Setup.Disabled: button.Enabled = false; break;
            case Setup.UnderBlockingPanel:
            case Setup.UnderPanelThatLetsThrough:
                // The second argument puts this canvas above the button's own, and the stretched
                // panel covers the whole screen. Whether the tap gets through then depends only on
                // BlocksRaycasts. The half-transparent colour does not matter.
                var overlay = Ui.CreateCanvas("Overlay", 10);
                var panel = Ui.CreateStretched("Panel", overlay.Transform);
                panel.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
                panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = setup == Setup.UnderBlockingPanel;
                break;
        }
        host.Step();

        host.Input.Tap(OnButton);
        host.Step(3);
        Assert.Equal(expectedClicks, clicks);
        // Further idle frames show that the click is not raised a second time.
        host.Step(5);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void Releasing_away_from_the_button_does_not_click_and_tapping_elsewhere_does_nothing()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var button = Ui.CreateButton("Play", canvas.Transform, new Vector2(300, 120), Color.White);
        int clicks = 0;
        button.OnClick += () => clicks++;
        host.Step();

        // Press, move and release are all issued before a frame runs, so the release has to be
        // judged by its own position and not by where the press began.
        host.Input.Press(OnButton);
        host.Input.MoveTo(OffButton);
        host.Input.Release(OffButton);
        host.Step(4);
        host.Input.Tap(OffButton);
        host.Step(3);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Pressed_and_disabled_looks_tint_the_target_graphic()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var button = Ui.CreateButton("Play", canvas.Transform, new Vector2(300, 120), new Color(1, 0.5f, 0));
        var image = button.GetComponent<Image>()!;
        host.Step();
        Assert.Equal(new Color(1, 0.5f, 0), image.DrawnColor);

        host.Input.Press(OnButton);
        host.Step();
        Assert.True(button.IsPressed);
        // The tint multiplies the image's colour: 0.78 x 1 and 0.78 x 0.5 give 0.78 and 0.39.
        Assert.Equal(new Color(0.78f, 0.39f, 0), image.DrawnColor);
        // The image has no sprite and is not rotated, so it arrives as one plain rectangle. Its
        // colour must match the one the image reports.
        var drawn = new RecordingRenderer(1080, 1920).Draw();
        Assert.Equal(image.DrawnColor, Assert.Single(drawn.Rects).Color);

        host.Input.Release();
        host.Step();
        Assert.Equal(new Color(1, 0.5f, 0), image.DrawnColor);

        button.Interactable = false;
        host.Step();
        // The disabled look darkens like the pressed one and also halves the alpha.
        Assert.Equal(new Color(0.78f, 0.39f, 0, 0.5f), image.DrawnColor);
    }

    [Fact]
    public void A_button_on_a_paged_scroller_loses_its_click_to_a_drag()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var scroller = ScrollerTests.BuildScroller(canvas, pages: 2);
        var page = scroller.Content!.Transform.GetChild(0);
        var button = Ui.CreateButton("Item", page, new Vector2(300, 300), Color.White);
        int clicks = 0;
        button.OnClick += () => clicks++;
        host.Step();

        host.Input.Press(OnButton);
        host.Step();
        Assert.True(button.IsPressed);
        // Moves 40 pixels to the left in steps of 8. The pointer stays inside the 300-wide button
        // throughout, so only the scroller taking over the drag can end the press.
        for (int i = 1; i <= 5; i++) { host.Input.MoveTo(OnButton - new Vector2(8 * i, 0)); host.Step(); }
        Assert.True(scroller.IsDragging);
        Assert.False(button.IsPressed);
        // Goes back to where the press began before letting go. A check of the release position
        // alone would count this as a click.
        host.Input.MoveTo(OnButton);
        host.Step();
        host.Input.Release();
        host.Step(2);
        Assert.Equal(0, clicks);

        // A plain tap on it still clicks.
        host.Step(60);
        host.Input.Tap(OnButton);
        host.Step(3);
        Assert.Equal(1, clicks);
    }
}
