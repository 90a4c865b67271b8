/*
 * Guards the rule that a running UI allocates no managed memory once it has warmed up. One test
 * builds a busy scene with a scroller, a button, labels, a filled image and a world canvas, then
 * plays the same cycle of input, stepping, drawing and pointer queries over and over. The first
 * cycles go unmeasured, so one-time allocations do not count.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.UI;

public sealed class AllocationTests
{
    [Fact]
    public void Steady_frames_with_pointer_events_and_drawing_allocate_nothing()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        new SceneObject("Camera").AddComponent<Camera>();
        var canvas = Ui.CreateCanvas("Canvas");
        var scroller = ScrollerTests.BuildScroller(canvas, pages: 3);
        var page = scroller.Content!.Transform.GetChild(0);
        var button = Ui.CreateButton("Play", page, new Vector2(300, 120), Color.White, Sprites.RoundedRect(64, 64, 20));
        Ui.CreateLabel("Caption", button.Transform, "Play", 48).WordWrap = true;
        for (int i = 0; i < 20; i++)
        {
            var l = Ui.CreateLabel("Label" + i, canvas.Transform, "Coins 12,345", 30);
            // Runs through the values 0 to 8, so the labels cover nine different alignments.
            l.Alignment = (TextAnchor)(i % 9);
        }
        var timer = Ui.CreateImage("Timer", canvas.Transform, new Vector2(100, 100), Color.Green, Sprites.Circle(64));
        timer.RectTransform.SetAnchor(Vector2.One);
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillAmount = 0.6f;
        timer.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        var bar = Ui.CreateWorldCanvas("Bar", new Vector2(100, 20));
        bar.FaceCamera = true;
        bar.Transform.Position = new Vector3(0, 0, 6);
        bar.SceneObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        // Recording is off so that the recorder's own lists do not add to the measured bytes. It
        // still counts calls, which the end of the test relies on.
        var renderer = new RecordingRenderer(1080, 1920) { Record = false };

        // Must leave the scene as it found it, since each tap relies on the button being at the
        // screen centre again. The drag runs at y 700, below the button's 900 to 1020, so a cycle
        // yields exactly one click.
        void Cycle()
        {
            // A tap on the button, a drag of the scroller, a return to the first page.
            host.Input.Tap(new Vector2(540, 960));
            for (int i = 0; i < 3; i++) Frame();
            host.Input.Press(new Vector2(900, 700));
            Frame();
            for (int i = 1; i <= 10; i++) { host.Input.MoveTo(new Vector2(900 - 30 * i, 700)); Frame(); }
            host.Input.Release();
            for (int i = 0; i < 40; i++) Frame();
            // Jumps without animation, so the page is back in place before the next cycle taps.
            scroller.GoToPage(0, animate: false);
            Frame();
        }

        void Frame()
        {
            host.Step();
            EngineLoop.Draw2D(renderer);
            _ = Ui.IsPointerOverUi();
        }

        Cycle();
        Cycle();
        long allocated = Allocations.SteadyState(Cycle);

        // Two warm-up cycles, the measurement's own warm-up and its five windows.
        Assert.Equal(8, clicks);
        // Shows that drawing really took place. Without it, zero bytes could simply mean that
        // nothing was drawn.
        Assert.True(renderer.Calls > 0);
        Assert.Equal(0, allocated);
    }
}
