using Quorrel.Level;

namespace Quorrel.Track;

/// <summary>The level controller's calls and switches that the track uses, in one place.</summary>
internal static class LevelLink
{
    /// <summary>The plain green debug look: no scenery trees.</summary>
    // The controller does not carry its look switches yet; until it does the look is the normal one.
    public static bool IsGreenLook => false;

    /// <summary>Ends the run as a normal (not boss) finish.</summary>
    // The controller's own finish (result screen, rewards) is not there yet; ending the run is what
    // the track needs: items stop and the player heads for the van.
    public static void Finish(GameController controller) => controller.State = GameState.Finished;
}
