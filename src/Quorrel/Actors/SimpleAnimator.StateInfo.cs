using System.Numerics;
using Quorrel.Engine.Animation;

namespace Quorrel.Actors;

public sealed partial class SimpleAnimator
{
    /// <summary>One animation state as a template configures it.</summary>
    public struct StateInfo
    {
        /// <summary>Name callers use ("idle", "run", …); unique within the animator.</summary>
        public string name;

        /// <summary>The clip played; its length and loop flag drive progress and restarts.</summary>
        public AnimationClip clip;

        /// <summary>Only the queue reads it.</summary>
        public int priority;

        /// <summary>Playback rate while this state is current.</summary>
        public float speed;

        /// <summary>Progress window (from, to, both in 0..1) in which the state counts as effective; (0, 0): always.</summary>
        public Vector2 effectiveDuration;

        /// <summary>Bones this state's layer is limited to, or null for the whole body.</summary>
        public AvatarMask? avatarMask;

        /// <summary>Weighted only through <see cref="Blend"/>; playing and fading leave it alone.</summary>
        public bool isManual;

        /// <summary>Free text callers can read for the current state.</summary>
        public string? data;

        public StateInfo(string name, AnimationClip clip, int priority = 0, float speed = 1f)
        {
            this.name = name;
            this.clip = clip;
            this.priority = priority;
            this.speed = speed;
            effectiveDuration = Vector2.Zero;
            avatarMask = null;
            isManual = false;
            data = null;
        }

        public override readonly string ToString() => name;
    }
}
