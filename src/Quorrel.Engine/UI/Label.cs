using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>Text in the element's rectangle: colour, size in canvas units, bold, alignment and optional word wrap.</summary>
/// <remarks>
/// Lines are split (at '\n' and, with <see cref="WordWrap"/>, at spaces to fit the width) and measured
/// only when the text, size, boldness or width change; a steady frame only draws the cached lines.
/// Text does not rotate with the element; it follows its position and scale. Labels do not catch touches
/// unless <see cref="Graphic.RaycastTarget"/> is turned on.
/// </remarks>
public sealed class Label : Graphic
{
    readonly List<string> lines = new();
    readonly List<float> widths = new();
    string text = "";
    bool dirty = true;
    // Layout key of the cached lines.
    float cachedSize;
    bool cachedBold;
    float cachedWrapWidth;
    Vector2 preferredSize;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) || value == text) return;
            text = value;
            dirty = true;
        }
    }

    /// <summary>Size in canvas units (the height of a line).</summary>
    public float FontSize { get; set; } = 36f;

    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; }

    /// <summary>Shrink the drawn size (never grow) so the text fits the rectangle.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Line advance as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Width and height the text needs at <see cref="FontSize"/>, in canvas units (measured at the last draw).</summary>
    public Vector2 PreferredSize => preferredSize;

    /// <summary>The lines as last laid out (for tests and layout code).</summary>
    public IReadOnlyList<string> Lines => lines;

    protected override void OnDraw(IRenderer2D renderer, in UiDrawArgs args)
    {
        if (text.Length == 0 || FontSize <= 0f) return;
        var rect = args.Rect;
        float wrapWidth = WordWrap ? rect.Width : 0f;
        if (dirty || cachedSize != FontSize || cachedBold != Bold || cachedWrapWidth != wrapWidth)
            Relayout(renderer, wrapWidth);

        float sx = args.ScaleX, sy = args.ScaleY;
        float k = 1f;
        if (ShrinkToFit && preferredSize.X > 0f && preferredSize.Y > 0f)
            k = MathF.Min(1f, MathF.Min(rect.Width / preferredSize.X, rect.Height / preferredSize.Y));
        if (k <= 0f) return;

        var origin = args.ToScreenPoint(Vector2.Zero);
        float x0 = origin.X + rect.X * sx, y0 = origin.Y + rect.Y * sy;
        float w = rect.Width * sx, h = rect.Height * sy;
        float px = FontSize * k * sy;
        float advance = px * LineSpacing;
        float total = lines.Count > 0 ? advance * (lines.Count - 1) + px : 0f;

        int a = (int)Alignment;
        int vertical = a / 3, horizontal = a % 3;
        float top = vertical switch
        {
            0 => y0 + h,
            1 => y0 + (h + total) * 0.5f,
            _ => y0 + total,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            float lw = widths[i] * k * sx;
            float x = horizontal switch
            {
                0 => x0,
                1 => x0 + (w - lw) * 0.5f,
                _ => x0 + w - lw,
            };
            float y = top - px - advance * i;
            if (lines[i].Length > 0) renderer.DrawText(lines[i], new Vector2(x, y), px, args.Color, Bold);
        }
    }

    void Relayout(IRenderer2D renderer, float wrapWidth)
    {
        dirty = false;
        cachedSize = FontSize;
        cachedBold = Bold;
        cachedWrapWidth = wrapWidth;
        lines.Clear();
        widths.Clear();
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            var paragraph = nl < 0 ? text[start..] : text[start..nl];
            AddParagraph(renderer, paragraph.TrimEnd('\r'), wrapWidth);
            if (nl < 0) break;
            start = nl + 1;
        }
        float maxW = 0f;
        for (int i = 0; i < widths.Count; i++) maxW = MathF.Max(maxW, widths[i]);
        float height = lines.Count > 0 ? FontSize * LineSpacing * (lines.Count - 1) + FontSize : 0f;
        preferredSize = new Vector2(maxW, height);
    }

    void AddParagraph(IRenderer2D renderer, string paragraph, float wrapWidth)
    {
        if (wrapWidth <= 0f || paragraph.Length == 0)
        {
            AddLine(renderer, paragraph);
            return;
        }
        int lineStart = 0;
        while (lineStart < paragraph.Length)
        {
            // Greedy: extend word by word while the line fits; a single long word overflows.
            int end = lineStart;
            int best = -1;
            while (end <= paragraph.Length)
            {
                int space = paragraph.IndexOf(' ', end);
                int wordEnd = space < 0 ? paragraph.Length : space;
                var candidate = paragraph[lineStart..wordEnd];
                if (best >= 0 && Measure(renderer, candidate) > wrapWidth) break;
                best = wordEnd;
                if (space < 0) break;
                end = space + 1;
            }
            AddLine(renderer, paragraph[lineStart..best]);
            lineStart = best;
            while (lineStart < paragraph.Length && paragraph[lineStart] == ' ') lineStart++;
        }
    }

    void AddLine(IRenderer2D renderer, string line)
    {
        lines.Add(line);
        widths.Add(line.Length == 0 ? 0f : Measure(renderer, line));
    }

    float Measure(IRenderer2D renderer, string s) => renderer.MeasureText(s, FontSize, Bold).X;
}
