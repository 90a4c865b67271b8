using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>A view into the world, drawn to the screen or into a <see cref="RenderTexture"/>.
/// Looks down its transform's +z with +x to the right and +y up.</summary>
/// <remarks>Screen points are pixels with the origin at the bottom left; viewport points run 0..1
/// the same way. Depth (the z of screen and viewport points) is the distance along the camera's
/// forward axis. Cameras render in ascending <see cref="Depth"/>; those with a
/// <see cref="TargetTexture"/> render before the screen cameras.</remarks>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The sky blue-grey used when a camera has no other background.</summary>
    public static readonly Color DefaultBackground = new(0.19f, 0.30f, 0.47f);

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the visible height in metres (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;

    /// <summary>Layers drawn (bit i = layer i).</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    public Color BackgroundColor { get; set; } = DefaultBackground;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Draw order among cameras: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>When set, the camera renders into this texture every frame instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>Width over height of what the camera draws into.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            var w = EngineLoop.GetSystem<RenderWorld>();
            if (w == null || w.Cameras.Count == 0) return null;
            var list = w.Cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].SceneObject.Tag == MainCameraTag) return list[i];
            return list[0];
        }
    }

    /// <summary>Appends the enabled cameras, in the order they were enabled.</summary>
    public static void GetAllCameras(List<Camera> results)
    {
        var w = EngineLoop.GetSystem<RenderWorld>();
        if (w != null) results.AddRange(w.Cameras);
    }

    protected internal override void OnEnable() => RenderWorld.Get().Cameras.Add(this);
    protected internal override void OnDisable() => RenderWorld.Get().Cameras.Remove(this);

    /// <summary>World to camera space (left-handed: +x right, +y up, +z forward); scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Camera space to world space (the inverse of <see cref="WorldToCameraMatrix"/>).</summary>
    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);

    /// <summary>Half extents of the view at depth 1 (perspective) or of the whole view (orthographic).</summary>
    Vector2 HalfExtents(float aspect)
    {
        if (Orthographic) return new Vector2(OrthographicSize * aspect, OrthographicSize);
        float t = TanHalfFov;
        return new Vector2(t * aspect, t);
    }

    /// <summary>Viewport point (0..1, origin bottom-left) with z = depth along the forward axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => CameraToViewport(Vector3.Transform(world, WorldToCameraMatrix), Aspect);

    /// <summary>Screen point in pixels (origin bottom-left) with z = depth along the forward axis.
    /// Points behind the camera have z ≤ 0 and their x, y are meaningless.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    internal Vector3 CameraToViewport(Vector3 local, float aspect)
    {
        var half = HalfExtents(aspect);
        float x = local.X, y = local.Y;
        if (!Orthographic)
        {
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            x /= z;
            y /= z;
        }
        return new Vector3(0.5f + 0.5f * x / half.X, 0.5f + 0.5f * y / half.Y, local.Z);
    }

    /// <summary>The world point at viewport (x, y) and depth z along the forward axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtents(Aspect);
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var local = Orthographic
            ? new Vector3(nx * half.X, ny * half.Y, viewport.Z)
            : new Vector3(nx * half.X * viewport.Z, ny * half.Y * viewport.Z, viewport.Z);
        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z along the forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>The ray from the near plane through a viewport point (0..1, origin bottom-left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var half = HalfExtents(Aspect);
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var o = Vector3.Transform(new Vector3(nx * half.X, ny * half.Y, Near), CameraToWorldMatrix);
            return new Ray(o, Vector3.Transform(Vector3.UnitZ, rot));
        }
        var local = new Vector3(nx * half.X, ny * half.Y, 1f);
        var origin = Transform.Position + Vector3.Transform(local * Near, rot);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(local, rot)));
    }

    /// <summary>The ray from the near plane through a screen pixel (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    /// <summary>Whether a world-space sphere can be seen (inside or crossing the view volume).</summary>
    public bool IsVisible(Vector3 center, float radius) => IsVisible(Vector3.Transform(center, WorldToCameraMatrix), radius, Aspect);

    internal bool IsVisible(Vector3 local, float radius, float aspect)
    {
        if (local.Z + radius < Near || local.Z - radius > Far) return false;
        var half = HalfExtents(aspect);
        if (Orthographic)
            return MathF.Abs(local.X) - radius <= half.X && MathF.Abs(local.Y) - radius <= half.Y;
        // Side planes through the eye; compare the signed distance with the radius.
        float dx = (MathF.Abs(local.X) - local.Z * half.X) / MathF.Sqrt(1f + half.X * half.X);
        float dy = (MathF.Abs(local.Y) - local.Z * half.Y) / MathF.Sqrt(1f + half.Y * half.Y);
        return dx <= radius && dy <= radius;
    }

    /// <summary>Whether any part of a world-space box may show: false when all eight corners lie outside one of
    /// the view's planes. Tighter than the bounding sphere for long, flat boxes such as merged stretches of scenery.</summary>
    internal bool IsBoxVisible(in Bounds world, in Matrix4x4 worldToCamera, float aspect)
    {
        var half = HalfExtents(aspect);
        // Outcodes: a bit per plane that a corner lies outside of; a plane every corner shares culls the box.
        int all = 0x3F;
        for (int i = 0; i < 8; i++)
        {
            var corner = world.Center + new Vector3((i & 1) != 0 ? world.Extents.X : -world.Extents.X,
                (i & 2) != 0 ? world.Extents.Y : -world.Extents.Y, (i & 4) != 0 ? world.Extents.Z : -world.Extents.Z);
            var p = Vector3.Transform(corner, worldToCamera);
            float wx = Orthographic ? half.X : p.Z * half.X, wy = Orthographic ? half.Y : p.Z * half.Y;
            int code = 0;
            if (p.Z < Near) code |= 1;
            if (p.Z > Far) code |= 2;
            if (p.X < -wx) code |= 4;
            if (p.X > wx) code |= 8;
            if (p.Y < -wy) code |= 16;
            if (p.Y > wy) code |= 32;
            all &= code;
            if (all == 0) return true;
        }
        return false;
    }

    /// <summary>The OpenGL view matrix (System.Numerics order): camera space with z negated, which
    /// mirrors the left-handed world into the right-handed view.</summary>
    internal Matrix4x4 GlViewMatrix => WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The OpenGL projection (clip z in −w..w), System.Numerics order.</summary>
    internal Matrix4x4 GlProjectionMatrix(float aspect)
    {
        float n = MathF.Max(Near, 1e-4f), f = MathF.Max(Far, n + 1e-3f);
        var m = new Matrix4x4();
        if (Orthographic)
        {
            var half = HalfExtents(aspect);
            m.M11 = 1f / half.X;
            m.M22 = 1f / half.Y;
            m.M33 = -2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
        }
        else
        {
            float t = TanHalfFov;
            m.M11 = 1f / (t * aspect);
            m.M22 = 1f / t;
            m.M33 = (f + n) / (n - f);
            m.M34 = -1f;
            m.M43 = 2f * f * n / (n - f);
        }
        return m;
    }

    /// <summary>Renders the camera now into <see cref="TargetTexture"/> (or the screen, when called
    /// during the host's draw) through the active renderer.</summary>
    public void Render()
    {
        if (TargetTexture != null) Graphics.Renderer.RenderTo(this, TargetTexture);
        else Graphics.Renderer.Render(this);
    }

    /// <summary>Renders what the camera sees into <paramref name="target"/> now (thumbnails); the
    /// aspect comes from the target's size.</summary>
    public void RenderTo(RenderTexture target) => Graphics.Renderer.RenderTo(this, target);
}
