using System.Collections;
using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Meta;

namespace Quorrel.Actors;

/// <summary>The player character's controller, beside its <see cref="Actors.Actor"/>: it runs on its own
/// towards the nearest coin, hammer or hostage (straight along +z when there is none), wakes enemies in
/// range, reacts to damage, applies the upgrade stats, shows the hat, runs the finish, places the main
/// camera and keeps an endless world near the origin.</summary>
/// <remarks>
/// Every frame: the leash step, then by game state the movement (and the beams) or the finish, then the
/// running dust. After the frame's updates: the origin shift, then the camera. The per-frame work uses
/// the preallocated buffers below and allocates nothing. The leash and the enemy and hostage rules of the
/// movement step plug into the partial methods declared here.
/// </remarks>
public sealed partial class Player : Component, IDamageReceiver
{
    /// <summary>Range of the goal search and of waking enemies, in metres.</summary>
    public const float ObjectActivationDistance = 20f;

    /// <summary>Hostages this close are rescued as the player passes, in metres.</summary>
    public const float HostageRescueDistance = 3f;

    /// <summary>Hold time the leash display counts down from, in seconds.</summary>
    public const float MaxLeashDuration = 3f;

    /// <summary>Skeleton bones hanging under the hat bone carry this in their names; hats never do.</summary>
    public const string HatBoneMarker = "spine.006";

    const float FootStepPeriod = 0.25f;
    const float BlinkPeriod = 0.1f;
    const float BlinkLowOpacity = 0.1f;
    const int BlinkSteps = 8;

    static readonly string[] goalLayers = ["Coin", "Hammer", "Actor"];

    /// <summary>Result buffer of the proximity query.</summary>
    public readonly Collider[] colliders = new Collider[256];

    /// <summary>Result buffer of the leash's sphere sweep.</summary>
    public readonly RaycastHit[] raycastHits = new RaycastHit[256];

    /// <summary>Bodies held by the leash.</summary>
    public readonly List<Rigidbody> attachedObjects = new(ReservedSprings);

    /// <summary>Beam from the hands to the leash anchor, or null.</summary>
    public Beam? mainLaser;

    /// <summary>One beam per held body, in the order of <see cref="attachedObjects"/>.</summary>
    public readonly List<Beam> lasers = new(ReservedSprings);

    // Dropped beams fade out, then rest hidden until a later catch takes them again.
    readonly List<(Beam Beam, float Until)> fadingBeams = new(ReservedBeams);
    readonly List<Beam> restingBeams = new(ReservedBeams);
    readonly List<SpringJoint> leashSprings = new(ReservedSprings);
    float beamMaxLength;

    /// <summary>Time the leash has been held.</summary>
    public float leashActiveDuration;

    public RoutineHandle? hitEffectRoutine;

    /// <summary>Countdown to the next footstep.</summary>
    public float footStepInterval;

    /// <summary>Life before the life upgrade.</summary>
    public float baseLifePoint;

    /// <summary>Blast damage before the attack upgrade.</summary>
    public float baseBlastDamage;

    /// <summary>The hat shown, or null.</summary>
    public SceneObject? hatEquipped;

    public Camera? mainCamera;

    /// <summary>The stage's ground, found on the first after-update step that sees it.</summary>
    public IGround? ground;

    // Buffers of the origin shift.
    readonly List<ParticleSystem> tempParticleSystems = new();
    Particle[] tempParticles = new Particle[256];
    readonly List<LineRenderer> tempLineRenderers = new();
    Vector3[] tempLinePoints = new Vector3[64];

    /// <summary>The leash anchor.</summary>
    public Rigidbody? leash;

    /// <summary>The bone under which every hat hangs.</summary>
    public Transform? hatParentTransform;

    /// <summary>Beam effect template of the leash.</summary>
    public Template? leashParticle;

    /// <summary>Running dust, active only while the actor is animated.</summary>
    public SceneObject? dustParticle;

    /// <summary>Pooled blast effect template.</summary>
    public Template? explosionParticle;

    /// <summary>Looping leash sound.</summary>
    public AudioSource? leashSfx;

    public AudioClip? footStepSfx;

    /// <summary>Camera offset from the player and camera Euler angles (degrees) on a normal track.</summary>
    public Vector3 cameraOffset, cameraRotation;

    /// <summary>The same on an endless track.</summary>
    public Vector3 endlessCameraOffset, endlessCameraRotation;

    /// <summary>Damage of the leash blast; base plus the attack bonus once the stats are applied.</summary>
    public float blastDamage = 30f;

    /// <summary>How far the leash pose is raised, 0..1.</summary>
    public float leashProgress;

    readonly List<MeshRenderer> bodyRenderers = new();
    readonly MaterialPropertyBlock blinkBlock = new();
    bool bodyRenderersCollected;

    /// <summary>The actor on the same object.</summary>
    public Actor Actor { get; private set; } = null!;

    /// <summary>The level container, set by <see cref="Initialize"/>.</summary>
    public Stage? Stage { get; private set; }

    protected override void Awake() => Actor = GetComponent<Actor>()!;

    /// <summary>Moves the player and the leash anchor under <paramref name="stage"/> (world poses kept) and keeps the stage.</summary>
    public void Initialize(Stage stage)
    {
        Transform.SetParent(stage.Transform, worldPositionStays: true);
        if (leash.IsAlive()) leash.Transform.SetParent(stage.Transform, worldPositionStays: true);
        Stage = stage;
    }

    protected override void Start()
    {
        mainCamera = Camera.Main;
        if (explosionParticle != null) Spawner.Default?.AddPool(explosionParticle, Spawnable.CrowdReserve);
        ReserveLeash();
        hitBlink ??= new HitBlink(this);

        baseLifePoint = Actor.lifePoint;
        baseBlastDamage = blastDamage;

        if (GameController.IsToggle1stPersonActive)
        {
            GameController.Instance?.firstPerson?.SetActive(true);
            CollectBodyRenderers();
            for (int i = 0; i < bodyRenderers.Count; i++) bodyRenderers[i].Enabled = false;
        }

        StartRoutine(ApplyStatsNextFrame());
    }

    IEnumerator ApplyStatsNextFrame()
    {
        yield return null;
        UpdateStats();
    }

    /// <summary>Life and blast damage from the upgrades; also refills life.</summary>
    public void UpdateStats()
    {
        Actor.OverrideLifePoint(baseLifePoint + UpgradeController.GetLifePointBonus());
        blastDamage = baseBlastDamage + UpgradeController.GetDamageBonus();
    }

    /// <summary>Shows the hat named <paramref name="id"/> among the hat bone's children; empty or null shows none.</summary>
    /// <remarks>Children named with <see cref="HatBoneMarker"/> are skeleton bones and stay active.</remarks>
    public void EquipHat(string? id)
    {
        hatEquipped = null;
        if (hatParentTransform == null) return;
        for (int i = 0; i < hatParentTransform.ChildCount; i++)
        {
            var child = hatParentTransform.GetChild(i).SceneObject;
            if (!child.Name.Contains(HatBoneMarker, StringComparison.Ordinal)) child.SetActive(false);
        }
        if (string.IsNullOrEmpty(id)) return;
        var hat = hatParentTransform.Find(id);
        if (hat == null) return;
        hat.SceneObject.SetActive(true);
        hatEquipped = hat.SceneObject;
    }

    protected override void Update()
    {
        RestFadedBeams();
        LeashStep();

        var gc = GameController.Instance;
        var gameState = gc != null ? gc.State : GameState.Preparation;
        if (gameState == GameState.Finished)
        {
            leashProgress = 0f;
            FinishStep(gc!);
        }
        else if (gameState == GameState.Started && Actor.state == Actor.RagdollState.Animated)
        {
            MoveStep();
            PlaceBeams();
        }

        if (dustParticle != null) dustParticle.SetActive(Actor.state == Actor.RagdollState.Animated);
    }

    /// <summary>The leash: holding, catching and releasing. Runs first every frame, whatever the game state.</summary>
    partial void LeashStep();

    /// <summary>Places the leash beams; runs during play after the movement.</summary>
    partial void PlaceBeams();

    /// <summary>An "Enemy"-tagged collider in range: it gets the player as its target. Never a movement goal.</summary>
    partial void TargetEnemy(Collider collider);

    /// <summary>A "Hostage"-tagged collider in range at <paramref name="sqrDistance"/>: rescues it when close
    /// enough; clears <paramref name="isGoal"/> when it must not be a movement goal (already rescued).</summary>
    partial void VisitHostage(Collider collider, float sqrDistance, ref bool isGoal);

    void MoveStep()
    {
        var position = Transform.Position;
        int n = Physics.OverlapSphere(position, ObjectActivationDistance, colliders, Layers.GetMask(goalLayers), QueryTriggers.Include);

        Transform? goal = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            colliders[i] = null!;
            if (!c.IsAlive()) continue;
            if (c.CompareTag("Player")) continue;
            if (c.CompareTag("Enemy"))
            {
                TargetEnemy(c);
                continue;
            }
            var target = c.Transform;
            float d2 = Vector3.DistanceSquared(position, target.Position);
            bool isGoal = true;
            if (c.CompareTag("Hostage")) VisitHostage(c, d2, ref isGoal);
            if (isGoal && d2 < best)
            {
                best = d2;
                goal = target;
            }
        }

        Vector3 direction;
        if (goal == null) direction = Vector3.UnitZ;
        else
        {
            direction = goal.Position - position;
            direction.Y = 0f;
            // A goal straight above or below gives no heading: keep the current one.
            direction = MathX.SafeNormalize(direction);
        }
        Actor.Move(direction);

        if (Actor.Animator.CurrentState.name == "run")
        {
            footStepInterval -= Time.DeltaTime;
            if (footStepInterval <= 0f)
            {
                if (footStepSfx != null) AudioManager.Instance.Play(footStepSfx, Rng.Range(0.5f, 0.8f));
                footStepInterval = FootStepPeriod;
            }
        }
    }

    void FinishStep(GameController gc)
    {
        var van = gc.van;
        if (van.IsAlive() && van.SceneObject.ActiveInHierarchy)
        {
            // Level with the ground: a van whose pivot sits above it must not tip the runner upwards.
            var toVan = van.Transform.Position - Actor.Transform.Position;
            toVan.Y = 0f;
            Actor.Move(toVan);
            return;
        }

        var ctrl = Actor.controller.Transform;
        ctrl.Rotation = MathX.RotateTowards(ctrl.Rotation, MathX.LookRotation(-Vector3.UnitZ), 360f * Time.DeltaTime);
        if (Actor.Animator.CurrentState.name != "idle" || !mainCamera.IsAlive()) return;
        var camForward = mainCamera.Transform.Forward;
        camForward.Y = 0f;
        camForward = MathX.SafeNormalize(camForward);
        if (Vector3.Dot(ctrl.Forward, camForward) < -0.9f) Actor.Animator.Play("dance", false);
    }

    /// <summary>The actor was hit: a lethal hit loses the level and knocks the player down; any other restarts the blink.</summary>
    public void OnDamaged(Vector3 contactPoint)
    {
        if (Actor.lifePoint <= 0f)
        {
            GameController.Instance?.Lose();
            Actor.EnableRagdoll();
            return;
        }
        hitEffectRoutine = (hitBlink ??= new HitBlink(this)).RestartOn(this);
    }

    HitBlink? hitBlink;

    /// <summary>Opacity 0.1 and 1 in turn every 0.1 s of game time, eight values, ending at 1; one per
    /// player, restarted by every hit.</summary>
    sealed class HitBlink(Player owner) : StepRoutine(owner)
    {
        readonly YieldInstruction blinkWait = Wait.For(BlinkPeriod);

        protected override bool Step(int index, out object? wait)
        {
            if (index == 0) owner.CollectBodyRenderers();
            owner.SetBodyOpacity(index % 2 == 0 ? BlinkLowOpacity : 1f);
            wait = blinkWait;
            if (index < BlinkSteps - 1) return true;
            owner.hitEffectRoutine = null;
            return false;
        }
    }

    void SetBodyOpacity(float opacity)
    {
        for (int i = 0; i < bodyRenderers.Count; i++)
        {
            var r = bodyRenderers[i];
            if (!r.IsAlive()) continue;
            r.GetPropertyBlock(blinkBlock);
            blinkBlock.SetFloat(MaterialPropertyBlock.OpacityProperty, opacity);
            r.SetPropertyBlock(blinkBlock);
        }
    }

    /// <summary>The opacity the body is drawn with (1 when it has no renderers).</summary>
    public float BodyOpacity
    {
        get
        {
            CollectBodyRenderers();
            return bodyRenderers.Count > 0 ? bodyRenderers[0].Alpha : 1f;
        }
    }

    /// <summary>The body's renderers: every mesh renderer under the player except those of the hats.</summary>
    /// <remarks>A segmented character draws one mesh per limb, so the whole set is what blinks and hides.</remarks>
    void CollectBodyRenderers()
    {
        if (bodyRenderersCollected) return;
        bodyRenderersCollected = true;
        AddBodyRenderers(Transform);
    }

    void AddBodyRenderers(Transform t)
    {
        if (t.Parent != null && t.Parent == hatParentTransform && !t.SceneObject.Name.Contains(HatBoneMarker, StringComparison.Ordinal)) return;
        t.SceneObject.GetComponents(bodyRenderers);
        for (int i = 0; i < t.ChildCount; i++) AddBodyRenderers(t.GetChild(i));
    }
}
