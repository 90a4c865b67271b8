using System.Collections;
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.Tweening;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Platform;
using Quorrel.Shell;

namespace Quorrel.Meta;

// The town screen of the "Building" scene: the lands, the build, attack and advert buttons, the collect
// buttons over the lands and the camera that moves between a land and the whole town.
public sealed partial class BuildingController
{
    /// <summary>Seconds the camera takes between a land and the overview.</summary>
    public const float CameraMoveDuration = 1f;

    /// <summary>Seconds the build routine waits after a new structure before the camera moves on.</summary>
    public const float BuildSettleDelay = 0.75f;

    /// <summary>Height of the collect buttons' bob, and seconds each way.</summary>
    public const float BobHeight = 0.5f, BobDuration = 1f;

    public const string WarningFocusedLandNull = "Focused Land is null";

    public Camera? buildingCamera;
    public BuildingInfo[] buildingInfos = [];
    public PanelCoins? panelCoins;
    public SceneObject? buttonBuild, buttonAttack, buttonAttackWatchVideo, tutorialHand, confetti, panelCollects;

    /// <summary>One collect button per land, in land order.</summary>
    public SceneObject?[] buttonCollects = [];

    /// <summary>The coin amount on each collect button (120 per structure of its land).</summary>
    public Label?[] buttonCollectTexts = [];

    /// <summary>The hammers of the next build, on the build button.</summary>
    public Label? buttonBuildCostText;

    /// <summary>Structures built out of the town's 27 ("4/27").</summary>
    public Label? textProgress;

    /// <summary>Over the buttons (in <see cref="panelHint"/>) while the next build is not affordable: the text <see cref="HintTextId"/>
    /// with the hammers still missing.</summary>
    public Label? textHint;
    public SceneObject? panelHint;

    public const string HintTextId = "hammers_to_build";

    /// <summary>Where the tutorial hand points when it shows on the build and on the attack button.</summary>
    public Vector2 tutorialHandBuildPosition, tutorialHandAttackPosition;

    public Vector3 cameraOffset = new(3.65f, 0f, -6.5f);
    public Vector3 cameraFocusOrientation = new(50f, -30f, 0f);
    public Vector3 cameraDefaultPosition, cameraDefaultOrientation;
    public float cameraFOV1 = 45f, cameraFOV2 = 56f, cameraFOV3 = 70f;

    /// <summary>Width over height the field-of-view rule is made for; narrower screens widen the view to keep the
    /// same width in sight.</summary>
    public const float ReferenceAspect = 9f / 16f;

    /// <summary>The field of view the camera rule asks for now (the camera draws it widened on narrow screens).</summary>
    public float CameraFieldOfView => ruleFov;

    float ruleFov = -1f;

    /// <summary>The vertical field of view that shows on a screen of <paramref name="aspect"/> at least the width
    /// that <paramref name="fov"/> shows at <see cref="ReferenceAspect"/>.</summary>
    public static float FitFieldOfView(float fov, float aspect)
    {
        if (!(aspect > 0f) || aspect >= ReferenceAspect) return fov;
        float half = MathF.Atan(MathF.Tan(fov * 0.5f * MathX.Deg2Rad) * ReferenceAspect / aspect);
        return MathF.Min(half * 2f * MathX.Rad2Deg, 120f);
    }

    /// <summary>The first incomplete land (the one being built), or none once the town is complete.</summary>
    public SceneObject? focusedLand;

    /// <summary>Lands shown by the last <see cref="UpdateBuildings"/>.</summary>
    public int LandsShown { get; private set; }

    /// <summary>Whether the build routine runs (input is blocked meanwhile).</summary>
    public bool IsBuilding => buildRoutine is { IsRunning: true };

    RoutineHandle? buildRoutine;
    Vector3[] structureScales = [];
    readonly TweenHandle[] cameraTweens = new TweenHandle[3];
    int lastCost = -1, lastBuiltCount = -1;
    long lastMissing = -1;

    /// <summary>Local second at which a land that waits now can be collected (long.MaxValue when none waits).</summary>
    long nextCollectAt = long.MaxValue;
    readonly long[] shownCollectAmounts = new long[MaxLand];
    Action<string>? onBuildReward, onAttackReward;
    Action? showCollects;
    Func<float>? getRuleFov;
    Action<float>? setRuleFov;

    protected override void Start()
    {
        onBuildReward = OnBuildReward;
        onAttackReward = OnAttackReward;
        showCollects = ShowCollects;
        ShowTownView(true);
        RememberStructureScales();
        StartCollectBobs();
        UpdateBuildings(false);
        UpdateUI();
        bool couldAttack = CanAttack();
        // A complete town has no land to focus on: the overview, without the warning.
        if (CanBuild() && focusedLand.IsAlive()) FocusCamera();
        else UnfocusCamera();
        // The affordability check may just have granted the free attack: offer it instead of the advert.
        if (CanAttack() != couldAttack) UpdateUI();
    }

    protected override void LateUpdate()
    {
        if (ruleFov > 0f && buildingCamera.IsAlive())
            buildingCamera.FieldOfView = FitFieldOfView(ruleFov, buildingCamera.Aspect);
    }

    protected override void Update()
    {
        // A land whose coins come due while the screen is open gets its button then.
        if (nextCollectAt != long.MaxValue && LocalSeconds >= nextCollectAt) UpdateUI();
    }

    protected override void OnDisable()
    {
        BackStack.Remove(this);
        ShowTownView(false);
    }

    protected override void OnDestroy()
    {
        // Input must never stay blocked by a build that the scene's unload cut short.
        if (IsBuilding && ZentController.HasInstance) ZentController.Instance.EnableInput();
    }

    /// <summary>The town and the raid draw with their own camera and without the level's fog; leaving them
    /// gives both back to the level.</summary>
    internal static void ShowTownView(bool town)
    {
        var app = AppController.Instance;
        if (app.IsAlive() && app.mainCamera.IsAlive()) app.mainCamera.SceneObject.SetActive(!town);
        RenderSettings.FogEnabled = !town;
    }

    void RememberStructureScales()
    {
        structureScales = new Vector3[buildingInfos.Length * SlotsPerLand];
        for (int i = 0; i < buildingInfos.Length; i++)
            for (int k = 0; k < buildingInfos[i].structures.Length && k < SlotsPerLand; k++)
                if (buildingInfos[i].structures[k] is { } s && s.IsAlive()) structureScales[i * SlotsPerLand + k] = s.Transform.LocalScale;
    }

    void StartCollectBobs()
    {
        // Started once with the screen: refreshing the buttons never moves their resting height.
        for (int i = 0; i < buttonCollects.Length; i++)
            if (buttonCollects[i] is { } b && b.IsAlive()) Bob(b, BobHeight, BobDuration);
    }

    /// <summary>Makes <paramref name="o"/> bob forever between its height and <paramref name="height"/> above it.</summary>
    internal static void Bob(SceneObject o, float height, float duration)
    {
        var t = o.Transform;
        t.TweenLocalMoveY(t.LocalPosition.Y + height, duration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetLink(o);
    }

    /// <summary>Shows the lands up to the first incomplete one and the built structures; with
    /// <paramref name="showConfetti"/> the newest structure bounces in under confetti.</summary>
    public void UpdateBuildings(bool showConfetti)
    {
        focusedLand = null;
        LandsShown = 0;
        bool shown = true;
        SceneObject? lastBuilt = null;
        int lastBuiltSlot = -1;
        for (int i = 0; i < buildingInfos.Length; i++)
        {
            var info = buildingInfos[i];
            bool complete = true;
            for (int k = 0; k < SlotsPerLand; k++)
            {
                int slot = i * SlotsPerLand + k;
                bool built = IsBuilt(slot);
                complete &= built;
                var s = k < info.structures.Length ? info.structures[k] : null;
                if (!s.IsAlive()) continue;
                s.SetActive(built);
                if (built)
                {
                    lastBuilt = s;
                    lastBuiltSlot = slot;
                }
            }
            info.land.SetActiveIfAlive(shown);
            if (shown)
            {
                focusedLand = info.land;
                LandsShown++;
            }
            if (!complete) shown = false;
        }
        if (FirstFreeSlot() < 0) focusedLand = null;

        if (!showConfetti || lastBuilt == null) return;
        confetti.SetActiveIfAlive(false);
        if (confetti.IsAlive()) confetti.Transform.Position = lastBuilt.Transform.Position;
        var t = lastBuilt.Transform;
        Tweens.Complete(t, withCallbacks: false);
        var scale = lastBuiltSlot < structureScales.Length && structureScales[lastBuiltSlot] != Vector3.Zero ? structureScales[lastBuiltSlot] : t.LocalScale;
        // The models stand on y = 0 with y up, so the new structure grows out of the ground.
        t.LocalScale = new Vector3(scale.X, 0f, scale.Z);
        t.TweenScale(scale, Rng.Range(0.3f, 1f)).SetEase(Ease.OutBounce).SetLink(lastBuilt);
        confetti.SetActiveIfAlive(true);
    }

    /// <summary>Offers the build, else the attack (free or for an advert), shows the collect buttons of the lands
    /// that can be collected and the tutorial hand on a first build or a first free attack.</summary>
    public void UpdateUI()
    {
        buttonBuild.SetActiveIfAlive(false);
        buttonAttack.SetActiveIfAlive(false);
        buttonAttackWatchVideo.SetActiveIfAlive(false);
        tutorialHand.SetActiveIfAlive(false);

        if (focusedLand.IsAlive() && CanBuild()) buttonBuild.SetActiveIfAlive(true);
        else if (CanAttack()) buttonAttack.SetActiveIfAlive(true);
        else buttonAttackWatchVideo.SetActiveIfAlive(true);

        int cost = GetCost();
        if (cost != lastCost && buttonBuildCostText.IsAlive())
        {
            lastCost = cost;
            buttonBuildCostText.Text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        int free = FirstFreeSlot();
        int builtCount = free < 0 ? MaxSlot : free;
        if (builtCount != lastBuiltCount && textProgress.IsAlive())
        {
            lastBuiltCount = builtCount;
            textProgress.Text = builtCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + MaxSlot.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        nextCollectAt = long.MaxValue;
        for (int i = 0; i < buttonCollects.Length; i++)
        {
            bool can = CanCollect(i);
            buttonCollects[i].SetActiveIfAlive(can);
            if (!can && HasStructure(i)) nextCollectAt = Math.Min(nextCollectAt, SecurePrefs.GetLong(CollectKey(i)) + CollectInterval);
            if (i < buttonCollectTexts.Length && i < MaxLand && buttonCollectTexts[i].IsAlive())
            {
                long amount = CollectAmount(i);
                if (amount != shownCollectAmounts[i])
                {
                    shownCollectAmounts[i] = amount;
                    buttonCollectTexts[i]!.Text = amount.Format();
                }
            }
        }

        if (textHint.IsAlive())
        {
            bool hint = focusedLand.IsAlive() && !(buttonBuild.IsAlive() && buttonBuild.ActiveSelf);
            panelHint.SetActiveIfAlive(hint);
            long missing = Math.Max(1, cost - AppController.Hammers);
            if (hint && missing != lastMissing)
            {
                lastMissing = missing;
                LocalizedText.Show(textHint, HintTextId, "count", missing.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        if (buttonBuild.IsAlive() && buttonBuild.ActiveSelf && !SecurePrefs.HasKey(PrefsBuildingTutorial)) ShowHand(tutorialHandBuildPosition);
        else if (buttonAttack.IsAlive() && buttonAttack.ActiveSelf && !SecurePrefs.HasKey(PrefsBuildingAttackTutorial)) ShowHand(tutorialHandAttackPosition);
    }

    void ShowHand(Vector2 position)
    {
        if (!tutorialHand.IsAlive()) return;
        if (tutorialHand.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = position;
        tutorialHand.SetActive(true);
    }

    /// <summary>Coins a collection of <paramref name="land"/> pays now: 120 per shown structure.</summary>
    public long CollectAmount(int land)
    {
        if ((uint)land >= (uint)buildingInfos.Length) return 0;
        long n = 0;
        var structures = buildingInfos[land].structures;
        for (int k = 0; k < structures.Length; k++)
            if (structures[k] is { } s && s.IsAlive() && s.ActiveSelf) n++;
        return CoinsPerStructure * n;
    }

    /// <summary>The build button: pays the hammers and builds, or, when they are short, builds for a rewarded advert.</summary>
    public void BuildOrWatch()
    {
        // A complete town or a build under way takes nothing.
        if (IsBuilding || FirstFreeSlot() < 0) return;
        if (CanBuild())
        {
            AppController.AddHammers(-GetCost());
            buildRoutine = StartRoutine(BuildRoutine());
        }
        else Services.Ads.ShowRewarded("building", true, -1, onBuildReward ??= OnBuildReward);
    }

    void OnBuildReward(string placement)
    {
        if (this.IsAlive() && !IsBuilding) buildRoutine = StartRoutine(BuildRoutine());
    }

    IEnumerator BuildRoutine()
    {
        var shell = ZentController.HasInstance ? ZentController.Instance : null;
        shell?.DisableInput();
        int slot = FirstFreeSlot();
        if (slot >= 0)
        {
            Build(slot, 0);
            SecurePrefs.SetBool(PrefsBuildingTutorial, true);
        }
        UpdateBuildings(true);
        UpdateUI();
        shell?.SaveProgress();
        yield return Wait.For(BuildSettleDelay);
        if (CanBuild() && focusedLand.IsAlive()) FocusCamera();
        else UnfocusCamera();
        shell?.EnableInput();
    }

    /// <summary>The attack buttons: the free attack when there is one (it is used up), else one for a rewarded advert.</summary>
    public void AttackOrWatch()
    {
        if (IsBuilding) return;
        if (CanAttack())
        {
            Attack();
            SecurePrefs.DeleteKey(PrefsBuildingAttackAvailable);
            SecurePrefs.SetBool(PrefsBuildingAttackTutorial, true);
        }
        else Services.Ads.ShowRewarded("attack", true, -1, onAttackReward ??= OnAttackReward);
    }

    void OnAttackReward(string placement)
    {
        if (this.IsAlive()) Attack();
    }

    /// <summary>On to the rival town.</summary>
    public void Attack() => SceneSwitch.OpenAttack();

    /// <summary>The close button: back to the first level not yet completed.</summary>
    public void Close() => SceneSwitch.CloseMeta(SceneSwitch.Building);

    /// <summary>Back (Escape): leaves the town as its close button does; nothing while a build is under way.</summary>
    public void Back()
    {
        if (!IsBuilding) Close();
    }

    /// <summary>A collect button: 120 coins per structure of the land fly to the coin panel and its timer restarts.</summary>
    public void Collect(int land)
    {
        if (!CanCollect(land)) return;
        long coins = CollectAmount(land);
        AppController.AddCoins(coins);
        CurrencyEffectController.Instance.SpawnCurrency(coins, GameInput.PointerPosition, panelCoins, false, "");
        SecurePrefs.SetLong(CollectKey(land), LocalSeconds);
        if (ZentController.HasInstance) ZentController.Instance.SaveProgress();
        UpdateUI();
    }

    /// <summary>Moves the camera onto the focused land over a second; the collect buttons hide at once.</summary>
    public void FocusCamera()
    {
        if (!focusedLand.IsAlive())
        {
            Log.Warning(WarningFocusedLandNull);
            return;
        }
        if (!buildingCamera.IsAlive()) return;
        var p = focusedLand.Transform.Position;
        MoveCamera(new Vector3(p.X, 0f, p.Z) + cameraOffset, cameraFocusOrientation, cameraFOV3, null);
        panelCollects.SetActiveIfAlive(false);
    }

    /// <summary>Moves the camera to the overview over a second, wider the more lands show; the collect buttons
    /// show when it arrives.</summary>
    public void UnfocusCamera()
    {
        if (!buildingCamera.IsAlive()) return;
        float fov = LandsShown < 3 ? cameraFOV1 : LandsShown <= 5 ? cameraFOV2 : cameraFOV3;
        MoveCamera(cameraDefaultPosition, cameraDefaultOrientation, fov, showCollects ??= ShowCollects);
    }

    void ShowCollects() => panelCollects.SetActiveIfAlive(true);

    void MoveCamera(Vector3 position, Vector3 euler, float fov, Action? onArrived)
    {
        var cam = buildingCamera!;
        var t = cam.Transform;
        for (int i = 0; i < cameraTweens.Length; i++) cameraTweens[i].Kill();
        cameraTweens[0] = t.TweenMove(position, CameraMoveDuration).SetLink(cam.SceneObject).Handle;
        cameraTweens[1] = t.TweenRotate(euler, CameraMoveDuration).SetLink(cam.SceneObject).OnComplete(onArrived).Handle;
        if (ruleFov <= 0f) ruleFov = cam.FieldOfView;
        cameraTweens[2] = Tween.To(getRuleFov ??= () => ruleFov, setRuleFov ??= v => ruleFov = v, fov, CameraMoveDuration)
            .SetLink(cam.SceneObject).Handle;
    }
}
