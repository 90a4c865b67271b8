using Quorrel.Content.Characters;
using Quorrel.Content.Levels;
using Quorrel.Content.LifeBars;
using Quorrel.Content.Track;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Level;

namespace Quorrel.Content.GameScene;

/// <summary>The "Game" scene: one level. Holds the game controller with everything it is configured
/// with — the stage and its default children, the player in its three character sets, the van, the
/// in-game screen and the result, revive, retry, hat offer, debug and load failure screens, the palette
/// and the victory sound.</summary>
/// <remarks>The level itself comes from its stage file when the controller starts. Objects wake when the
/// scene's build ends, so every field is set before the controller's creation step runs.</remarks>
public static partial class GameSceneContent
{
    /// <summary>Names of the game scene's root objects.</summary>
    public const string ControllerName = "GameController", StageName = "Stage", PlayersName = "Players";

    /// <summary>Paths of the enemy and hostage templates of the two alternative character sets.</summary>
    public const string SausageHostagePath = "Items/SausageHostage", SausageEnemyPath = "Items/SausageEnemy",
        SausageBigEnemyPath = "Items/SausageBigEnemy", AstroHostagePath = "Items/AstroHostage",
        AstroEnemyPath = "Items/AstroEnemy", AstroBigEnemyPath = "Items/AstroBigEnemy";

    /// <summary>When set, the next game scene plays this level instead of the one chosen for it, once
    /// (the app's <c>--level N</c>).</summary>
    public static long? StartLevel { get; set; }

    /// <summary>Registers the "Game" scene and the templates its levels and its player are made of (idempotent).</summary>
    public static void Register()
    {
        RegisterTemplates();
        if (!Framework.Localization.IsReady) Texts.GameTexts.Load();
        Windows.WindowContent.Register();
        Scenes.Register(SceneSwitch.Game, static _ => Build());
        Quorrel.Content.Meta.MetaScenesContent.Register();
    }

    /// <summary>Defines the layers and registers every template a level can be made of (idempotent); the level
    /// baker needs exactly these.</summary>
    public static void RegisterTemplates()
    {
        GameLayers.Define();
        CharacterTemplates.Register();
        TrackContent.Register();
        LevelDesigns.Register();
        LifeBarContent.Register();
        Enemies.EnemyContent.Register();
        Hostages.HostageContent.Register();
        Pickups.PickupContent.Register();
        Quorrel.Content.Boss.BossContent.Register();
        Currency.CurrencyContent.Register();
        Quorrel.Content.Obstacles.ObstacleContent.Register();
    }

    /// <summary>Builds the scene's objects in the scene being loaded and returns its controller.</summary>
    public static GameController Build()
    {
        if (StartLevel is { } level)
        {
            StartLevel = null;
            GameController.SetGameInfo(level);
        }

        EngineLoop.BeginBuild();
        try
        {
            var root = new SceneObject(ControllerName);
            var gc = root.AddComponent<GameController>();
            BuildWorld(gc);
            BuildHud(gc);
            BuildScreens(gc);
            gc.victorySfx = Synth.Fanfare();
            gc.palleteTextures = GameScenePalette.Textures;
            gc.palleteMaterials = GameScenePalette.Materials();
            gc.palleteGreen = GameScenePalette.Green;
            return gc;
        }
        finally { EngineLoop.EndBuild(); }
    }
}
