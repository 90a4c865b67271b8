using System.Collections;
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Meta;
using Quorrel.Platform;
using Quorrel.Track;

namespace Quorrel.Level;

public sealed partial class GameController
{
    /// <summary>Children of a fresh game scene's stage when its level starts (the player and its leash
    /// anchor, the player's physics body and life bar): with exactly these the level comes from its stage
    /// file; with any other count the stage's children are the level.</summary>
    public const int DefaultStageChildCount = 4;

    /// <summary>The van stands this far beyond the finish line.</summary>
    public const float VanDistance = 5f;

    /// <summary>Message of the load failure screen, "Level N could not be loaded".</summary>
    public static string LoadFailedMessage(long level) => "Level " + level + " could not be loaded";

    static readonly Func<string, Transform, Item> instantiateItem = Stage.InstantiateItemTemplate;

    readonly List<Graphic> uiHits = new();
    int savedCullingMask = Layers.Everything;

    // Step 1 runs when the controller starts, step 2 one frame later.
    IEnumerator LevelStart()
    {
        // A bare controller (no stage, as in item previews) has no level to start.
        if (!stage.IsAlive()) yield break;

        var chapter = AppController.Instance?.mainChapter;
        ShowPanel(panelGame, true);
        ShowPanel(panelResult, false);
        if (levelText.IsAlive()) Framework.LocalizedText.Show(levelText, "level_n", "level", CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        coinReward = BaseCoinReward;
        if (panelCoins.IsAlive()) panelCoins.PrepareNumbers();
        ApplyPalette();

        var cam = MainCamera;
        if (cam != null)
        {
            savedCullingMask = cam.CullingMask;
            cam.CullingMask = 0;
        }
        ShowPanel(panelGame, false);
        SetPlayerGravity(false);

        yield return null;

        if (cam.IsAlive()) cam.CullingMask = savedCullingMask;
        ShowPanel(panelGame, true);
        stage.Initialize(null);
        hasShowTutorial = true;

        int before = stage.Transform.ChildCount;
        string? failure = null;
        try
        {
            if (before == DefaultStageChildCount)
            {
                if (CurrentLevel == 1) hasShowTutorial = false;
                failure = ReadLevel(chapter);
            }
            if (failure == null)
            {
                stage.Ready();
                if (stage.GetComponentInChildren<Ground>(true) == null) failure = "the level has no ground";
            }
        }
        catch (Exception e)
        {
            // An item that fails while the stage readies itself is as fatal as a damaged file.
            failure = e.Message;
        }
        if (failure != null)
        {
            ShowLoadFailure(failure, before);
            yield break;
        }

        StartRoutine(PreparationRoutine());

        var ground = stage.GetComponentInChildren<Ground>(true)!;
        if (van.IsAlive())
        {
            if (ground.finish.IsAlive()) van.Transform.Position = ground.finish.Transform.Position + VanDistance * Vector3.UnitZ;
            van.SceneObject.SetActive(!ground.IsEndless);
        }

        var background = BackgroundColor;
        if (IsToggleGreenActive)
        {
            var floor = ground.plane.IsAlive() ? ground.plane.GetComponentInChildren<MeshRenderer>(true) : null;
            if (floor != null && palleteGreen != null) floor.Material = palleteGreen;
            background = GreenBackgroundColor;
        }
        if (cam.IsAlive()) cam.BackgroundColor = background;

        StartRoutine(BannerRoutine());
        SetPlayerGravity(true);
        if (player.IsAlive()) player.EquipHat(SkinController.GetEquippedId());
        if (enableSausages || enableAstro) SwapCharacterSet();
        StaticMeshes.Merge(stage.Transform);
    }

    /// <summary>Reads the current level's stage file into the stage; returns why it failed, or null.</summary>
    string? ReadLevel(Chapter? chapter)
    {
        bool fromFile = LevelFile.Replaces(CurrentLevel);
        if (chapter == null && !fromFile) return "there is no main chapter";
        byte[] bytes;
        try
        {
            bytes = fromFile ? StageLimits.ReadFile(LevelFile.Path!) : chapter!.GetLevel(CurrentLevel, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return e.Message;
        }
        // Damaged records, unknown templates and rejected payloads: the stage says which record failed.
        try
        {
            stage!.checkPlacements = true;
            stage.Deserialize(bytes, instantiateItem);
            return null;
        }
        catch (StageFileException e)
        {
            return e.Message;
        }
    }

    /// <summary>Puts the load failure screen up instead of the level: the error goes to the log, whatever
    /// the file spawned before the fault is removed, and the level never starts.</summary>
    void ShowLoadFailure(string reason, int keepChildren)
    {
        LoadFailed = true;
        string message = LoadFailedMessage(CurrentLevel);
        Log.Error(message + ": " + reason);
        var t = stage!.Transform;
        for (int i = t.ChildCount - 1; i >= keepChildren; i--) Destroy(t.GetChild(i).SceneObject);
        if (tapToPlay.IsAlive()) tapToPlay.SceneObject.SetActive(false);
        buttonSkin.SetActiveIfAlive(false);
        panelButtons.SetActiveIfAlive(false);
        panelUpgrade.SetActiveIfAlive(false);
        // Without a track there is nothing to stand on.
        if (player.IsAlive()) player.SceneObject.SetActive(false);
        // The log keeps the English line; the screen shows it in the player's language.
        if (panelLoadFailedText.IsAlive())
            Framework.LocalizedText.Show(panelLoadFailedText, "load_failed", "level", CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ShowPanel(panelLoadFailed, true);
        var cam = MainCamera;
        if (cam != null) cam.BackgroundColor = BackgroundColor;
    }

    /// <summary>Gives every palette material the current level's palette texture.</summary>
    void ApplyPalette()
    {
        if (palleteTextures.Length == 0)
        {
            Log.Error("The game scene has no palette textures.");
            return;
        }
        var texture = palleteTextures[PaletteIndex(CurrentLevel, palleteTextures.Length)];
        for (int i = 0; i < palleteMaterials.Length; i++)
            if (palleteMaterials[i] != null) palleteMaterials[i].MainTexture = texture;
    }

    void SetPlayerGravity(bool on)
    {
        if (!player.IsAlive()) return;
        var controller = player.Actor.controller;
        if (controller.IsAlive() && controller.Rb.IsAlive()) controller.Rb.UseGravity = on;
    }

    // ---- Preparation: waiting for the first tap ----

    /// <summary>Waits for a tap released outside the UI, then starts the run; also run again after a revive.</summary>
    IEnumerator PreparationRoutine()
    {
        State = GameState.Preparation;
        if (tapToPlay.IsAlive()) tapToPlay.SceneObject.SetActive(true);
        buttonSkin.SetActiveIfAlive(CurrentLevel > 1 && !haveTryAgainAsked);
        if (CurrentLevel == 1)
        {
            panelUpgrade.SetActiveIfAlive(false);
            panelButtons.SetActiveIfAlive(false);
        }
        ProvideFreeUpgradeIfPossible();
        UpdateButtonStates();
        HideUnavailableScreens();

        while (State == GameState.Preparation)
        {
            if (IsStartTap())
            {
                State = GameState.Started;
                Services.Ads.SendEvent(AnalyticsEvent.LevelStarted, AnalyticsLevel);
            }
            yield return null;
        }
        // A finish during preparation ends the level without a run.
        if (State != GameState.Started) yield break;

        if (tapToPlay.IsAlive()) tapToPlay.SceneObject.SetActive(false);
        buttonSkin.SetActiveIfAlive(false);
        panelUpgrade.SetActiveIfAlive(false);
        panelButtons.SetActiveIfAlive(false);
        if (!player.IsAlive()) yield break;
        var actor = player.Actor;
        float rotateSpeed = actor.rotateSpeed;
        actor.rotateSpeed = StartRotateSpeed;
        yield return Wait.For(1f);
        if (actor.IsAlive()) actor.rotateSpeed = rotateSpeed;
    }

    /// <summary>Whether this frame's input starts the run: the pointer was released, it is not over any UI,
    /// and no touch lies on the in-game screen's UI.</summary>
    bool IsStartTap()
    {
        bool overUi = Ui.IsPointerOverUi();
        int touches = GameInput.TouchCount;
        for (int i = 0; i < touches; i++)
            if (HitsGameUi(GameInput.GetTouch(i).Position)) return false;
        return !overUi && GameInput.PointerReleased;
    }

    bool HitsGameUi(Vector2 screenPoint)
    {
        if (!panelGame.IsAlive() || !panelGame.IsActiveAndEnabled) return false;
        uiHits.Clear();
        Ui.Raycast(screenPoint, uiHits);
        bool hit = false;
        for (int i = 0; i < uiHits.Count && !hit; i++)
        {
            var canvas = uiHits[i].Canvas;
            hit = canvas != null && canvas.RootCanvas == panelGame;
        }
        uiHits.Clear();
        return hit;
    }

    // ---- Banner ----

    /// <summary>Every 2 seconds of game time: once the advert kit and the mediation layer are up, creates
    /// the banner, and shows it as soon as it is ready. Errors of the kit are swallowed and retried.</summary>
    IEnumerator BannerRoutine()
    {
        var pass = new BannerPass();
        while (!pass.Run()) yield return Wait.For(BannerRetryInterval);
    }

    sealed class BannerPass
    {
        bool created;

        /// <summary>One pass; true once the banner is showing.</summary>
        public bool Run()
        {
            try
            {
                var ads = Services.Ads;
                if (!ads.IsInitialized || !Services.Mediation.IsInitialized) return false;
                if (!ads.IsBannerCreated && !created)
                {
                    ads.CreateBanner();
                    created = true;
                }
                if ((ads.IsBannerCreated || created) && ads.IsBannerReady && !ads.IsBannerShowing)
                {
                    ads.ShowBanner(true);
                    Log.Info("Banner.Show");
                    return true;
                }
            }
            catch (Exception)
            {
                // The kit's faults never reach the game; the next pass tries again.
            }
            return false;
        }
    }

    // ---- Character sets ----

    /// <summary>Replaces the stage's enemies (big ones by the big-enemy template) and then its hostages by
    /// the active character set's templates: the astronaut ones when that set is on, else the sausage ones.</summary>
    void SwapCharacterSet()
    {
        bool astro = enableAstro;
        ReplaceCharacters<Enemy>(astro ? astroEnemy : sausageEnemy, astro ? astroBigEnemy : sausageBigEnemy, static e => e is BigEnemy);
        ReplaceCharacters<Hostage>(astro ? astroHostage : sausageHostage);
    }

    /// <summary>Replaces every <typeparamref name="T"/> in the stage's hierarchy, in hierarchy order, by a
    /// copy of <paramref name="template"/> (or <paramref name="bigTemplate"/> where <paramref name="isBig"/>
    /// says so) at its world pose under its parent, destroying the original at once.</summary>
    /// <returns>How many were replaced.</returns>
    public int ReplaceCharacters<T>(Template? template, Template? bigTemplate = null, Func<T, bool>? isBig = null) where T : Component
    {
        if (!stage.IsAlive()) return 0;
        var found = new List<T>();
        stage.GetComponentsInChildren(found, includeInactive: true);
        int replaced = 0;
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (!c.IsAlive()) continue;
            var t = isBig != null && isBig(c) ? bigTemplate : template;
            if (t == null) continue;
            var ct = c.Transform;
            Instantiate(t, ct.Position, ct.Rotation, ct.Parent);
            DestroyImmediate(c.SceneObject);
            replaced++;
        }
        return replaced;
    }

    static void ShowPanel(Canvas? canvas, bool show)
    {
        if (canvas.IsAlive()) canvas.SceneObject.SetActive(show);
    }

}
