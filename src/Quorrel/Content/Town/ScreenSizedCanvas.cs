using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Content.Town;

/// <summary>Keeps a world canvas the same size on screen wherever the camera is: one canvas unit is
/// 1/<see cref="UnitsPerScreenHeight"/> of the screen's height, as on the screen canvases.</summary>
internal sealed class ScreenSizedCanvas : Component
{
    public const float UnitsPerScreenHeight = 1920f;

    public Camera? view;

    protected override void LateUpdate()
    {
        if (!view.IsAlive()) return;
        var ct = view.Transform;
        float depth = Vector3.Dot(Transform.Position - ct.Position, ct.Forward);
        if (depth < 0.05f) return;
        float metresPerUnit = 2f * depth * MathF.Tan(view.FieldOfView * 0.5f * MathX.Deg2Rad) / UnitsPerScreenHeight;
        var parent = Transform.Parent;
        float ps = parent != null ? parent.LossyScale.X : 1f;
        var scale = new Vector3(metresPerUnit / (ps > 1e-6f ? ps : 1f));
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
