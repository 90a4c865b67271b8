/*
 * Checks where UI rectangles end up on screen and that hits and drawing agree with them. Each test
 * places elements through anchors, offsets or the plain transform, steps the host so that the
 * layout runs, and compares screen rectangles, raycasts or recorded draw calls with values worked
 * out by hand. Results are read only after a step, because that is when changes to the window or
 * the transforms are taken up.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.UI;

public sealed class LayoutTests
{
    // Portrait default (scale 0.5) and a square window (scale 0.5625, the canvas grows wider than 1080).
    [Theory]
    [InlineData(540, 960, 0.5f, 430f, 895f, 100f, 50f, 5f, 10f, 530f, 460f)]
    [InlineData(1080, 1080, 0.5625f, 956.25f, 1006.875f, 112.5f, 56.25f, 5.625f, 11.25f, 1068.75f, 517.5f)]
    public void Anchors_and_pivots_place_elements_on_the_scaled_screen(int w, int h, float scale,
        float cx, float cy, float cw, float ch, float bx, float by, float bw, float bh)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(w, h);
        var canvas = Ui.CreateCanvas("Canvas");
        // Top-right corner, pivot on its own top-right, 20 left and 30 down from the corner.
        var corner = Ui.CreateRect("Corner", canvas.Transform, new Vector2(200, 100));
        // Sets the pivot to the same corner too, so the position below is measured between the two
        // top-right corners. At scale 0.5 the right edge is 540 - 10 = 530 and the top 960 - 15 =
        // 945, which puts a 100 x 50 box at 430, 895.
        corner.SetAnchor(Vector2.One);
        corner.AnchoredPosition = new Vector2(-20, -30);
        // Lower half of the screen, inset by 10 at the sides and 20 at top and bottom.
        var band = Ui.CreateRect("Band", canvas.Transform, Vector2.Zero);
        // The anchors span an area, so the size comes from them and the offsets, and the zero size
        // given above is replaced. At scale 0.5 the band runs from 5 to 535 across and from 10 to
        // 470 up.
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1, 0.5f);
        band.OffsetMin = new Vector2(10, 20);
        band.OffsetMax = new Vector2(-10, -20);
        // Bottom-left of the corner element, 10 units in.
        var child = Ui.CreateRect("Child", corner.Transform, new Vector2(50, 50));
        child.SetAnchor(Vector2.Zero);
        child.AnchoredPosition = new Vector2(10, 10);

        host.Step();

        // Both cases match the smaller of w / 1080 and h / 1920. For the square window that is
        // 0.5625, which makes the canvas 1920 units wide and high.
        UiAssert.Near(scale, canvas.ScaleFactor, 1e-5f);
        UiAssert.Near(new Vector2(w, h) / scale, canvas.RectTransform.Size, 1e-2f);
        UiAssert.Near(new RectF(cx, cy, cw, ch), corner.ScreenRect);
        UiAssert.Near(new RectF(bx, by, bw, bh), band.ScreenRect);
        UiAssert.Near(new RectF(cx + 10 * scale, cy + 10 * scale, 50 * scale, 50 * scale), child.ScreenRect);
        // Under a screen canvas, world coordinates are screen pixels: the corner's pivot is its top-right.
        var p = corner.Transform.Position;
        UiAssert.Near(new Vector2(cx + cw, cy + ch), new Vector2(p.X, p.Y));
    }

    [Fact]
    public void Resizing_the_window_keeps_anchored_positions()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas("Canvas");
        var corner = Ui.CreateRect("Corner", canvas.Transform, new Vector2(100, 100));
        corner.SetAnchor(new Vector2(1, 0));
        corner.AnchoredPosition = new Vector2(-40, 40);
        host.Step();
        // No size has been set, so this relies on the host's default screen being 540 wide, at
        // scale 0.5. The 100-unit box is 50 pixels and its right edge is 20 pixels in from the
        // side.
        UiAssert.Near(new RectF(540 - 70, 20, 50, 50), corner.ScreenRect);

        Screen.SetSize(1080, 1920);
        host.Step();
        // The anchored position is in canvas units and must stay the same. Only the pixels change:
        // at scale 1 the left edge is 1080 - 40 - 100.
        UiAssert.Near(new Vector2(-40, 40), corner.AnchoredPosition);
        UiAssert.Near(new RectF(1080 - 140, 40, 100, 100), corner.ScreenRect);
    }

    [Fact]
    public void A_position_written_to_the_transform_is_kept_as_the_anchored_position()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var holder = Ui.CreateRect("Holder", canvas.Transform, new Vector2(300, 300));
        // The parent is off-centre, so a world position mistaken for a local one would put the
        // icon somewhere else.
        holder.SetAnchor(new Vector2(1, 1));
        host.Step();

        // Fly-to effects place icons by world (screen) position and tween their local position.
        var icon = Ui.CreateRect("Icon", holder.Transform, new Vector2(10, 10));
        icon.Transform.Position = new Vector3(100, 200, 0);
        host.Step();
        UiAssert.Near(new Vector2(100, 200), icon.ScreenPosition);

        icon.Transform.LocalPosition += new Vector3(-50, 0, 0);
        host.Step();
        UiAssert.Near(new Vector2(50, 200), icon.ScreenPosition);
        // A second step with no change shows that the layout neither undoes the written position
        // nor applies it twice.
        host.Step();
        UiAssert.Near(new Vector2(50, 200), icon.ScreenPosition);
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_show_in_hits_and_drawing()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var bar = Ui.CreateImage("Bar", canvas.Transform, new Vector2(200, 40), Color.Red);
        var centre = new Vector2(540, 960);
        host.Step();
        // The bar reaches 100 to each side but only 20 up and down, so 90 to the right hits and 90
        // above misses. After the quarter turn the two results swap.
        Assert.Same(bar, Ui.RaycastFirst(centre + new Vector2(90, 0)));
        Assert.Null(Ui.RaycastFirst(centre + new Vector2(0, 90)));

        bar.Transform.LocalScale = new Vector3(2, 2, 1);
        host.Step();
        // Scaling works about the centred pivot: 400 x 80 around 540, 960 starts at 340, 920.
        UiAssert.Near(new RectF(340, 920, 400, 80), bar.RectTransform.ScreenRect);

        bar.Transform.LocalScale = Vector3.One;
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        host.Step();
        Assert.Same(bar, Ui.RaycastFirst(centre + new Vector2(0, 90)));
        Assert.Null(Ui.RaycastFirst(centre + new Vector2(90, 0)));

        var drawn = new RecordingRenderer(1080, 1920).Draw();
        // A rotated image is sent as a polygon, not as a rectangle. Only its extents are compared,
        // so the order of the corners is left open.
        var quad = Assert.Single(drawn.Polygons).Points;
        Assert.Equal(4, quad.Length);
        var min = quad.Aggregate(Vector2.Min);
        var max = quad.Aggregate(Vector2.Max);
        UiAssert.Near(new Vector2(520, 860), min);
        UiAssert.Near(new Vector2(560, 1060), max);
    }

    [Fact]
    public void A_mirrored_sprite_draws_flipped_in_place()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var arrow = Ui.CreateImage("Arrow", canvas.Transform, new Vector2(200, 100), Color.White, new Sprite(new Texture(32, 16)));
        arrow.RectTransform.SetAnchor(Vector2.Zero);
        arrow.RectTransform.AnchoredPosition = new Vector2(100, 100);
        arrow.Transform.LocalScale = new Vector3(-1, 1, 1);
        host.Step();

        var t = Assert.Single(new RecordingRenderer(1080, 1920).Draw().Textures);
        // Mirrored about its pivot (the lower-left corner): it now spans x -100..100, source reversed.
        UiAssert.Near(new RectF(-100, 100, 200, 100), t.Dest);
        // The negative source width carries the mirroring by itself, so the destination keeps a
        // positive width and no rotation is needed.
        Assert.Equal(0f, t.Rotation);
        UiAssert.Near(new RectF(0, 0, -32, 16), t.Source);
    }
}
