namespace Quorrel.Actors;

/// <summary>What the player needs to know of the stage's track.</summary>
/// <remarks>Implemented by the stage's ground item; the player looks it up among the stage's children.
/// The ground keeps its own pieces near the player on an endless track, so the origin shift leaves it alone.</remarks>
public interface IGround
{
    /// <summary>An endless track travels with the player and has no finish line.</summary>
    bool IsEndless { get; }
}
