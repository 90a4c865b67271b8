/*
 * Tests canvases that stand in the 3D world: where the camera projects them and in what order they
 * are drawn. Each test places a camera and canvases, steps the host and reads the filled
 * rectangles from RecordingRenderer. Colours identify the graphics, so the order of colours is the
 * draw order.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.UI;

public sealed class WorldCanvasTests
{
    [Fact]
    public void A_world_canvas_projects_through_the_camera_under_the_screen_canvases()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 2, -4);
        camera.Transform.Rotation = MathX.Euler(10, 20, 0);
        // A 1 m x 0.2 m bar 10 m in front of the camera, turned to face it.
        var canvas = Ui.CreateWorldCanvas("LifeBar", new Vector2(100, 20), 0.01f);
        canvas.FaceCamera = true;
        // A point straight ahead projects to the middle of the screen whatever the camera's
        // rotation, which the centre check below relies on.
        canvas.Transform.Position = camera.Transform.Position + camera.Transform.Forward * 10;
        var fill = Ui.CreateStretched("Fill", canvas.Transform).SceneObject.AddComponent<Image>();
        fill.Color = Color.Red;
        // Even with a sort order of -5 the screen canvas is drawn after the world canvas.
        var hud = Ui.CreateCanvas("Hud", -5);
        Ui.CreateImage("Coins", hud.Transform, new Vector2(100, 100), Color.Yellow).RectTransform.SetAnchor(Vector2.One);
        host.Step();

        // A dot product near 1 means both rotations are the same, so the bar lies parallel to the
        // screen and projects to an upright rectangle.
        Assert.True(Quaternion.Dot(camera.Transform.Rotation, canvas.Transform.Rotation) > 0.99999f);
        var drawn = new RecordingRenderer(1080, 1920).Draw();
        Assert.Equal(new[] { Color.Red, Color.Yellow }, drawn.Rects.Select(r => r.Color));
        // The corners are half of 100 x 20 canvas units from the middle; TransformPoint applies
        // the canvas scale.
        var lowerLeft = camera.WorldToScreenPoint(canvas.Transform.TransformPoint(new Vector3(-50, -10, 0)));
        var upperRight = camera.WorldToScreenPoint(canvas.Transform.TransformPoint(new Vector3(50, 10, 0)));
        var expected = RectF.FromMinMax(new Vector2(lowerLeft.X, lowerLeft.Y), new Vector2(upperRight.X, upperRight.Y));
        UiAssert.Near(expected, drawn.Rects[0].Rect, 0.05f);
        UiAssert.Near(new Vector2(540, 960), drawn.Rects[0].Rect.Center, 0.05f);
        // Without a raycaster it never catches touches.
        Assert.Null(Ui.RaycastFirst(new Vector2(540, 960)));

        // Behind the camera it is not drawn.
        canvas.FaceCamera = false;
        canvas.Transform.Position = camera.Transform.Position - camera.Transform.Forward * 5;
        host.Step();
        // Only the screen canvas is left.
        Assert.Equal(new[] { Color.Yellow }, new RecordingRenderer(1080, 1920).Draw().Rects.Select(r => r.Color));
    }

    [Fact]
    public void Nearer_world_canvases_draw_over_farther_ones()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var near = Ui.CreateWorldCanvas("Near", new Vector2(100, 20));
        near.Transform.Position = new Vector3(0, 0, 5);
        near.SceneObject.AddComponent<Image>().Color = Color.Green;
        var far = Ui.CreateWorldCanvas("Far", new Vector2(100, 20));
        far.Transform.Position = new Vector3(0, 0, 8);
        far.SceneObject.AddComponent<Image>().Color = Color.Blue;
        host.Step();
        // Far is at depth 8 and Near at 5, so blue comes first and green covers it. Near was
        // created first, so creation order would give the opposite result.
        Assert.Equal(new[] { Color.Blue, Color.Green }, new RecordingRenderer(540, 960).Draw().Rects.Select(r => r.Color));

        // Depth 3 now lies in front of 5, so the order must swap without rebuilding the canvases.
        far.Transform.Position = new Vector3(0, 0, 3);
        host.Step();
        Assert.Equal(new[] { Color.Green, Color.Blue }, new RecordingRenderer(540, 960).Draw().Rects.Select(r => r.Color));
        _ = camera;
    }
}
