namespace Quorrel.Track;

public sealed partial class BossLifeBar
{
    /// <summary>What the boss bar reads from the boss it shows.</summary>
    public interface IBoss
    {
        /// <summary>Life left; at zero or below the bar goes away.</summary>
        float Life { get; }

        /// <summary>Life at full health.</summary>
        float MaxLife { get; }
    }
}
