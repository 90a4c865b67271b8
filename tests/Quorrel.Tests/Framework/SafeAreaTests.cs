/*
 * Checks that a SafeArea component turns the usable part of the screen into anchors on its
 * RectTransform, as fractions of the screen size. Each test makes a component on a stretched
 * rectangle and steps the host, since the anchors are applied during a frame. The padding is
 * static and shared by all areas, so Dispose resets it.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Framework;

namespace Quorrel.Tests.Framework;

public sealed class SafeAreaTests : IDisposable
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// The expected fractions below are worked out from this size of 1080 by 1920.
    /// </summary>
    public SafeAreaTests() => Screen.SetSize(1080, 1920);

    public void Dispose()
    {
        SafeArea.globalSafeAreaPadding = default;
        host.Dispose();
    }

    SafeArea Make()
    {
        var canvas = Ui.CreateCanvas("UI");
        var rect = Ui.CreateStretched("Safe", canvas.Transform);
        return rect.SceneObject.AddComponent<SafeArea>();
    }

    [Fact]
    public void The_banner_inset_lifts_the_bottom_edge_and_keeps_the_top()
    {
        // The padding is added to the screen rectangle value by value: the bottom rises by 150 and
        // the height shrinks by 150 to 1770, so the top stays at 1920. The lower anchor is 150 /
        // 1920 = 0.078125.
        SafeArea.globalSafeAreaPadding = new RectF(0f, 150f, 0f, -150f);
        var area = Make();
        host.Step();
        var rt = area.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0f, 0.078125f), rt.AnchorMin);
        Assert.Equal(new Vector2(1f, 1f), rt.AnchorMax);
        Assert.Equal(new RectF(0f, 150f, 1080f, 1770f), area.LastSafeArea);
    }

    [Fact]
    public void An_unchanged_area_is_not_applied_again_and_a_change_is()
    {
        var area = Make();
        host.Step();
        var rt = area.GetComponent<RectTransform>()!;
        // The anchor set by hand serves as a marker: it survives the next frame only if the
        // unchanged area is not applied again.
        rt.AnchorMin = new Vector2(0.3f, 0.3f);
        host.Step();
        Assert.Equal(new Vector2(0.3f, 0.3f), rt.AnchorMin);

        // The new padding changes the area, so it is applied and overwrites the marker with 96 /
        // 1920 = 0.05.
        SafeArea.globalSafeAreaPadding = new RectF(0f, 96f, 0f, -96f);
        host.Step();
        Assert.Equal(new Vector2(0f, 0.05f), rt.AnchorMin);
    }

    [Fact]
    public void A_simulated_area_replaces_the_screen()
    {
        var area = Make();
        area.simulateInEditor = true;
        // The simulated area is half the screen's width, so the right anchor is 540 / 1080 = 0.5.
        area.safeAreaSimulation = new RectF(0f, 0f, 540f, 1920f);
        host.Step();
        Assert.Equal(new Vector2(0.5f, 1f), area.GetComponent<RectTransform>()!.AnchorMax);
    }
}
