namespace Quorrel.Actors;

/// <summary>What the built-in player is doing.</summary>
public enum AutoplayPhase
{
    /// <summary>Pointer up, looking for something to catch (or for the level to start).</summary>
    Idle,

    /// <summary>Pointer down, sweeping over the chosen group.</summary>
    Sweeping,

    /// <summary>Pointer down, dragging what was caught before letting go.</summary>
    Dragging,

    /// <summary>Pointer up for a moment after a release.</summary>
    Cooldown,
}
