namespace Quorrel.Engine.Physics;

/// <summary>Receives the end of a contact between solid colliders.</summary>
/// <remarks>Delivered like <see cref="ICollisionEnter"/>. A collider that is disabled or destroyed while touching sends no exit.</remarks>
public interface ICollisionExit
{
    void OnCollisionExit(Collision collision);
}
