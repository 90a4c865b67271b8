/*
 * Runs the real game scene without a window and checks the level's life from preparation through
 * start, finish, loss and reload. A test writes the level file, calls the rig's launch, then
 * drives the controller directly or through scripted input and steps the host until the effect
 * shows. The file must exist before the launch, because the scene reads it while starting. Much of
 * the state is static (current level, character toggles, time scale, assets path), so the rig puts
 * those it changes back when disposed, and the tests depend on that.
 */
using System.Numerics;
using Quorrel.Content.GameScene;
using Quorrel.Content.Levels;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Level;
using Quorrel.Platform;
using Quorrel.Tests.Shell;
using Quorrel.Track;

namespace Quorrel.Tests.Level;

/// <summary>The persistent objects (shell, app controller, main camera and a chapter of level files in a
/// temporary streaming-assets folder) and the real "Game" scene, launched at a chosen level.</summary>
internal sealed class GameSceneRig : IDisposable
{
    /// <summary>
    /// Serves as folder name, chapter name and level type alike, so the files written by the rig
    /// are the ones the chapter looks up.
    /// </summary>
    public const string ChapterFolder = "test";

    public readonly ShellFixture Shell = new();
    public readonly string Assets;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before the
    /// rig replaces it; reading it later would save the temporary folder instead.
    /// </summary>
    readonly string oldAssets = Chapter.StreamingAssetsPath;
    /// <summary>
    /// Null until Launch has run; a test that boots the shell by itself has no camera here.
    /// </summary>
    public Camera Camera = null!;

    public GameSceneRig()
    {
        Assets = Path.Combine(Shell.Dir, "StreamingAssets");
        Directory.CreateDirectory(Path.Combine(Assets, "Levels", ChapterFolder));
        Chapter.StreamingAssetsPath = Assets;
        // Makes the "Game" scene known before any boot, since the app controller loads it by
        // itself in the frames that follow.
        GameSceneContent.Register();
    }

    public Engine.Hosting.HeadlessHost Host => Shell.Host;
    public ScriptedAdKit Ads => Shell.Ads;
    /// <summary>
    /// Follows the static instance, so after a scene reload it gives the new controller. Tests that
    /// compare old and new keep the value returned by Launch.
    /// </summary>
    public GameController Game => GameController.Instance!;

    /// <summary>Writes the file of level <paramref name="level"/>.</summary>
    public void WriteLevel(int level, byte[] bytes) =>
        File.WriteAllBytes(Path.Combine(Assets, "Levels", ChapterFolder, "level_" + level + ".txt"), bytes);

    /// <summary>The stage file of the main chapter's design <paramref name="level"/>.</summary>
    public static byte[] Design(int level) => LevelDesigns.Main[level - 1].Bake();

    /// <summary>Boots the persistent scene; the app controller's launch loads "Game" at <paramref name="level"/>,
    /// and the frames run until the level has left its start routine.</summary>
    public GameController Launch(long level, int levelCount = 20)
    {
        // The boot creates the app controller, so it comes first; chapter, camera and start level
        // must then all be in place before the first frame is stepped, because those frames load
        // the scene that reads them.
        Shell.Boot();
        Shell.App.mainChapter = new Chapter { Name = ChapterFolder, levelType = ChapterFolder, levelCount = levelCount };
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cam.AddComponent<Camera>();
        Shell.App.mainCamera = Camera;
        GameSceneContent.StartLevel = level;
        Host.RunUntil(() => GameController.Instance != null, 10, "game scene");
        // Creation, step 1, step 2.
        Host.Step(3);
        return Game;
    }

    public static Vector2 Centre(Component c)
    {
        // Brings the layout up to date first; without it a rectangle read just after a panel
        // changed could still be the old one, and the tap would miss.
        Canvas.ForceUpdateCanvases();
        return c.GetComponent<RectTransform>()!.ScreenRect.Center;
    }

    public void Dispose()
    {
        // These are static and would otherwise leak into the next test: a toggle left on would
        // swap its characters, and a time scale left at 0 by the tutorial would freeze its game
        // time. The shell goes last, after the path no longer points into its folder.
        GameSceneContent.StartLevel = null;
        GameController.IsToggleSausageActive = GameController.IsToggleAstroActive = GameController.IsToggleGreenActive = false;
        Time.TimeScale = 1f;
        Chapter.StreamingAssetsPath = oldAssets;
        Shell.Dispose();
    }
}

public sealed class GameControllerTests : IDisposable
{
    readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(10, 2)]
    [InlineData(11, 3)]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    public void DifficultyLevel_grows_every_five_levels_and_never_drops_below_one(long level, int difficulty)
    {
        // The expected values fit (level - 1) / 5 + 1 in whole numbers: 5 gives 1, 6 gives 2 and
        // 11 gives 3. Level -7 would come out as 0 that way, so it tests the lower limit of one.
        GameController.SetGameInfo(level);
        Assert.Equal(difficulty, GameController.DifficultyLevel);
    }

    /// <summary>
    /// The index fits (level - 1) modulo the texture count: level 23 with 10 textures gives 22 mod
    /// 10 = 2, and level 9 with 8 wraps back to 0. Level 0 would give -1, which is no valid index,
    /// and has to yield 0.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 0)]
    [InlineData(9, 8, 0)]
    [InlineData(8, 8, 7)]
    [InlineData(2, 8, 1)]
    [InlineData(0, 8, 0)]
    [InlineData(23, 10, 2)]
    public void Palette_index_cycles_over_the_textures_from_level_one(long level, int textures, int index) =>
        Assert.Equal(index, GameController.PaletteIndex(level, textures));

    [Fact]
    public void A_fresh_scene_reads_its_level_file_places_the_van_and_waits_for_the_tap()
    {
        rig.WriteLevel(3, GameSceneRig.Design(3));
        var gc = rig.Launch(3);

        var ground = gc.stage!.GetComponentInChildren<Ground>(true);
        Assert.NotNull(ground);
        Assert.False(gc.LoadFailed);
        Assert.Equal(GameState.Preparation, gc.State);
        Assert.Equal("Level 3", gc.levelText!.Text);
        Assert.Equal(GameController.BaseCoinReward, gc.coinReward);
        Assert.True(gc.tapToPlay!.SceneObject.ActiveInHierarchy);
        Assert.True(gc.panelGame!.SceneObject.ActiveSelf);
        Assert.False(gc.panelLoadFailed!.SceneObject.ActiveSelf);

        Assert.True(gc.van!.SceneObject.ActiveSelf);
        // The van stands a fixed distance beyond the finish line along Z, so its place follows
        // from the length of the ground in the level file.
        var expected = ground!.finish!.Transform.Position + new Vector3(0f, 0f, GameController.VanDistance);
        Assert.True(Vector3.Distance(expected, gc.van.Transform.Position) < 1e-4f);

        Assert.Equal(Layers.Everything, rig.Camera.CullingMask);
        Assert.Equal(GameController.BackgroundColor, rig.Camera.BackgroundColor);
        Assert.True(RenderSettings.FogEnabled);
        var texture = gc.palleteTextures[GameController.PaletteIndex(3, gc.palleteTextures.Length)];
        Assert.True(gc.palleteTextures.Length >= 8);
        // Compares references, since all the palette materials must share the one texture picked
        // for this level, not merely similar ones.
        Assert.All(gc.palleteMaterials, m => Assert.Same(texture, m.MainTexture));
        Assert.True(gc.player!.Actor.controller.Rb.UseGravity);
    }

    [Fact]
    public void An_endless_level_hides_the_van()
    {
        // FindIndex counts from zero and levels from one, hence the + 1; it also turns "not found"
        // (-1) into 0, which the next assertion catches. The search text has no spaces because the
        // payloads are written without whitespace.
        int endless = LevelDesigns.Main.ToList().FindIndex(d => d.Items.Any(i => i.Payloads.Any(p => p.Value.Contains("\"isEndless\":true")))) + 1;
        Assert.True(endless > 0, "the main chapter has an endless level");
        rig.WriteLevel(endless, GameSceneRig.Design(endless));
        var gc = rig.Launch(endless);

        Assert.False(gc.LoadFailed);
        Assert.False(gc.van!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_release_over_the_ui_never_starts_the_level_and_a_release_elsewhere_does()
    {
        rig.WriteLevel(3, GameSceneRig.Design(3));
        var gc = rig.Launch(3);
        var card = gc.panelUpgrade!.Transform.GetChild(1).SceneObject.GetComponent<Image>()!;
        var overUi = GameSceneRig.Centre(card);
        // A point in the open part of the screen. The two raycasts below prove that one point
        // misses the UI and the other hits it, so a layout change fails here and not in a
        // misleading way further down.
        var offUi = new Vector2(270f, 560f);
        Assert.Null(Ui.RaycastFirst(offUi));
        Assert.NotNull(Ui.RaycastFirst(overUi));

        // Pressed off the UI, released over it.
        rig.Host.Input.Press(offUi);
        rig.Host.Step(2);
        rig.Host.Input.Release(overUi);
        rig.Host.Step(3);
        Assert.Equal(GameState.Preparation, gc.State);

        // A plain tap on the card.
        rig.Host.Input.Tap(overUi);
        rig.Host.Step(3);
        Assert.Equal(GameState.Preparation, gc.State);
        Assert.DoesNotContain(rig.Ads.Events, e => e.Event == AnalyticsEvent.LevelStarted);

        // Pressed on the card, released off the UI: where the touch began does not matter.
        rig.Host.Input.Press(overUi);
        rig.Host.Step(2);
        rig.Host.Input.Release(offUi);
        rig.Host.Step(2);
        Assert.Equal(GameState.Started, gc.State);
        // The start is reported exactly once, with the level number and no value, even though two
        // earlier touches were turned down.
        Assert.Equal((AnalyticsEvent.LevelStarted, 3, (int?)null), Assert.Single(rig.Ads.Events, e => e.Event == AnalyticsEvent.LevelStarted));

        // The next frame hides the preparation screen and turns the player fast for a second.
        rig.Host.Step();
        Assert.False(gc.tapToPlay!.SceneObject.ActiveSelf);
        Assert.False(gc.panelUpgrade.ActiveSelf);
        Assert.False(gc.panelButtons!.ActiveSelf);
        Assert.Equal(GameController.StartRotateSpeed, gc.player!.Actor.rotateSpeed);
        // Slightly more than the one second of fast turning, so the speed must be back to its
        // normal value.
        rig.Host.Advance(1.1f);
        Assert.Equal(GameSceneContent.PlayerRotateSpeed, gc.player.Actor.rotateSpeed);
    }

    [Fact]
    public void The_first_level_hides_the_meta_and_upgrade_buttons_and_wants_the_tutorial()
    {
        rig.WriteLevel(1, GameSceneRig.Design(1));
        var gc = rig.Launch(1);

        Assert.False(gc.panelUpgrade!.ActiveSelf);
        Assert.False(gc.panelButtons!.ActiveSelf);
        Assert.False(gc.buttonSkin!.ActiveSelf);
        Assert.False(GameController.hasShowTutorial);

        gc.ShowTutorial();
        // The tutorial does not appear within the call, so frames are stepped until its panel is
        // up. From then on game time stands still until ExitTutorial sets the scale back to 1.
        rig.Host.RunUntil(() => gc.panelTutorial!.ActiveSelf, 30, "tutorial");
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameController.hasShowTutorial);
        gc.ExitTutorial();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gc.panelTutorial!.ActiveSelf);
        Assert.Contains(rig.Ads.Events, e => e.Event == AnalyticsEvent.TutorialComplete && e.Value == 1);
    }

    [Fact]
    public void Only_the_first_finish_counts_and_it_leads_to_a_result_whose_continue_plays_the_next_level()
    {
        // A bare track: finished at the start line, the player runs the whole track to the van, and the
        // design's coins would be picked up after the result has paid out.
        rig.WriteLevel(3, new LevelDesign(3).Ground(42).Trees("Trees").Bake());
        // The next level needs its file as well, because Continue at the end loads a fresh scene
        // that reads it.
        rig.WriteLevel(4, GameSceneRig.Design(4));
        var gc = rig.Launch(3);
        // Sets the state by hand instead of tapping, which skips the input path that has its own
        // test.
        gc.State = GameState.Started;
        gc.AddCoinReward(7);
        // The counter runs ahead of the wallet: it shows the 7 coins at once, while the wallet is
        // paid later by the result screen.
        Assert.Equal(AppController.Coins + 7, gc.panelCoins!.ShownValue);

        gc.Finish(false);
        // The second call passes the other flag on purpose. Were it not ignored, the boss result
        // could replace the normal one and the completion would be reported twice.
        gc.Finish(true);
        Assert.Equal(GameState.Finished, gc.State);
        // Spelled out in full because a bare Level inside this namespace means the namespace
        // Quorrel.Tests.Level, not the class.
        Assert.Equal(3, Quorrel.Level.Level.CompletedLevels);
        Assert.Single(rig.Ads.Events, e => e.Event == AnalyticsEvent.LevelComplete);

        // The player keeps running to the van and may pick up more; the wallet is read when the result comes up.
        rig.Host.RunUntil(() => gc.panelResult!.SceneObject.ActiveSelf, 400, "result screen");
        Assert.Equal(GameController.BaseCoinReward + 7, AppController.Coins);
        // Nothing may remain pending after the payout, or the counter would show the 7 coins on
        // top of a wallet that already has them.
        Assert.Equal(0, gc.panelCoins.valueToBeAdded);
        rig.Host.RunUntil(() => gc.buttonContinue!.ActiveInHierarchy, 600, "continue button");
        Assert.False(gc.panelResultBoss!.SceneObject.ActiveSelf);
        Assert.Single(rig.Ads.Requests, r => r.Placement == "finish");

        gc.Continue();
        // A reload makes a new controller, so waiting for an instance other than the old one tells
        // when the scene has really been replaced.
        rig.Host.RunUntil(() => GameController.Instance != null && GameController.Instance != gc, 120, "next scene");
        Assert.Equal(4, GameController.CurrentLevel);
    }

    [Fact]
    public void With_both_character_sets_on_the_player_is_a_sausage_and_the_others_are_astronauts()
    {
        // The enemy and hostage templates must be registered before the launch, since the level
        // file refers to them by name.
        Quorrel.Content.Enemies.EnemyContent.Register();
        Quorrel.Content.Hostages.HostageContent.Register();
        rig.WriteLevel(3, new LevelDesign(3).Ground(30)
            .Add("Enemy", new Vector3(0f, 0f, 20f)).Add("BigEnemy", new Vector3(1f, 0f, 24f)).Add("Hostage", new Vector3(-1f, 0f, 28f))
            .Bake());
        // Both toggles are set before the launch so that the level is built with them on; the rig
        // clears them again on disposal.
        GameController.IsToggleSausageActive = true;
        GameController.IsToggleAstroActive = true;
        var gc = rig.Launch(3);

        Assert.Same(gc.sausagePlayer, gc.player);
        Assert.True(gc.player!.SceneObject.ActiveSelf);
        var enemies = new List<Quorrel.Actors.Enemy>();
        var hostages = new List<Quorrel.Actors.Hostage>();
        gc.stage!.GetComponentsInChildren(enemies, includeInactive: true);
        gc.stage.GetComponentsInChildren(hostages, includeInactive: true);
        var names = enemies.Select(e => e.SceneObject.Name).Concat(hostages.Select(h => h.SceneObject.Name)).ToList();
        // Enemies come first because the two lists are joined in that order. The list of enemies
        // takes in the big one too, and the position check below shows that a swapped character
        // stays where the level file put the first.
        Assert.Equal(["AstroEnemy", "AstroBigEnemy", "AstroHostage"], names);
        var big = gc.stage.GetComponentInChildren<Quorrel.Actors.BigEnemy>()!;
        Assert.Equal(new Vector3(1f, 0f, 24f), big.Transform.Position);
    }

    [Fact]
    public void The_banner_shows_once_the_advert_kit_and_the_mediation_layer_are_both_up()
    {
        rig.WriteLevel(3, GameSceneRig.Design(3));
        using var log = new LogCapture();
        rig.Launch(3);
        // Long enough for the advert kit to come up, yet no banner may exist while the mediation
        // layer is still down.
        rig.Host.Advance(4.5f);
        Assert.False(rig.Ads.IsBannerCreated);

        rig.Shell.Mediation.IsInitialized = true;
        rig.Host.Advance(2.1f);
        Assert.True(rig.Ads.IsBannerShowing);
        Assert.True(log.Contains(LogLevel.Info, "Banner.Show"));
        // Several more seconds must not show the banner again; the wait has to end after its first
        // success.
        rig.Host.Advance(6f);
        Assert.Equal(1, rig.Ads.BannerShows);
    }

    [Fact]
    public void The_van_waits_while_the_player_exists_then_drives_off_swaying()
    {
        rig.WriteLevel(3, GameSceneRig.Design(3));
        var gc = rig.Launch(3);
        var van = gc.van!.Transform;
        var start = van.Position;

        gc.State = GameState.Finished;
        rig.Host.Advance(1.5f);
        Assert.Equal(start, van.Position);
        // The delay does not even begin to count while the player object exists, however long ago
        // the level was finished.
        Assert.Equal(0f, gc.vanDelay);

        EngineObject.Destroy(gc.player!.SceneObject);
        // Still within the delay after the player is gone; the further second goes past it and the
        // van must have moved.
        rig.Host.Advance(0.45f);
        Assert.Equal(start, van.Position);
        rig.Host.Advance(1f);
        Assert.True(van.Position.Z > start.Z);
        Assert.Equal(start.X, van.Position.X, 4);
        Assert.True(gc.vanVelocity > 0f);
        float yaw = MathX.ToEuler(van.Rotation).Y;
        // The sway is a yaw of sin(vanVelocity) times 10 degrees, so it can be negative. Angles
        // above 180 are brought back below zero before comparing: 355 becomes -5.
        Assert.Equal(MathF.Sin(gc.vanVelocity) * 10f, yaw > 180f ? yaw - 360f : yaw, 2);
    }

    [Fact]
    public void Losing_offers_the_revive_once_skipping_it_puts_up_the_retry_screen_and_retry_reloads_the_same_level()
    {
        rig.WriteLevel(3, GameSceneRig.Design(3));
        var gc = rig.Launch(3);
        gc.State = GameState.Started;

        gc.Lose();
        // A second death while the offer is open must change nothing: the retry screen stays away
        // and the failure is still reported once.
        gc.Lose();
        Assert.Equal(GameState.Started, gc.State);
        Assert.True(gc.panelTryAgain!.SceneObject.ActiveSelf);
        Assert.False(gc.panelRetry!.SceneObject.ActiveSelf);
        gc.SkipTryAgain();
        Assert.True(gc.panelRetry.SceneObject.ActiveSelf);
        Assert.Single(rig.Ads.Events, e => e.Event == AnalyticsEvent.LevelFailed);

        gc.Retry();
        rig.Host.RunUntil(() => GameController.Instance != null && GameController.Instance != gc, 120, "reloaded scene");
        // A retry keeps the level number, unlike Continue after a finish, which moves on by one.
        Assert.Equal(3, GameController.CurrentLevel);
        Assert.Contains(rig.Ads.Requests, r => r.Placement == "retry");
    }
}
