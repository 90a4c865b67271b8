/*
 * Checks how partly filled and sliced images are cut up, first as pure geometry and then as drawn
 * output. The radial tests call FillGeometry.Radial360 directly and use SignedArea to confirm
 * winding and size. The other tests build images on a canvas, step the host once for layout and
 * compare what a RecordingRenderer captured with positions worked out by hand. At 1080 x 1920 one
 * canvas unit is one pixel, so sizes carry over unchanged.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.UI;

public sealed class FillTests
{
    // Outline points after the centre, counter-clockwise, for a rectangle at (0, 0).
    public static TheoryData<float, float, float, int, bool, float[]> RadialCases => new()
    {
        // A quarter from the top, clockwise: the top-right quadrant.
        { 100, 100, 0.25f, 2, true, new float[] { 100, 50, 100, 100, 50, 100 } },
        // An eighth from the top, clockwise, ends exactly at the corner.
        { 100, 100, 0.125f, 2, true, new float[] { 100, 100, 50, 100 } },
        // Half from the bottom, counter-clockwise: the right half.
        { 100, 100, 0.5f, 0, false, new float[] { 50, 0, 100, 0, 100, 100, 50, 100 } },
        // Three quarters from the left, clockwise: all but the bottom-left quadrant.
        { 100, 100, 0.75f, 3, true, new float[] { 50, 0, 100, 0, 100, 100, 0, 100, 0, 50 } },
        // A wide rectangle: angles are measured in its normalised space.
        { 200, 100, 0.25f, 1, false, new float[] { 200, 50, 200, 100, 100, 100 } },
    };

    /// <summary>
    /// Origin 0 is the bottom, 1 the right, 2 the top and 3 the left. The outline lists x, y pairs
    /// counter-clockwise whichever way the fill sweeps: a clockwise quarter from the top is listed
    /// from the right edge back to the top.
    /// </summary>
    [Theory]
    [MemberData(nameof(RadialCases))]
    public void Radial_fill_outlines_the_swept_part_of_the_rectangle(float w, float h, float amount, int origin, bool clockwise, float[] outline)
    {
        var points = new Vector2[FillGeometry.MaxRadialPoints];
        int n = FillGeometry.Radial360(new RectF(0, 0, w, h), amount, origin, clockwise, false, points);
        // The outline holds two numbers a point, and the centre comes on top: six numbers mean
        // four points.
        Assert.Equal(1 + outline.Length / 2, n);
        UiAssert.Near(new Vector2(w / 2, h / 2), points[0]);
        for (int i = 0; i < outline.Length / 2; i++)
            UiAssert.Near(new Vector2(outline[2 * i], outline[2 * i + 1]), points[i + 1]);
        Assert.True(SignedArea(points.AsSpan(0, n)) > 0, "the fan winds counter-clockwise");
        // Area follows the amount exactly only at multiples of an eighth, so new cases should keep
        // to those. A sixteenth of the 100 x 100 square would cover about 518 instead of 625,
        // because the edge is straight.
        UiAssert.Near(amount * w * h, SignedArea(points.AsSpan(0, n)), 1e-2f);
    }

    [Fact]
    public void Radial_fill_of_an_ellipse_sprite_follows_the_circle()
    {
        var points = new Vector2[FillGeometry.MaxRadialPoints];
        int n = FillGeometry.Radial360(new RectF(0, 0, 100, 100), 1f, 2, true, true, points);
        // Starts at 1 because point 0 is the centre.
        for (int i = 1; i < n; i++) UiAssert.Near(50f, Vector2.Distance(points[i], new Vector2(50, 50)), 1e-3f);
        // The arc is made of chords, which lie inside the circle, so the area falls a little
        // short. One percent allows about 78 of 7854, which equal chords meet from 26 upwards.
        UiAssert.Near(MathF.PI * 50 * 50, SignedArea(points.AsSpan(0, n)), 0.01f * MathF.PI * 2500);
        // An empty fill returns no points at all, not even the centre.
        Assert.Equal(0, FillGeometry.Radial360(new RectF(0, 0, 100, 100), 0f, 2, true, true, points));
    }

    [Fact]
    public void Filled_images_draw_their_fill_on_screen()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var tex = new Texture(64, 16);
        var bar = Ui.CreateImage("Bar", canvas.Transform, new Vector2(400, 40), Color.White, new Sprite(tex));
        // SetAnchor moves the pivot along with the anchors, so the bar's lower-left corner sits at
        // the screen's.
        bar.RectTransform.SetAnchor(Vector2.Zero);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = 1;
        bar.FillAmount = 0.25f;
        var timer = Ui.CreateImage("Timer", canvas.Transform, new Vector2(100, 100), Color.Green);
        timer.RectTransform.SetAnchor(Vector2.Zero);
        timer.RectTransform.AnchoredPosition = new Vector2(500, 500);
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        timer.FillAmount = 0.25f;
        host.Step();

        var drawn = new RecordingRenderer(1080, 1920).Draw();
        var t = Assert.Single(drawn.Textures);
        // Origin 1 fills from the right: a quarter of 400 is the 100 pixels starting at x 300. The
        // texture is cut in the same proportion, the last 16 of its 64 columns.
        UiAssert.Near(new RectF(300, 0, 100, 40), t.Dest);
        UiAssert.Near(new RectF(48, 0, 16, 16), t.Source);
        var fan = Assert.Single(drawn.Polygons);
        Assert.Equal(Color.Green, fan.Color);
        // The timer covers 500 to 600 both ways, so its centre is 550, 550. The sweep direction is
        // never set, and the top-right quadrant shows that it is clockwise by default.
        UiAssert.Near(new Vector2(550, 550), fan.Points[0]);
        UiAssert.Near(new Vector2(600, 550), fan.Points[1]);
        UiAssert.Near(new Vector2(600, 600), fan.Points[2]);
        UiAssert.Near(new Vector2(550, 600), fan.Points[3]);

        // Amounts are clamped: below zero draws nothing.
        bar.FillAmount = -0.05f;
        Assert.Equal(0f, bar.FillAmount);
        // Drawing again replaces the earlier record, and the new amount shows without another host
        // step.
        drawn.Draw();
        Assert.Empty(drawn.Textures);
    }

    [Fact]
    public void Sliced_sprites_keep_their_corners()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var sprite = Sprites.RoundedRect(32, 32, 8);
        var panel = Ui.CreateImage("Panel", canvas.Transform, new Vector2(300, 100), Color.White, sprite);
        panel.RectTransform.SetAnchor(Vector2.Zero);
        // The type was never set here: creating an image with a bordered sprite chose Sliced.
        Assert.Equal(ImageType.Sliced, panel.Type);
        host.Step();

        var drawn = new RecordingRenderer(1080, 1920).Draw();
        // Three rows of three pieces, starting at the lower-left corner, which makes index 4 the
        // middle. With borders of 8 it measures 300 - 16 by 100 - 16.
        Assert.Equal(9, drawn.Textures.Count);
        var corner = drawn.Textures[0];
        UiAssert.Near(new RectF(0, 0, 8, 8), corner.Dest);
        UiAssert.Near(new RectF(0, 0, 8, 8), corner.Source);
        var middle = drawn.Textures[4];
        UiAssert.Near(new RectF(8, 8, 284, 84), middle.Dest);
        // The generated corner is transparent outside the arc and opaque inside.
        Assert.Equal(0, sprite.Texture.GetPixel(0, 0).A);
        Assert.Equal(255, sprite.Texture.GetPixel(16, 16).A);
    }

    // Bar 300 x 20 with a pill of 10 px ends: amount -> the drawn part's left and right edge.
    [Theory]
    [InlineData(0.5f, 0f, 150f)]
    [InlineData(0.03f, 0f, 20f)]
    [InlineData(1f, 0f, 300f)]
    public void A_filled_sliced_sprite_shrinks_with_whole_ends_never_shorter_than_its_ends(float amount, float left, float right)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        // The two ends need 20 pixels together. An amount of 0.03 asks for only 9, so the drawn
        // part stays at 20, while 0.5 gives the plain 150.
        var bar = Ui.CreateImage("Bar", canvas.Transform, new Vector2(300, 20), Color.White, Sprites.RoundedRect(40, 20, 10));
        bar.RectTransform.SetAnchor(Vector2.Zero);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = amount;
        host.Step();

        var drawn = new RecordingRenderer(1080, 1920).Draw();
        // Must hold before the extents are taken, since with no pieces min and max would keep
        // their extreme start values.
        Assert.NotEmpty(drawn.Textures);
        float min = float.MaxValue, max = float.MinValue;
        // The sprite is 40 wide with ends of 10, so a source width of up to 10 picks out the ends,
        // while the full 20-wide middle is free to stretch.
        foreach (var t in drawn.Textures)
        {
            min = MathF.Min(min, t.Dest.X);
            max = MathF.Max(max, t.Dest.XMax);
            // Every end piece is drawn at its own size: nothing is squeezed.
            if (t.Source.Width <= 10f) UiAssert.Near(t.Source.Width, t.Dest.Width);
        }
        UiAssert.Near(left, min);
        UiAssert.Near(right, max);
    }

    /// <summary>
    /// Adds up the triangles between point 0 and each pair of neighbours, positive when they run
    /// counter-clockwise. The quarter fan (50,50), (100,50), (100,100), (50,100) gives 1250 + 1250
    /// = 2500. The last point is not joined to the first, so a full circle must end where it began.
    /// Fewer than three points give 0.
    /// </summary>
    static float SignedArea(ReadOnlySpan<Vector2> fan)
    {
        float a = 0;
        for (int i = 1; i < fan.Length - 1; i++)
        {
            var u = fan[i] - fan[0];
            var v = fan[i + 1] - fan[0];
            a += (u.X * v.Y - u.Y * v.X) * 0.5f;
        }
        return a;
    }
}
