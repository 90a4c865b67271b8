using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Level;

namespace Quorrel.Actors;

/// <summary>An enemy the first catch does not knock down: it blocks and is dragged towards the leash
/// anchor while held, backs away for <see cref="pushBackDuration"/> after the first release, and falls
/// into a ragdoll only at the second release.</summary>
/// <remarks>The drag and the push-back move the controller body by <c>MovePosition</c> during the physics
/// step, horizontally only, while the animation state is "block".</remarks>
public sealed class BigEnemy : Enemy
{
    /// <summary>The running push-back, or null.</summary>
    public RoutineHandle? explosionEffectRoutine;

    /// <summary>Speed towards the anchor while held, m/s.</summary>
    public float speedWhileBlocking = 1.5f;

    /// <summary>Speed away from the anchor after the first release, m/s.</summary>
    public float pushBackSpeed = 6f;

    /// <summary>Length of the push-back, s.</summary>
    public float pushBackDuration = 0.8f;

    /// <summary>Whether the push-back is running.</summary>
    public bool IsPushedBack => explosionEffectRoutine != null;

    protected override void Start()
    {
        base.Start();
        // Made with the level, so that the first release allocates nothing.
        pushBack ??= new PushBack(this);
    }

    public override void OnGrabStarted() => Actor.Animator.Play("block");

    public override void OnGrabReleased()
    {
        var grabbable = Actor.Grabbable;
        if (grabbable != null && grabbable.explosionCounter > 0)
        {
            Actor.EnableRagdoll();
            return;
        }
        explosionEffectRoutine = (pushBack ??= new PushBack(this)).RestartOn(this);
    }

    PushBack? pushBack;

    // Blocks, backs away for pushBackDuration (as it was when the enemy started), then idles; one per
    // enemy, restarted on every release.
    sealed class PushBack(BigEnemy owner) : StepRoutine(owner)
    {
        readonly YieldInstruction backOff = Wait.For(owner.pushBackDuration);

        protected override bool Step(int index, out object? wait)
        {
            wait = null;
            if (index == 0)
            {
                owner.Actor.Animator.Play("block");
                wait = backOff;
                return true;
            }
            owner.Actor.Animator.Play("idle");
            owner.explosionEffectRoutine = null;
            return false;
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (Actor.Animator.CurrentState.name != "block") return;
        var anchor = GameController.Instance?.player?.leash;
        if (!anchor.IsAlive()) return;

        var rb = Actor.controller.Rb;
        var position = rb.Position;
        Vector3 d;
        float speed;
        if (explosionEffectRoutine != null)
        {
            d = MathX.SafeNormalize(position - anchor.Transform.Position);
            speed = pushBackSpeed;
        }
        else
        {
            d = MathX.SafeNormalize(anchor.Transform.Position - position);
            speed = speedWhileBlocking;
        }
        rb.MovePosition(position + new Vector3(d.X, 0f, d.Z) * (speed * Time.DeltaTime));
    }
}
