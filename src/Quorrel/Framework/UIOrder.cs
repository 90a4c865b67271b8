using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>Puts its object at a fixed place among its siblings when it wakes (draw order in a UI).</summary>
public sealed class UIOrder : Component
{
    /// <summary>The sibling position to take; clamped to the last place.</summary>
    public int index;

    protected override void Awake() => Transform.SiblingIndex = index;
}
