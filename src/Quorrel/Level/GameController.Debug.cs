using System.Globalization;
using Quorrel.Engine.Core;
using Quorrel.Framework;
using Quorrel.Meta;
using Quorrel.Shell;

namespace Quorrel.Level;

// The debug panel's operations: levels, currency, hats, wiping the progress and the four look switches. The
// switches are class-wide and take effect when the next game scene is created, so each one reloads.
public sealed partial class GameController
{
    /// <summary>Show the debug button in the game screen (the app's <c>--debug</c>); off in normal play.</summary>
    public static bool IsDebugEnabled { get; set; }

    public void DebugOpen() => panelDebug.SetActiveIfAlive(true);

    public void DebugClose() => panelDebug.SetActiveIfAlive(false);

    /// <summary>Plays the level typed into the panel's field; text that is not a whole number changes nothing.</summary>
    public void DebugGoToLevel()
    {
        var text = panelDebugLevelText.IsAlive() ? panelDebugLevelText.Text : "";
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long level))
        {
            Log.Warning("Debug: '" + text + "' is not a level number.");
            return;
        }
        SetGameInfo(level);
        ReloadGameScene();
    }

    public void DebugNextLevel()
    {
        SetGameInfo(CurrentLevel + 1);
        ReloadGameScene();
    }

    /// <summary>The level before; no lower bound (level 0 and below are played as numbered).</summary>
    public void DebugPrevLevel()
    {
        SetGameInfo(CurrentLevel - 1);
        ReloadGameScene();
    }

    public void DebugUnlockAllSkins() => SkinController.DebugUnlockAll();

    /// <summary>Adds 5000 coins; saved at the next save point.</summary>
    public void DebugAddCoins() => AppController.AddCoins(5000);

    /// <summary>Adds 10 hammers; saved at the next save point.</summary>
    public void DebugAddHammers() => AppController.AddHammers(10);

    /// <summary>Empties the store, saves the empty store and quits, so that the next launch starts afresh.</summary>
    public void DebugReset()
    {
        SecurePrefs.Clear();
        if (ZentController.HasInstance) ZentController.Instance.SaveProgress();
        Application.Quit();
    }

    public void DebugToggleGreen()
    {
        IsToggleGreenActive = !IsToggleGreenActive;
        ReloadGameScene();
    }

    /// <summary>The sausage look; it and the astronaut look exclude each other.</summary>
    public void DebugToggleSausage()
    {
        IsToggleSausageActive = !IsToggleSausageActive;
        IsToggleAstroActive = false;
        ReloadGameScene();
    }

    public void DebugToggleAstro()
    {
        IsToggleAstroActive = !IsToggleAstroActive;
        IsToggleSausageActive = false;
        ReloadGameScene();
    }

    public void DebugToggle1stPerson()
    {
        IsToggle1stPersonActive = !IsToggle1stPersonActive;
        ReloadGameScene();
    }
}
