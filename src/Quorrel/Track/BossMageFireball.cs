using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Framework;
using Quorrel.Level;

namespace Quorrel.Track;

/// <summary>A fireball of the boss mage: it homes in on the runner, rides along while the leash holds it,
/// and once the leash lets go it flies back to the mage and hurts it.</summary>
/// <remarks>
/// The body is kinematic and moved through its transform every frame, so the leash's spring and push
/// leave it alone while it still meets the runner's body.
/// Any contact ends it, and so does reaching the mage; it ends only once (<see cref="DestroySelf"/>).
/// One from the mage's stock goes back to rest there instead of being destroyed, unless the leash holds it
/// when it ends (the leash would keep it). Nothing allocates per frame or per launch.
/// </remarks>
public sealed class BossMageFireball : Component, ICollisionEnter
{
    /// <summary>A returning fireball this close (squared, m²) to its target has arrived.</summary>
    public const float ArrivalDistanceSquared = 0.05f;

    /// <summary>Flight time to the runner that sets the speed at launch.</summary>
    public float timeToReachPlayer = 2f;

    /// <summary>Speed factor on the way back.</summary>
    public float bounceSpeedMultiplier = 1f;

    /// <summary>Damage at difficulty level 1.</summary>
    public float damage = 40f;

    /// <summary>Extra damage per difficulty level.</summary>
    public float damagePerLevel = 5f;

    /// <summary>Trail while flying at the runner.</summary>
    public SceneObject? defaultParticle;

    /// <summary>Trail while flying back.</summary>
    public SceneObject? bounceParticle;

    /// <summary>Pooled explosion effect.</summary>
    public Template? explosion;

    public Rigidbody? rb;
    public Grabbable? grabbable;
    public BossMage? boss;

    /// <summary>Units per second, fixed at launch.</summary>
    public float speed;

    public bool isBouncedBack;
    public Vector3 bounceTargetOffset;

    Action? exploded;
    Func<bool>? catchable;
    bool isDestroyed;
    bool stocked;

    /// <summary>Damage at the current difficulty level.</summary>
    public float Damage => damage + damagePerLevel * (GameController.DifficultyLevel - 1);

    /// <summary>Whether it is at rest in the mage's stock (it neither moves nor reacts).</summary>
    public bool IsResting => stocked && isDestroyed;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        grabbable = GetComponent<Grabbable>();
        if (grabbable != null)
        {
            exploded ??= OnExploded;
            grabbable.onExploded += exploded;
            // Sent back or at rest, it cannot be caught.
            catchable ??= () => !isBouncedBack && !isDestroyed;
            grabbable.customValidation = catchable;
        }
    }

    protected override void Start()
    {
        // A launch has set the trails already.
        if (!stocked)
        {
            defaultParticle?.SetActive(true);
            bounceParticle?.SetActive(false);
        }
        if (explosion != null) Spawner.Default?.AddPool(explosion, Spawnable.FewReserve);
    }

    /// <summary>Puts it to rest, inert; <paramref name="stocked"/> makes it one of the mage's stock, which
    /// rests again when it ends.</summary>
    public void Rest(bool stocked)
    {
        this.stocked |= stocked;
        isDestroyed = true;
    }

    /// <summary>Sets the owner and the speed that brings the fireball to the runner in <see cref="timeToReachPlayer"/>.</summary>
    /// <remarks>A stocked fireball starts again from scratch: flying at the runner and catchable.</remarks>
    public void Initialize(BossMage boss)
    {
        if (stocked)
        {
            isDestroyed = false;
            isBouncedBack = false;
            bounceTargetOffset = Vector3.Zero;
            if (grabbable.IsAlive())
            {
                grabbable.Enabled = true;
                grabbable.isGrabbed = false;
            }
            defaultParticle?.SetActive(true);
            bounceParticle?.SetActive(false);
        }
        this.boss = boss;
        var player = GameController.Instance?.player;
        float distance = player.IsAlive() ? Vector3.Distance(Transform.Position, player.Transform.Position) : 0f;
        speed = timeToReachPlayer > 0f ? distance / timeToReachPlayer : 0f;
    }

    protected override void Update()
    {
        if (isDestroyed) return;
        float dt = Time.DeltaTime;
        var position = Transform.Position;

        if (isBouncedBack)
        {
            if (!boss.IsAlive() || boss.targetMarker == null)
            {
                DestroySelf(position);
                return;
            }
            var target = boss.targetMarker.Position + bounceTargetOffset;
            var toTarget = target - position;
            float step = speed * bounceSpeedMultiplier * dt;
            float distance = toTarget.Length();
            // A step that would pass the target stops on it, so a fast fireball cannot swing around it.
            var next = distance <= step ? target : position + toTarget / distance * step;
            MoveTo(next);
            if (Vector3.DistanceSquared(next, target) < ArrivalDistanceSquared)
            {
                boss.Damage(Damage, next);
                DestroySelf(target);
            }
            return;
        }

        var player = GameController.Instance?.player;
        if (!player.IsAlive()) return;
        if (grabbable != null && grabbable.isGrabbed)
        {
            // Keeps pace with the runner while the leash holds it.
            MoveTo(position + Transform.Forward * (player.Actor.speed * dt));
            return;
        }

        var d = MathX.SafeNormalize(player.Transform.Position - position);
        // Sideways aim is corrected twice as fast as the distance closes.
        var velocity = new Vector3(2f * d.X, d.Y, d.Z) * speed;
        MoveTo(position + velocity * dt);
    }

    // The kinematic body follows its transform at the next physics step, driven by velocity so that it
    // still meets what it touches. A move target handed to the body instead would be kept in the
    // coordinates of this frame and undo the endless track's origin shift at the end of it.
    void MoveTo(Vector3 position) => Transform.Position = position;

    /// <summary>Let go by the leash: from now on it flies back to the mage and cannot be caught again.</summary>
    void OnExploded()
    {
        isBouncedBack = true;
        var c = Rng.InsideUnitCircle();
        bounceTargetOffset = new Vector3(c.X, 2f * c.Y, 0f);
        if (grabbable != null)
        {
            grabbable.Enabled = false;
            // A stocked fireball keeps its grabbable for its next launch.
            if (!stocked)
            {
                grabbable.onExploded -= exploded;
                Destroy(grabbable);
                grabbable = null;
            }
        }
        defaultParticle?.SetActive(false);
        bounceParticle?.SetActive(true);
    }

    /// <summary>Hurts the runner when it is the runner's body that was met; whatever was met, explodes there.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (isDestroyed) return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        var actor = collision.Collider.GetComponentInParent<ActorController>()?.Actor;
        if (actor.IsAlive() && actor.GetComponent<Player>() != null) actor.Damage(Damage, point, -1f);
        DestroySelf(point);
    }

    /// <summary>Spawns the explosion at <paramref name="explosionPosition"/> and destroys the fireball; later calls do nothing.</summary>
    public void DestroySelf(Vector3 explosionPosition)
    {
        if (isDestroyed) return;
        isDestroyed = true;
        if (explosion != null) Spawner.Default?.Spawn(explosion.Name, explosionPosition, Quaternion.Identity);
        if (stocked && !(grabbable.IsAlive() && grabbable.isGrabbed))
        {
            SceneObject.SetActive(false);
            return;
        }
        stocked = false;
        Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (grabbable.IsAlive() && exploded != null) grabbable.onExploded -= exploded;
    }
}
