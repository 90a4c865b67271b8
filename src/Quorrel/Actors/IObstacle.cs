using System.Numerics;

namespace Quorrel.Actors;

/// <summary>A breakable track obstacle that contact damage can hurt.</summary>
/// <remarks>Implemented by the track's obstacle component; <see cref="KillOnTouch"/> finds it on the
/// touched object or its parents.</remarks>
public interface IObstacle
{
    /// <summary>Takes <paramref name="damage"/> at <paramref name="contactPoint"/>.</summary>
    void Damage(float damage, Vector3 contactPoint);
}
