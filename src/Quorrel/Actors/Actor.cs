using System.Numerics;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Shell;

namespace Quorrel.Actors;

/// <summary>A humanoid character with two bodies that take turns: the animated one, carried by its
/// <see cref="ActorController"/>, and the ragdoll made of the limb bodies in <see cref="rbs"/>. It also
/// carries life, damage with its effects and the delayed removal after a lethal hit.</summary>
/// <remarks>
/// Physics step (<see cref="FixedUpdate"/>): drives the controller body by the current animation state
/// and brings the controller back when getting up has finished. After the frame's updates
/// (<see cref="LateUpdate"/>, after the animator has written the pose): the root follows the controller,
/// the getting-up blend overrides the animated pose, and the removal countdown runs.
/// Nothing here allocates per frame.
/// </remarks>
public sealed partial class Actor : Component
{
    /// <summary>Ragdoll time before <see cref="DisableRagdoll"/> without force is accepted.</summary>
    public const float MinRagdollDuration = 1f;

    /// <summary>Time after leaving the ragdoll during which the root is re-anchored under the body.</summary>
    public const float ReanchorDuration = 0.05f;

    /// <summary>Time over which the limbs blend from the ragdoll pose into the animation, after re-anchoring.</summary>
    public const float BlendDuration = 0.5f;

    const int MaxGroundHits = 32;

    /// <summary>Game time at which the ragdoll was last enabled.</summary>
    public float ragdollTimestamp;

    /// <summary>Game time at which the ragdoll was last disabled (start of blending), −1 before that.</summary>
    public float ragdollBlendingTimestamp = -1f;

    /// <summary>World midpoint of the feet when the ragdoll was disabled.</summary>
    public Vector3 ragdollFeetPosition;

    /// <summary>World position of the hips when the ragdoll was disabled.</summary>
    public Vector3 ragdollHipPosition;

    /// <summary>World position of the head when the ragdoll was disabled.</summary>
    public Vector3 ragdollHeadPosition;

    public RagdollState state = RagdollState.Animated;

    /// <summary>Every transform of the actor's hierarchy (root first, in hierarchy order) with its stored pose; built on the first frame.</summary>
    public LimbInfo[] limbs = Array.Empty<LimbInfo>();

    /// <summary>Countdown to removal after a lethal hit; only a positive value counts down.</summary>
    public float killDelay = -1f;

    /// <summary>The bar created on the first frame, or null.</summary>
    public ILifeBar? lifeBar;

    /// <summary>The physics controller object (a sibling of the root once the actor has started).</summary>
    public ActorController controller = null!;

    /// <summary>The ragdoll's bodies in hierarchy order, the pelvis first. When the template leaves it empty it is
    /// filled with the bodies under the animator's object.</summary>
    public Rigidbody[] rbs = Array.Empty<Rigidbody>();

    /// <summary>Pooled effect spawned at every hit and at removal.</summary>
    public Template? bloodParticle;

    /// <summary>Life-bar template; no bar when null.</summary>
    public Template? lifeBarTemplate;

    public int lifeBarStyle;

    /// <summary>Bar offset above the controller; also the damage numbers' offset.</summary>
    public Vector3 lifeBarOffset = new(0f, 2.4f, 0f);

    /// <summary>Pooled damage-number template; no numbers when null.</summary>
    public Template? floatingDamageTemplate;

    public float lifePoint = 1f;

    /// <summary>Extra life per difficulty level above 1.</summary>
    public float lifePointPerLevel;

    /// <summary>Running speed of the controller in m/s.</summary>
    public float speed;

    /// <summary>Turning factor: up to 180 × this many degrees per second.</summary>
    public float rotateSpeed = 1f;

    /// <summary>Never removed for lack of life (the player).</summary>
    public bool dontDestroyOnDead;

    readonly List<IDamageReceiver> damageReceivers = new();
    readonly List<Collider> colliderScratch = new();
    readonly RaycastHit[] groundHits = new RaycastHit[MaxGroundHits];
    Transform? hips, leftFoot, rightFoot, head;

    /// <summary>Life at full health.</summary>
    public float MaxLifePoint { get; private set; }

    /// <summary>The state animator among the actor's children.</summary>
    public SimpleAnimator Animator { get; private set; } = null!;

    /// <summary>True whenever the state is not <see cref="RagdollState.Animated"/> (also while getting up).</summary>
    public bool IsRagdoll => state != RagdollState.Animated;

    protected override void Awake()
    {
        Animator = GetComponentInChildren<SimpleAnimator>(true)!;
        if (rbs.Length == 0) CollectRagdollBodies();
        FindOwnComponents();
    }

    /// <summary>Looks up further components of the actor's own object on creation.</summary>
    partial void FindOwnComponents();

    // The limbs are the bodies of the animated body; other bodies under the root (the controller, a
    // leash anchor) are not part of the ragdoll.
    void CollectRagdollBodies()
    {
        if (Animator == null) return;
        var found = new List<Rigidbody>();
        Animator.SceneObject.GetComponentsInChildren(found, includeInactive: true);
        if (controller.IsAlive()) found.RemoveAll(rb => rb.Transform.IsChildOf(controller.Transform));
        rbs = found.ToArray();
    }

    protected override void Start()
    {
        var spawner = Spawner.Default;
        if (spawner != null)
        {
            if (bloodParticle != null) spawner.AddPool(bloodParticle, Spawnable.CrowdReserve);
            if (floatingDamageTemplate != null) spawner.AddPool(floatingDamageTemplate, Spawnable.CrowdReserve);
        }

        IgnoreOwnLimbs();
        BuildLimbs();
        CacheBones();

        if (lifeBarTemplate != null)
        {
            var bar = Instantiate(lifeBarTemplate, Transform.Parent);
            bar.Transform.LocalPosition = lifeBarOffset;
            lifeBar = bar.GetComponentInChildren<ILifeBar>(true);
            lifeBar?.Initialize(this, lifeBarOffset);
            lifeBar?.SetStyle(lifeBarStyle);
        }

        controller.Initialize(this);

        lifePoint += lifePointPerLevel * (GameController.DifficultyLevel - 1);
        MaxLifePoint = lifePoint;
    }

    void IgnoreOwnLimbs()
    {
        var own = controller.GetComponent<Collider>();
        if (own == null) return;
        for (int i = 0; i < rbs.Length; i++)
        {
            colliderScratch.Clear();
            rbs[i].GetComponents(colliderScratch);
            for (int c = 0; c < colliderScratch.Count; c++) Physics.IgnoreCollision(own, colliderScratch[c], true);
        }
        colliderScratch.Clear();
    }

    void BuildLimbs()
    {
        var list = new List<LimbInfo>();
        AddLimbs(Transform, list);
        limbs = list.ToArray();
    }

    // The controller may still hang under the root in the template; it is not a limb.
    void AddLimbs(Transform t, List<LimbInfo> list)
    {
        if (controller.IsAlive() && t == controller.Transform) return;
        list.Add(new LimbInfo(t));
        for (int i = 0; i < t.ChildCount; i++) AddLimbs(t.GetChild(i), list);
    }

    void CacheBones()
    {
        var engine = Animator.Animator;
        hips = engine.GetBoneTransform(HumanBone.Hips);
        leftFoot = engine.GetBoneTransform(HumanBone.LeftFoot);
        rightFoot = engine.GetBoneTransform(HumanBone.RightFoot);
        head = engine.GetBoneTransform(HumanBone.Head);
    }

    /// <summary>Switches to the ragdoll at once; calling it again restarts the one-second guard.</summary>
    public void EnableRagdoll()
    {
        ragdollTimestamp = Time.Elapsed;
        for (int i = 0; i < rbs.Length; i++) rbs[i].IsKinematic = false;
        Animator.Animator.Enabled = false;
        state = RagdollState.Physics;
        controller.SceneObject.SetActive(false);
    }

    /// <summary>Leaves the ragdoll and starts getting up. Ignored outside <see cref="RagdollState.Physics"/>,
    /// and, unless <paramref name="force"/>, during the first second of the ragdoll.</summary>
    public void DisableRagdoll(bool force)
    {
        if (state != RagdollState.Physics) return;
        float now = Time.Elapsed;
        if (now - ragdollTimestamp < MinRagdollDuration && !force) return;

        for (int i = 0; i < rbs.Length; i++) rbs[i].IsKinematic = true;
        ragdollBlendingTimestamp = now;
        state = RagdollState.Blending;

        for (int i = 0; i < limbs.Length; i++)
        {
            ref var limb = ref limbs[i];
            if (!limb.transform.SceneObject.IsAlive()) continue;
            limb.position = limb.transform.Position;
            limb.rotation = limb.transform.Rotation;
        }

        ragdollFeetPosition = FeetMidpoint();
        ragdollHeadPosition = head != null ? head.Position : Transform.Position;
        ragdollHipPosition = hips != null ? hips.Position : Transform.Position;

        PlaceControllerUnderBody();
        Animator.Animator.Enabled = true;

        bool onBack = hips != null && hips.Forward.Y > 0f;
        Animator.Play(onBack ? "getting_up_front" : "getting_up_back", true);
    }

    /// <summary>Runs and turns towards <paramref name="direction"/> (vertical part included); only while
    /// "idle" or "run" and with a non-zero direction. The physics step applies the velocity.</summary>
    public void Move(Vector3 direction)
    {
        var current = Animator.CurrentState.name;
        if (current != "idle" && current != "run") return;
        if (direction == Vector3.Zero) return;
        Animator.Play("run", false);
        var t = controller.Transform;
        t.Rotation = MathX.RotateTowards(t.Rotation, MathX.LookRotation(direction), Time.DeltaTime * 180f * rotateSpeed);
    }

    /// <summary>Takes <paramref name="damage"/> at <paramref name="contactPoint"/>. While alive this spawns the
    /// blood effect, a haptic tick, the damage number and tells the object's <see cref="IDamageReceiver"/>s;
    /// a lethal result then removes the actor after <paramref name="killDelay"/> seconds (≤ 0: at once),
    /// unless <see cref="dontDestroyOnDead"/>.</summary>
    public void Damage(float damage, Vector3 contactPoint, float killDelay)
    {
        if (lifePoint > 0f)
        {
            lifePoint -= damage;
            SpawnEffect(bloodParticle, contactPoint);
            if (ZentController.HasInstance) ZentController.Instance.TriggerTaptic(3f);
            SendDamaged(contactPoint);
            ShowDamageNumber(damage, contactPoint);
        }

        if (lifePoint <= 0f && !dontDestroyOnDead)
        {
            this.killDelay = killDelay;
            if (killDelay <= 0f) Destroy(SceneObject);
        }
    }

    void SendDamaged(Vector3 contactPoint)
    {
        // Snapshot: a receiver may add or remove components while being told.
        damageReceivers.Clear();
        GetComponents(damageReceivers);
        for (int i = 0; i < damageReceivers.Count; i++)
        {
            var r = damageReceivers[i];
            if (r is Component c && !c.IsAlive()) continue;
            r.OnDamaged(contactPoint);
        }
        damageReceivers.Clear();
    }

    void ShowDamageNumber(float damage, Vector3 contactPoint)
    {
        if (floatingDamageTemplate == null) return;
        var number = Spawner.Default?.Spawn(floatingDamageTemplate.Name, contactPoint, Quaternion.Identity);
        number?.GetComponentInChildren<IFloatingDamage>(true)?.Initialize(Transform, lifeBarOffset, damage.Plain(), Color.White, 1f);
    }

    static void SpawnEffect(Template? template, Vector3 position)
    {
        if (template != null) Spawner.Default?.Spawn(template.Name, position, Quaternion.Identity);
    }

    /// <summary>Sets both <see cref="MaxLifePoint"/> and <see cref="lifePoint"/>.</summary>
    public void OverrideLifePoint(float maxLifePoint)
    {
        MaxLifePoint = maxLifePoint;
        lifePoint = maxLifePoint;
    }

    /// <summary>Deactivates the bar's object, if there is a bar.</summary>
    public void HideLifeBar()
    {
        if (lifeBar is Component c && c.IsAlive()) c.SceneObject.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (!Animator.Animator.Enabled)
        {
            PlaceControllerUnderBody();
            return;
        }

        var rb = controller.Rb;
        bool live = controller.SceneObject.ActiveInHierarchy;
        var current = Animator.CurrentState.name;
        switch (current)
        {
            case "idle":
            case "dance":
                if (live) rb.Velocity = new Vector3(0f, rb.Velocity.Y, 0f);
                break;
            case "run":
                if (live) rb.Velocity = Vector3.Transform(new Vector3(0f, 0f, speed), rb.Rotation);
                break;
            case "getting_up_back":
            case "getting_up_front":
                if (Animator.CurrentStateProgress >= 1f) FinishGettingUp();
                live = controller.SceneObject.ActiveInHierarchy;
                break;
        }
        if (live) rb.AngularVelocity = Vector3.Zero;
    }

    void FinishGettingUp()
    {
        Animator.Play("idle", false);
        controller.SceneObject.SetActive(true);
        PlaceControllerUnderBody();
        if (rbs.Length == 0) return;
        var forward = rbs[0].Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() > 1e-8f) controller.Transform.Rotation = MathX.LookRotation(forward);
    }

    // The ground is taken to be at height 0.
    void PlaceControllerUnderBody()
    {
        if (rbs.Length == 0) return;
        var p = rbs[0].Transform.Position;
        controller.Transform.Position = new Vector3(p.X, 0f, p.Z);
    }

    protected override void LateUpdate()
    {
        if (state == RagdollState.Animated)
        {
            if (controller.SceneObject.ActiveInHierarchy)
            {
                var c = controller.Transform;
                Transform.SetPositionAndRotation(c.Position, c.Rotation);
            }
        }
        else if (state == RagdollState.Blending)
        {
            Blend();
        }

        if (killDelay > 0f)
        {
            killDelay -= Time.DeltaTime;
            if (killDelay <= 0f)
            {
                if (rbs.Length > 0) SpawnEffect(bloodParticle, rbs[0].Transform.Position);
                Destroy(SceneObject);
            }
        }
    }

    void Blend()
    {
        float now = Time.Elapsed;
        if (now <= ragdollBlendingTimestamp + ReanchorDuration) Reanchor();

        float t = MathX.Clamp01(1f - (now - ragdollBlendingTimestamp - ReanchorDuration) / BlendDuration);
        for (int i = 1; i < limbs.Length; i++)
        {
            ref var limb = ref limbs[i];
            var tr = limb.transform;
            if (!tr.SceneObject.IsAlive()) continue;
            if (tr == hips) tr.Position = Vector3.Lerp(tr.Position, limb.position, t);
            tr.Rotation = Quaternion.Slerp(tr.Rotation, limb.rotation, t);
        }
        if (t <= 0f) state = RagdollState.Animated;
    }

    /// <summary>Puts the animated root where the animated hips cover the ragdoll's hips, standing on what lies
    /// below, and turns it so that the animated body faces the way the ragdoll lay.</summary>
    void Reanchor()
    {
        var root = Transform;
        var animatedHips = hips != null ? hips.Position : root.Position;
        var origin = root.Position + (ragdollHipPosition - animatedHips);
        root.Position = new Vector3(origin.X, GroundHeightBelow(origin), origin.Z);

        var ragdollFacing = ragdollHeadPosition - ragdollFeetPosition;
        var animatedFacing = (head != null ? head.Position : root.Position) - FeetMidpoint();
        ragdollFacing.Y = 0f;
        animatedFacing.Y = 0f;
        if (ragdollFacing.LengthSquared() < 1e-8f || animatedFacing.LengthSquared() < 1e-8f) return;
        // Both facings are world directions about the vertical, so the turn is applied in world space.
        root.Rotation = MathX.FromToRotation(Vector3.Normalize(animatedFacing), Vector3.Normalize(ragdollFacing)) * root.Rotation;
    }

    /// <summary>Highest surface below <paramref name="origin"/> that is not part of this actor, never below 0.</summary>
    /// <remarks>The ray starts no lower than the ragdoll's hips: the root point can sit exactly on (or just
    /// inside) the surface the body lies on, and a ray from there would miss it.</remarks>
    float GroundHeightBelow(Vector3 origin)
    {
        var start = new Vector3(origin.X, MathF.Max(origin.Y, ragdollHipPosition.Y), origin.Z);
        int n = Physics.RaycastAll(start, -Vector3.UnitY, groundHits, float.PositiveInfinity, Layers.Everything, QueryTriggers.Ignore);
        float height = 0f;
        for (int i = 0; i < n; i++)
        {
            ref var hit = ref groundHits[i];
            if (hit.Collider.Transform.IsChildOf(Transform)) continue;
            if (hit.Point.Y > height) height = hit.Point.Y;
        }
        Array.Clear(groundHits, 0, n);
        return height;
    }

    Vector3 FeetMidpoint()
    {
        if (leftFoot == null || rightFoot == null) return Transform.Position;
        return (leftFoot.Position + rightFoot.Position) * 0.5f;
    }

    protected override void OnDestroy()
    {
        if (controller.IsAlive()) Destroy(controller.SceneObject);
    }
}
