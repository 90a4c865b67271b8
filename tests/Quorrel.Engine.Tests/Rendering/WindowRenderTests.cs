/*
 * Runs a real window for a few frames and judges the result by the colours of chosen pixels. The
 * boot callback builds the scene, the frame callback projects known world points to pixels and
 * reads a small thumbnail back, and the window host writes a screenshot. The assertions start once
 * the run has returned, so whatever they need from the scene is stored in the probes first.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using RImage = Raylib_cs.Image;
using RRaylib = Raylib_cs.Raylib;

namespace Quorrel.Engine.Tests.Rendering;

/// <summary>Renders a known scene in a real (hidden) window and reads the screenshot back.</summary>
public sealed class WindowRenderTests
{
    static readonly Color Sky = new(0.2f, 0.4f, 0.8f);
    static readonly Color Fog = new(0.95f, 0.95f, 0.95f);
    static readonly Color Thumb = new(0.1f, 0.1f, 0.1f);

    /// <summary>
    /// Carries pixel positions and thumbnail colours out of the frame callback, for use after the
    /// host has finished.
    /// </summary>
    sealed class Probes
    {
        public Vector2 RedLeft, RedRight, Marker, Near, Far, Facing, TurnedAway;
        public readonly Color32[] ThumbPixels = new Color32[64 * 64];
    }

    /// <summary>
    /// Each box gets its own material, so its colour can be set without touching the others.
    /// </summary>
    static void Box(Vector3 position, Vector3 scale, float yaw, Color color)
    {
        var o = new SceneObject("Box");
        o.Transform.SetPositionAndRotation(position, MathX.Euler(0, yaw, 0));
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Material = new Material("Box", color);
    }

    static void Quad(Vector3 position, float yaw)
    {
        var o = new SceneObject("Quad");
        o.Transform.SetPositionAndRotation(position, MathX.Euler(0, yaw, 0));
        o.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Quad;
        // Unlit keeps the sun out of the reading, so a missing quad means culling and not shade.
        r.Material = new Material("Quad", Color.Yellow) { Unlit = true };
    }

    [WindowFact]
    public void The_window_draws_the_background_a_lit_box_with_a_shadowed_side_and_fogged_distance()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"quorrel-window-{Environment.ProcessId}.png");
        var probes = new Probes();
        Camera camera = null!;
        RenderTexture thumbnail = null!;
        Camera thumbCamera = null!;

        var host = new WindowHost(new WindowHostOptions { Frames = 4, ScreenshotPath = shot, Hidden = true });
        host.FrameDrawn += () =>
        {
            // Pixel centres, converted from bottom-left screen points to image rows (top-down).
            Vector2 At(Vector3 world)
            {
                var s = camera.WorldToScreenPoint(world);
                // Screen points count y from the bottom and image rows from the top, hence the
                // flip.
                return new Vector2(s.X, Screen.Height - s.Y);
            }
            // The centres of the red box's two faces turned towards the camera.
            probes.RedLeft = At(new Vector3(-0.53f, 1, -0.53f));
            // Half the box's width is 0.75. Turned by 45 degrees, a face centre lies 0.75 × 0.707
            // ≈ 0.53 away on both x and z.
            probes.RedRight = At(new Vector3(0.53f, 1, -0.53f));
            probes.Marker = At(new Vector3(1.9f, 1, -0.3f));
            // The front face lies half a box nearer than the centre, so the probe sits on the
            // surface the camera sees.
            probes.Near = At(new Vector3(-2.5f, 1, 6 - 0.5f));
            probes.Far = At(new Vector3(6, 9, 60 - 1.5f));
            probes.Facing = At(new Vector3(-1.6f, 2.6f, 0));
            probes.TurnedAway = At(new Vector3(1.6f, 2.6f, 0));
            // Once is enough for the thumbnail. The probes are set again on every frame, but the
            // scene stands still and they do not change.
            if (host.FrameCount == 1)
            {
                thumbCamera.RenderTo(thumbnail);
                host.Renderer!.ReadPixels(thumbnail, probes.ThumbPixels);
            }
        };
        // Has to be set before Run. The camera and thumbnail variables stay null until this has
        // run, and the frame callback relies on them.
        host.Options.Boot = () => Scenes.BuildPersistent(_ =>
        {
            var camObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            camera = camObject.AddComponent<Camera>();
            camera.BackgroundColor = Sky;
            camObject.Transform.Position = new Vector3(0, 1.5f, -8);
            camObject.Transform.LookAt(new Vector3(0, 1, 0));

            // Light travelling right, down and away: faces turned to -x are lit, those turned to +x are not.
            var sun = new SceneObject("Sun").AddComponent<Light>();
            // The left face's normal (-0.71, 0, -0.71) points against this direction, with a dot
            // product of -0.92. The right face's (0.71, 0, -0.71) gives +0.49 and so faces away
            // from the light.
            sun.Transform.Rotation = MathX.LookRotation(new Vector3(1f, -0.5f, 0.3f));
            sun.Intensity = 1f;
            RenderSettings.AmbientColor = new Color(0.3f, 0.3f, 0.3f);
            RenderSettings.FogEnabled = true;
            RenderSettings.FogColor = Fog;
            // The near grey box lies about 13 units from the camera and the far one about 68,
            // close to either end of this range, so equal colours come out clearly different.
            RenderSettings.FogStart = 5f;
            RenderSettings.FogEnd = 80f;

            Box(new Vector3(0, 1, 0), new Vector3(1.5f, 1.5f, 1.5f), 45f, Color.Red);
            Box(new Vector3(1.9f, 1, 0), new Vector3(0.6f, 0.6f, 0.6f), 0f, Color.Green);
            Box(new Vector3(-2.5f, 1, 6), Vector3.One, 0f, new Color(0.3f, 0.3f, 0.3f));
            Box(new Vector3(6, 9, 60), new Vector3(3, 3, 3), 0f, new Color(0.3f, 0.3f, 0.3f));
            // One-sided quads: the one facing the camera shows, the one turned away is culled.
            Quad(new Vector3(-1.6f, 2.6f, 0), 0f);
            Quad(new Vector3(1.6f, 2.6f, 0), 180f);

            var thumbObject = new SceneObject("Thumbnail camera");
            thumbCamera = thumbObject.AddComponent<Camera>();
            // Kept out of the normal frames; it draws only when RenderTo is called.
            thumbCamera.Enabled = false;
            thumbCamera.BackgroundColor = Thumb;
            thumbCamera.FieldOfView = 30f;
            thumbObject.Transform.Position = new Vector3(0, 1, -6);
            thumbnail = new RenderTexture(64, 64);
        });

        bool passed = false;
        try
        {
            // Returns after the four frames with exit code 0, and the screenshot must exist by
            // then for the load below.
            Assert.Equal(0, host.Run());
            var img = RRaylib.LoadImage(shot);
            try
            {
                Assert.Equal((540, 960), (img.Width, img.Height));
                AssertNear(Sky, Pixel(img, new Vector2(3, 3)), "background corner");

                var left = Pixel(img, probes.RedLeft);
                var rightFace = Pixel(img, probes.RedRight);
                Assert.True(IsRed(left) && IsRed(rightFace), $"box faces {left} / {rightFace} are not red");
                // Both faces share one material, so the gap in red can come only from the light.
                Assert.True(left.R > rightFace.R + 0.2f, $"lit side {left.R} should be clearly brighter than the shadowed side {rightFace.R}");

                Assert.True(probes.Marker.X > 270f && probes.Marker.X < 540f, "+x should be right of centre");
                var marker = Pixel(img, probes.Marker);
                Assert.True(marker.G > 2 * marker.R && marker.G > 2 * marker.B, $"the +x marker reads {marker}");

                var facing = Pixel(img, probes.Facing);
                Assert.True(facing.R > 0.8f && facing.G > 0.75f && facing.B < 0.2f, $"the quad facing the camera reads {facing}");
                // The sky showing through at this spot means the back of the quad was not drawn.
                AssertNear(Sky, Pixel(img, probes.TurnedAway), "the quad turned away");

                var near = Pixel(img, probes.Near);
                var far = Pixel(img, probes.Far);
                Assert.True(far.R > near.R + 0.2f && far.B > near.B + 0.2f, $"fog should lighten the far box: near {near}, far {far}");
                // The fog colour has equal channels, while the sky's red and blue differ by 0.6,
                // so a blend towards the sky would open a gap.
                Assert.True(MathF.Abs(far.R - far.B) < 0.05f, $"far box {far} should be fogged towards grey-white, not the sky");
            }
            finally { RRaylib.UnloadImage(img); }

            // Row 32, column 32 of 64 × 64. This camera looks straight at the red box from the
            // height of its centre.
            var centre = probes.ThumbPixels[32 * 64 + 32].ToColor();
            // The 30 degree view reaches 6 × tan 15° ≈ 1.6 from its centre at the quads' depth, so
            // its upper left corner would show the yellow quad. Background at index 0 fits rows
            // that start at the bottom.
            var corner = probes.ThumbPixels[0].ToColor();
            Assert.True(IsRed(centre), $"thumbnail centre {centre}");
            AssertNear(Thumb, corner, "thumbnail corner");
            // Reached only when every assertion held, so the cleanup below can tell a failed run
            // from a good one.
            passed = true;
        }
        finally
        {
            // A failed run keeps its screenshot for a look.
            if (passed) File.Delete(shot);
            else Console.Error.WriteLine($"Window test screenshot kept at {shot}");
        }
    }

    static Color Pixel(RImage img, Vector2 p)
    {
        // Cuts the position down to whole pixels. It expects image coordinates counted from the
        // top, as the probes hold them.
        var c = RRaylib.GetImageColor(img, (int)p.X, (int)p.Y);
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }

    /// <summary>
    /// Ratios rather than fixed levels let both the lit and the shadowed face pass. The lower bound
    /// keeps near-black pixels from counting as red.
    /// </summary>
    static bool IsRed(Color c) => c.R > 0.25f && c.R > 2.5f * c.G && c.R > 2.5f * c.B;

    static void AssertNear(Color expected, Color actual, string what)
    {
        // Takes the largest difference in any one colour channel, leaving alpha out. The limit of
        // 0.02 is about five steps of an 8-bit channel.
        float d = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
        Assert.True(d < 0.02f, $"{what}: expected {expected}, got {actual}");
    }
}
