using Quorrel.Engine.Core;

namespace Quorrel.Engine.UI;

/// <summary>Clips the drawing and the touches of everything below to this element's screen rectangle.</summary>
/// <remarks>The clip is the axis-aligned screen bounds of the rectangle; nested masks intersect.</remarks>
public sealed class RectMask : Component
{
}
