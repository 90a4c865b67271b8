using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Quorrel.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorrel.Engine.Physics;

/// <summary>The physics world of the running engine: one Jitter2 world stepped single-threaded
/// once per fixed step, with the bodies, colliders and joints of every loaded scene.</summary>
/// <remarks>
/// Each <see cref="FixedStep"/>: pending colliders, bodies and joints are built; bodies follow
/// transforms moved by code (and <see cref="Rigidbody.MovePosition"/>); the world steps 0.02 s in
/// four substeps; objects follow their bodies (parents before children); then contact and
/// trigger events are delivered. Events are collected first and delivered after the step, so a
/// handler may destroy objects. Everything runs on the main thread; a steady step allocates nothing.
/// Reach it through <see cref="EngineLoop.GetOrAddSystem{T}"/> or the static <see cref="Physics"/>.
/// </remarks>
public sealed partial class PhysicsSystem : EngineSystem
{
    /// <summary>Kinematic bodies further than this from their target in one step are placed there instead of driven.</summary>
    internal const float TeleportDistance = 2f;

    readonly World world;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<Collider> staticColliders = new();
    readonly List<Collider> dirtyColliders = new(64);
    readonly List<Rigidbody> dirtyBodies = new(64);
    readonly List<Joint> joints = new();
    readonly List<SpringJoint> springs = new();
    readonly List<Collider> scratchColliders = new(64);
    readonly uint[] layerMasks = new uint[32];
    // Pairs told to ignore each other. Impales and rescues add them all level long, a dozen colliders
    // by a dozen at a time, so the set is sized for a level's worth. Each collider counts its pairs; those
    // of destroyed colliders are dropped in one pass before the next step.
    readonly HashSet<ulong> ignoredPairs = new(4096);
    readonly Dictionary<int, Collider> ignoring = new(1024);
    readonly HashSet<int> forgottenIgnoring = new(256);
    readonly List<ulong> scratchPairs = new(1024);
    readonly Dictionary<ulong, int> jointPairs = new();
    bool bodyOrderDirty;
    bool stepping;

    public PhysicsSystem()
    {
        Array.Fill(layerMasks, uint.MaxValue);
        world = new World
        {
            SubstepCount = 4,
            SolverIterations = (4, 2),
            Gravity = new Vector3(0f, -9.81f, 0f),
            // Regular mode plays a little differently from one process to the next; seeded runs must repeat.
            SolveMode = DeterministicSolve ? SolveMode.Deterministic : SolveMode.Regular,
        };
        ReserveWorld(world);
        broadFilter = new BroadFilter(this);
        narrowFilter = new NarrowFilter(this, world.NarrowPhaseFilter);
        world.DynamicTree.Filter = MayMeet;
        world.BroadPhaseFilter = broadFilter;
        world.NarrowPhaseFilter = narrowFilter;
        world.PreSubStep += OnPreSubStep;
        beginCollide = OnBeginCollide;
        endCollide = OnEndCollide;
        rayPre = QueryPre;
        rayPostClosest = RayPostClosest;
        rayPostAll = RayPostAll;
        sweepPre = QueryPre;
        sweepPostAll = SweepPostAll;
    }

    /// <summary>Whether worlds made from now on solve in the engine's deterministic mode: the same steps give
    /// the same result in every process, at a few percent of step time. On by default, so a level plays the
    /// same way in tests, in seeded runs and on every machine.</summary>
    public static bool DeterministicSolve { get; set; } = true;

    /// <summary>After the other systems' fixed work (animation advanced at the physics rate).</summary>
    public override int Order => 100;

    /// <summary>The engine world (tests and benchmarks only).</summary>
    internal World World => world;

    /// <summary>Gravity in m/s² (default (0, −9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set { if (MathX.IsFinite(value)) world.Gravity = value; }
    }

    /// <summary>Solver substeps per fixed step (default 4: joints of falling ragdolls stay closed).
    /// Each substep costs about as much as the rest of the step together.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Bodies currently simulated.</summary>
    public int BodyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < bodies.Count; i++) if (bodies[i].Body != null) n++;
            return n;
        }
    }

    /// <summary>Colliders currently simulated.</summary>
    public int ColliderCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < colliders.Count; i++) if (colliders[i].Shape != null) n++;
            return n;
        }
    }

    public override void FixedStep()
    {
        PrepareStep();
        SyncIn(Time.FixedDeltaTime);
        stepping = true;
        try { world.Step(Time.FixedDeltaTime, multiThread: false); }
        finally { stepping = false; }
        SyncOut();
        FinishTriggers();
        Deliver();
    }

    public override void EndOfFrame()
    {
        if (Rendering.DebugDraw.Enabled) DrawColliders();
    }

    public override void Dispose()
    {
        world.Dispose();
        bodies.Clear(); colliders.Clear(); staticColliders.Clear(); dirtyColliders.Clear(); dirtyBodies.Clear();
        joints.Clear(); springs.Clear(); pairRecheck.Clear();
        ignoredPairs.Clear(); ignoring.Clear(); forgottenIgnoring.Clear(); jointPairs.Clear();
        ClearEvents();
    }

    // ---- Settings ----

    /// <summary>Stops (or restores) collisions and trigger events between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32) throw new ArgumentOutOfRangeException(layerA < 0 || layerA >= 32 ? nameof(layerA) : nameof(layerB));
        if (ignore)
        {
            layerMasks[layerA] &= ~(1u << layerB);
            layerMasks[layerB] &= ~(1u << layerA);
            DropContacts();
        }
        else
        {
            layerMasks[layerA] |= 1u << layerB;
            layerMasks[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (layerMasks[layerA] & (1u << layerB)) == 0;

    /// <summary>Stops (or restores) collisions and trigger events between two colliders. Kept until
    /// undone or until either collider is destroyed.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        ulong key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            if (a.IsDestroyed || b.IsDestroyed || !ignoredPairs.Add(key)) return;
            CountIgnored(a, 1);
            CountIgnored(b, 1);
            RemoveArbiter(a, b);
            triggerNow.Remove(key);
            triggerPrev.Remove(key);
        }
        else if (ignoredPairs.Remove(key))
        {
            CountIgnored(a, -1);
            CountIgnored(b, -1);
            RecheckPairs(a.Shape?.RigidBody);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a != null && b != null && !a.IsDestroyed && !b.IsDestroyed && ignoredPairs.Contains(PairKey(a.Id, b.Id));

    internal static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    static ulong BodyPairKey(JBody a, JBody b) => a.RigidBodyId < b.RigidBodyId
        ? (a.RigidBodyId << 32) ^ b.RigidBodyId
        : (b.RigidBodyId << 32) ^ a.RigidBodyId;

    void RemoveArbiter(Collider a, Collider b)
    {
        if (a.Shape == null || b.Shape == null || stepping) return;
        ulong ia = a.Shape.ShapeId, ib = b.Shape.ShapeId;
        if (world.GetArbiter(Math.Min(ia, ib), Math.Max(ia, ib), out var arb)) world.Remove(arb);
    }

    /// <summary>Drops every cached contact so that new filter settings apply to touching pairs too.</summary>
    void DropContacts()
    {
        if (stepping) return;
        for (int i = 0; i < bodies.Count; i++) bodies[i].Body?.ClearContactCache();
        for (int i = 0; i < staticColliders.Count; i++) staticColliders[i].StaticBody?.ClearContactCache();
    }

    // ---- Registration ----

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        colliders.Add(c);
        MarkDirty(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        dirtyColliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        RemoveShape(c);
        colliders.Remove(c);
        c.Dirty = false;
        dirtyColliders.Remove(c);
        DropPairsOf(c);
    }

    void CountIgnored(Collider c, int change)
    {
        c.IgnoredCount += change;
        if (c.IgnoredCount == change && change > 0) ignoring[c.Id] = c;
        else if (c.IgnoredCount <= 0) { c.IgnoredCount = 0; ignoring.Remove(c.Id); }
    }

    /// <summary>The collider is destroyed: its ignored pairs go before the next step. Ids are never
    /// reused, so until then they stand for nothing.</summary>
    internal void Forget(Collider c)
    {
        Unregister(c);
        c.SpareShape = null;
        if (c.IgnoredCount == 0) return;
        c.IgnoredCount = 0;
        ignoring.Remove(c.Id);
        forgottenIgnoring.Add(c.Id);
    }

    /// <summary>Drops the ignored pairs of the colliders destroyed since the last step, in one pass.</summary>
    internal void DropForgottenPairs()
    {
        if (forgottenIgnoring.Count == 0) return;
        foreach (var key in ignoredPairs)
        {
            int lo = (int)(uint)(key >> 32), hi = (int)(uint)key;
            if (forgottenIgnoring.Contains(lo) || forgottenIgnoring.Contains(hi)) scratchPairs.Add(key);
        }
        for (int i = 0; i < scratchPairs.Count; i++)
        {
            ulong key = scratchPairs[i];
            ignoredPairs.Remove(key);
            int lo = (int)(uint)(key >> 32), hi = (int)(uint)key;
            if (ignoring.TryGetValue(forgottenIgnoring.Contains(lo) ? hi : lo, out var other)) CountIgnored(other, -1);
        }
        scratchPairs.Clear();
        forgottenIgnoring.Clear();
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Participating) return;
        rb.Participating = true;
        bodies.Add(rb);
        bodyOrderDirty = true;
        MarkDirty(rb);
        RecheckCollidersBelow(rb);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.Dirty) return;
        rb.Dirty = true;
        dirtyBodies.Add(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Participating) return;
        rb.Participating = false;
        bodies.Remove(rb);
        rb.Dirty = false;
        dirtyBodies.Remove(rb);
        RemoveBody(rb);
        RecheckCollidersBelow(rb);
    }

    /// <summary>Colliders under a body that appeared or went away may belong elsewhere now.</summary>
    void RecheckCollidersBelow(Rigidbody rb)
    {
        if (rb.SceneObject.IsDestroyed) return;
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.Registered && (c.Resolved == rb || c.FindRigidbody() != c.Resolved)) MarkDirty(c);
        }
        scratchColliders.Clear();
    }

    internal void Register(Joint j)
    {
        if (j.Registered) return;
        j.Registered = true;
        j.Dirty = true;
        joints.Add(j);
        if (j is SpringJoint s) springs.Add(s);
    }

    internal void Unregister(Joint j)
    {
        if (!j.Registered) return;
        j.Registered = false;
        DetachJoint(j);
        joints.Remove(j);
        if (j is SpringJoint s) springs.Remove(s);
    }

    /// <summary>Logs a problem with <paramref name="owner"/> once, until the flag is cleared.</summary>
    internal static void ReportOnce(Component owner, ref bool reported, string problem, LogLevel level = LogLevel.Warning)
    {
        if (reported) return;
        reported = true;
        Log.Write(level, $"Physics: {owner.GetType().Name} on '{owner.SceneObject.Name}' {problem}.");
    }
}
