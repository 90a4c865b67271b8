using Quorrel.Engine.Core;

namespace Quorrel.Level;

/// <summary>The scene switches of the app: one content scene at a time beside the persistent scene,
/// always loaded additively.</summary>
/// <remarks>Unloads and loads take effect at the end of the frame, in request order. Closing a meta
/// screen always returns to the first level not yet completed.</remarks>
public static class SceneSwitch
{
    public const string Game = "Game";
    public const string Daily = "Daily";
    public const string Building = "Building";
    public const string Skin = "Skin";
    public const string Attack = "Attack";

    /// <summary>Completed levels + 1: the first level not yet completed.</summary>
    public static long NextUncompletedLevel => Level.CompletedLevels + 1;

    /// <summary>At launch: the first level not yet completed, in a fresh "Game".</summary>
    public static void LoadFirstLevel()
    {
        ApplyLevel(NextUncompletedLevel);
        Scenes.Load(Game);
    }

    /// <summary>Next level or retry: behind the fade, "Game" is unloaded and loaded again, then the fade clears.</summary>
    /// <remarks>The level to play is set by the caller beforehand.</remarks>
    public static void ReloadGame() => PanelFade.Show(reloadGame, 0);

    static readonly Action reloadGame = static () =>
    {
        Scenes.Unload(Game);
        Scenes.Load(Game);
        PanelFade.Hide(null, 0);
    };

    /// <summary>Leaves the game for a meta screen ("Daily", "Building", "Skin"), or the town for "Attack".</summary>
    public static void Open(string from, string to)
    {
        // Leaving for a screen this build does not have would leave the player with nothing.
        if (!IsAvailable(to))
        {
            Log.Warning($"Screen '{to}' is not available.");
            return;
        }
        Scenes.Unload(from);
        Scenes.Load(to);
    }

    /// <summary>Whether a screen can be opened (its scene is part of this build).</summary>
    public static bool IsAvailable(string scene) => Scenes.IsRegistered(scene);

    public static void OpenDailyBonus() => Open(Game, Daily);
    public static void OpenBuilding() => Open(Game, Building);
    public static void OpenSkin() => Open(Game, Skin);
    public static void OpenAttack() => Open(Building, Attack);

    /// <summary>Closes a meta screen: unloads it and plays the first level not yet completed.</summary>
    public static void CloseMeta(string metaScene)
    {
        Scenes.Unload(metaScene);
        ApplyLevel(NextUncompletedLevel);
        Scenes.Load(Game);
    }

    static void ApplyLevel(long level) => GameController.SetGameInfo(level);
}
