using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Level;

namespace Quorrel.Actors;

/// <summary>An actor that stands still until it has a target, then runs at it. The leash knocks it into
/// a ragdoll when it is caught, a flying ragdoll enemy bowls it over, and once it lies still and is
/// alive it gets up.</summary>
/// <remarks>
/// On its first frame it binds its grabbable's catch and release events to <see cref="OnGrabStarted"/>
/// and <see cref="OnGrabReleased"/> and installs <see cref="CustomValidation"/> on every
/// <see cref="KillOnTouch"/> under it. Physics step (<see cref="FixedUpdate"/>): chase and get up while
/// the game is <see cref="GameState.Started"/>, stand idle once it is <see cref="GameState.Finished"/>.
/// Nothing here allocates per step.
/// </remarks>
public class Enemy : Component, ICollisionEnter
{
    /// <summary>In the first level the tutorial starts when an enemy comes this close along the track.</summary>
    public const float TutorialDistance = 8.5f;

    /// <summary>A ragdoll whose second body moves slower than this (squared, m²/s²) counts as lying still.</summary>
    public const float RestSpeedSquared = 0.1f;

    Action? grabStarted, grabReleased;

    /// <summary>The actor to chase, or null.</summary>
    public Actor? target;

    /// <summary>The actor on the same object.</summary>
    public Actor Actor { get; private set; } = null!;

    /// <summary>The <see cref="Actors.Impalable"/> on the same object, or null.</summary>
    public Impalable? Impalable { get; private set; }

    protected override void Awake()
    {
        Actor = GetComponent<Actor>()!;
        Impalable = GetComponent<Impalable>();
    }

    protected override void Start()
    {
        var grabbable = Actor.Grabbable;
        if (grabbable != null)
        {
            grabStarted ??= OnGrabStarted;
            grabReleased ??= OnGrabReleased;
            grabbable.onGrabStarted += grabStarted;
            grabbable.onGragReleased += grabReleased;
        }

        var contacts = new List<KillOnTouch>();
        GetComponentsInChildren(contacts, includeInactive: true);
        for (int i = 0; i < contacts.Count; i++) contacts[i].customValidation = CustomValidation;
    }

    protected override void OnDestroy()
    {
        var grabbable = Actor.IsAlive() ? Actor.Grabbable : GetComponent<Grabbable>();
        if (grabbable == null) return;
        grabbable.onGrabStarted -= grabStarted;
        grabbable.onGragReleased -= grabReleased;
    }

    /// <summary>Sets the actor to chase.</summary>
    public void SetTarget(Actor? target) => this.target = target;

    /// <summary>Caught by the leash: falls into a ragdoll.</summary>
    public virtual void OnGrabStarted() => Actor.EnableRagdoll();

    /// <summary>Let go by the leash: nothing for an ordinary enemy.</summary>
    public virtual void OnGrabReleased() { }

    /// <summary>Contact damage never hurts hostages or obstacles: a touched actor counts unless it is a
    /// hostage; a contact without an actor counts only when no obstacle was touched either.</summary>
    public bool CustomValidation(Collision collision, Actor? actor, IObstacle? obstacle)
    {
        if (actor != null) return !actor.CompareTag("Hostage");
        return obstacle == null;
    }

    protected override void FixedUpdate()
    {
        var gc = GameController.Instance;
        if (gc == null) return;
        switch (gc.State)
        {
            case GameState.Finished:
                PlayIdle();
                break;
            case GameState.Started:
                Chase(gc);
                GetUpWhenStill();
                break;
        }
    }

    // Getting up must run to its end: it is what brings the controller back under the body.
    void PlayIdle()
    {
        var name = Actor.Animator.CurrentState.name;
        if (name == "getting_up_back" || name == "getting_up_front") return;
        Actor.Animator.Play("idle");
    }

    void Chase(GameController gc)
    {
        if (target != null && (!target.IsAlive() || target.state != Actor.RagdollState.Animated))
        {
            target = null;
            PlayIdle();
        }
        if (target == null) return;

        var current = Actor.Animator.CurrentState.name;
        if (current != "run" && current != "idle") return;
        var v = target.Transform.Position - Actor.controller.Transform.Position;
        if (!GameController.hasShowTutorial && MathF.Abs(v.Z) < TutorialDistance) gc.ShowTutorial();
        Actor.Move(MathX.SafeNormalize(v));
    }

    void GetUpWhenStill()
    {
        var actor = Actor;
        if (actor.state == Actor.RagdollState.Animated) return;
        if (actor.Grabbable != null && actor.Grabbable.isGrabbed) return;
        if (actor.lifePoint <= 0f) return;
        if (Impalable != null && Impalable.isImpaled) return;
        if (actor.rbs.Length < 2 || actor.rbs[1].Velocity.LengthSquared() >= RestSpeedSquared) return;
        actor.DisableRagdoll(false);
    }

    /// <summary>Bowled over: a contact with an enemy that is down (or getting up) knocks this one down too.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.SceneObject.GetComponentInParent<Enemy>();
        if (other == null || other == this || !other.Actor.IsAlive()) return;
        if (other.Actor.state != Actor.RagdollState.Animated) Actor.EnableRagdoll();
    }
}
