/*
 * Checks how an orthographic camera is sized so that a given rectangle stays in view at different
 * screen shapes. Screen size is set before the fit component is added or applied, because the fit
 * reads the aspect at that moment and does not follow later changes. The tests cover the
 * calculation, the moment of fitting, the choice between own and target camera, input that cannot
 * be fitted, and a second instance in the scene.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;

namespace Quorrel.Tests.Actors;

public sealed class CameraExTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The size is half the visible height, the larger of h / 2 and w / (2 * aspect). For 16 by 9
    /// on 1080 by 1920 the aspect is 0.5625, so the width needs 16 / 1.125 = 14.2222 while the
    /// height needs just 4.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 500, 1000, 10f)]   // portrait: the width fits, 20 high visible
    [InlineData(10f, 10f, 2000, 1000, 5f)]   // landscape: the height fits, 20 wide visible
    [InlineData(10f, 10f, 1000, 1000, 5f)]   // same aspect: both fit exactly
    [InlineData(16f, 9f, 1080, 1920, 14.2222f)]
    [InlineData(16f, 9f, 1920, 1080, 4.5f)]
    public void The_orthographic_size_keeps_the_whole_rectangle_visible(float w, float h, int screenW, int screenH, float expected)
    {
        Screen.SetSize(screenW, screenH);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        var fit = camera.SceneObject.AddComponent<CameraExCustom>();
        fit.viewSize = new Vector2(w, h);
        fit.Apply();
        Assert.Equal(expected, camera.OrthographicSize, 3);
        Assert.Same(camera, fit.Camera);

        // Whatever the aspect, the visible area contains the rectangle.
        float visibleH = 2f * camera.OrthographicSize, visibleW = visibleH * camera.Aspect;
        Assert.True(visibleW >= w - 1e-3f && visibleH >= h - 1e-3f);
    }

    [Fact]
    public void Enabling_fits_the_camera_on_its_object_or_the_target_and_an_aspect_change_waits_for_the_next_enable()
    {
        Screen.SetSize(500, 1000);
        var own = new SceneObject("Own");
        var ownCamera = own.AddComponent<Camera>();
        var other = new SceneObject("Other").AddComponent<Camera>();
        var fit = own.AddComponent<CameraEx>();
        Assert.Same(ownCamera, fit.Camera);
        // No step has run yet, so adding the component has already fitted the camera. The default
        // rectangle behaves as 10 by 10: size 10 at aspect 0.5, size 5 at aspect 2.
        Assert.Equal(10f, ownCamera.OrthographicSize, 4);
        Assert.Same(fit, CameraEx.Instance);

        Screen.SetSize(2000, 1000);
        host.Step(3);
        Assert.Equal(10f, ownCamera.OrthographicSize, 4);
        // Turning the component off and on is what triggers the new fit, now on the target; the
        // own camera keeps its old size.
        fit.Enabled = false;
        fit.targetCamera = other;
        fit.Enabled = true;
        Assert.Equal(5f, other.OrthographicSize, 4);
        Assert.Equal(10f, ownCamera.OrthographicSize, 4);
    }

    [Fact]
    public void Without_a_camera_or_with_an_empty_rectangle_nothing_changes()
    {
        var fit = new SceneObject("NoCamera").AddComponent<CameraExCustom>();
        fit.Apply();
        Assert.Null(fit.Camera);

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var second = camera.SceneObject.AddComponent<CameraExCustom>();
        // Set after the component is added, so that a fit made on adding cannot overwrite the
        // value being watched.
        camera.OrthographicSize = 3f;
        second.viewSize = new Vector2(10f, 0f);
        second.Apply();
        Assert.Equal(3f, camera.OrthographicSize);
    }

    [Fact]
    public void A_second_scene_fit_logs_and_the_first_stays_the_instance()
    {
        using var cap = new LogCapture();
        var first = new SceneObject("A").AddComponent<CameraExCustom>();
        var second = new SceneObject("B").AddComponent<CameraExCustom>();
        Assert.Same(first, CameraExCustom.Instance);
        Assert.True(second.IsAlive());
        Assert.Contains(cap.Entries, e => e.Message == "Only one scene singleton instance can exist.");
    }
}
