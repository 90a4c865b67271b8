namespace Quorrel.Engine.UI;

/// <summary>How a screen canvas turns its reference resolution into a scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>min(screen width ÷ reference width, screen height ÷ reference height): the whole reference area fits.</summary>
    Expand,

    /// <summary>max of the two ratios: the reference area covers the screen.</summary>
    Shrink,

    /// <summary>Log-blend of the width ratio (match 0) and the height ratio (match 1).</summary>
    MatchWidthOrHeight,
}
