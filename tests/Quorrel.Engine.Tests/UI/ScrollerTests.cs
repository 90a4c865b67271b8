/*
 * Tests a paged scroller with simulated drags and with direct page changes. BuildScroller makes
 * the viewport, its content, the pages and the dots; Drag then plays a press, a move per frame and
 * a release, stepping the host after each. The tests wait until IsSnapping ends before they
 * compare the final position, since a release or an animated page change takes several frames to
 * settle.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.UI;

public sealed class ScrollerTests
{
    static readonly Vector2 Start = new(800, 960);

    /// <summary>A full-screen scroller with <paramref name="pages"/> pages and a dot per page.</summary>
    internal static PagedScroller BuildScroller(Canvas canvas, int pages)
    {
        var viewport = Ui.CreateStretched("Scroll", canvas.Transform);
        viewport.SceneObject.AddComponent<TouchBlocker>();
        var scroller = viewport.SceneObject.AddComponent<PagedScroller>();
        Ui.CreateStretched("Content", viewport.Transform);
        var dots = Ui.CreateRect("Dots", canvas.Transform, new Vector2(300, 40));
        dots.SetAnchor(new Vector2(0.5f, 0));
        dots.AnchoredPosition = new Vector2(0, 100);
        scroller.Pagination = dots;
        for (int i = 0; i < pages; i++)
        {
            // The page starts under the canvas at 10 x 10. AddPage moves it under the scroller's
            // content, where the tests find it by index and expect it to fill the viewport.
            var page = Ui.CreateRect("Page" + i, canvas.Transform, new Vector2(10, 10));
            scroller.AddPage(page);
            // Dots are added in page order, so the child index of a dot is its page number.
            Ui.CreateImage("Dot" + i, dots.Transform, new Vector2(20, 20), Color.White);
        }
        return scroller;
    }

    // Slow drags (well under the flick speed) snap to the nearest page; a quick short flick turns the page.
    [Theory]
    [InlineData(10, 43, 0)]   // 430 px of 1080: back to the first page
    [InlineData(10, 65, 1)]   // 650 px: past half-way, on to the second
    [InlineData(10, 170, 2)]  // 1700 px: nearest is the third
    [InlineData(60, 3, 1)]    // 180 px in three frames: a flick
    [InlineData(-10, 30, 0)]  // dragging right on the first page stays there
    public void Release_snaps_to_a_page(float pixelsPerFrame, int frames, int expectedPage)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var scroller = BuildScroller(canvas, pages: 3);
        var changes = new List<int>();
        scroller.OnPageChanged += changes.Add;
        host.Step();

        // The minus sign drags left, towards later pages. At 1080 pixels a page, 430 is 0.40 of a
        // page and falls back to 0, 650 is 0.60 and goes on to 1, and 1700 is 1.57 and ends on 2.
        Drag(host, Start, new Vector2(-pixelsPerFrame, 0), frames);
        host.RunUntil(() => !scroller.IsSnapping, 240);

        Assert.Equal(expectedPage, scroller.CurrentPage);
        // The event reports only real changes: staying on the first page raises nothing, and going
        // from 0 to 2 raises a single 2.
        Assert.Equal(expectedPage == 0 ? Array.Empty<int>() : new[] { expectedPage }, changes);
        UiAssert.Near(expectedPage, scroller.ScrollPosition, 1e-4f);
        host.Step();
        // The current page fills the viewport.
        var page = scroller.Content!.Transform.GetChild(expectedPage).SceneObject.GetComponent<RectTransform>()!;
        UiAssert.Near(new RectF(0, 0, 1080, 1920), page.ScreenRect, 1e-2f);
    }

    [Fact]
    public void Go_to_page_clamps_moves_and_updates_the_dots()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var scroller = BuildScroller(canvas, pages: 3);
        host.Step();

        // Three pages give 2 as the last index, so 10 is clamped to 2. CurrentPage changes at
        // once, before the next step.
        scroller.GoToPage(10, animate: false);
        Assert.Equal(2, scroller.CurrentPage);
        host.Step();
        UiAssert.Near(2f, scroller.ScrollPosition);
        var dots = scroller.Pagination!.Transform;
        Assert.Equal(scroller.SelectedDotColor, dots.GetChild(2).SceneObject.GetComponent<Image>()!.Color);
        Assert.Equal(scroller.DotColor, dots.GetChild(0).SceneObject.GetComponent<Image>()!.Color);

        scroller.GoToPage(0);
        host.Step();
        // One step into the animation the position must have left 2 without having reached 0.
        Assert.InRange(scroller.ScrollPosition, 0.01f, 1.99f);
        host.RunUntil(() => !scroller.IsSnapping, 240);
        UiAssert.Near(0f, scroller.ScrollPosition);
        Assert.Equal(scroller.SelectedDotColor, dots.GetChild(0).SceneObject.GetComponent<Image>()!.Color);

        // The viewport clips the pages.
        var drawn = new RecordingRenderer(1080, 1920).Draw();
        UiAssert.Near(new RectF(0, 0, 1080, 1920), Assert.Single(drawn.Clips));
    }

    static void Drag(HeadlessHost host, Vector2 from, Vector2 perFrame, int frames)
    {
        host.Input.Press(from);
        // The press gets a frame of its own, so the first movement is seen as a drag from this
        // point.
        host.Step();
        var p = from;
        for (int i = 0; i < frames; i++)
        {
            p += perFrame;
            host.Input.MoveTo(p);
            host.Step();
        }
        host.Input.Release();
        host.Step();
    }
}
