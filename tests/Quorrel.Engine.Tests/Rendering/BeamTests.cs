/*
 * Checks where a beam ends and how it fades, using objects made on a headless host. The end point
 * test reads the property straight after each change without running a frame. The fade test
 * advances the host's clock and counts drawn beams through the null renderer's statistics.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Tests.Rendering;

public sealed class BeamTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_beam_aims_at_its_target_object_then_point_then_forward_and_is_cut_at_its_maximum_length()
    {
        var beam = new SceneObject("Beam").AddComponent<Beam>();
        beam.MaxLength = 4f;
        Assert.Equal(new Vector3(0, 0, 4), beam.EndPoint);

        beam.TargetPoint = new Vector3(0, 3, 0);
        Assert.Equal(new Vector3(0, 3, 0), beam.EndPoint);

        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(10, 0, 0);
        // The object takes over although the point is still set. It lies 10 units away along x, so
        // the end is cut to 4.
        beam.Target = target;
        Assert.Equal(new Vector3(4, 0, 0), beam.EndPoint);

        // The point was never cleared, so the beam falls back to it as soon as the object is gone,
        // with no frame in between.
        EngineObject.DestroyImmediate(target);
        Assert.Equal(new Vector3(0, 3, 0), beam.EndPoint);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fade_takes_one_second_and_can_destroy_the_beam(bool destroy)
    {
        var beam = new SceneObject("Beam").AddComponent<Beam>();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);
        var renderer = new NullRenderer();
        renderer.RenderAllCameras();
        Assert.Equal(1, renderer.Stats.Beams);

        beam.FadeOut(destroyWhenFaded: destroy);
        host.Advance(0.5f);
        Assert.InRange(beam.Alpha, 0.45f, 0.55f);
        Assert.True(beam.IsAlive());

        // 0.5 + 0.55 = 1.05 seconds, just past the full fade.
        host.Advance(0.55f);
        Assert.Equal(0f, beam.Alpha);
        Assert.Equal(!destroy, beam.SceneObject.IsAlive());
        renderer.RenderAllCameras();
        Assert.Equal(0, renderer.Stats.Beams);
    }
}
