namespace Quorrel.Actors;

public sealed partial class Actor
{
    /// <summary>Which body an actor shows.</summary>
    public enum RagdollState
    {
        /// <summary>Animated; the root follows the controller.</summary>
        Animated = 0,

        /// <summary>Ragdoll: the animator is off, the limbs are simulated, the controller object is inactive.</summary>
        Physics = 1,

        /// <summary>Getting up: the limbs are kinematic again and blend from the stored ragdoll pose into the animation.</summary>
        Blending = 2,
    }
}
