namespace Quorrel.Engine.UI;

/// <summary>Where a label's lines sit in its rectangle.</summary>
public enum TextAnchor
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}
