namespace Quorrel.Track;

public sealed partial class BossMage
{
    /// <summary>The stored record: {"level":..}.</summary>
    public struct Data
    {
        /// <summary>The boss level; 0 or less plays as level 1.</summary>
        public float level;
    }
}
