using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;

namespace Quorrel.Actors;

/// <summary>The physics body of an animated actor: a rigid body with a capsule collider that does the
/// moving, turning and colliding while the actor's root follows it.</summary>
/// <remarks>Lives beside the actor's root (not under it) once the actor has started. Its collision-begin
/// events are passed on to the actor's root object, whose components see them as their own.</remarks>
public sealed class ActorController : Component, ICollisionEnter
{
    readonly List<ICollisionEnter> receivers = new();

    /// <summary>The body on this object.</summary>
    public Rigidbody Rb { get; private set; } = null!;

    /// <summary>The owner, set by <see cref="Initialize"/>; null before.</summary>
    public Actor? Actor { get; private set; }

    protected override void Awake() => Rb = GetComponent<Rigidbody>()!;

    /// <summary>Binds to <paramref name="actor"/> and moves this object under the actor's parent, keeping its world pose.</summary>
    public void Initialize(Actor actor)
    {
        Actor = actor;
        Transform.SetParent(actor.Transform.Parent, worldPositionStays: true);
    }

    public void OnCollisionEnter(Collision collision)
    {
        var actor = Actor;
        if (!actor.IsAlive()) return;
        // Snapshot: a receiver may destroy the actor or add components while being told.
        receivers.Clear();
        actor.SceneObject.GetComponents(receivers);
        for (int i = 0; i < receivers.Count; i++)
        {
            var r = receivers[i];
            if (r is Component c && !c.IsActiveAndEnabled) continue;
            r.OnCollisionEnter(collision);
        }
        receivers.Clear();
    }
}
