using System.Collections;
using System.Globalization;
using Quorrel.Engine.Core;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Level;
using Quorrel.Platform;
using Quorrel.Shell;

namespace Quorrel.Meta;

/// <summary>The "Attack" scene: a rival town whose lands the player shoots with a laser, three shots and two
/// more for a rewarded advert; each destroyed land pays 200 to 799 coins.</summary>
/// <remarks>Nothing of this screen is stored: the coins go to the wallet and reach the save file at the next
/// save point.</remarks>
public sealed class AttackController : Component, IBackHandler
{
    /// <summary>Shots at the start and after the advert.</summary>
    public const int Shots = 3, ExtraShots = 2;

    /// <summary>Coins a destroyed land pays: from <see cref="MinCoins"/> to <see cref="MaxCoins"/>, both included.</summary>
    public const int MinCoins = 200, MaxCoins = 799;

    /// <summary>Seconds the beam takes to reach the land (scaled time).</summary>
    public const float LaserGrowDuration = 0.15f;

    /// <summary>The explosion shows this far above the land.</summary>
    public const float ExplosionHeight = 0.5f;

    /// <summary>The rival town has this many or <see cref="SmallTownSlots"/> structures, with equal chance.</summary>
    public const int FullTownSlots = 27, SmallTownSlots = 18;

    public const string CounterPrefix = "x";

    public int counter;

    /// <summary>One tap target per land, in land order.</summary>
    public SceneObject?[] targets = [];
    public BuildingInfo[] buildingInfos = [];
    public Beam? laser;
    public SceneObject? particles;
    public PanelCoins? panelCoins;
    public SceneObject? panelCounter, panelButtons, buttonWatchVideo, buttonContinue;
    public Label? textCounter;

    /// <summary>The scene's camera and the field of view it is laid out for (widened on screens narrower than 9:16).</summary>
    public Camera? attackCamera;
    public float cameraFOV = 70f;

    /// <summary>Whether a shot is in flight (input is blocked meanwhile).</summary>
    public bool IsAttacking => attackRoutine is { IsRunning: true };

    /// <summary>Structures the rival town was filled with.</summary>
    public int MaxSlot { get; private set; }

    RoutineHandle? attackRoutine;
    Action<string>? onVideoReward;
    int shownCounter = int.MinValue;

    protected override void Start()
    {
        onVideoReward = OnVideoReward;
        BuildingController.ShowTownView(true);
        for (int i = 0; i < targets.Length; i++)
            if (targets[i] is { } t && t.IsAlive()) BuildingController.Bob(t, BuildingController.BobHeight, BuildingController.BobDuration);
        UpdateBuildings(Rng.Range(0, 2) == 0 ? FullTownSlots : SmallTownSlots);
        counter = Shots;
        UpdateUI();
    }

    protected override void LateUpdate()
    {
        if (attackCamera.IsAlive()) attackCamera.FieldOfView = BuildingController.FitFieldOfView(cameraFOV, attackCamera.Aspect);
    }

    protected override void OnEnable() => BackStack.Push(this);

    protected override void OnDisable()
    {
        BackStack.Remove(this);
        BuildingController.ShowTownView(false);
    }

    protected override void OnDestroy()
    {
        if (IsAttacking && ZentController.HasInstance) ZentController.Instance.EnableInput();
    }

    /// <summary>Stands the structures of slots 0 to <paramref name="maxSlot"/> − 1; a land stands while one of its
    /// structures does, and its target with it.</summary>
    public void UpdateBuildings(int maxSlot)
    {
        MaxSlot = maxSlot;
        int slot = 0;
        for (int i = 0; i < buildingInfos.Length; i++)
        {
            var info = buildingInfos[i];
            bool any = false;
            for (int k = 0; k < info.structures.Length; k++, slot++)
            {
                bool on = slot < maxSlot;
                info.structures[k].SetActiveIfAlive(on);
                any |= on;
            }
            info.land.SetActiveIfAlive(any);
            if (i < targets.Length) targets[i].SetActiveIfAlive(any);
        }
    }

    /// <summary>Shows the shots left, or the buttons once none is left.</summary>
    public void UpdateUI()
    {
        if (counter <= 0)
        {
            panelCounter.SetActiveIfAlive(false);
            panelButtons.SetActiveIfAlive(true);
            return;
        }
        panelCounter.SetActiveIfAlive(true);
        panelButtons.SetActiveIfAlive(false);
        if (textCounter.IsAlive() && shownCounter != counter)
        {
            shownCounter = counter;
            textCounter.Text = CounterPrefix + counter.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A target's tap: fires at land <paramref name="slot"/> while shots are left.</summary>
    public void Attack(int slot)
    {
        // A land already destroyed, or never built, is no target.
        if (counter <= 0 || IsAttacking || (uint)slot >= (uint)buildingInfos.Length || !buildingInfos[slot].land.IsAlive()
            || !buildingInfos[slot].land!.ActiveSelf) return;
        attackRoutine = StartRoutine(AttackRoutine(slot));
    }

    IEnumerator AttackRoutine(int slot)
    {
        var touch = GameInput.PointerPosition;
        var shell = ZentController.HasInstance ? ZentController.Instance : null;
        shell?.DisableInput();

        if (slot < targets.Length) targets[slot].SetActiveIfAlive(false);
        var land = buildingInfos[slot].land;
        var landPosition = land.IsAlive() ? land.Transform.Position : System.Numerics.Vector3.Zero;
        if (laser.IsAlive())
        {
            laser.Target = null;
            laser.TargetPoint = null;
            laser.Transform.LookAt(landPosition);
            laser.MaxLength = 0f;
            float full = System.Numerics.Vector3.Distance(laser.Transform.Position, landPosition);
            for (float t = 0f; t < 1f; t += Time.DeltaTime / LaserGrowDuration)
            {
                laser.MaxLength = full * t;
                yield return null;
            }
            laser.MaxLength = full;
            yield return null;
            laser.MaxLength = 0f;
        }

        if (particles.IsAlive())
        {
            particles.SetActive(false);
            particles.Transform.Position = landPosition + new System.Numerics.Vector3(0f, ExplosionHeight, 0f);
            particles.SetActive(true);
        }

        int coins = Rng.Range(MinCoins, MaxCoins + 1);
        AppController.AddCoins(coins);
        CurrencyEffectController.Instance.SpawnCurrency(coins, touch, panelCoins, false, "");

        land.SetActiveIfAlive(false);
        counter--;
        shell?.EnableInput();
        UpdateUI();
    }

    /// <summary>The advert button: two more shots for a rewarded advert.</summary>
    public void WatchVideo() => Services.Ads.ShowRewarded("attack_more", true, -1, onVideoReward ??= OnVideoReward);

    void OnVideoReward(string placement)
    {
        if (!this.IsAlive()) return;
        buttonWatchVideo.SetActiveIfAlive(false);
        buttonContinue.SetActiveIfAlive(true);
        counter = ExtraShots;
        UpdateUI();
    }

    /// <summary>Back to the first level not yet completed.</summary>
    public void Close() => SceneSwitch.CloseMeta(SceneSwitch.Attack);

    /// <summary>Back (Escape): leaves as the continue button does; nothing while a shot is in flight.</summary>
    public void Back()
    {
        if (!IsAttacking) Close();
    }

    public bool HandleBack()
    {
        Back();
        return true;
    }
}
