using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Framework;

namespace Quorrel.Track;

/// <summary>A breakable obstacle: the player smashes through it at once, and exploding barrels wear it
/// down until its life runs out.</summary>
public sealed class Obstacle : Component, IObstacle, ICollisionEnter
{
    /// <summary>Damage it takes before it breaks.</summary>
    public float lifePoint = 1f;

    /// <summary>Pooled effect spawned where it breaks, or none.</summary>
    public Template? breakEffect;

    /// <summary>Set once it has broken; it is removed at the end of the frame.</summary>
    public bool IsBroken { get; private set; }

    protected override void Start()
    {
        if (breakEffect != null) Spawner.Default?.AddPool(breakEffect, Spawnable.FewReserve);
    }

    public void Damage(float damage, Vector3 contactPoint)
    {
        if (IsBroken) return;
        lifePoint -= damage;
        if (lifePoint <= 0f) Break();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (IsBroken) return;
        var other = collision.SceneObject;
        var controller = other.GetComponent<ActorController>();
        var player = controller != null ? controller.Actor?.GetComponent<Player>() : other.GetComponentInParent<Player>();
        if (player.IsAlive()) Break();
    }

    void Break()
    {
        IsBroken = true;
        if (breakEffect != null) Spawner.Default?.Spawn(breakEffect.Name, Transform.Position, Quaternion.Identity);
        Destroy(SceneObject);
    }
}
