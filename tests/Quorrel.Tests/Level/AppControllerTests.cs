/*
 * Drives the application shell through ShellFixture: f.Boot launches it and f.Host steps its
 * frames. The tests cover the wallet, the bonus bar, the button animation and the scene switches.
 * A switch asked of SceneSwitch is checked only after a further Host.Step. What a test sets up
 * before Boot, such as a loaded scene, influences what the launch does.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Shell;
using Quorrel.Tests.Shell;

namespace Quorrel.Tests.Level;

public sealed class AppControllerTests : IDisposable
{
    readonly ShellFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Fresh_install_has_an_empty_wallet_and_bonus_bar_and_the_catalogues_ready()
    {
        f.Boot();
        Assert.Equal(0, AppController.Coins);
        Assert.Equal(0, AppController.Hammers);
        // Adding zero changes nothing and returns the fill, so it serves as a way to read the bar.
        Assert.Equal(0f, AppController.AddBonusReward(0f));
        Assert.Equal(18, SkinController.skins.Count);
        Assert.Equal(25, DailyController.dailyRewards.Count);
        // Booting has already stored this value, so the attack upgrade starts at 1 rather than 0.
        Assert.Equal(1, SecurePrefs.GetLong(UpgradeController.PrefsUpgradeAttack));
    }

    [Fact]
    public void The_wallet_mirrors_the_store_and_spending_has_no_lower_bound()
    {
        f.Boot();
        Assert.Equal(300, AppController.AddCoins(300));
        // 300 - 1000 gives -700: the balance is returned as it is and is not held at zero.
        Assert.Equal(-700, AppController.AddCoins(-1000));
        Assert.Equal(-700, SecurePrefs.GetLong("coins"));
        Assert.Equal(12, AppController.AddHammers(12));
        Assert.Equal(12, SecurePrefs.GetLong("hammers"));
    }

    [Fact]
    public void Five_bonus_steps_of_a_fifth_fill_the_bar_exactly_and_claiming_empties_it()
    {
        f.Boot();
        float p = 0f;
        for (int i = 0; i < 5; i++) p = AppController.AddBonusReward(0.2f);
        // The comparison has no tolerance, so the accumulated float must be exactly 1, not merely
        // close to it.
        Assert.Equal(1f, p);
        AppController.ClaimBonusReward();
        Assert.Equal(0f, AppController.AddBonusReward(0f));
    }

    [Fact]
    public void Launching_alone_plays_the_first_uncompleted_level_in_a_fresh_game_scene()
    {
        f.Boot();
        // The full name is needed because Level on its own means the enclosing namespace
        // Quorrel.Tests.Level here.
        Quorrel.Level.Level.Complete(1, 10f, 0f);
        Quorrel.Level.Level.Complete(2, 10f, 0f);
        f.Host.Step();
        Assert.Equal(3, GameController.CurrentLevel);
        Assert.True(Scenes.IsLoaded(SceneSwitch.Game));
    }

    [Fact]
    public void Launching_beside_a_loaded_content_scene_loads_nothing_more()
    {
        GameController.SetGameInfo(42);
        // The skin scene is loaded before Boot, so the launch finds content already present and
        // leaves level 42 selected.
        Scenes.LoadNow(SceneSwitch.Skin);
        f.Boot();
        f.Host.Step(2);
        Assert.Equal(42, GameController.CurrentLevel);
        Assert.False(Scenes.IsLoaded(SceneSwitch.Game));
    }

    [Fact]
    public void A_clicked_button_punches_even_while_the_game_is_paused()
    {
        f.Boot();
        f.Host.Step();
        var canvas = Ui.CreateCanvas("UI");
        var img = Ui.CreateImage("Buy", canvas.Transform, new Vector2(300, 120), Color.White);
        var button = img.SceneObject.AddComponent<ButtonEx>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        // With game time stopped, the scale can only change if the punch runs on unscaled time.
        Time.TimeScale = 0f;
        f.Host.Step();

        button.Click();
        Assert.Equal(1, clicks);
        f.Host.Step(3);
        float x = button.Transform.LocalScale.X;
        Assert.True(x < 0.999f, $"scale {x} should dip during the punch");

        // A second click completes the first punch at once and starts over from the rest scale.
        button.Click();
        f.Host.Advance(0.5f);
        // Had the second punch taken the dipped scale as its rest, it would end below one and this
        // exact comparison would fail.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Theory]
    [InlineData(SceneSwitch.Daily)]
    [InlineData(SceneSwitch.Skin)]
    [InlineData(SceneSwitch.Building)]
    public void Meta_screens_open_from_the_game_and_close_back_to_the_first_uncompleted_level(string meta)
    {
        f.Boot();
        f.Host.Step(2);
        // Level 9 is a decoy: closing the screen has to replace it with the level worked out from
        // progress.
        GameController.SetGameInfo(9);

        SceneSwitch.Open(SceneSwitch.Game, meta);
        f.Host.Step();
        Assert.False(Scenes.IsLoaded(SceneSwitch.Game));
        Assert.True(Scenes.IsLoaded(meta));
        // One further scene stays loaded beside the content scene, so an exchange of content
        // leaves the count at two.
        Assert.Equal(2, Scenes.Count);

        // Only level 4 is completed, yet 5 is expected, so gaps below a completed level do not
        // count as the next one to play.
        Quorrel.Level.Level.Complete(4, 1f, 0f);
        SceneSwitch.CloseMeta(meta);
        f.Host.Step();
        Assert.False(Scenes.IsLoaded(meta));
        Assert.True(Scenes.IsLoaded(SceneSwitch.Game));
        Assert.Equal(5, GameController.CurrentLevel);
    }

    [Fact]
    public void The_town_reaches_the_attack_scene_and_it_closes_to_the_game()
    {
        f.Boot();
        f.Host.Step(2);
        SceneSwitch.OpenBuilding();
        f.Host.Step();
        SceneSwitch.OpenAttack();
        f.Host.Step();
        Assert.True(Scenes.IsLoaded(SceneSwitch.Attack));
        Assert.False(Scenes.IsLoaded(SceneSwitch.Building));
        SceneSwitch.CloseMeta(SceneSwitch.Attack);
        f.Host.Step();
        Assert.Equal(2, Scenes.Count);
        Assert.True(Scenes.IsLoaded(SceneSwitch.Game));
    }
}
