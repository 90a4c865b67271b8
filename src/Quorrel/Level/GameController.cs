using System.Collections;
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.Tweening;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Platform;
using Quorrel.Shell;
using Quorrel.Track;

namespace Quorrel.Level;

/// <summary>The controller of the game scene: the level's state, its rewards, the player, the van and
/// the in-game screens, reached by every level component through <see cref="SceneSingleton{T}.Instance"/>.</summary>
/// <remarks>
/// Class-wide values survive the reloads of the game scene; instance values start anew with each load.
/// On creation it picks the character set, sets the fog, makes the stage's spawner the default and hands
/// the stage to the player; its level start routine (two steps one frame apart) reads the level's stage
/// file and enters <see cref="GameState.Preparation"/>. A level that cannot be read shows the load
/// failure screen instead, with a retry. Every frame after the finish it drives the van away once the
/// player has been taken in.
/// </remarks>
public sealed partial class GameController : SceneSingleton<GameController>
{
    /// <summary>Fog colour of the normal look.</summary>
    public static readonly Color FogColor = Color.FromBytes(124, 238, 255, 255);

    /// <summary>Camera background of the normal look.</summary>
    public static readonly Color BackgroundColor = Color.FromBytes(124, 237, 255, 0);

    /// <summary>Camera background of the green debug look.</summary>
    public static readonly Color GreenBackgroundColor = Color.FromBytes(19, 250, 113, 0);

    /// <summary>Coins a level pays before any pickup.</summary>
    public const long BaseCoinReward = 100;

    /// <summary>Game seconds between two passes of the banner routine.</summary>
    public const float BannerRetryInterval = 2f;

    /// <summary>The player's turning factor during the first second of a run.</summary>
    public const float StartRotateSpeed = 7f;

    const int FinishHapticPulses = 10;
    const float FinishHapticInterval = 0.15f;
    const float FinishHapticPower = 3f;
    const float VanStartDelay = 0.5f;
    const float VanSwayUntil = 2.5f;
    const float VanAcceleration = 2.5f;
    const float VanSwayDegrees = 10f;

    // ---- Class-wide values (process lifetime) ----

    /// <summary>The level being played; set only through <see cref="SetGameInfo"/>.</summary>
    public static long CurrentLevel { get; private set; }

    /// <summary>1 for levels 1–5, 2 for 6–10 and so on; never below 1.</summary>
    public static int DifficultyLevel => (int)Math.Max(1.0, Math.Ceiling(CurrentLevel / 5.0));

    /// <summary>The first-level tutorial was shown (or is not wanted); the leash works only while this is true.</summary>
    public static bool hasShowTutorial;

    /// <summary>Debug look switch: the sausage character set.</summary>
    public static bool IsToggleSausageActive { get; set; }

    /// <summary>Debug look switch: the astronaut character set.</summary>
    public static bool IsToggleAstroActive { get; set; }

    /// <summary>Debug look switch: plain green floor, no fog, no scenery trees.</summary>
    public static bool IsToggleGreenActive { get; set; }

    /// <summary>Debug look switch: the player plays in first person.</summary>
    public static bool IsToggle1stPersonActive { get; set; }

    /// <summary>Chooses the level to play.</summary>
    public static void SetGameInfo(long level)
    {
        CurrentLevel = level;
        Log.Info("SetGameInfo: " + level);
    }

    /// <summary>Index of the palette texture of <paramref name="level"/> among <paramref name="textureCount"/>
    /// textures: (level − 1) remainder the count, levels below 1 taking the first.</summary>
    public static int PaletteIndex(long level, int textureCount)
    {
        if (textureCount <= 0) throw new ArgumentOutOfRangeException(nameof(textureCount), "The palette has no textures.");
        return (int)(Math.Max(0L, level - 1) % textureCount);
    }

    // ---- Instance values set by code ----

    /// <summary>The game state; items act only while it is <see cref="GameState.Started"/>.</summary>
    public GameState State { get; set; } = GameState.Preparation;

    /// <summary>Coins earned in this level: <see cref="BaseCoinReward"/> from the level start, plus pickups.</summary>
    public long coinReward;

    /// <summary>Hammers earned in this level.</summary>
    public long hammerReward;

    /// <summary>Drive-off of the van after the finish: time since the player was taken in, and speed.</summary>
    public float vanDelay, vanVelocity;

    /// <summary>Handles of the running lose routine and of the tutorial routine, or null.</summary>
    public RoutineHandle? loseRoutine, tutorialRoutine;

    /// <summary>The revive offer was already made in this level.</summary>
    public bool haveTryAgainAsked;

    /// <summary>The hat offered for free on the result screen.</summary>
    public string freeSkinId = "";

    public bool haveClaimedBonusHammer;

    /// <summary>Set once the player's life has run out in this level.</summary>
    public bool hasLost;

    /// <summary>The level's stage file could not be read; the load failure screen shows.</summary>
    public bool LoadFailed { get; private set; }

    // ---- Configuration supplied by the game scene ----

    /// <summary>The level container.</summary>
    public Stage? stage;

    /// <summary>The player character; replaced by a character-set variant on creation.</summary>
    public Player? player;

    /// <summary>The van at the end of the track (inactive on an endless track).</summary>
    public Van? van;

    /// <summary>The in-game screen; its raycaster decides whether a tap hit the UI.</summary>
    public Canvas? panelGame;

    public Label? levelText, tapToPlay;

    /// <summary>Group of the meta buttons.</summary>
    public SceneObject? panelButtons;

    public SceneObject? buttonDailyGift, buttonDailyGiftNotif, buttonBuild, buttonBuildNotif, buttonSkin, buttonSkinNotif;

    /// <summary>The upgrade buttons.</summary>
    public SceneObject? panelUpgrade;

    /// <summary>The boss fight's screen bar (its object starts inactive; the boss activates it).</summary>
    public BossLifeBar? bossLifeBar;

    public SceneObject? panelTutorial, panelTutorialHand;

    /// <summary>The in-game coin counter: wallet plus the coins picked up in this level.</summary>
    public PanelCoins? panelCoins;

    // Coin result screen.
    public Canvas? panelResult;
    public PanelCoins? panelResultPanelCoins;
    public Label? panelResultPanelCoinsBonusText, panelRewardCoins, panelBonusBarText, buttonDoubleRewardText;
    public SceneObject? resultPerfectText, resultConfetti, panelReward, panelBonusBar, buttonDoubleReward, buttonContinue;
    public Image? panelBonusBarFill;

    // Hammer result screen.
    public Canvas? panelResultBoss;
    public SceneObject? resultBossPerfectText, resultBossConfetti, panelResultBossPanelHammer, panelResultBossPanelBar,
        panelResultBossButtonContinue, panelResultBossButtonBuild, panelResultBossButtonBuildBonus, panelResultBossButtonSkip;
    public Label? panelResultBossPanelHammerText, panelResultBossPanelBarText, panelResultBossButtonBuildBonusText;
    public Image? panelResultBossPanelBarBarFill;

    // Revive offer and retry screen.
    public Canvas? panelTryAgain, panelRetry;
    public Image? panelTryAgainTimerFill;
    public SceneObject? panelTryAgainSkip;

    // Free hat offer.
    public SceneObject? panelSkinOffer, panelSkinOfferConfetti, panelSkinOfferButtonClaim, panelSkinOfferButtonSkip, panelSkinOfferButtonContinue;
    public Image? panelSkinOfferThumbnail;

    // Debug panel.
    public SceneObject? buttonDebug, panelDebug;
    public InputField? panelDebugLevelText;

    /// <summary>Shown instead of the level when its stage file cannot be read.</summary>
    public Canvas? panelLoadFailed;

    /// <summary>The load failure screen's message ("Level N could not be loaded").</summary>
    public Label? panelLoadFailedText;

    /// <summary>Played on finish.</summary>
    public AudioClip? victorySfx;

    /// <summary>Materials whose main texture follows the level.</summary>
    public Material[] palleteMaterials = [];

    /// <summary>One texture per level, cycled; must not be empty.</summary>
    public Texture[] palleteTextures = [];

    /// <summary>Floor material of the green debug look.</summary>
    public Material? palleteGreen;

    public bool enableSausages;
    public Player? sausagePlayer;
    public Template? sausageHostage, sausageEnemy, sausageBigEnemy;

    public bool enableAstro;
    public Player? astroPlayer;
    public Template? astroHostage, astroEnemy, astroBigEnemy;

    /// <summary>The first-person rig and its arms (inactive unless the first-person look is on).</summary>
    public SceneObject? firstPerson, firstPersonLeftArm, firstPersonRightArm;

    /// <summary>Local rotations of the rig's arms at rest and while the leash is up.</summary>
    public Quaternion firstPersonLeftIdleRotation = Quaternion.Identity, firstPersonLeftLeashRotation = Quaternion.Identity,
        firstPersonRightIdleRotation = Quaternion.Identity, firstPersonRightLeashRotation = Quaternion.Identity;

    // ---- Creation ----

    protected override void Awake()
    {
        base.Awake();
        enableSausages = enableSausages || IsToggleSausageActive;
        enableAstro = enableAstro || IsToggleAstroActive;
        if (enableSausages) SwapPlayer(sausagePlayer);
        else if (enableAstro) SwapPlayer(astroPlayer);

        if (IsToggleGreenActive) RenderSettings.FogEnabled = false;
        else
        {
            RenderSettings.FogEnabled = true;
            RenderSettings.FogColor = FogColor;
        }

        // A bare controller (no stage, as in item previews) keeps the current spawner and player.
        if (stage.IsAlive())
        {
            new Spawner(stage.Transform).SetAsDefault();
            if (player.IsAlive()) player.Initialize(stage);
        }
        if (buttonDebug.IsAlive()) buttonDebug.SetActive(IsDebugEnabled);
    }

    void SwapPlayer(Player? variant)
    {
        if (!variant.IsAlive()) return;
        if (player.IsAlive()) player.SceneObject.SetActive(false);
        player = variant;
        player.SceneObject.SetActive(true);
    }

    protected override void Start() => StartRoutine(LevelStart());

    // ---- Every frame: the van drives off once the player is inside ----

    protected override void Update()
    {
        if (State != GameState.Finished || player.IsAlive() || !van.IsAlive()) return;
        float dt = Time.DeltaTime;
        vanDelay += dt;
        if (vanDelay <= VanStartDelay) return;
        var t = van.Transform;
        t.Position += Vector3.UnitZ * (vanVelocity * dt);
        vanVelocity += VanAcceleration * dt;
        if (vanDelay < VanSwayUntil) t.Rotation = MathX.Euler(0f, MathF.Sin(vanVelocity) * VanSwayDegrees, 0f);
        else t.Rotation = Quaternion.Lerp(t.Rotation, Quaternion.Identity, Math.Clamp(dt, 0f, 1f));
    }

    // ---- Calls from the level's items ----

    /// <summary>A coin pickup: the coins count towards the result, and the counter shows them at once.</summary>
    public void AddCoinReward(long coins)
    {
        coinReward += coins;
        if (panelCoins.IsAlive()) panelCoins.valueToBeAdded -= coins;
    }

    /// <summary>A hammer pickup.</summary>
    public void AddHammerReward(long hammers) => hammerReward += hammers;

    /// <summary>The finish line (<paramref name="isBoss"/> false) or the boss's defeat (true): records the
    /// completion, celebrates and runs the result. Only the first call counts.</summary>
    public void Finish(bool isBoss)
    {
        if (State == GameState.Finished) return;
        State = GameState.Finished;
        float score = 0f;
        if (player.IsAlive())
        {
            // A player without a body (a bare rig) has nothing to animate.
            if (player.Actor.Animator.IsAlive()) player.Actor.Animator.Play("idle", false);
            score = player.Actor.lifePoint;
        }
        Level.Complete(CurrentLevel, score, 0f);
        Services.Ads.SendEvent(AnalyticsEvent.LevelComplete, AnalyticsLevel);
        if (victorySfx != null) AudioManager.Instance.Play(victorySfx, false);
        StartRoutine(FinishHaptics());
        StartRoutine(isBoss ? HammerResultRoutine(false) : CoinResultRoutine());
    }

    static IEnumerator FinishHaptics()
    {
        for (int i = 0; i < FinishHapticPulses; i++)
        {
            if (ZentController.HasInstance) ZentController.Instance.TriggerTaptic(FinishHapticPower);
            if (i < FinishHapticPulses - 1) yield return Wait.For(FinishHapticInterval);
        }
    }

    /// <summary>The player's life reached zero: starts the lose routine unless it runs already. The state
    /// stays as it is while the revive and retry screens show.</summary>
    public void Lose()
    {
        hasLost = true;
        if (loseRoutine != null) return;
        loseRoutine = StartRoutine(LoseRoutine());
    }

    // ---- Tutorial (first level) ----

    /// <summary>An enemy came close in the first level: slows the game to a stop and shows the tutorial,
    /// at most once per scene.</summary>
    public void ShowTutorial()
    {
        if (tutorialRoutine != null) return;
        tutorialRoutine = StartRoutine(TutorialRoutine());
    }

    IEnumerator TutorialRoutine()
    {
        while (Time.TimeScale > 0f)
        {
            Time.TimeScale = MathX.MoveTowards(Time.TimeScale, 0f, 10f * Time.UnscaledDeltaTime);
            if (Time.TimeScale > 0f) yield return null;
        }
        if (panelTutorial.IsAlive()) panelTutorial.SetActive(true);
        if (panelTutorialHand.IsAlive()) panelTutorialHand.SetActive(true);
        hasShowTutorial = true;
    }

    /// <summary>The player grabbed something: ends the tutorial and lets time run again.</summary>
    public void ExitTutorial()
    {
        if (!panelTutorial.IsAlive() || !panelTutorial.ActiveSelf) return;
        if (tutorialRoutine is { IsRunning: true }) StopRoutine(tutorialRoutine);
        tutorialRoutine = null;
        panelTutorial.SetActive(false);
        Time.TimeScale = 1f;
        Services.Ads.SendEvent(AnalyticsEvent.TutorialComplete, AnalyticsLevel, 1);
    }

    /// <summary>Moves and turns the main camera to a pose over 2 seconds.</summary>
    public void ZoomOutCamera(Vector3 position, Quaternion rotation)
    {
        var cam = MainCamera;
        if (cam == null) return;
        var t = cam.Transform;
        Sequence.Create()
            .Append(t.TweenMove(position, 2f))
            .Join(t.TweenRotateQuaternion(rotation, 2f))
            .SetLink(cam.SceneObject);
    }

    /// <summary>The persistent scene's main camera, else the engine's main camera.</summary>
    static Camera? MainCamera
    {
        get
        {
            var app = AppController.Instance;
            if (app != null && app.mainCamera.IsAlive()) return app.mainCamera;
            return Camera.Main;
        }
    }

    static int AnalyticsLevel => (int)Math.Clamp(CurrentLevel, int.MinValue, int.MaxValue);
}
