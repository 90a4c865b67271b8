using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>Marks an object as poolable and names the pool it belongs to.</summary>
/// <remarks>A spawner writes the pool id onto every copy it makes, so a template's builder may leave this
/// component out; the id of a template registered by itself is the template's name (its root object's
/// name).</remarks>
public sealed class Spawnable : Component
{
    /// <summary>Copies made ahead of time for the effects of a crowd being blasted (explosions, blood, damage
    /// numbers, coin bursts): more than the busiest levels have alive at once.</summary>
    public const int CrowdReserve = 12;

    /// <summary>Copies made ahead of time for the effects of occasional pickups and breakages.</summary>
    public const int FewReserve = 3;

    /// <summary>The id under which the template's pool is registered.</summary>
    public string poolId = "";

    /// <summary>Whether the object is in its pool's bin (set by the spawner).</summary>
    public bool IsAtRest { get; internal set; }
}
