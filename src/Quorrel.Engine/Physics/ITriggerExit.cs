namespace Quorrel.Engine.Physics;

/// <summary>Receives a collider leaving a trigger.</summary>
/// <remarks>Delivered like <see cref="ITriggerEnter"/>. A collider that is disabled or destroyed while inside sends no exit.</remarks>
public interface ITriggerExit
{
    void OnTriggerExit(Collider other);
}
