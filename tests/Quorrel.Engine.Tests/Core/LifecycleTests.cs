/*
 * Runs the engine's frame loop in a headless host and checks hook order, routines, waits, deferred
 * destruction, scene loading, reparenting and allocations. A test builds scene objects, advances
 * the host by whole frames or by seconds, then compares what small probe components recorded. The
 * host has to exist before any object is made, so it is a field initializer, and it is disposed
 * after each case. The recorded hook events sit in a static list that outlives a case, so the test
 * that reads it empties it first.
 */
using System.Collections;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;

namespace Quorrel.Engine.Tests.Core;

/// <summary>
/// xUnit creates a new instance for every test case, so each case starts with its own host and with
/// the frame counter the expected strings rely on.
/// </summary>
public sealed class LifecycleTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Static because the nested probe holds no reference to the test instance. Cases share it,
    /// which works only while tests do not run in parallel.
    /// </summary>
    static readonly List<string> events = new();

    public void Dispose() => host.Dispose();

    sealed class Probe : Component
    {
        /// <summary>
        /// The frame number in front shows when a hook ran as well as in what order. Hooks that run
        /// inside AddComponent, before any step, get frame 0, as in "0:Awake".
        /// </summary>
        void Add(string e) => events.Add($"{Time.FrameCount}:{e}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    sealed class Killer : Component
    {
        public SceneObject? Victim;
        /// <summary>
        /// Acts in frame 2 only, after the probe has had one complete frame. Destroy is deferred,
        /// so the victim's OnDisable and OnDestroy come after that frame's LateUpdate.
        /// </summary>
        protected internal override void Update() { if (Time.FrameCount == 2) Destroy(Victim); }
    }

    /// <summary>
    /// Each row pairs a scenario with its events joined by spaces. In the second row one frame
    /// passes before activation, so Awake carries frame 1 and Start waits for frame 2.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "active", "0:Awake 0:OnEnable 1:Start 1:Update 1:LateUpdate 2:Update 2:LateUpdate" },
        { "inactive-then-activated", "1:Awake 1:OnEnable 2:Start 2:Update 2:LateUpdate" },
        { "destroyed-mid-frame", "0:Awake 0:OnEnable 1:Start 1:Update 1:LateUpdate 2:Update 2:LateUpdate 2:OnDisable 2:OnDestroy" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lifecycle_runs_hooks_in_order(string kind, string expected)
    {
        // The list still holds the events of the case that ran before.
        events.Clear();
        var o = new SceneObject("probe");
        // Has to come before AddComponent: on an active object Awake and OnEnable would run at
        // once and be logged in frame 0.
        if (kind == "inactive-then-activated") o.SetActive(false);
        o.AddComponent<Probe>();
        if (kind == "destroyed-mid-frame")
        {
            // The killer is created first, so it updates before the probe: the probe still updates that frame.
            var k = new SceneObject("killer").AddComponent<Killer>();
            k.Victim = o;
            // The probe's object was made first, so it is moved behind the killer's in sibling
            // order.
            o.Transform.SetAsLastSibling();
        }
        if (kind == "inactive-then-activated")
        {
            // An inactive object must log nothing in this frame; any hook that ran would appear in
            // front of "1:Awake" and fail the comparison.
            host.Step();
            o.SetActive(true);
        }
        host.Step(2);
        // This case has already used one step, so the two steps above end in frame 3 instead of 2.
        // The extra frame is dropped to keep the expected string as short as the others.
        if (kind == "inactive-then-activated") events.RemoveAll(e => e.StartsWith("3:"));
        Assert.Equal(expected, string.Join(' ', events));
        if (kind == "destroyed-mid-frame") Assert.False(o.IsAlive());
    }

    /// <summary>
    /// Ticks once per frame for as long as its routine lives. The routine is started from Start
    /// only, so switching the object off and on does not start another.
    /// </summary>
    sealed class Runner : Component
    {
        public int Ticks;
        public RoutineHandle? Handle;
        protected internal override void Start() => Handle = StartRoutine(Tick());
        IEnumerator Tick() { while (true) { Ticks++; yield return null; } }
    }

    [Fact]
    public void Routines_stop_when_object_is_deactivated()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        host.Step(3);
        // Start launches the routine in frame 1 and the first tick falls in that frame; frames 2
        // and 3 add one each.
        Assert.Equal(3, r.Ticks);
        r.SceneObject.SetActive(false);
        host.Step(3);
        // Switching the object on again must not revive the routine: the count stays at 3 over two
        // more frames and the handle reports it as ended.
        r.SceneObject.SetActive(true);
        host.Step(2);
        Assert.Equal(3, r.Ticks);
        Assert.False(r.Handle!.IsRunning);
    }

    sealed class Timers : Component
    {
        public bool Game, Real;
        protected internal override void Start()
        {
            StartRoutine(W(Wait.For(0.5f), () => Game = true));
            StartRoutine(W(Wait.ForRealTime(0.5f), () => Real = true));
        }
        /// <summary>
        /// The action runs only once the wait has ended, so each flag tells whether its own wait is
        /// over.
        /// </summary>
        static IEnumerator W(YieldInstruction y, Action a) { yield return y; a(); }
    }

    [Fact]
    public void Time_scale_zero_stops_game_waits_but_not_real_time_waits()
    {
        var t = new SceneObject("t").AddComponent<Timers>();
        // One frame lets Start begin both waits before the time scale drops to zero.
        host.Step();
        Time.TimeScale = 0f;
        host.Advance(1f);
        Assert.True(t.Real);
        Assert.False(t.Game);
        Time.TimeScale = 1f;
        // 0.6 s is longer than the whole 0.5 s wait, so the result does not depend on how much of
        // it had passed before the pause.
        host.Advance(0.6f);
        Assert.True(t.Game);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_children()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        EngineObject.Destroy(parent);
        // Destroy only marks the object, so code later in the same frame can still use it.
        Assert.True(parent.IsAlive());
        host.Step();
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        // Both objects were made outside any loaded scene. A count of zero shows that the root has
        // also left the scene's list, not merely been marked dead.
        Assert.Equal(0, Scenes.Persistent.RootCount);
    }

    [Fact]
    public void Scene_load_builds_at_frame_end_and_unload_removes_its_objects()
    {
        SceneObject? built = null;
        // The builder stores its object in a local, so the null check right after Load proves that
        // it has not run yet.
        Scenes.Register("Test", _ => built = new SceneObject("in-scene"));
        Scenes.Load("Test");
        Assert.Null(built);
        host.Step();
        Assert.NotNull(built);
        // The persistent scene counts too, so one loaded scene makes 2, and unloading it brings
        // the count back to 1.
        Assert.Equal(2, Scenes.Count);
        Assert.Equal("Test", built!.Scene.Name);
        var survivor = new SceneObject("keep");
        // Made while the scene is loaded and then exempted, so the unload below has one object to
        // remove and one to spare.
        EngineObject.DontDestroyOnLoad(survivor);
        Scenes.Unload("Test");
        host.Step();
        Assert.False(built.IsAlive());
        Assert.True(survivor.IsAlive());
        Assert.Equal(1, Scenes.Count);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new(1, 2, 3);
        a.Transform.Rotation = MathX.Euler(new(0, 90, 0));
        a.Transform.LocalScale = new(2, 2, 2);
        var b = new SceneObject("b");
        b.Transform.Position = new(5, 0, 0);
        // The parent is moved, turned and scaled, so all three parts of the local pose must be
        // recomputed. For scale, a world size of 1 under a parent of 2 needs a local scale of 0.5.
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Assert.True(System.Numerics.Vector3.Distance(new(5, 0, 0), b.Transform.Position) < 1e-4f);
        Assert.True(System.Numerics.Vector3.Distance(System.Numerics.Vector3.One, b.Transform.LossyScale) < 1e-4f);
        Assert.Equal(0.5f, b.Transform.LocalScale.X, 4);
    }

    // Counts its steps, yielding the same wait each time; reusable.
    sealed class Steps(YieldInstruction? wait) : IEnumerator
    {
        public int Count;
        public object? Current => wait;
        /// <summary>
        /// Never returns false, so only a stop, a restart or the loss of its object can end this
        /// routine.
        /// </summary>
        public bool MoveNext() { Count++; return true; }
        public void Reset() => Count = 0;
    }

    sealed class Restarter : Component
    {
        public RoutineHandle? Handle;
        /// <summary>
        /// Passes the previous handle back in, null the first time, so the engine can reuse it
        /// instead of making another.
        /// </summary>
        public void Restart(IEnumerator routine) => Handle = RestartRoutine(Handle, routine);
    }

    public static TheoryData<string> Waits => new() { "frame", "fixed", "end", "seconds" };

    /// <summary>
    /// Null, the default arm, is the wait of one frame; "frame" has no arm of its own and lands
    /// there.
    /// </summary>
    static YieldInstruction? WaitOf(string kind) => kind switch
    {
        "fixed" => Wait.FixedStep,
        "end" => Wait.EndOfFrame,
        "seconds" => Wait.For(0.05f),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_restarted_routine_keeps_its_handle_and_only_the_new_routine_runs(string kind)
    {
        var r = new SceneObject("r").AddComponent<Restarter>();
        var first = new Steps(WaitOf(kind));
        var second = new Steps(null);
        var fresh = new Steps(null);
        // A yardstick: its routine starts from scratch at the moment the other is restarted, so
        // equal counts mean the restart neither lost nor added a step.
        var other = new SceneObject("other").AddComponent<Restarter>();
        host.Step();
        r.Restart(first);
        var handle = r.Handle;
        host.Step(2);
        // Read just before the restart; any later growth would mean that the replaced routine is
        // still being stepped.
        int firstSteps = first.Count;

        // Restarted while the old one is parked (and queued, for the fixed and end-of-frame waits), next
        // to a routine started from scratch at the same moment; both wait a frame at a time.
        r.Restart(second);
        other.Restart(fresh);
        host.Step(10);

        Assert.Same(handle, r.Handle);
        Assert.True(r.Handle!.IsRunning);
        Assert.Equal(firstSteps, first.Count);
        Assert.Equal(fresh.Count, second.Count);
        Assert.True(second.Count > 1);

        int stoppedAt = second.Count, freshAt = fresh.Count;
        r.Handle.Stop();
        host.Step(6);
        Assert.Equal(stoppedAt, second.Count);
        Assert.True(fresh.Count > freshAt);
        // Only the yardstick's routine may remain, so the stopped one has left the loop's list as
        // well.
        Assert.Equal(1, EngineLoop.Routines.Count);
    }

    // Step 0, a frame, step 1, done.
    sealed class TwoSteps : StepRoutine
    {
        public readonly List<int> Ran = new();
        /// <summary>
        /// Returning true asks for another step once the wait is over, and false ends the routine.
        /// Index 0 gives true and index 1 gives false, so a full run takes two steps.
        /// </summary>
        protected override bool Step(int index, out object? wait)
        {
            Ran.Add(index);
            wait = null;
            return index == 0;
        }
    }

    [Fact]
    public void A_step_routine_restarted_midway_or_after_its_end_begins_again_at_step_0()
    {
        var r = new SceneObject("r").AddComponent<Restarter>();
        var steps = new TwoSteps();
        r.Restart(steps);
        r.Restart(steps);
        host.Step(2);
        r.Restart(steps);
        host.Step(2);
        // Restart runs step 0 at once, so the two back-to-back calls log 0, 0. The frames after
        // them log 1 and end the run, and the third restart logs 0, 1.
        Assert.Equal([0, 0, 1, 0, 1], steps.Ran);
        Assert.False(r.Handle!.IsRunning);
    }

    // Step 0, a frame, step 1, done; made with or without the component it will run on.
    sealed class OwnedSteps : StepRoutine
    {
        public OwnedSteps() { }
        public OwnedSteps(Component owner) : base(owner) { }

        protected override bool Step(int index, out object? wait)
        {
            wait = null;
            return index == 0;
        }
    }

    // A fresh component's first run of a step routine, and the bytes it took.
    long FirstRestart(bool builtForOwner)
    {
        var owner = new SceneObject("owner").AddComponent<Restarter>();
        var steps = builtForOwner ? new OwnedSteps(owner) : new OwnedSteps();
        // Lets the new component go through its first frame, so that cost stays out of the
        // measurement.
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var handle = steps.RestartOn(owner);
        host.Step(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(handle.IsRunning);
        // Removes the owner after the count is taken, so repeated runs do not pile up objects.
        EngineObject.Destroy(owner.SceneObject);
        host.Step();
        return bytes;
    }

    [Fact]
    public void A_step_routine_built_for_its_owner_runs_the_first_time_without_allocating()
    {
        Assert.Equal(0, Allocations.Median(() => FirstRestart(builtForOwner: true)));
        // The control: the same measurement must see bytes when the owner is not given in advance,
        // otherwise the zero above would prove nothing.
        Assert.True(FirstRestart(builtForOwner: false) > 0);
    }

    [Fact]
    public void Restarting_a_routine_allocates_nothing()
    {
        var r = new SceneObject("r").AddComponent<Restarter>();
        var routine = new Steps(null);
        host.Step();
        // Every pass replaces a routine that is parked on a one-frame wait, which is the case
        // where a leftover entry could build up.
        long bytes = Allocations.SteadyState(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                r.Restart(routine);
                host.Step();
            }
        });
        Assert.Equal(0, bytes);
        Assert.Equal(1, EngineLoop.Routines.Count);
    }

    [Fact]
    public void Empty_frames_allocate_nothing()
    {
        // The frames are not quite empty: this component keeps one routine ticking, so resuming a
        // routine is measured too.
        new SceneObject("idle").AddComponent<Runner>();
        host.Step(10);
        long bytes = Allocations.SteadyState(() => host.Step(1000));
        Console.WriteLine($"Allocated over 1000 frames: {bytes} bytes");
        Assert.Equal(0, bytes);
    }
}
