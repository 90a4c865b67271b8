namespace Quorrel.Engine.Physics;

/// <summary>Receives the start of a contact between solid colliders.</summary>
/// <remarks>Called after the physics step on every enabled component that implements it, on the
/// collider's object and (when different) on its rigid body's object; once per collider pair per contact start.</remarks>
public interface ICollisionEnter
{
    void OnCollisionEnter(Collision collision);
}
