using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>An invisible graphic that only catches touches: a full-screen one swallows every tap.</summary>
public sealed class TouchBlocker : Graphic
{
    protected override void OnDraw(IRenderer2D renderer, in UiDrawArgs args) { }
}
