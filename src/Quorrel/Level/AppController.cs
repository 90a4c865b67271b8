using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.Tweening;
using Quorrel.Framework;
using Quorrel.Meta;
using Quorrel.Shell;

namespace Quorrel.Level;

/// <summary>The persistent scene's controller: launches the first level, mirrors the wallet, keeps the
/// bonus bar progress, initialises the meta catalogues when the store is ready and punches clicked buttons.</summary>
/// <remarks>The wallet is class-wide so that rules over the store reach it without a scene; it mirrors the
/// store and is 0 until the store-ready event. Nothing here saves: callers save through the shell.</remarks>
public sealed class AppController : SceneSingleton<AppController>
{
    public const string PrefCoins = "coins";
    public const string PrefHammers = "hammers";
    public const string PrefBonusRewardProgress = "bonus_reward_progress";

    /// <summary>Coins per hat in the skin shop.</summary>
    public const long SkinPrice = 1000;

    /// <summary>Coins per rewarded advert in the skin shop.</summary>
    public const long RewardedVideoCoins = 500;

    /// <summary>The main camera (the game scene sets its culling mask and background colour and zooms it out).</summary>
    public Camera? mainCamera;

    /// <summary>The first chapter of the level chain.</summary>
    public Chapter? mainChapter;

    /// <summary>Coin balance (64-bit); negative after spending more than was held.</summary>
    public static long Coins { get; private set; }

    /// <summary>Hammer balance (64-bit).</summary>
    public static long Hammers { get; private set; }

    /// <summary>Adds (or, negative, spends) coins in the store and returns the new balance. No lower bound.</summary>
    public static long AddCoins(long coins) => Coins = SecurePrefs.AddLong(PrefCoins, coins);

    /// <summary>Adds (or, negative, spends) hammers in the store and returns the new balance. No lower bound.</summary>
    public static long AddHammers(long hammers) => Hammers = SecurePrefs.AddLong(PrefHammers, hammers);

    /// <summary>Adds to the bonus bar progress and returns it; 0 reads the current progress.</summary>
    public static float AddBonusReward(float value) => SecurePrefs.AddFloat(PrefBonusRewardProgress, value);

    /// <summary>Empties the bonus bar.</summary>
    public static void ClaimBonusReward() => SecurePrefs.SetFloat(PrefBonusRewardProgress, 0f);

    /// <summary>Reads the wallet from the store.</summary>
    public static void LoadWallet()
    {
        Coins = SecurePrefs.GetLong(PrefCoins);
        Hammers = SecurePrefs.GetLong(PrefHammers);
    }

    /// <summary>The shell's store-ready event: the wallet, then the hat catalogue, the calendar and the upgrade levels.</summary>
    public void OnSecurePrefsInitialized()
    {
        LoadWallet();
        SkinController.Initialize();
        DailyController.Initialize();
        UpgradeController.Initialize();
    }

    /// <summary>The shell's button click event: a short scale punch that also plays while the game is paused.</summary>
    public void OnButtonExClicked(Transform button)
    {
        Tweens.Complete(button, withCallbacks: false);
        button.PunchScale(-0.15f * button.LocalScale, 0.2f, 1, 1f).SetUpdate(true);
    }

    protected override void Start()
    {
        if (Scenes.Count == 1) SceneSwitch.LoadFirstLevel();
        // The game ships silent: both settings end up muted and the listener at zero.
        var shell = ZentController.Instance;
        if (!shell.IsMuted) shell.ToggleMuteMusic();
        if (!shell.IsSFXMuted) shell.ToggleMuteSFX();
        Engine.Audio.AudioListener.Volume = 0f;
    }
}
