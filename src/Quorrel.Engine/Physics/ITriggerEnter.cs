namespace Quorrel.Engine.Physics;

/// <summary>Receives a collider entering a trigger (on both the trigger's side and the entering side).</summary>
/// <remarks>Called after the physics step on every enabled component that implements it, on the
/// collider's object and (when different) on its rigid body's object; once per pair per entry.</remarks>
public interface ITriggerEnter
{
    void OnTriggerEnter(Collider other);
}
