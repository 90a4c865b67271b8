/*
 * Tests which UI graphic lies under a screen point, using real canvases in a headless host. Each
 * test sets a 1080 x 1920 screen, builds its objects, steps the host so the engine handles them,
 * and then asks Ui for hits. The cases cover sorting between canvases, draw order within one
 * canvas, CanvasGroup settings and the pointer query. The FullScreen helpers make overlapping
 * images, so the order of hits depends on those rules and not on position.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.UI;

public sealed class RaycastTests
{
    /// <summary>
    /// The middle of the 1080 x 1920 screen each test sets, so stretched and centred graphics lie
    /// under it.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    public enum Setup { Plain, UpperGroupLetsThrough, UpperGroupNotInteractable, UpperNotATarget, UpperWithoutRaycaster, UpperSortedBelow, UpperHidden }

    // Two full-screen images on canvases "Lower" (sort 0) and "Upper" (sort 5), under a variation.
    [Theory]
    [InlineData(Setup.Plain, "Upper")]
    [InlineData(Setup.UpperGroupLetsThrough, "Lower")]
    [InlineData(Setup.UpperGroupNotInteractable, "Upper")]
    [InlineData(Setup.UpperNotATarget, "Lower")]
    [InlineData(Setup.UpperWithoutRaycaster, "Lower")]
    [InlineData(Setup.UpperSortedBelow, "Lower")]
    [InlineData(Setup.UpperHidden, "Lower")]
    public void The_topmost_target_is_hit(Setup setup, string expected)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var lower = Ui.CreateCanvas("LowerCanvas", 0);
        var lowerImage = FullScreen("Lower", lower);
        var upper = Ui.CreateCanvas("UpperCanvas", 5);
        var upperImage = FullScreen("Upper", upper);
        // Plain has no case: nothing changes, and Upper wins because its canvas sorts at 5 against
        // 0.
        switch (setup)
        {
            case Setup.UpperGroupLetsThrough:
                upper.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            // Interactable off doesn't let the point through: Upper is still hit, unlike with
            // BlocksRaycasts off.
            case Setup.UpperGroupNotInteractable:
                upper.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case Setup.UpperNotATarget:
                upperImage.RaycastTarget = false;
                break;
            case Setup.UpperWithoutRaycaster:
                // Only the raycaster goes and the image stays, so a graphic on a canvas without
                // one can't be hit. It is removed at once, before the step below.
                EngineObject.DestroyImmediate(upper.GetComponent<GraphicRaycaster>()!);
                break;
            case Setup.UpperSortedBelow:
                // Created last but sorted under: the lower canvas now draws on top.
                lower.SortOrder = 10;
                break;
            case Setup.UpperHidden:
                upperImage.SceneObject.SetActive(false);
                break;
        }
        host.Step();

        Assert.Equal(expected, Ui.RaycastFirst(Centre)?.Name);
        // Each setup leaves at least one image that can be hit, so the point counts as over the UI
        // even when Upper drops out.
        Assert.True(Ui.IsOverUi(Centre));
        _ = lowerImage;
    }

    [Fact]
    public void Hits_come_highest_sort_order_first_then_last_drawn_first()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var back = Ui.CreateCanvas("Back", 1);
        var front = Ui.CreateCanvas("Front", 3);
        FullScreen("front", front);
        var panel = FullScreen("panel", back);
        FullScreen("first-child", panel.SceneObject.Transform);
        FullScreen("second-child", panel.SceneObject.Transform);
        // A nested canvas that sorts itself above everything, and one that does not.
        var popup = new SceneObject("popup", panel.Transform);
        popup.AddComponent<RectTransform>().Stretch();
        var popupCanvas = popup.AddComponent<Canvas>();
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortOrder = 7;
        FullScreen("popup-image", popupCanvas);
        var inline = new SceneObject("inline", panel.Transform);
        inline.AddComponent<RectTransform>().Stretch();
        // OverrideSorting isn't set here, so the 100 has no effect: the image is ranked inside
        // Back by its place in the tree.
        inline.AddComponent<Canvas>().SortOrder = 100;
        FullScreen("inline-image", inline.Transform);
        host.Step();

        var hits = new List<Graphic>();
        Ui.Raycast(Centre, hits);
        // The popup sorts at 7 and Front at 3. The rest belong to Back at 1 and come in reverse
        // draw order: the inline image is drawn last and so hit first, and the panel is drawn
        // before its children and so hit last.
        Assert.Equal(new[] { "popup-image", "front", "inline-image", "second-child", "first-child", "panel" }, hits.Select(h => h.Name));
    }

    [Fact]
    public void Blocking_group_shields_its_subtree_and_an_ignoring_child_group_restores_it()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var panel = FullScreen("panel", canvas);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        // The setting reaches the whole subtree, so neither the panel nor its child takes the hit.
        group.BlocksRaycasts = false;
        var inner = FullScreen("inner", panel.Transform);
        host.Step();
        Assert.Null(Ui.RaycastFirst(Centre));

        // Cuts the child off from the panel's group, so its own group, which still blocks,
        // decides.
        inner.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        host.Step();
        Assert.Same(inner, Ui.RaycastFirst(Centre));
        // The panel itself stays out of reach, which leaves the child as the one hit.
        Assert.Single(RaycastAll(Centre));
    }

    [Fact]
    public void Pointer_over_ui_follows_the_pointer_and_touch_blockers()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var button = Ui.CreateImage("Button", canvas.Transform, new Vector2(200, 200), Color.White);
        host.Input.MoveTo(Centre);
        host.Step();
        Assert.True(Ui.IsPointerOverUi());
        // The button is 200 x 200 around the centre, so this point is well outside it.
        host.Input.MoveTo(new Vector2(100, 100));
        host.Step();
        Assert.False(Ui.IsPointerOverUi());

        var blocker = Ui.CreateStretched("Blocker", canvas.Transform).SceneObject.AddComponent<TouchBlocker>();
        // The pointer hasn't moved from (100, 100), so only the new full-screen blocker can change
        // the answer.
        host.Step();
        Assert.True(Ui.IsPointerOverUi());
        // The blocker was created after the button under the same parent, so it lies in front of
        // it even at the centre.
        Assert.Same(blocker, Ui.RaycastFirst(Centre));
        // It draws nothing.
        var drawn = new RecordingRenderer(1080, 1920).Draw();
        // The one rectangle is the button's.
        Assert.Single(drawn.Rects);
        _ = button;
    }

    static List<Graphic> RaycastAll(Vector2 p)
    {
        var list = new List<Graphic>();
        Ui.Raycast(p, list);
        return list;
    }

    static Image FullScreen(string name, Canvas canvas) => FullScreen(name, canvas.Transform);

    static Image FullScreen(string name, Transform parent)
    {
        var img = Ui.CreateImage(name, parent, Vector2.Zero, Color.White);
        // Stretching makes the image fill its parent, so the zero size it was created with doesn't
        // matter.
        img.RectTransform.Stretch();
        return img;
    }
}
