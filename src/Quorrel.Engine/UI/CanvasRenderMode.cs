namespace Quorrel.Engine.UI;

/// <summary>Where a root canvas lives.</summary>
public enum CanvasRenderMode
{
    /// <summary>Fills the screen, scaled from the reference resolution; drawn over the 3D view.</summary>
    ScreenSpace,

    /// <summary>A rectangle placed in the 3D world by its transform and projected through the main camera.</summary>
    WorldSpace,
}
