using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Framework;

/// <summary>An invisible widget that still catches touches: drawn as nothing, hit-tested like any graphic.
/// A full-screen one swallows every touch (the shell's input blocker).</summary>
public sealed class Touchable : Graphic
{
    protected override void OnDraw(IRenderer2D renderer, in UiDrawArgs args) { }
}
