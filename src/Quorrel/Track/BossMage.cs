using System.Collections;
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Tweening;
using Quorrel.Framework;
using Quorrel.Level;

namespace Quorrel.Track;

/// <summary>The hovering mage of a boss level. It keeps its lead over the runner and, between pauses,
/// casts a volley of homing fireballs or summons enemies ahead. Only its own fireballs, sent back by the
/// leash, hurt it; when its life is gone it clears the field and drops hammers, and the level finishes
/// once they are all collected.</summary>
/// <remarks>
/// Every frame: the position step, then the state step (<see cref="Update"/>). Skills run only while the
/// game is <see cref="GameState.Started"/>; before that only the intro plays out. The volley and the
/// summoning are routines, so a hit in the middle of one does not cut it short. Nothing here allocates per
/// frame; the stage scans on death and the damage number's text are one-off.
/// The summoned enemies and the fireballs are made with the level (<see cref="MakeStock"/>) and started
/// once out of sight before play, so that a skill only places and switches on what is ready. A fight that
/// outlasts the stock makes the rest as it goes.
/// </remarks>
[ItemTypeName("Quorrel.Items.BossMage")]
public sealed partial class BossMage : Component, ISerializableItem, BossLifeBar.IBoss
{
    /// <summary>Hammers dropped on death.</summary>
    public const int HammerCount = 5;

    /// <summary>Share of the death state after which the level may finish.</summary>
    public const float FinishProgress = 0.6f;

    /// <summary>Share of the fireball state's loop at which the charge shows, and of the state at which the volley starts.</summary>
    public const float ChargeProgress = 0.2f, FireballCastProgress = 0.55f;

    /// <summary>Share of the summon state at which the enemies come.</summary>
    public const float SummonCastProgress = 0.65f;

    /// <summary>Pause between two fireballs of a volley, and between two summoned enemies.</summary>
    public const float CastInterval = 0.2f;

    /// <summary>Scale a popped-in hammer or enemy starts from before it bounces to its own.</summary>
    public static readonly Vector3 PopScale = new(0.2f, 1.5f, 0f);

    const float TurnBack = 0.2f;

    /// <summary>Summonings and volleys whose enemies and fireballs are made with the level. A summoned enemy
    /// is gone once it dies; a fireball comes back to the stock when it ends.</summary>
    public const int StockedSummonings = 5, StockedVolleys = 4;

    /// <summary>Where the stock is started before play: far below the track, out of every view, a few metres apart.</summary>
    public static readonly Vector3 ParkOrigin = new(0f, -200f, 0f);

    const float ParkSpacing = 6f;

    // An actor's life bar starts a frame after the actor; a few frames more are a margin.
    const int MaxParkFrames = 8;

    public Template? fireballTemplate;
    public Transform? fireballMarker;
    public Transform? targetMarker;
    public Template? enemyTemplate;
    public SceneObject? chargingParticle;
    public Template? floatingDamageTemplate;
    public Template? hammerTemplate;

    /// <summary>Range (min, max) of the pause between skills, in seconds.</summary>
    public Vector2 skillInterval = new(1f, 2f);

    public float baseLife = 150f;
    public float lifePerLevel = 100f;
    public float baseFireballCount = 2f;
    public float fireballPerLevel = 0.5f;
    public float baseSummonCount = 2f;
    public float summonPerLevel = 0.5f;

    /// <summary>Longest time without a volley: the next skill after it is always one.</summary>
    public float fireballMaxInterval = 5f;

    /// <summary>The stored record.</summary>
    public Data data;

    public float life;
    public float attackInterval;
    public float nextInterval;
    public float fireballInterval;
    public bool hasCastedSpell;
    public Vector3 positionOffset;
    public Quaternion originalRotation = Quaternion.Identity;
    public bool hasSpawnedHammers;
    public readonly List<SceneObject> hammers = new();

    readonly List<BossMageFireball> fireballScan = new();
    readonly List<Enemy> enemyScan = new();

    // Each stocked enemy stands in a holder of its own, which its controller and life bar join when it
    // starts (they move beside the actor's root): switching the holder switches all of them.
    readonly List<SceneObject> minionHolders = new();
    readonly List<BossMageFireball> fireballStock = new();
    readonly List<Component> parkScan = new();
    readonly List<PopInRoutine> popIns = new();
    CastRoutine? volley, summoning;
    int nextMinion;
    bool parking;

    /// <summary>Life left.</summary>
    public float Life => life;

    /// <summary>Life at full health.</summary>
    public float MaxLife { get; private set; }

    /// <summary>Whether the last hit emptied its life; the death is final.</summary>
    public bool IsDead => MaxLife > 0f && life <= 0f;

    public SimpleAnimator Animator { get; private set; } = null!;

    public Stage? Stage { get; set; }

    /// <summary>Highest boss level a file may ask for; fireballs and summons grow with it.</summary>
    public const float MaxLevel = 20f;

    /// <exception cref="InvalidDataException">A level beyond the bounds.</exception>
    public void Deserialize(string data)
    {
        var d = JsonRecord.Read<Data>(data);
        StageLimits.Check(d.level, -MaxLevel, MaxLevel, "BossMage level");
        this.data = d;
    }

    public string Serialize() => JsonRecord.Write(data);

    public void OnStageReady() { }

    public void OnValidate() { }

    /// <summary>Fireballs per volley at the current level.</summary>
    public int FireballCount => (int)MathF.Floor(baseFireballCount + (data.level - 1f) * fireballPerLevel);

    /// <summary>Enemies per summoning at the current level.</summary>
    public int SummonCount => (int)MathF.Floor(baseSummonCount + (data.level - 1f) * summonPerLevel);

    /// <summary>Stocked enemies not summoned yet.</summary>
    public int StockedEnemies => minionHolders.Count - nextMinion;

    /// <summary>Stocked fireballs at rest, ready for a volley.</summary>
    public int StockedFireballs
    {
        get
        {
            int n = 0;
            for (int i = 0; i < fireballStock.Count; i++)
                if (fireballStock[i].IsAlive() && fireballStock[i].IsResting) n++;
            return n;
        }
    }

    /// <summary>Whether the stock is still being started out of sight.</summary>
    public bool IsParking => parking;

    protected override void Awake() => Animator = GetComponent<SimpleAnimator>()!;

    protected override void Start()
    {
        if (data.level <= 0f) data.level = 1f;
        var spawner = Spawner.Default;
        if (floatingDamageTemplate != null) spawner?.AddPool(floatingDamageTemplate);
        if (hammerTemplate != null) spawner?.AddPool(hammerTemplate);

        var player = Player();
        positionOffset = player != null ? Transform.Position - player.Transform.Position : Vector3.Zero;
        life = MaxLife = baseLife + (data.level - 1f) * lifePerLevel;
        originalRotation = Transform.Rotation;
        nextInterval = DrawInterval();

        chargingParticle?.SetActive(false);
        MakeStock();
        volley ??= new CastRoutine(this, summon: false);
        summoning ??= new CastRoutine(this, summon: true);
        while (popIns.Count < Math.Max(HammerCount, SummonCount)) popIns.Add(new PopInRoutine(this));
        // The casts' wait is made now rather than at the first cast.
        _ = Wait.For(CastInterval);
        Animator.Play(Clips.Intro);

        PositionStep();
        StateStep();

        var bar = GameController.Instance?.bossLifeBar;
        if (bar.IsAlive())
        {
            bar.SceneObject.SetActive(true);
            bar.Initialize(this);
        }
    }

    protected override void Update()
    {
        PositionStep();
        StateStep();
    }

    static Player? Player()
    {
        var p = GameController.Instance?.player;
        return p.IsAlive() ? p : null;
    }

    float DrawInterval() => Rng.Range(skillInterval.X, skillInterval.Y);

    /// <summary>Keeps the starting lead over the runner along the track.</summary>
    void PositionStep()
    {
        var player = Player();
        if (player == null) return;
        var p = Transform.Position;
        p.Z = player.Transform.Position.Z + positionOffset.Z;
        Transform.Position = p;
    }

    void StateStep()
    {
        var gc = GameController.Instance;
        string state = Animator.CurrentState.name;
        float progress = Animator.CurrentStateProgress;
        if (gc == null || gc.State != GameState.Started)
        {
            if (state == Clips.Intro && progress >= 1f) Animator.Play(Clips.Idle);
            return;
        }

        switch (state)
        {
            case Clips.Intro:
                if (progress >= 1f) Animator.Play(Clips.Idle);
                break;
            case Clips.Idle:
                IdleStep();
                break;
            case Clips.Fireball:
                if (!hasCastedSpell)
                {
                    if (Animator.CurrentAnimationProgress >= ChargeProgress) chargingParticle?.SetActive(true);
                    if (progress >= FireballCastProgress)
                    {
                        hasCastedSpell = true;
                        Cast(ref volley, summon: false);
                    }
                }
                if (progress >= 1f) Animator.Play(Clips.Idle);
                break;
            case Clips.Summon:
                if (!hasCastedSpell && progress >= SummonCastProgress)
                {
                    hasCastedSpell = true;
                    Cast(ref summoning, summon: true);
                }
                if (progress >= 1f) Animator.Play(Clips.Idle);
                break;
            case Clips.Hit:
                // The skill timers run on while the mage reels.
                attackInterval += Time.DeltaTime;
                fireballInterval += Time.DeltaTime;
                if (progress >= 1f) Animator.Play(Clips.Idle);
                break;
            case Clips.Dead:
                DeadStep(gc);
                break;
        }
    }

    void IdleStep()
    {
        float dt = Time.DeltaTime;
        attackInterval += dt;
        fireballInterval += dt;
        if (attackInterval > nextInterval)
        {
            if (Rng.Range(0, 2) == 0 && fireballInterval < fireballMaxInterval) Animator.Play(Clips.Summon);
            else
            {
                Animator.Play(Clips.Fireball);
                fireballInterval = 0f;
            }
            hasCastedSpell = false;
            nextInterval = DrawInterval();
            attackInterval = 0f;
        }
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, originalRotation, TurnBack);
    }

    void DeadStep(GameController gc)
    {
        if (!hasSpawnedHammers) SpawnHammers();
        if (Animator.CurrentStateProgress < FinishProgress) return;
        for (int i = 0; i < hammers.Count; i++)
            if (hammers[i].IsAlive() && hammers[i].ActiveSelf) return;
        gc.Finish(true);
    }

    void SpawnHammers()
    {
        hasSpawnedHammers = true;
        var player = Player();
        var spawner = Spawner.Default;
        if (player == null || spawner == null || hammerTemplate == null) return;
        var origin = player.Transform.Position;
        for (int i = 0; i < HammerCount; i++)
        {
            var hammer = spawner.Spawn(hammerTemplate.Name, Vector3.Zero, Quaternion.Identity);
            if (hammer == null) continue;
            hammer.SetActive(true);
            hammer.Transform.Position = origin + Vector3.UnitZ * 10f + Vector3.UnitZ * (2f * i) + Vector3.UnitY * 1.25f
                                        + Vector3.UnitX * Rng.Range(-1f, 1f);
            PopIn(hammer.Transform, Rng.Range(0.3f, 1f));
            hammers.Add(hammer);
        }
    }

    /// <summary>Squashes <paramref name="target"/> to <see cref="PopScale"/> and bounces it back to its own scale.</summary>
    /// <remarks>Waits for one physics step first: colliders take their size from the scale they are built
    /// at, so the squash comes only once the new object's colliders (and an actor's body, which leaves its
    /// root when it starts) have been built at full size.</remarks>
    void PopIn(Transform target, float duration)
    {
        PopInRoutine? routine = null;
        for (int i = 0; i < popIns.Count && routine == null; i++)
            if (!popIns[i].IsBusy) routine = popIns[i];
        if (routine == null) popIns.Add(routine = new PopInRoutine(this));
        routine.Run(target, duration);
    }

    sealed class PopInRoutine(BossMage owner) : StepRoutine(owner)
    {
        RoutineHandle? handle;
        Transform? target;
        float duration;

        public bool IsBusy => handle != null && handle.IsRunning;

        public void Run(Transform target, float duration)
        {
            this.target = target;
            this.duration = duration;
            handle = RestartOn(owner);
        }

        protected override bool Step(int index, out object? wait)
        {
            wait = Wait.FixedStep;
            if (index == 0) return true;
            var t = target;
            target = null;
            if (t == null || !t.SceneObject.IsAlive()) return false;
            var scale = t.LocalScale;
            t.LocalScale = PopScale;
            t.TweenScale(scale, duration).SetEase(Ease.OutBounce).SetLink(t.SceneObject);
            return false;
        }
    }

    /// <summary>A volley or a summoning: one fireball or enemy every <see cref="CastInterval"/>, the count
    /// taken when it begins; a volley puts the charge out at its end.</summary>
    sealed class CastRoutine(BossMage owner, bool summon) : StepRoutine(owner)
    {
        RoutineHandle? handle;
        int count;

        public bool IsBusy => handle != null && handle.IsRunning;

        public void Run() => handle = RestartOn(owner);

        protected override bool Step(int index, out object? wait)
        {
            if (index == 0) count = summon ? owner.SummonCount : owner.FireballCount;
            if (index < count)
            {
                if (summon) owner.SummonOne();
                else owner.CastFireball();
                wait = Wait.For(CastInterval);
                return true;
            }
            if (!summon) owner.chargingParticle?.SetActive(false);
            wait = null;
            return false;
        }
    }

    // One at a time is the rule (the next skill waits for the idle state); one still running is left to
    // finish and a new one runs beside it.
    void Cast(ref CastRoutine? routine, bool summon)
    {
        if (routine == null || routine.IsBusy) routine = new CastRoutine(this, summon);
        routine.Run();
    }

    void CastFireball()
    {
        if (fireballTemplate == null || fireballMarker == null) return;
        var fireball = TakeFireball();
        var o = fireball != null ? fireball.SceneObject : fireballTemplate.Instantiate(Transform.Parent);
        o.Transform.Position = fireballMarker.Position + Rng.InsideUnitSphere() * 2f;
        (fireball ?? o.GetComponent<BossMageFireball>())?.Initialize(this);
        o.SetActive(true);
    }

    void SummonOne()
    {
        var player = Player();
        if (enemyTemplate == null || player == null) return;
        var holder = TakeMinion();
        var o = holder != null ? holder.GetComponentInChildren<Enemy>(true)!.SceneObject : enemyTemplate.Instantiate(Transform.Parent);
        float halfWidth = Ground.SegmentSize.X * 0.5f;
        var position = new Vector3(Rng.Range(-halfWidth, halfWidth), 0f, player.Transform.Position.Z + Rng.Range(20, 40));
        if (holder != null) PlaceMinion(holder, position);
        else o.Transform.Position = position;
        PopIn(o.Transform, 0.25f);
        var enemy = o.GetComponent<Enemy>();
        if (enemy != null) enemy.target = player.Actor;
    }

    /// <summary>Makes the stock for <see cref="StockedSummonings"/> summonings and <see cref="StockedVolleys"/>
    /// volleys, switched on far below the track until everything in it has started (<see cref="Park"/>).</summary>
    /// <remarks>Stocked fireballs rest inert while parked; parked enemies stand idle, as enemies do before play.</remarks>
    void MakeStock()
    {
        var parent = Transform.Parent;
        int slot = 0;
        if (enemyTemplate != null)
        {
            int count = SummonCount * StockedSummonings;
            for (int i = 0; i < count; i++)
            {
                var holder = new SceneObject("Minion", parent);
                holder.Transform.SetPositionAndRotation(ParkPosition(slot++), Quaternion.Identity);
                enemyTemplate.Instantiate(holder.Transform);
                minionHolders.Add(holder);
            }
        }
        if (fireballTemplate != null)
        {
            int count = FireballCount * StockedVolleys;
            for (int i = 0; i < count; i++)
            {
                var fireball = fireballTemplate.Instantiate(parent).GetComponent<BossMageFireball>();
                if (fireball == null) continue;
                fireball.Transform.Position = ParkPosition(slot++);
                fireball.Rest(stocked: true);
                fireballStock.Add(fireball);
            }
        }
        if (slot == 0) return;
        parking = true;
        // Switched on now, so that the frame the stock is put away in can already find it.
        for (int i = 0; i < fireballStock.Count; i++) fireballStock[i].SceneObject.SetActive(true);
        StartRoutine(Park());
    }

    Vector3 ParkPosition(int slot) => Transform.Parent is { } p
        ? p.Position + ParkOrigin + Vector3.UnitX * (slot * ParkSpacing)
        : ParkOrigin + Vector3.UnitX * (slot * ParkSpacing);

    /// <summary>Puts the stock away once every part of it has started and the physics has built it.</summary>
    IEnumerator Park()
    {
        yield return Wait.FixedStep;
        for (int frame = 0; frame < MaxParkFrames && !StockStarted(); frame++) yield return null;
        for (int i = 0; i < minionHolders.Count; i++)
            if (minionHolders[i].IsAlive() && i >= nextMinion) minionHolders[i].SetActive(false);
        for (int i = 0; i < fireballStock.Count; i++)
        {
            var fireball = fireballStock[i];
            if (fireball.IsAlive() && fireball.IsResting) fireball.SceneObject.SetActive(false);
        }
        parking = false;
    }

    bool StockStarted()
    {
        for (int i = nextMinion; i < minionHolders.Count; i++)
            if (minionHolders[i].IsAlive() && !Started(minionHolders[i])) return false;
        for (int i = 0; i < fireballStock.Count; i++)
            if (fireballStock[i].IsAlive() && fireballStock[i].IsResting && !Started(fireballStock[i].SceneObject)) return false;
        return true;
    }

    bool Started(SceneObject o)
    {
        parkScan.Clear();
        o.GetComponentsInChildren(parkScan);
        bool started = true;
        for (int i = 0; i < parkScan.Count && started; i++)
            started = !parkScan[i].Enabled || parkScan[i].LifeStage == LifeStage.Started;
        parkScan.Clear();
        return started;
    }

    /// <summary>The holder of the next stocked enemy; null once the stock is used up.</summary>
    SceneObject? TakeMinion()
    {
        while (nextMinion < minionHolders.Count)
        {
            var holder = minionHolders[nextMinion++];
            if (holder.IsAlive() && holder.GetComponentInChildren<Enemy>(true) != null) return holder;
        }
        return null;
    }

    /// <summary>Puts a stocked enemy at <paramref name="position"/> and switches it on.</summary>
    static void PlaceMinion(SceneObject holder, Vector3 position)
    {
        var actor = holder.GetComponentInChildren<Enemy>(true)!.Actor;
        // The holder stands where the enemy appears; the actor's parts come back to it from where they idled.
        holder.SetActive(false);
        holder.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        actor.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        if (actor.controller.IsAlive()) actor.controller.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        holder.SetActive(true);
    }

    /// <summary>A stocked fireball at rest, or null when all of them are out.</summary>
    BossMageFireball? TakeFireball()
    {
        for (int i = 0; i < fireballStock.Count; i++)
        {
            var fireball = fireballStock[i];
            if (!fireball.IsAlive() || !fireball.IsResting) continue;
            // Still switched on when the first volley comes before the stock is put away.
            fireball.SceneObject.SetActive(false);
            return fireball;
        }
        return null;
    }

    /// <summary>Takes <paramref name="damage"/> at <paramref name="contactPoint"/>: the damage number, then the
    /// hit reaction, or the death when no life is left (exactly 0 included).</summary>
    /// <remarks>A dead mage takes no more damage: the death, its clean-up and its hammers happen once.</remarks>
    public void Damage(float damage, Vector3 contactPoint)
    {
        if (IsDead) return;
        life -= damage;

        if (floatingDamageTemplate != null)
        {
            var number = Spawner.Default?.Spawn(floatingDamageTemplate.Name, contactPoint, Quaternion.Identity);
            var text = number?.GetComponentInChildren<FloatingDamage>(true);
            text?.Initialize(Transform, text.positionOffset, damage.Plain(), Color.White, 1f);
        }

        // A charge cut short by the hit is put out; a launched volley puts it out itself.
        if (!hasCastedSpell && Animator.CurrentState.name == Clips.Fireball) chargingParticle?.SetActive(false);

        if (life > 0f)
        {
            Animator.Play(Clips.Hit);
            return;
        }

        Animator.Play(Clips.Dead);
        chargingParticle?.SetActive(false);
        var stage = Stage.IsAlive() ? Stage : GameController.Instance?.stage;
        if (!stage.IsAlive()) return;

        fireballScan.Clear();
        stage.GetComponentsInChildren(fireballScan);
        for (int i = 0; i < fireballScan.Count; i++)
            if (fireballScan[i].IsAlive()) fireballScan[i].DestroySelf(fireballScan[i].Transform.Position);
        fireballScan.Clear();

        enemyScan.Clear();
        stage.GetComponentsInChildren(enemyScan);
        for (int i = 0; i < enemyScan.Count; i++)
        {
            var actor = enemyScan[i].IsAlive() ? enemyScan[i].Actor : null;
            if (actor.IsAlive()) actor.Damage(actor.lifePoint, actor.Transform.Position, -1f);
        }
        enemyScan.Clear();
    }
}
