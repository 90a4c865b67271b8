using System.Buffers;
using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Framework;

namespace Quorrel.Actors;

/// <summary>An explosive barrel: the first thing other than the ground that hits it sets it off, hurting
/// and pushing every body around it.</summary>
/// <remarks>
/// The blast acts once per rigid body found in <see cref="radius"/>: an actor is hurt once for each of
/// its bodies inside (its controller and each ragdoll limb), however many colliders a body carries
/// (a limb with a hotspot beside its own collider still counts once). Non-kinematic bodies are pushed
/// with an explosion force falling off with distance; an animated actor's limbs are kinematic, so they
/// are hurt but not pushed. A breakable obstacle (<see cref="IObstacle"/>) on a body's object or its
/// parents takes the same damage per body. The query buffer is rented per blast, so a hit handler that sets off
/// another barrel cannot disturb this one.
/// </remarks>
public sealed class Barrel : Component, ICollisionEnter
{
    const int MaxColliders = 256;

    /// <summary>Pooled blast effect.</summary>
    public Template? explosion;

    /// <summary>Explosion force at the centre, falling to 0 at <see cref="radius"/> (force mode).</summary>
    public float force = 3000f;

    /// <summary>Blast radius in metres.</summary>
    public float radius = 4f;

    /// <summary>Damage per body in range.</summary>
    public float damage = 80f;

    /// <summary>Sound of the blast, or null.</summary>
    public AudioClip? sfx;

    bool exploded;

    /// <summary>Whether the barrel has gone off (it is removed at the end of that frame).</summary>
    public bool HasExploded => exploded;

    protected override void Start()
    {
        if (explosion != null) Spawner.Default?.AddPool(explosion, Spawnable.FewReserve);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.Layer == Layers.NameToLayer("Ground")) return;
        Explode();
    }

    /// <summary>Hurts and pushes everything in range, shows the blast and removes the barrel; only the first call acts.</summary>
    public void Explode()
    {
        // Several contacts can begin in one step; the barrel is gone only at the end of the frame.
        if (exploded) return;
        exploded = true;

        var centre = Transform.Position;
        var colliders = ArrayPool<Collider>.Shared.Rent(MaxColliders);
        var bodies = ArrayPool<Rigidbody>.Shared.Rent(MaxColliders);
        try
        {
            int n = Physics.OverlapSphere(centre, radius, colliders, Physics.AllLayers, QueryTriggers.Include);
            int count = CollectBodies(colliders, n, bodies);
            for (int i = 0; i < count; i++) Blast(bodies[i], centre);
        }
        finally
        {
            Array.Clear(colliders, 0, MaxColliders);
            Array.Clear(bodies, 0, MaxColliders);
            ArrayPool<Collider>.Shared.Return(colliders);
            ArrayPool<Rigidbody>.Shared.Return(bodies);
        }

        if (sfx != null) AudioManager.Instance.Play(sfx, false);
        if (explosion != null) Spawner.Default?.Spawn(explosion.Name, centre, Quaternion.Identity);
        Destroy(SceneObject);
    }

    // Distinct bodies, in the order their first collider was found.
    static int CollectBodies(Collider[] colliders, int n, Rigidbody[] bodies)
    {
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            if (!c.IsAlive()) continue;
            var b = c.AttachedRigidbody;
            if (!b.IsAlive()) continue;
            bool seen = false;
            for (int j = 0; j < count && !seen; j++) seen = ReferenceEquals(bodies[j], b);
            if (!seen && count < bodies.Length) bodies[count++] = b;
        }
        return count;
    }

    void Blast(Rigidbody body, Vector3 centre)
    {
        if (!body.IsAlive()) return;
        var at = body.Transform.Position;
        var actor = body.GetComponentInParent<Actor>() ?? body.GetComponent<ActorController>()?.Actor;
        if (actor.IsAlive()) actor.Damage(damage, at, -1f);
        body.GetComponentInParent<IObstacle>()?.Damage(damage, at);
        if (!body.IsKinematic) body.AddExplosionForce(force, centre, radius, ForceMode.Force);
    }
}
