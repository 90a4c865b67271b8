/*
 * Checks where a press of the back key goes, by opening screens on a GameSceneRig and looking at
 * which one closes. OpenMeta launches level 1 and brings up a meta scene, and Back sends a single
 * press. Cards and dialogs are laid over a screen to show that one press closes just the top one.
 * The last two tests cover the game scene itself, before and during a run.
 */
using Quorrel.Engine.Core;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Platform;
using Quorrel.Shell;
using Quorrel.Tests.Level;

namespace Quorrel.Tests.Shell;

/// <summary>Escape goes to the top-most screen that takes it: cards and dialogs first, then the meta screens;
/// on the level's start screen it asks before quitting.</summary>
public sealed class BackKeyTests : IDisposable
{
    readonly GameSceneRig rig = new();

    /// <summary>
    /// Level 1 has to be on disk before a test calls Launch(1).
    /// </summary>
    public BackKeyTests() => rig.WriteLevel(1, GameSceneRig.Design(1));

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Two frames follow the press, so that its effect can be checked as soon as this returns.
    /// </summary>
    void Back()
    {
        rig.Host.Input.PressBack();
        rig.Host.Step(2);
    }

    /// <summary>
    /// Launches the game and opens the given scene, returning once it is loaded and has run two
    /// frames. A name other than Skin or Daily goes by way of the town.
    /// </summary>
    void OpenMeta(string scene)
    {
        rig.Launch(1);
        switch (scene)
        {
            case SceneSwitch.Skin: rig.Game.OpenSkin(); break;
            case SceneSwitch.Daily: rig.Game.OpenDailyBonus(); break;
            default:
                SceneSwitch.OpenBuilding();
                // The raid is opened from the town, so the town must be loaded and running first.
                if (scene == SceneSwitch.Attack)
                {
                    rig.Host.RunUntil(() => Scenes.IsLoaded(SceneSwitch.Building), 5, "town");
                    rig.Host.Step(2);
                    SceneSwitch.OpenAttack();
                }
                break;
        }
        rig.Host.RunUntil(() => Scenes.IsLoaded(scene), 5, scene);
        rig.Host.Step(2);
    }

    [Theory]
    [InlineData(SceneSwitch.Skin)]
    [InlineData(SceneSwitch.Daily)]
    [InlineData(SceneSwitch.Building)]
    [InlineData(SceneSwitch.Attack)]
    public void Escape_closes_a_meta_screen_and_returns_to_the_game(string scene)
    {
        OpenMeta(scene);
        Back();
        Assert.False(Scenes.IsLoaded(scene));
        // The closed scene is gone at once, but the game scene may need some frames until its
        // controller exists.
        rig.Host.RunUntil(() => GameController.Instance != null, 10, "game scene");
        Assert.True(Scenes.IsLoaded(SceneSwitch.Game));
    }

    [Fact]
    public void Escape_closes_the_advert_card_over_a_screen_without_the_reward_and_leaves_the_screen_open()
    {
        // The kit is in place before the launch, so the session starts with it.
        var kit = new DesktopAdKit { Presenter = AdCard.Build(null) };
        Services.Ads = kit;
        OpenMeta(SceneSwitch.Skin);
        int rewards = 0, closes = 0;
        kit.ShowRewarded("skin_shop", true, -1, _ => rewards++, () => closes++);
        rig.Host.Step();

        Back();
        // One close and no reward: backing out of the card ends the advert without paying.
        Assert.Equal((0, 1), (rewards, closes));
        Assert.True(Scenes.IsLoaded(SceneSwitch.Skin));

        // With the card gone, the same key now reaches the screen below.
        Back();
        Assert.False(Scenes.IsLoaded(SceneSwitch.Skin));
    }

    [Fact]
    public void Escape_dismisses_the_rate_us_window_only()
    {
        rig.Launch(1);
        bool dismissed = false;
        // The three nulls are the rate, decline and remind listeners; just the dismiss listener,
        // the last argument, is set, so the flag can come from no other way out.
        rig.Shell.Shell.ShowRateUs("app", "Rate", "Like it?", "Rate", "No", "Later", null, null, null, () => dismissed = true);
        rig.Host.Step();
        Assert.NotNull(RateUsDialog.Instance);
        Back();
        Assert.True(dismissed);
        Assert.Null(RateUsDialog.Instance);
        Assert.Null(ConfirmWindow.Instance); // the press went to the window only
    }

    [Fact]
    public void Escape_on_the_start_screen_asks_before_quitting_and_quitting_saves_and_asks_the_host_to_end()
    {
        rig.Launch(1);
        Back();
        Assert.NotNull(ConfirmWindow.Instance);
        Back(); // Escape again: keep playing
        Assert.Null(ConfirmWindow.Instance);
        Assert.False(Application.IsQuitRequested);

        Back();
        // Changed after the window opened and not saved here, so finding 42 in the file proves
        // that quitting wrote it.
        SecurePrefs.SetLong(AppController.PrefCoins, 42);
        rig.Host.Input.Tap(GameSceneRig.Centre(ConfirmWindow.Instance!.buttonYes!));
        rig.Host.Step(3);
        Assert.True(Application.IsQuitRequested);
        Assert.Equal("42", SecurePrefs.DeserializeToDictionary(File.ReadAllBytes(rig.Shell.SavePath))[AppController.PrefCoins]);
        Assert.Equal(GameState.Preparation, rig.Game.State); // the tap did not start the level
    }

    [Fact]
    public void Escape_during_a_run_does_nothing()
    {
        rig.Launch(1);
        // Setting the state directly stands for a run in progress, without a tap or any play.
        rig.Game.State = GameState.Started;
        Back();
        Assert.Null(ConfirmWindow.Instance);
        Assert.Equal(GameState.Started, rig.Game.State);
        Assert.True(Scenes.IsLoaded(SceneSwitch.Game));
    }
}
