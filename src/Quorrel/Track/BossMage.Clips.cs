/*
 * Holds the state names BossMage plays and then matches to pick each frame's step.
 */
namespace Quorrel.Track;

public sealed partial class BossMage
{
    /// <summary>The mage's animation state names.</summary>
    public static class Clips
    {
        /// <summary>
        /// StateStep has no default case, so a new state needs its own.
        /// </summary>
        public const string Intro = "intro", Idle = "idle", Fireball = "fireball", Summon = "summon", Hit = "hit", Dead = "dead";
    }
}
