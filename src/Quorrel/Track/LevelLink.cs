using Quorrel.Level;

namespace Quorrel.Track;

/// <summary>The level controller's calls and switches that the track uses, in one place.</summary>
internal static class LevelLink
{
    /// <summary>The plain green debug look: no scenery trees.</summary>
    public static bool IsGreenLook => GameController.IsToggleGreenActive;

    /// <summary>Ends the run as a normal (not boss) finish.</summary>
    public static void Finish(GameController controller) => controller.Finish(false);
}
