namespace Quorrel.Engine.Rendering;

/// <summary>Horizontal placement of a 3D label around its position.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
