/*
 * Works the debug panel by tapping its buttons in a full playthrough rig and checks currency,
 * hats, level jumps, look toggles and the reset. OpenPanel comes first in tests that use the
 * panel, since it restarts the game with the debug option on. An action that reloads the scene
 * replaces the GameController, so those tests go on with the one that WaitForReload returns.
 */
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Tests.Playthrough;

namespace Quorrel.Tests.Level;

public sealed class DebugPanelTests : IDisposable
{
    readonly PlaythroughRig rig = new();

    public void Dispose()
    {
        // These flags are static and outlive the scene, so without the reset they would carry over
        // into later tests.
        GameController.IsDebugEnabled = false;
        GameController.IsToggleGreenActive = GameController.IsToggleSausageActive = false;
        GameController.IsToggleAstroActive = GameController.IsToggle1stPersonActive = false;
        rig.Dispose();
    }

    /// <summary>
    /// Reads rig.Game on each call, so the tap goes to the panel of the current scene even after a
    /// reload.
    /// </summary>
    void Press(string button) => rig.Tap(PlaythroughRig.Find(rig.Game.panelDebug!.Transform, button));

    // Boots with the debug button shown and the panel open on a loaded level.
    GameController OpenPanel()
    {
        // Set before the restart so that the newly launched game scene already finds the option
        // on.
        GameController.IsDebugEnabled = true;
        rig.Restart();
        var gc = rig.WaitForLevel();
        rig.Host.Step(2);
        Assert.True(gc.buttonDebug!.ActiveInHierarchy);
        rig.Tap(gc.buttonDebug.GetComponent<RectTransform>()!);
        Assert.True(gc.panelDebug!.ActiveSelf);
        return gc;
    }

    // The next game scene, once its level is loaded or has failed to load (levels below 1 have no file).
    GameController WaitForReload(GameController old)
    {
        // A different controller alone is not enough: it must also have failed, or have a Ground
        // under its stage, before its state can be checked. Inactive objects are searched too.
        rig.Host.RunUntil(() => GameController.Instance is { } g && !ReferenceEquals(g, old)
            && (g.LoadFailed || g.stage!.GetComponentInChildren<Quorrel.Track.Ground>(true) != null), 300, "the reload");
        return rig.Game;
    }

    [Fact]
    public void Without_the_debug_option_the_button_stays_hidden()
    {
        var gc = rig.WaitForLevel();
        rig.Host.Step(2);
        Assert.False(gc.buttonDebug!.ActiveInHierarchy);
        Assert.False(gc.panelDebug!.ActiveSelf);
    }

    [Fact]
    public void Currency_and_hats_are_added_and_the_close_button_hides_the_panel()
    {
        OpenPanel();
        // The amounts are compared with these starting values, so the test does not depend on an
        // empty wallet.
        long coins = AppController.Coins, hammers = AppController.Hammers;
        Press("ButtonCoins");
        Press("ButtonHammers");
        Press("ButtonUnlockHats");
        Assert.Equal(coins + 5000, AppController.Coins);
        Assert.Equal(hammers + 10, AppController.Hammers);
        Assert.True(SkinController.HasUnlockedAllSkins());
        Press("ButtonClose");
        Assert.False(rig.Game.panelDebug!.ActiveSelf);
    }

    /// <summary>
    /// Empty text and letters leave level 1 playing. -2 is a whole number and is accepted, although
    /// its level then fails to load.
    /// </summary>
    [Theory]
    [InlineData("", 1L)]
    [InlineData("abc", 1L)]
    [InlineData("7", 7L)]
    [InlineData("-2", -2L)]
    public void Go_plays_the_typed_level_and_ignores_text_that_is_no_whole_number(string typed, long expected)
    {
        var gc = OpenPanel();
        gc.panelDebugLevelText!.Text = typed;
        Press("ButtonGo");
        if (expected == 1L)
        {
            // No reload is expected, so there is nothing to wait for; 30 frames give an unwanted
            // one time to show up as a new controller.
            rig.Host.Step(30);
            Assert.Same(gc, GameController.Instance);
        }
        else
        {
            WaitForReload(gc);
        }
        Assert.Equal(expected, GameController.CurrentLevel);
    }

    [Fact]
    public void Prev_at_level_1_plays_level_0_and_next_goes_on()
    {
        var gc = OpenPanel();
        // 1 - 1 gives 0, which is not held at level 1.
        Press("ButtonPrev");
        gc = WaitForReload(gc);
        Assert.Equal(0, GameController.CurrentLevel);
        // There is no level 0 in the chapter: its file name is built from the number and not found.
        Assert.True(gc.LoadFailed);
        Assert.Equal(GameController.LoadFailedMessage(0), gc.panelLoadFailedText!.Text);
        gc.DebugNextLevel();
        WaitForReload(gc);
        Assert.Equal(1, GameController.CurrentLevel);
    }

    [Fact]
    public void Sausage_then_astronaut_leaves_only_the_astronaut_look_on_in_the_next_scene()
    {
        var gc = OpenPanel();
        Press("ToggleSausage");
        gc = WaitForReload(gc);
        Assert.True(GameController.IsToggleSausageActive);
        Assert.Same(gc.sausagePlayer, gc.player);

        // Turning the astronaut on must switch the sausage off, as only one of the two can be the
        // player.
        gc.DebugToggleAstro();
        gc = WaitForReload(gc);
        Assert.False(GameController.IsToggleSausageActive);
        Assert.True(GameController.IsToggleAstroActive);
        Assert.Same(gc.astroPlayer, gc.player);

        gc.DebugToggleGreen();
        gc = WaitForReload(gc);
        Assert.False(Engine.Rendering.RenderSettings.FogEnabled);
        gc.DebugToggle1stPerson();
        gc = WaitForReload(gc);
        Assert.True(gc.firstPerson!.ActiveSelf);
    }

    [Fact]
    public void Reset_saves_an_empty_store_and_quits_and_the_next_launch_starts_fresh()
    {
        OpenPanel();
        AppController.AddCoins(1234);
        // Saves first, so the store on disk has content and the empty file found after the reset
        // is the work of the button.
        ZentControllerSave();
        Press("ButtonReset");
        Assert.True(Application.IsQuitRequested);
        // Reads the file itself rather than the values in memory, which shows that the emptied
        // store was written before quitting.
        Assert.Empty(SecurePrefs.DeserializeToDictionary(File.ReadAllBytes(rig.SavePath)));

        // The flag is static and survives the restart, so it is turned off by hand to get an
        // ordinary launch.
        GameController.IsDebugEnabled = false;
        rig.Restart();
        rig.WaitForLevel();
        Assert.Equal(0, AppController.Coins);
        Assert.Equal(1, GameController.CurrentLevel);
    }

    static void ZentControllerSave() => Quorrel.Shell.ZentController.Instance.SaveProgress();
}
