namespace Quorrel.Engine.UI;

/// <summary>How a filled image grows with its fill amount.</summary>
/// <remarks><see cref="Image.FillOrigin"/>: Horizontal 0 = left, 1 = right; Vertical 0 = bottom, 1 = top;
/// Radial360 0 = bottom, 1 = right, 2 = top, 3 = left.</remarks>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie sweeping from the origin edge around the centre.</summary>
    Radial360,
}
