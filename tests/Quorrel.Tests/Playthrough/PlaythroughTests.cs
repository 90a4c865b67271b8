/*
 * Plays two levels end to end on a PlaythroughRig by stepping frames and feeding input, then
 * checks the controller's state, the wallet and the save. The first test works the screen itself:
 * Enemies finds a target, ScreenPoint turns its world position into a touch position, and a
 * restart on the same data folder shows what came back from disk. The second leaves the playing to
 * autoplay and counts the blasts. In both, WaitForLevel supplies the controller, and it has to be
 * asked again after a restart.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.App;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Level;
using Quorrel.Shell;

namespace Quorrel.Tests.Playthrough;

/// <summary>The game played through the real boot, the committed level files and the save file.</summary>
public sealed class PlaythroughTests : IDisposable
{
    readonly PlaythroughRig rig = new();

    public void Dispose() => rig.Dispose();

    static Vector2 ScreenCentre => new(Screen.Width * 0.5f, Screen.Height * 0.5f);

    /// <summary>
    /// Projects through the main camera as it stands at the call, so the point goes stale once the
    /// camera or the target moves; take it right before the input that uses it.
    /// </summary>
    static Vector2 ScreenPoint(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Returns a new list filled from the stage's children, so the level must be loaded. The list
    /// does not shrink when an enemy is destroyed later, which is why callers ask IsAlive before
    /// reading an entry.
    /// </summary>
    static List<Enemy> Enemies(GameController gc)
    {
        var list = new List<Enemy>();
        gc.stage!.GetComponentsInChildren(list);
        return list;
    }

    [Fact]
    public void Level_one_is_played_through_the_tutorial_to_the_van_and_the_next_run_starts_level_two()
    {
        var gc = rig.WaitForLevel();
        Assert.Equal(1, GameController.CurrentLevel);
        Assert.Equal(GameState.Preparation, gc.State);
        Assert.False(GameController.hasShowTutorial);
        // Read before any play, because the later check compares the wallet with this start value
        // plus the reward.
        long walletBefore = AppController.Coins;

        rig.Host.Input.Tap(ScreenCentre);
        rig.Host.RunUntil(() => gc.State == GameState.Started, 10, "the tap starts the level");

        // The first enemy that comes close freezes the game and the tutorial waits for a grab.
        rig.Host.RunUntil(() => gc.panelTutorial!.ActiveSelf, 300, "the tutorial shows");
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameController.hasShowTutorial);
        // Thirty more frames with no input show that the freeze does not wear off by itself.
        rig.Host.Step(30);
        Assert.Equal(0f, Time.TimeScale);
        // Squared distance gives the same order as distance, so the first entry is the nearest
        // enemy.
        var enemy = Enemies(gc).OrderBy(e => Vector3.DistanceSquared(e.Actor.controller.Transform.Position, gc.player!.Transform.Position)).First();
        Assert.InRange(MathF.Abs(enemy.Actor.controller.Transform.Position.Z - gc.player!.Transform.Position.Z), 0f, Enemy.TutorialDistance);

        // Pressed and not released: the held touch keeps the enemy on the leash until Release
        // further down, and letting go is what sets off the blast.
        rig.Host.Input.Press(ScreenPoint(enemy.Actor.rbs[0].Transform.Position));
        rig.Host.RunUntil(() => gc.player.attachedObjects.Count > 0, 10, "the leash catches the enemy");
        Assert.False(gc.panelTutorial!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains(rig.Ads.Events, e => e.Event == Quorrel.Platform.AnalyticsEvent.TutorialComplete);
        // The lesson goes on while the enemy hangs on the leash: let go to blast it.
        var releaseHint = gc.panelGame!.Transform.FindDeep(Quorrel.Content.GameScene.GameSceneContent.TutorialReleaseName)!.SceneObject;
        rig.Host.Step();
        Assert.True(releaseHint.ActiveSelf);
        // Drags to a point 3 units to the side of the player and 6 ahead, and gives the drag 15
        // frames before the release.
        rig.Host.Input.MoveTo(ScreenPoint(gc.player.Transform.Position + new Vector3(3f, 0f, 6f)));
        rig.Host.Step(15);
        rig.Host.Input.Release();
        rig.Host.Step(2);
        Assert.Empty(gc.player.attachedObjects);
        Assert.False(releaseHint.ActiveSelf);
        Assert.True(enemy.Actor.lifePoint <= 0f, $"the blast left the enemy {enemy.Actor.lifePoint} life");

        rig.Host.RunUntil(() => gc.State == GameState.Finished, 900, "the player reaches the finish");
        Assert.False(gc.hasLost);
        Assert.True(Quorrel.Level.Level.CompletedLevels >= 1);
        Assert.True(gc.coinReward > GameController.BaseCoinReward, "coins were picked up on the way");

        // Keeps the reference, so that the wait asks this very object whether it is still alive,
        // whatever gc.player holds by then.
        var player = gc.player;
        rig.Host.RunUntil(() => !player.IsAlive(), 300, "the player runs into the van");
        rig.Host.RunUntil(() => gc.panelResult!.SceneObject.ActiveInHierarchy, 200, "the result screen shows");
        Assert.Equal("+" + gc.coinReward, gc.panelRewardCoins!.Text);
        Assert.True(AppController.Coins >= walletBefore + gc.coinReward, $"wallet {walletBefore} -> {AppController.Coins}");
        Assert.True(File.Exists(rig.SavePath));
        // Taken after the reward was paid, as the value that both the restarted app and the save
        // dump must show.
        long wallet = AppController.Coins;

        // The app closes and starts again on the same data folder: the level after the completed one.
        rig.Restart();
        // The old controller belonged to the run that was closed, so gc is fetched again before
        // anything is read from it.
        gc = rig.WaitForLevel();
        Assert.Equal(2, GameController.CurrentLevel);
        Assert.Equal(1, Quorrel.Level.Level.CompletedLevels);
        Assert.Equal(wallet, AppController.Coins);
        Assert.True(GameController.hasShowTutorial);

        var output = new StringWriter();
        var error = new StringWriter();
        // The dump reads the file apart from the running game's own state, so it proves what is on
        // disk. It prints one "key = value" line per entry, which the checks below match whole.
        Assert.Equal(0, SaveTool.Run(["dump", rig.SavePath], output, error));
        Assert.Equal("", error.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(Quorrel.Level.Level.GetPrefsKey(Quorrel.Level.Level.Main, "completed") + " = 1", lines);
        Assert.Contains(AppController.PrefCoins + " = " + wallet, lines);
        // Just the start of the line is matched: the three settings must be present, whatever
        // their values are.
        foreach (var setting in new[] { ZentController.PrefsMute, ZentController.PrefsMuteSfx, ZentController.PrefsVibration })
            Assert.Contains(lines, l => l.StartsWith(setting + " = ", StringComparison.Ordinal));
    }

    [Fact]
    public void Level_two_played_by_autoplay_reaches_the_finish_with_coins_and_blasted_enemies()
    {
        rig.BootAutoplay(2);
        var gc = rig.WaitForLevel();
        Assert.Equal(2, GameController.CurrentLevel);
        var enemies = Enemies(gc);
        Assert.NotEmpty(enemies);
        int blasts = 0;
        // Subscribed before the first frame of play, so that no blast is missed.
        foreach (var e in enemies) e.Actor.Grabbable!.onExploded += () => blasts++;

        // A loss ends the wait too, so a lost level fails at the asserts below and not as a
        // timeout.
        rig.Host.RunUntil(() => gc.State == GameState.Finished || gc.hasLost, 1500, "the level ends");

        Assert.Equal(GameState.Finished, gc.State);
        Assert.False(gc.hasLost);
        Assert.True(gc.coinReward > GameController.BaseCoinReward, "coins were collected");
        Assert.True(blasts >= 1, "an enemy was blasted");
        // An enemy counts as beaten when its object is gone or its life is at zero or below.
        // IsAlive is asked first, so the actor of a destroyed enemy is not read.
        Assert.Contains(enemies, e => !e.IsAlive() || e.Actor.lifePoint <= 0f);
        Assert.True(Autoplay.Driver!.Sweeps >= 1);
    }
}
