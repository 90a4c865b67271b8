using System.Collections;

namespace Quorrel.Engine.Core;

/// <summary>Where a component is in its life.</summary>
public enum LifeStage { Created, Awake, Started, Destroyed }

/// <summary>Behaviour attached to a scene object. Override the hooks you need; the engine calls
/// only the per-frame hooks a type actually overrides.</summary>
/// <remarks>
/// Order: <see cref="Awake"/> once, when the object is first active in the hierarchy (even if the
/// component is disabled); <see cref="OnEnable"/> whenever enabled and active; <see cref="Start"/>
/// once at the beginning of the first frame after creation in which it is enabled; then
/// <see cref="FixedUpdate"/>, <see cref="Update"/>, <see cref="LateUpdate"/>; <see cref="OnDisable"/>
/// and <see cref="OnDestroy"/>. Inside a template or scene build, Awake and OnEnable wait until the
/// whole tree is built, so builders may set fields after adding a component.
/// </remarks>
public abstract class Component : EngineObject
{
    bool enabled = true;

    // Set by AttachTo; never null for a component the engine hands out.
    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;

    public LifeStage LifeStage { get; internal set; }

    /// <summary>Engine bookkeeping: whether OnEnable ran without a matching OnDisable.</summary>
    internal bool IsEnabledCalled { get; set; }
    internal bool StartPending { get; set; }
    internal int CreatedFrame { get; set; }
    internal ComponentHooks Hooks { get; private set; } = null!;
    internal bool Listed { get; set; }
    internal List<RoutineHandle>? Routines { get; set; }

    public override string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            if (SceneObject.ActiveInHierarchy) EngineLoop.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; it stops when the object is deactivated or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => EngineLoop.Routines.Start(this, routine);

    /// <summary>Stops <paramref name="handle"/>'s routine and starts <paramref name="routine"/> in its place.
    /// A handle this component started is reused, so restarting allocates nothing; keep it in one place
    /// only, since it then stands for the new routine. A <see cref="StepRoutine"/> begins again at its first step.</summary>
    public RoutineHandle RestartRoutine(RoutineHandle? handle, IEnumerator routine) => EngineLoop.Routines.Restart(this, handle, routine);

    /// <summary>Stops a routine; a null or finished handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => EngineLoop.Routines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time, unless the object goes inactive first.</summary>
    public RoutineHandle Invoke(Action action, float delay) => StartRoutine(InvokeRoutine(action, delay));

    static IEnumerator InvokeRoutine(Action action, float delay)
    {
        yield return Wait.For(delay);
        action();
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    internal void AttachTo(SceneObject owner)
    {
        SceneObject = owner;
        Hooks = ComponentHooks.For(GetType());
        CreatedFrame = Time.FrameCount;
    }
}
