using System.Numerics;

namespace Quorrel.Actors;

/// <summary>Told after each effective hit on the actor of its object.</summary>
/// <remarks>Delivered by <see cref="Actor.Damage"/> to every component of the actor's own object, in component order,
/// after the life has been reduced.</remarks>
public interface IDamageReceiver
{
    void OnDamaged(Vector3 contactPoint);
}
