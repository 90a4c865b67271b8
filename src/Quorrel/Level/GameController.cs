using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.Tweening;

namespace Quorrel.Level;

/// <summary>The controller of the game scene: the level's state, its rewards, the player, the van and
/// the first-person rig, reached by every level component through <see cref="SceneSingleton{T}.Instance"/>.</summary>
/// <remarks>Class-wide values survive the reloads of the game scene; instance values start anew with each load.</remarks>
public sealed class GameController : SceneSingleton<GameController>
{
    /// <summary>The level being played; set only through <see cref="SetGameInfo"/>.</summary>
    public static long CurrentLevel { get; private set; }

    /// <summary>1 for levels 1–5, 2 for 6–10 and so on; never below 1.</summary>
    public static int DifficultyLevel => (int)Math.Max(1.0, Math.Ceiling(CurrentLevel / 5.0));

    /// <summary>The first-level tutorial was shown (or is not wanted); the leash works only while this is true.</summary>
    public static bool hasShowTutorial;

    /// <summary>Debug look switch: the player plays in first person.</summary>
    public static bool IsToggle1stPersonActive { get; set; }

    /// <summary>Chooses the level to play.</summary>
    public static void SetGameInfo(long level)
    {
        CurrentLevel = level;
        Log.Info("SetGameInfo: " + level);
    }

    /// <summary>The game state; items act only while it is <see cref="GameState.Started"/>.</summary>
    public GameState State { get; set; } = GameState.Preparation;

    /// <summary>Coins earned in this level.</summary>
    public long coinReward;

    /// <summary>Hammers earned in this level.</summary>
    public long hammerReward;

    /// <summary>Set once the player's life has run out in this level.</summary>
    public bool hasLost;

    /// <summary>The level container.</summary>
    public Stage? stage;

    /// <summary>The player character.</summary>
    public Player? player;

    /// <summary>The van at the end of the track (null, or an inactive object, on an endless track).</summary>
    public Component? van;

    /// <summary>The first-person rig and its arms (inactive unless the first-person look is on).</summary>
    public SceneObject? firstPerson, firstPersonLeftArm, firstPersonRightArm;

    /// <summary>Local rotations of the rig's arms at rest and while the leash is up.</summary>
    public Quaternion firstPersonLeftIdleRotation = Quaternion.Identity, firstPersonLeftLeashRotation = Quaternion.Identity,
        firstPersonRightIdleRotation = Quaternion.Identity, firstPersonRightLeashRotation = Quaternion.Identity;

    /// <summary>A coin pickup.</summary>
    public void AddCoinReward(long coins) => coinReward += coins;

    /// <summary>A hammer pickup.</summary>
    public void AddHammerReward(long hammers) => hammerReward += hammers;

    /// <summary>The player's life reached zero; the state stays as it is.</summary>
    public void Lose() => hasLost = true;

    /// <summary>Moves and turns the main camera to a pose over 2 seconds.</summary>
    public void ZoomOutCamera(Vector3 position, Quaternion rotation)
    {
        var cam = AppController.Instance?.mainCamera?.Transform ?? Camera.Main?.Transform;
        if (cam == null) return;
        Sequence.Create()
            .Append(cam.TweenMove(position, 2f))
            .Join(cam.TweenRotateQuaternion(rotation, 2f));
    }
}
