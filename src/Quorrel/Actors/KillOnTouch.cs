using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Level;

namespace Quorrel.Actors;

/// <summary>Contact damage: an actor or obstacle that touches this object during play is hurt, and
/// the owner is removed after hurting an actor.</summary>
/// <remarks>Receives the collisions of its own colliders and, on an actor's root, those its controller
/// forwards. Removing the owner first disables every <see cref="KillOnTouch"/> under it, so further
/// contacts reported in the same physics step hurt nobody.</remarks>
public sealed class KillOnTouch : Component, ICollisionEnter
{
    static readonly List<KillOnTouch> scratch = new();

    /// <summary>Do not hurt things with the same tag as this object.</summary>
    public bool ignoreSameTag = true;

    /// <summary>Remove the owner after hurting an actor.</summary>
    public bool destroyOnTouch = true;

    /// <summary>Base damage.</summary>
    public float damage = 1f;

    /// <summary>Added per difficulty level above 1.</summary>
    public float bonusDamagePerLevel;

    /// <summary>Extra condition for a hit, given (collision, touched actor or null, touched obstacle or null).</summary>
    public Func<Collision, Actor?, IObstacle?, bool>? customValidation;

    /// <summary><see cref="damage"/> plus the per-level bonus at the current difficulty.</summary>
    public float Amount => damage + bonusDamagePerLevel * (GameController.DifficultyLevel - 1);

    public void OnCollisionEnter(Collision collision)
    {
        if (!Enabled) return;
        var other = collision.SceneObject;
        if (other.Layer == Layers.NameToLayer("Ground")) return;
        var gc = GameController.Instance;
        if (gc == null || gc.State != GameState.Started) return;

        // An actor's controller lives beside the actor's hierarchy, not under it.
        var actor = other.GetComponentInParent<Actor>() ?? other.GetComponent<ActorController>()?.Actor;
        if (!actor.IsAlive()) actor = null;
        var obstacle = other.GetComponentInParent<IObstacle>();

        if (customValidation != null && !customValidation(collision, actor, obstacle)) return;

        float amount = Amount;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        if (actor != null)
        {
            if (ignoreSameTag && actor.SceneObject.Tag == SceneObject.Tag) return;
            actor.Damage(amount, point, -1f);
            if (destroyOnTouch) RemoveOwner();
        }

        if (obstacle != null && (!ignoreSameTag || !SameTag(obstacle))) obstacle.Damage(amount, point);
    }

    bool SameTag(IObstacle obstacle) => obstacle is Component c && c.SceneObject.Tag == SceneObject.Tag;

    void RemoveOwner()
    {
        var owner = GetComponentInParent<Actor>();
        if (owner == null)
        {
            Destroy(SceneObject);
            return;
        }
        scratch.Clear();
        owner.GetComponentsInChildren(scratch, includeInactive: true);
        for (int i = 0; i < scratch.Count; i++) scratch[i].Enabled = false;
        scratch.Clear();
        Destroy(owner.SceneObject);
    }
}
