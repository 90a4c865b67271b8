using System.Numerics;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;

namespace Quorrel.Actors;

/// <summary>The look-at and hand reach of the alternative character skins: the head looks up at a point
/// that bobs gently while running, the spine leans with it, and on the player's variant both hands
/// reach for the leash anchor as the leash rises.</summary>
/// <remarks>Wired in the template to the character's <see cref="SimpleAnimator.onAnimatorIK"/>; does
/// nothing while the actor is not animated. The animator raises one pass per IK layer, so the look-at
/// weight advances only in the first pass of a frame. Allocates nothing.</remarks>
public sealed class Sausage : Component
{
    /// <summary>Current look-at weight, 0..1: rises while running, falls otherwise (2 per second).</summary>
    public float lookAtWeight;

    /// <summary>The bob of the look-at point, sin(10 × game time).</summary>
    public float lookAtRandomizer;

    /// <summary>The character's actor.</summary>
    public Actor? actor;

    /// <summary>The player, on the player's variant only.</summary>
    public Player? player;

    int weightFrame = -1;

    /// <summary>One IK pass of the character's animator.</summary>
    public void OnAnimatorIK(Animator animator, int layerIndex)
    {
        var a = actor;
        if (!a.IsAlive() || a.state != Actor.RagdollState.Animated) return;

        if (player.IsAlive() && player.leash.IsAlive())
        {
            var anchor = player.leash.Transform.Position;
            float w = player.leashProgress;
            animator.SetIKPosition(IKGoal.LeftHand, anchor);
            animator.SetIKPositionWeight(IKGoal.LeftHand, w);
            animator.SetIKPosition(IKGoal.RightHand, anchor);
            animator.SetIKPositionWeight(IKGoal.RightHand, w);
        }

        lookAtRandomizer = MathF.Sin(10f * Time.Elapsed);
        var t = Transform;
        var lookAt = t.Position + Vector3.Transform(new Vector3(0f, 0.9f + 0.1f * lookAtRandomizer, 0.1f), t.Rotation) * 10f;

        float runWeight = a.Animator.GetStateWeight("run");
        // The pass runs once per IK layer; the weight moves at 2 per second whatever their number.
        if (weightFrame != Time.FrameCount)
        {
            weightFrame = Time.FrameCount;
            lookAtWeight = MathX.Clamp01(lookAtWeight + (runWeight > 0f ? 2f : -2f) * Time.DeltaTime);
        }
        animator.SetLookAtPosition(lookAt);
        animator.SetLookAtWeight(lookAtWeight);

        var spine = animator.GetBoneTransform(HumanBone.Spine);
        if (spine == null) return;
        float dy = lookAt.Y - spine.Position.Y;
        var upright = MathX.LookRotation(dy < 0f ? -Vector3.UnitY : Vector3.UnitY);
        spine.LocalRotation = Quaternion.Lerp(spine.LocalRotation, upright, runWeight * 0.3f);
    }
}
