namespace Quorrel.Engine.Core;

/// <summary>The running application: a quit asked for by the game, carried out by the host after the frame.</summary>
public static class Application
{
    /// <summary>A quit was asked for; hosts stop after the current frame (and shut down as on a close).</summary>
    public static bool IsQuitRequested { get; private set; }

    public static void Quit()
    {
        IsQuitRequested = true;
        Log.Info("Quit requested.");
    }

    /// <summary>Forgets a pending quit (a new engine run).</summary>
    internal static void Reset() => IsQuitRequested = false;
}
