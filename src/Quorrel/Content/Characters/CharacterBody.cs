using Quorrel.Actors;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;

namespace Quorrel.Content.Characters;

/// <summary>Hand-off of a built character body: its look, skeleton, animators, hat bone and ragdoll
/// limbs (pelvis first). Sits on the body's root next to the <see cref="SimpleAnimator"/>.</summary>
public sealed class CharacterBody : Component
{
    public CharacterLook? Look { get; internal set; }
    public Skeleton Skeleton { get; internal set; } = null!;
    public Animator Animator { get; internal set; } = null!;
    public SimpleAnimator SimpleAnimator { get; internal set; } = null!;

    /// <summary>The head bone whose children are the hat models (named by hat id) and the skeleton's
    /// own "spine.006" children; null for looks without hats.</summary>
    public Transform? HatParent { get; internal set; }

    /// <summary>The ragdoll limbs in hierarchy order; the first is the pelvis.</summary>
    public Rigidbody[] Limbs { get; internal set; } = Array.Empty<Rigidbody>();

    public Transform? GetBone(HumanBone role) => Skeleton.GetBone(role);
}
