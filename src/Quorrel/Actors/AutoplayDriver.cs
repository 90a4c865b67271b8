using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Level;

namespace Quorrel.Actors;

/// <summary>The built-in player's brain and its pointer. After every frame it looks at the level and
/// decides where the pointer is and whether it is down in the next frame.</summary>
/// <remarks>
/// It plays on from level to level: on a result screen it presses continue (never an advert's button),
/// or build where the hammer result offers only that; it declines the free hat and the revive, and on the
/// retry screen it retries. On a screen outside the level (the town) it presses back, which leads to the
/// next level. A level that could not be loaded is left on its failure screen.
/// In preparation it taps the middle of the screen. During play, while the player is up and the leash
/// usable, it picks the nearest grabbable ahead (an enemy that is up, or any other grabbable thing),
/// takes every candidate within <see cref="GroupRadius"/> of it, presses on the first, sweeps the pointer
/// over the others in screen order, drags what was caught for <see cref="DragTime"/> and lets go.
/// It runs on real time, so it also plays through the tutorial's frozen time. Candidates are looked
/// up at most every <see cref="ScanInterval"/> seconds into reused lists; nothing allocates per frame.
/// </remarks>
public sealed class AutoplayDriver : EngineSystem, IInputSource
{
    /// <summary>Real seconds between taps while a level waits to start.</summary>
    public const float TapInterval = 0.75f;

    /// <summary>Real seconds between back presses while a screen outside the level is up.</summary>
    public const float BackInterval = 1f;

    /// <summary>Candidates are searched this far ahead of the player along the track, and this far to the side, in metres.</summary>
    public const float EngageDistance = 16f, SideReach = 9f;

    /// <summary>A candidate this close behind the player may still be caught, in metres.</summary>
    public const float BehindReach = 1.5f;

    /// <summary>Candidates this close to the chosen one are swept in the same hold, in metres.</summary>
    public const float GroupRadius = 3.5f;

    /// <summary>Most things swept in one hold.</summary>
    public const int MaxGroup = 8;

    /// <summary>Pointer speed while sweeping and dragging, in screen heights per real second.</summary>
    public const float PointerSpeed = 3f;

    /// <summary>Real seconds spent on one member of a group before moving on, caught or not.</summary>
    public const float MemberTimeout = 0.4f;

    /// <summary>Real seconds of dragging before the release, and of waiting after it.</summary>
    public const float DragTime = 0.3f, CooldownTime = 0.25f;

    /// <summary>Real seconds between candidate searches while idle.</summary>
    public const float ScanInterval = 0.1f;

    /// <summary>Room made ahead in the candidate search: more grabbables than the busiest levels hold at once (27).</summary>
    public const int ScanCapacity = 64;

    readonly List<Grabbable> scan = new(ScanCapacity);
    readonly List<Grabbable> group = new(MaxGroup);
    readonly List<Button> buttons = new();
    Button? retryButton;
    GameController? retryOwner;
    IInputSource? previous;
    GameController? level;
    Vector2 pointer;
    bool down, backNext;
    float timer, scanTimer, memberTimer, backTimer;
    int member;
    int dragSide = 1;
    bool failed;

    /// <summary>Whether the driver feeds the input.</summary>
    public bool IsActive { get; private set; }

    public AutoplayPhase Phase { get; private set; }

    /// <summary>Holds that caught at least one thing, since enabled.</summary>
    public int Sweeps { get; private set; }

    /// <summary>Taps made to start a level, since enabled.</summary>
    public int Taps { get; private set; }

    /// <summary>Buttons of result, revive and retry screens pressed, since enabled.</summary>
    public int ScreenPresses { get; private set; }

    /// <summary>Where the pointer is put next frame (pixels, origin bottom-left).</summary>
    public Vector2 Pointer => pointer;

    /// <summary>Whether the pointer is down next frame.</summary>
    public bool IsDown => down;

    public override int Order => 1000;

    internal void Activate()
    {
        if (IsActive) return;
        IsActive = true;
        previous = GameInput.Source;
        GameInput.Source = this;
        ResetPlan();
    }

    internal void Deactivate()
    {
        if (!IsActive) return;
        IsActive = false;
        if (ReferenceEquals(GameInput.Source, this)) GameInput.Source = previous;
        previous = null;
        ResetPlan();
    }

    public void Poll(out Vector2 pointerPosition, out bool pointerDown, out bool backPressed)
    {
        backPressed = false;
        if (previous != null) previous.Poll(out _, out _, out backPressed);
        backPressed |= backNext;
        backNext = false;
        pointerPosition = pointer;
        pointerDown = down;
    }

    public override void Dispose() => Deactivate();

    void ResetPlan()
    {
        Phase = AutoplayPhase.Idle;
        down = false;
        timer = scanTimer = memberTimer = 0f;
        member = 0;
        group.Clear();
        scan.Clear();
    }

    public override void AfterLateUpdate()
    {
        if (!IsActive || failed) return;
        try { Think(); }
        catch (Exception e)
        {
            // The built-in player must never take the game down with it.
            failed = true;
            down = false;
            Log.Error("Autoplay stopped: " + e.Message);
        }
    }

    void Think()
    {
        var gc = GameController.Instance;
        if (!ReferenceEquals(gc, level))
        {
            level = gc;
            ResetPlan();
        }
        float dt = Time.UnscaledDeltaTime;
        if (gc != null && !gc.LoadFailed && ScreenButton(gc) is { } button)
        {
            PressButton(button, dt);
            return;
        }
        if (gc == null)
        {
            // Another screen is up (the town after a build): back leads on to the next level.
            backTimer += dt;
            if (backTimer >= BackInterval) { backTimer = 0f; backNext = true; }
        }
        else backTimer = 0f;
        var player = gc?.player;
        if (gc == null || !player.IsAlive() || !player.IsActiveAndEnabled)
        {
            ResetPlan();
            return;
        }

        switch (gc.State)
        {
            case GameState.Preparation:
                Prepare(dt);
                return;
            case GameState.Finished:
                ResetPlan();
                return;
        }

        if (player.Actor.state != Actor.RagdollState.Animated || !GameController.hasShowTutorial)
        {
            if (Phase != AutoplayPhase.Idle) ResetPlan();
            return;
        }
        var cam = player.mainCamera.IsAlive() ? player.mainCamera : Camera.Main;
        if (cam == null) return;

        switch (Phase)
        {
            case AutoplayPhase.Idle:
                scanTimer -= dt;
                if (scanTimer <= 0f)
                {
                    scanTimer = ScanInterval;
                    TryStartSweep(gc, player, cam);
                }
                break;
            case AutoplayPhase.Sweeping:
                Sweep(player, cam, dt);
                break;
            case AutoplayPhase.Dragging:
                Drag(player, cam, dt);
                break;
            case AutoplayPhase.Cooldown:
                timer -= dt;
                if (timer <= 0f) Phase = AutoplayPhase.Idle;
                break;
        }
    }

    /// <summary>The button that leads on from the screen now up, or null: the free hat's skip or continue,
    /// the result's continue (or the hammer result's skip), the revive's "no thanks", the retry.</summary>
    Button? ScreenButton(GameController gc)
    {
        if (Shown(gc.panelSkinOffer))
            return Pressable(gc.panelSkinOfferButtonContinue) ?? Pressable(gc.panelSkinOfferButtonSkip);
        if (Shown(gc.panelResult?.SceneObject)) return Pressable(gc.buttonContinue);
        if (Shown(gc.panelResultBoss?.SceneObject))
            return Pressable(gc.panelResultBossButtonContinue) ?? Pressable(gc.panelResultBossButtonSkip)
                ?? Pressable(gc.panelResultBossButtonBuild);
        if (Shown(gc.panelTryAgain?.SceneObject)) return Pressable(gc.panelTryAgainSkip);
        if (Shown(gc.panelRetry?.SceneObject)) return Pressable(RetryButton(gc)?.SceneObject);
        return null;
    }

    Button? RetryButton(GameController gc)
    {
        if (ReferenceEquals(retryOwner, gc) && retryButton.IsAlive()) return retryButton;
        retryOwner = gc;
        retryButton = null;
        buttons.Clear();
        gc.panelRetry!.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        for (int i = 0; i < buttons.Count && retryButton == null; i++)
            if (buttons[i].SceneObject.Name == RetryButtonName) retryButton = buttons[i];
        buttons.Clear();
        return retryButton;
    }

    /// <summary>Name of the retry screen's button.</summary>
    public const string RetryButtonName = "ButtonRetry";

    static bool Shown(SceneObject? o) => o.IsAlive() && o.ActiveInHierarchy;

    static Button? Pressable(SceneObject? o) =>
        Shown(o) && o!.GetComponent<Button>() is { Interactable: true } b && b.IsActiveAndEnabled ? b : null;

    // Taps the button's middle, one tap every tap interval until its screen goes.
    void PressButton(Button button, float dt)
    {
        if (!TapDue(dt)) return;
        var rt = button.GetComponent<RectTransform>();
        if (rt == null) return;
        pointer = rt.ScreenRect.Center;
        down = true;
        ScreenPresses++;
    }

    // A tap is a press this frame and a release the next; between taps the pointer rests.
    bool TapDue(float dt)
    {
        if (Phase != AutoplayPhase.Idle) ResetPlan();
        if (down)
        {
            down = false;
            return false;
        }
        timer += dt;
        if (timer < TapInterval) return false;
        timer = 0f;
        return true;
    }

    void Prepare(float dt)
    {
        if (!TapDue(dt)) return;
        pointer = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        down = true;
        Taps++;
    }

    void TryStartSweep(GameController gc, Player player, Camera cam)
    {
        var stage = gc.stage.IsAlive() ? gc.stage.Transform : player.Transform.Parent;
        if (stage == null) return;
        scan.Clear();
        stage.SceneObject.GetComponentsInChildren(scan);

        var origin = player.Transform.Position;
        Grabbable? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < scan.Count; i++)
        {
            var g = scan[i];
            if (!IsCandidate(g, origin, cam)) continue;
            float d2 = Vector3.DistanceSquared(origin, AimPoint(g));
            if (d2 < best)
            {
                best = d2;
                nearest = g;
            }
        }
        if (nearest == null)
        {
            scan.Clear();
            return;
        }

        group.Clear();
        group.Add(nearest);
        var centre = AimPoint(nearest);
        for (int i = 0; i < scan.Count && group.Count < MaxGroup; i++)
        {
            var g = scan[i];
            if (g == nearest || !IsCandidate(g, origin, cam)) continue;
            if (Vector3.DistanceSquared(centre, AimPoint(g)) <= GroupRadius * GroupRadius) group.Add(g);
        }
        scan.Clear();
        SortByScreenX(cam);

        member = 0;
        memberTimer = 0f;
        pointer = ScreenPoint(cam, group[0]);
        down = true;
        Phase = AutoplayPhase.Sweeping;
    }

    // A door this far from its wall's middle has been pulled aside already.
    const float DoorAtEnd = 1.5f;

    static bool IsCandidate(Grabbable g, Vector3 origin, Camera cam)
    {
        if (!g.IsActiveAndEnabled || g.isGrabbed || !g.Validate()) return false;
        var actor = g.GetComponent<Actor>();
        if (actor != null)
        {
            if (actor.GetComponent<Player>() != null || actor.lifePoint <= 0f) return false;
            if (actor.state != Actor.RagdollState.Animated || actor.rbs.Length == 0) return false;
        }
        var p = AimPoint(g);
        float dz = p.Z - origin.Z;
        // A door is pulled once, while it is still ahead and at rest; swinging it back and forth
        // would sweep it into the runner.
        var wall = g.GetComponentInParent<Quorrel.Track.SlidingWall>();
        if (wall != null && (dz < 0f || wall.lastVelocity.LengthSquared() > 0.01f
            || MathF.Abs(wall.Transform.InverseTransformPoint(g.Transform.Position).X) >= DoorAtEnd)) return false;
        if (dz < -BehindReach || dz > EngageDistance || MathF.Abs(p.X - origin.X) > SideReach) return false;
        var s = cam.WorldToScreenPoint(p);
        return s.Z > 0f && s.X >= 0f && s.X <= cam.PixelWidth && s.Y >= 0f && s.Y <= cam.PixelHeight;
    }

    /// <summary>The point aimed at: an actor's pelvis (where a hotspot rides), else the thing itself.</summary>
    static Vector3 AimPoint(Grabbable g)
    {
        var actor = g.GetComponent<Actor>();
        if (actor != null && actor.rbs.Length > 0 && actor.rbs[0].IsAlive()) return actor.rbs[0].Transform.Position;
        return g.Transform.Position;
    }

    static Vector2 ScreenPoint(Camera cam, Grabbable g)
    {
        var s = cam.WorldToScreenPoint(AimPoint(g));
        return new Vector2(s.X, s.Y);
    }

    // Insertion sort: a handful of members, and no comparer to allocate.
    void SortByScreenX(Camera cam)
    {
        for (int i = 1; i < group.Count; i++)
        {
            var g = group[i];
            float x = cam.WorldToScreenPoint(AimPoint(g)).X;
            int j = i - 1;
            while (j >= 0 && cam.WorldToScreenPoint(AimPoint(group[j])).X > x)
            {
                group[j + 1] = group[j];
                j--;
            }
            group[j + 1] = g;
        }
    }

    void Sweep(Player player, Camera cam, float dt)
    {
        memberTimer += dt;
        while (member < group.Count)
        {
            var g = group[member];
            if (g.IsAlive() && g.IsActiveAndEnabled && !g.isGrabbed && memberTimer < MemberTimeout) break;
            member++;
            memberTimer = 0f;
        }
        if (member >= group.Count)
        {
            group.Clear();
            if (player.attachedObjects.Count == 0)
            {
                Release();
                return;
            }
            Sweeps++;
            dragSide = -dragSide;
            timer = DragTime;
            Phase = AutoplayPhase.Dragging;
            return;
        }
        MovePointer(ScreenPoint(cam, group[member]), dt);
    }

    // Carry the catch out to one side, ahead of the player, so the blast throws it off the track.
    void Drag(Player player, Camera cam, float dt)
    {
        timer -= dt;
        var target = player.Transform.Position + new Vector3(3.5f * dragSide, 0f, 6f);
        var s = cam.WorldToScreenPoint(target);
        if (s.Z > 0f) MovePointer(new Vector2(s.X, s.Y), dt);
        if (timer <= 0f || player.attachedObjects.Count == 0) Release();
    }

    void Release()
    {
        down = false;
        timer = CooldownTime;
        Phase = AutoplayPhase.Cooldown;
    }

    void MovePointer(Vector2 target, float dt)
    {
        float step = PointerSpeed * Screen.Height * dt;
        var d = target - pointer;
        float len = d.Length();
        pointer = len <= step || len < 1e-3f ? target : pointer + d / len * step;
        pointer = Vector2.Clamp(pointer, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
    }
}
