using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;

namespace Quorrel.Track;

/// <summary>The damaging part of a sliding door: it hurts the player who runs into it, once, and is
/// then removed; anyone else touching it is left alone.</summary>
public sealed class SlidingWallCollider : Component, ICollisionEnter
{
    /// <summary>Damage dealt to the player.</summary>
    public float damage = 40f;

    public void OnCollisionEnter(Collision collision)
    {
        if (!Enabled) return;
        var actor = collision.SceneObject.GetComponentInParent<ActorController>()?.Actor;
        if (!actor.IsAlive() || actor.GetComponent<Player>() == null) return;
        // Further contacts of the same step must not hurt again before the removal takes effect.
        Enabled = false;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        actor.Damage(damage, point, -1f);
        Destroy(SceneObject);
    }
}
