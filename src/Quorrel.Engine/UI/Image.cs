using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>A sprite, or a plain colour when it has none, drawn over the element's rectangle:
/// stretched, 9-sliced or partly filled.</summary>
/// <remarks>Radial fills are drawn as a solid pie in the image's colour (following the outline of an
/// ellipse sprite), which is how the white generated shapes look when tinted.</remarks>
public sealed class Image : Graphic
{
    static readonly Vector2[] fan = new Vector2[FillGeometry.MaxRadialPoints];
    float fillAmount = 1f;
    float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }

    /// <summary>Horizontal 0 = left, 1 = right; Vertical 0 = bottom, 1 = top; Radial360 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise (default) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1 (clamped).</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Fit the sprite's aspect ratio inside the rectangle, aligned by the pivot (Simple and Filled).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced: draw the centre piece.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Sliced: border pixels per canvas unit (2 halves the drawn corners).</summary>
    public float PixelsPerUnitMultiplier { get => pixelsPerUnitMultiplier; set => pixelsPerUnitMultiplier = MathF.Max(1e-3f, value); }

    /// <summary>Sets the size delta to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) RectTransform.SizeDelta = Sprite.Size;
    }

    protected override void OnDraw(IRenderer2D renderer, in UiDrawArgs args)
    {
        var rect = args.Rect;
        var sprite = Sprite;
        if (Type == ImageType.Filled)
        {
            DrawFilled(renderer, args, sprite, sprite != null && PreserveAspect ? Fit(rect, sprite.Size) : rect);
            return;
        }
        if (sprite == null) { args.FillRect(renderer, rect, args.Color); return; }
        if (Type == ImageType.Sliced && sprite.HasBorder) { DrawSliced(renderer, args, sprite, rect); return; }
        args.DrawTexture(renderer, sprite.Texture, sprite.Rect, PreserveAspect ? Fit(rect, sprite.Size) : rect, args.Color);
    }

    void DrawFilled(IRenderer2D renderer, in UiDrawArgs args, Sprite? sprite, RectF rect)
    {
        if (fillAmount <= 0f) return;
        if (FillMethod == FillMethod.Radial360)
        {
            int n = FillGeometry.Radial360(rect, fillAmount, FillOrigin, FillClockwise, sprite?.IsEllipse ?? false, fan);
            args.FillFan(renderer, fan.AsSpan(0, n), args.Color);
            return;
        }
        bool vertical = FillMethod == FillMethod.Vertical;
        bool far = FillOrigin == 1;
        var dest = FillGeometry.Linear(rect, fillAmount, vertical, far);
        if (sprite == null) { args.FillRect(renderer, dest, args.Color); return; }
        if (sprite.HasBorder)
        {
            DrawSliced(renderer, args, sprite, KeepEnds(rect, dest, sprite, vertical, far));
            return;
        }
        var source = FillGeometry.Linear(sprite.Rect, fillAmount, vertical, far);
        args.DrawTexture(renderer, sprite.Texture, source, dest, args.Color);
    }

    /// <summary>A sliced sprite fills as a shorter copy of itself with both ends whole (a rounded bar stays
    /// rounded down to a dot) rather than cut through an end; the part is never shorter than its two ends.</summary>
    RectF KeepEnds(RectF rect, RectF dest, Sprite sprite, bool vertical, bool far)
    {
        var b = sprite.Border;
        float k = 1f / pixelsPerUnitMultiplier;
        if (vertical)
        {
            float h = MathF.Min(rect.Height, MathF.Max(dest.Height, (b.Y + b.W) * k));
            return new RectF(dest.X, far ? rect.YMax - h : rect.Y, dest.Width, h);
        }
        float w = MathF.Min(rect.Width, MathF.Max(dest.Width, (b.X + b.Z) * k));
        return new RectF(far ? rect.XMax - w : rect.X, dest.Y, w, dest.Height);
    }

    void DrawSliced(IRenderer2D renderer, in UiDrawArgs args, Sprite sprite, RectF rect)
    {
        var b = sprite.Border;
        var src = sprite.Rect;
        float k = 1f / pixelsPerUnitMultiplier;
        float l = b.X * k, bo = b.Y * k, r = b.Z * k, t = b.W * k;
        // Borders wider than the rectangle shrink together.
        if (l + r > rect.Width && l + r > 0f) { float s = rect.Width / (l + r); l *= s; r *= s; }
        if (bo + t > rect.Height && bo + t > 0f) { float s = rect.Height / (bo + t); bo *= s; t *= s; }

        Span<float> dx = stackalloc float[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        Span<float> dy = stackalloc float[] { rect.Y, rect.Y + bo, rect.YMax - t, rect.YMax };
        Span<float> sx = stackalloc float[] { src.X, src.X + b.X, src.XMax - b.Z, src.XMax };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + b.Y, src.YMax - b.W, src.YMax };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                var d = new RectF(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var s = new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (d.Width <= 0f || d.Height <= 0f || s.Width <= 0f || s.Height <= 0f) continue;
                args.DrawTexture(renderer, sprite.Texture, s, d, args.Color);
            }
    }

    /// <summary>The largest rectangle of the sprite's aspect inside <paramref name="rect"/>, placed by the pivot.</summary>
    static RectF Fit(RectF rect, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f) return rect;
        var pivot = new Vector2(-rect.X / rect.Width, -rect.Y / rect.Height);
        float spriteRatio = spriteSize.X / spriteSize.Y;
        float rectRatio = rect.Width / rect.Height;
        if (spriteRatio > rectRatio)
        {
            float h = rect.Width / spriteRatio;
            return new RectF(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        float w = rect.Height * spriteRatio;
        return new RectF(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }
}
