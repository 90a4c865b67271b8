using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;

namespace Quorrel.Content.GameScene;

/// <summary>Keeps a shadow label (a sibling drawn just before its source) in step with its source label:
/// the same text and size, shown exactly while the source is, at the source's place plus an offset and
/// at its scale, at the source's alpha.</summary>
/// <remarks>Compares the text by reference first, so a steady frame costs a few comparisons.</remarks>
internal sealed class TextShadow : Component
{
    public Label? source;
    public Label? shadow;
    public Vector2 offset;

    RectTransform? sourceRect, shadowRect;
    float shadowAlpha = -1f;

    protected override void OnEnable()
    {
        if (shadow.IsAlive()) shadow.SceneObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (shadow.IsAlive()) shadow.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (shadow.IsAlive()) Destroy(shadow.SceneObject);
    }

    protected override void LateUpdate()
    {
        if (!source.IsAlive() || !shadow.IsAlive()) return;
        if (shadowAlpha < 0f) shadowAlpha = shadow.Color.A;
        var text = source.Text;
        if (!ReferenceEquals(shadow.Text, text)) shadow.Text = text;
        if (shadow.FontSize != source.FontSize) shadow.FontSize = source.FontSize;
        if (shadow.Enabled != source.Enabled) shadow.Enabled = source.Enabled;
        float alpha = shadowAlpha * source.Color.A;
        if (shadow.Color.A != alpha) shadow.Color = shadow.Color with { A = alpha };

        sourceRect ??= source.RectTransform;
        shadowRect ??= shadow.RectTransform;
        var position = sourceRect.AnchoredPosition + offset;
        if (shadowRect.AnchoredPosition != position) shadowRect.AnchoredPosition = position;
        var t = shadow.Transform;
        var scale = source.Transform.LocalScale;
        if (t.LocalScale != scale) t.LocalScale = scale;
    }
}
