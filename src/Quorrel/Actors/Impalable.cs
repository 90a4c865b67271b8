using Quorrel.Engine.Core;

namespace Quorrel.Actors;

/// <summary>Something spikes can pin down; an impaled enemy never gets up.</summary>
public sealed class Impalable : Component
{
    /// <summary>Set by the spike wall.</summary>
    public bool isImpaled;
}
