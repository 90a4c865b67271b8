using Quorrel.Engine.Core;
using Quorrel.Engine.UI;

namespace Quorrel.Content.GameScene;

/// <summary>Keeps a shadow label's text and visibility equal to its source label's.</summary>
/// <remarks>Compares the text by reference first, so a steady frame costs one comparison.</remarks>
internal sealed class TextShadow : Component
{
    public Label? source;
    public Label? shadow;

    protected override void LateUpdate()
    {
        if (source == null || shadow == null) return;
        var text = source.Text;
        if (!ReferenceEquals(shadow.Text, text)) shadow.Text = text;
        if (shadow.FontSize != source.FontSize) shadow.FontSize = source.FontSize;
        if (shadow.Enabled != source.Enabled) shadow.Enabled = source.Enabled;
    }
}
