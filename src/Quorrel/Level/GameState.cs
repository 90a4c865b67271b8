namespace Quorrel.Level;

/// <summary>Where a level is: waiting for the first tap, being played, or over.</summary>
public enum GameState
{
    Preparation = 0,
    Started = 1,
    Finished = 2,
}
