using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Shell;
using Quorrel.Track;

namespace Quorrel.Actors;

/// <summary>A character waiting on the track who waves for help until the player passes close by
/// (<see cref="Rescue"/>), then follows the player at a small sideways offset and, at the finish,
/// runs into the van or lines up with the player and dances in step with it.</summary>
/// <remarks>
/// Until rescued the hostage is a kinematic trigger volume: the player's proximity query finds its
/// controller, but nothing bumps into it. After the rescue hostage and rescuer never push each other.
/// The following and the finish run in the physics step and allocate nothing.
/// </remarks>
public sealed class Hostage : Component
{
    /// <summary>Within this distance of its place the hostage runs at its normal speed.</summary>
    public const float FollowSlack = 1f;

    /// <summary>Half the width of the band of sideways offsets a follower picks from.</summary>
    public const float MaxFollowOffset = 1.5f;

    /// <summary>How fast a hostage without a van turns to face the camera, in degrees per second.</summary>
    public const float FinishTurnSpeed = 360f;

    // A property, not a static field: a struct in a static field is boxed when the type is first used,
    // which for a hostage is its rescue during play.
    static Vector3 RescueEffectOffset => new(0f, 1.25f, 0f);

    /// <summary>The actor that rescued this hostage (the player's).</summary>
    public Actor? rescuer;

    /// <summary>Sideways offset from the rescuer while following.</summary>
    public Vector3 followOffset;

    /// <summary>The actor's speed on creation.</summary>
    public float defaultSpeed;

    /// <summary>At a finish without a van: the rescuer has started dancing.</summary>
    public bool isDestinationSet;

    /// <summary>The game controller's van, taken at the finish.</summary>
    public Van? van;

    /// <summary>Pooled burst shown at the rescue.</summary>
    public Template? rescueParticle;

    /// <summary>The call for help shown above the hostage until rescued.</summary>
    public SceneObject? helpText;

    /// <summary>One of these is played at random at the rescue.</summary>
    public AudioClip[] rescueSfx = [];

    readonly List<Collider> colliderScratch = new();

    /// <summary>The actor on the same object.</summary>
    public Actor Actor { get; private set; } = null!;

    public bool IsRescued { get; private set; }

    protected override void Awake()
    {
        Actor = GetComponent<Actor>()!;
        defaultSpeed = Actor.speed;
    }

    protected override void Start()
    {
        if (rescueParticle != null) Spawner.Default?.AddPool(rescueParticle, Spawnable.FewReserve);
        var ctrl = Actor.controller;
        ctrl.Rb.IsKinematic = true;
        Actor.Animator.Play("waving");

        colliderScratch.Clear();
        GetComponentsInChildren(colliderScratch, includeInactive: true);
        for (int i = 0; i < colliderScratch.Count; i++) colliderScratch[i].Enabled = false;
        colliderScratch.Clear();

        var own = ctrl.GetComponent<Collider>();
        if (own != null)
        {
            own.IsTrigger = true;
            own.Enabled = true;
        }
    }

    /// <summary>Joins <paramref name="rescuer"/>: the hostage becomes solid, stops pushing against the
    /// rescuer, shows the rescue burst, cheers, and starts following. Only the first call acts.</summary>
    public void Rescue(Actor rescuer)
    {
        if (IsRescued) return;
        IsRescued = true;
        this.rescuer = rescuer;

        var own = Actor.controller.GetComponent<Collider>();
        var theirs = rescuer.controller.IsAlive() ? rescuer.controller.GetComponent<Collider>() : null;
        if (own != null && theirs != null) Physics.IgnoreCollision(own, theirs, true);

        colliderScratch.Clear();
        GetComponentsInChildren(colliderScratch, includeInactive: true);
        for (int i = 0; i < colliderScratch.Count; i++)
        {
            var c = colliderScratch[i];
            if (c == own) continue;
            if (theirs != null) Physics.IgnoreCollision(c, theirs, true);
            c.Enabled = true;
        }
        colliderScratch.Clear();

        if (own != null)
        {
            rescuer.GetComponentsInChildren(colliderScratch, includeInactive: true);
            for (int i = 0; i < colliderScratch.Count; i++) Physics.IgnoreCollision(own, colliderScratch[i], true);
            colliderScratch.Clear();
            own.IsTrigger = false;
        }
        Actor.controller.Rb.IsKinematic = false;

        if (helpText.IsAlive()) helpText.SetActive(false);
        if (rescueParticle != null) Spawner.Default?.Spawn(rescueParticle.Name, Transform.Position + RescueEffectOffset, Quaternion.Identity);
        Actor.Animator.Play("idle");
        followOffset = new Vector3(Rng.Range(-MaxFollowOffset, MaxFollowOffset), 0f, 0f);
        if (rescueSfx.Length > 0) AudioManager.Instance.Play(rescueSfx[Rng.Range(0, rescueSfx.Length)], false);
        if (ZentController.HasInstance) ZentController.Instance.TriggerTaptic(3f);
    }

    /// <summary>The running speed for a hostage <paramref name="distance"/> metres from its place:
    /// <see cref="defaultSpeed"/> within 1 m, and half of it more for every further metre.</summary>
    public float FollowSpeed(float distance) => (MathF.Max(distance - FollowSlack, 0f) * 0.5f + 1f) * defaultSpeed;

    protected override void FixedUpdate()
    {
        if (!IsRescued || !rescuer.IsAlive()) return;
        // A hostage that is down itself has nothing to follow with; playing a state now would cut its getting-up short.
        if (Actor.state != Actor.RagdollState.Animated) return;
        var gc = GameController.Instance;
        if (gc == null) return;
        switch (gc.State)
        {
            case GameState.Started: Follow(); break;
            case GameState.Finished: Finish(gc); break;
        }
    }

    void Follow()
    {
        if (rescuer!.state != Actor.RagdollState.Animated)
        {
            Actor.Animator.Play("idle");
            return;
        }
        var v = rescuer.Transform.Position + followOffset - Actor.controller.Transform.Position;
        Actor.Move(MathX.SafeNormalize(v));
        Actor.speed = FollowSpeed(v.Length());
    }

    void Finish(GameController gc)
    {
        van = gc.van;
        if (van.IsAlive() && van.SceneObject.ActiveInHierarchy)
        {
            // Level with the ground, as the player runs in: the van's pivot height must not pitch the runner.
            var toVan = van.Transform.Position - Transform.Position;
            toVan.Y = 0f;
            Actor.Move(toVan);
            return;
        }

        var animator = Actor.Animator;
        var current = animator.CurrentState.name;
        if (current == "dance") return;
        if (!isDestinationSet)
        {
            isDestinationSet = rescuer!.Animator.CurrentState.name == "dance";
            return;
        }

        if (current == "run")
        {
            if (Transform.Position.Z >= rescuer!.Transform.Position.Z) animator.Play("idle");
            else Actor.Move(Vector3.UnitZ);
        }
        else if (current == "idle")
        {
            var ctrl = Actor.controller.Transform;
            ctrl.Rotation = MathX.RotateTowards(ctrl.Rotation, MathX.LookRotation(-Vector3.UnitZ), FinishTurnSpeed * Time.DeltaTime);
            var cam = Camera.Main;
            if (!cam.IsAlive()) return;
            var camForward = cam.Transform.Forward;
            camForward.Y = 0f;
            camForward = MathX.SafeNormalize(camForward);
            if (Vector3.Dot(ctrl.Forward, camForward) < -0.9f)
            {
                animator.Play("dance");
                DanceInStep(animator, rescuer!.Animator);
            }
        }
    }

    /// <summary>Puts this dancer's loop at the same phase as the rescuer's.</summary>
    /// <remarks>The state progress saturates at 1 after a looping state's first cycle, so the phase is
    /// taken from the rescuer's clip time instead; clips of different lengths keep the same share of a cycle.</remarks>
    static void DanceInStep(SimpleAnimator dancer, SimpleAnimator leader)
    {
        if (leader.CurrentState.name != "dance") return;
        var lead = leader.GetClipPlayer(leader.CurrentStateIndex);
        float leadLength = lead.Clip.Length;
        float phase = leadLength > 0f ? lead.Time % leadLength / leadLength : 0f;
        var own = dancer.GetClipPlayer(dancer.CurrentStateIndex);
        own.SetTime(phase * own.Clip.Length);
    }
}
