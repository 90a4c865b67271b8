/*
 * Checks the mapping between world and screen points, the rays cast back from the screen, and the
 * choice of the main camera. Cameras come from one helper and live on a headless host that is
 * disposed after each test. Screen points count from the bottom left and carry depth in Z.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.Rotation = MathX.Euler(euler);
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 6f;
        return cam;
    }

    public static TheoryData<bool, Vector3> RoundTrips => new()
    {
        { false, new Vector3(0, 0, 0) },
        { false, new Vector3(3.5f, 1.2f, 9f) },
        { false, new Vector3(-4f, -2f, 25f) },
        { true, new Vector3(0, 0, 0) },
        { true, new Vector3(3.5f, 1.2f, 9f) },
        { true, new Vector3(-4f, -2f, 25f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void A_world_point_maps_to_the_screen_and_its_ray_passes_back_through_it(bool orthographic, Vector3 world)
    {
        var cam = MakeCamera(new Vector3(1, 3, -6), new Vector3(15, 20, 0), orthographic);

        var screen = cam.WorldToScreenPoint(world);
        // The whole screen point goes back in, because its Z supplies the depth that a pixel alone
        // lacks.
        var back = cam.ScreenToWorldPoint(screen);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"round trip gave {back}");
        var toPoint = world - ray.Origin;
        // For a unit direction this is the distance along the ray to the spot nearest the point,
        // so any sideways miss shows up in the distance check below.
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0f, "the point lies behind the ray origin");
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, "the ray misses the point");
        // Z is the depth along the camera's forward axis, not the straight distance to the point.
        Assert.Equal(Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), screen.Z, 3);
    }

    /// <summary>
    /// At yaw 180 the camera faces -z and its right is -x, so x = 2 falls in the left half. At yaw
    /// 90 it faces +x and its right is -z, so z = -2 falls in the right half.
    /// </summary>
    public static TheoryData<float, Vector3, bool, bool> Sides => new()
    {
        // yaw, world point, expected right half, expected upper half
        { 0f, new Vector3(2, 0, 10), true, false },
        { 0f, new Vector3(-2, 1, 10), false, true },
        { 180f, new Vector3(2, 0, -10), false, false },
        { 90f, new Vector3(10, 0, -2), true, false },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void Plus_x_is_on_the_right_and_plus_y_up_for_a_camera_looking_down_plus_z(float yaw, Vector3 world, bool right, bool up)
    {
        Screen.SetSize(540, 960);
        // The camera stands at height 0.5, so points at y = 0 land below the middle and the one at
        // y = 1 above it.
        var cam = MakeCamera(new Vector3(0, 0.5f, 0), new Vector3(0, yaw, 0));

        var s = cam.WorldToScreenPoint(world);

        Assert.True(s.Z > 0f);
        Assert.Equal(right, s.X > 270f);
        Assert.Equal(up, s.Y > 480f);
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_main_else_the_first()
    {
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.Main);

        tagged.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);

        // The tag stays on the disabled camera, so the lookup has to weigh both tag and state.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
    }
}
