using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Content.Town;

/// <summary>Keeps a world canvas the same size on screen wherever the camera is: a canvas unit is as many
/// pixels as on the screen canvases (of the 1080 × 1920 reference).</summary>
internal sealed class ScreenSizedCanvas : Component
{
    static readonly Vector2 Reference = new(1080f, 1920f);

    public Camera? view;

    protected override void LateUpdate()
    {
        if (!view.IsAlive()) return;
        var ct = view.Transform;
        float depth = Vector3.Dot(Transform.Position - ct.Position, ct.Forward);
        if (depth < 0.05f) return;
        float w = view.PixelWidth, h = view.PixelHeight;
        if (!(h > 0f)) return;
        float pixelsPerUnit = MathF.Min(w / Reference.X, h / Reference.Y);
        float metresPerUnit = 2f * depth * MathF.Tan(view.FieldOfView * 0.5f * MathX.Deg2Rad) / h * pixelsPerUnit;
        var parent = Transform.Parent;
        float ps = parent != null ? parent.LossyScale.X : 1f;
        var scale = new Vector3(metresPerUnit / (ps > 1e-6f ? ps : 1f));
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
