using Quorrel.Engine.Core;

namespace Quorrel.Engine.UI;

/// <summary>Put on a canvas to make its graphics catch touches (raycasts and pointer events).</summary>
/// <remarks>A canvas tree takes part in raycasts when its root canvas, or the sorting canvas itself, has
/// an enabled raycaster. Canvases without one (world-space life bars, for example) never block input.</remarks>
public sealed class GraphicRaycaster : Component
{
}
