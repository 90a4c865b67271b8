using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;

namespace Quorrel.Actors;

/// <summary>Plays a character's animation states by name, fading the others out over
/// <see cref="mixDuration"/>, with a priority queue, progress queries, manually weighted states and a
/// per-layer IK callback. Built on one animation graph: a layer mixer whose input i is the clip player
/// of slot i.</summary>
/// <remarks>
/// Slot 0 is a hidden base state that plays the first configured state's clip at weight 1, so weight
/// the real states leave over never shows the bind pose. Slots 1..n are the configured states.
/// The per-frame work (queue and fade, in <see cref="Update"/>) loops over the slots and allocates nothing;
/// the graph then advances on scaled game time and writes the skeleton after the Updates.
/// Unknown state names are programming errors and throw from the name lookup.
/// </remarks>
public sealed partial class SimpleAnimator : Component
{
    /// <summary>Reserved name of the base slot; never configured by callers.</summary>
    internal const string BaseStateName = "\u0000base";

    const string OutputName = "SimpleAnimator";
    const float WeightEpsilon = 1e-5f;

    bool isInitialized;
    AnimationGraph? graph;
    LayerMixer? mixer;
    AnimationOutput? output;
    int currentState;
    readonly List<string> stateQueue = new();
    float speedMultiplier = 1f;
    readonly Dictionary<string, int> stateIndexDict = new(StringComparer.Ordinal);
    ClipPlayer[] clips = Array.Empty<ClipPlayer>();
    Action<Animator, int>? ikHandler;
    Animator? hookedAnimator;

    /// <summary>Time of a full fade-out in seconds; 0 switches states instantly.</summary>
    public float mixDuration = 0.2f;

    /// <summary>Whether every clip player takes part in the IK pass (and so raises <see cref="onAnimatorIK"/>).</summary>
    public bool enableIK;

    /// <summary>Raised in each IK pass with (engine animator, layer index).</summary>
    public OnAnimatorIKEvent? onAnimatorIK = new();

    /// <summary>The configured states; after <see cref="Initialize"/> the slot table (base slot first).</summary>
    public StateInfo[] states = Array.Empty<StateInfo>();

    /// <summary>The driven engine animator, found among this object's children at initialisation.</summary>
    public Animator Animator { get; private set; } = null!;

    public bool IsInitialized => isInitialized;
    public AnimationGraph? Graph => graph;
    public LayerMixer? Mixer => mixer;
    public AnimationOutput? Output => output;

    /// <summary>Slot index of the current state.</summary>
    public int CurrentStateIndex => currentState;

    /// <summary>Number of slots (configured states + the base slot).</summary>
    public int SlotCount => states.Length;

    /// <summary>The names waiting in the queue, first to play first.</summary>
    public IReadOnlyList<string> StateQueue => stateQueue;

    /// <summary>A copy of the current slot's state.</summary>
    public StateInfo CurrentState => states[currentState];

    /// <summary>Local time of the current state over its clip length, clamped to 0..1 (stays 1 for loops).</summary>
    public float CurrentStateProgress => Progress(currentState);

    /// <summary>Position within the current loop of the current state's clip, 0..1.</summary>
    public float CurrentAnimationProgress
    {
        get
        {
            float len = states[currentState].clip.Length;
            if (len <= 0f) return 1f;
            return MathX.Clamp01(clips[currentState].Time % (len + 0.01f) / len);
        }
    }

    public string? CurrentStateData => states[currentState].data;

    public float CurrentStateWeight => mixer!.GetInputWeight(currentState);

    /// <summary>True when the current state's window is (0, 0) or holds the progress (ends included).</summary>
    public bool IsCurrentStateEffective
    {
        get
        {
            var w = states[currentState].effectiveDuration;
            if (w.X == 0f && w.Y == 0f) return true;
            float p = CurrentStateProgress;
            return w.X <= p && p <= w.Y;
        }
    }

    public bool IsCurrentStateFinished => CurrentStateProgress >= 1f;

    protected override void Awake()
    {
        ikHandler = OnIKPass;
        graph = AnimationGraph.Create(SceneObject.Name + "." + OutputName);
        if (states.Length > 0) Initialize(states);
    }

    /// <summary>Builds the slot table, the mixer and a clip player per slot, plays the first configured
    /// state (forced) and starts the graph on the animator found among the children.</summary>
    public void Initialize(StateInfo[] configured)
    {
        var g = graph ?? throw new InvalidOperationException("SimpleAnimator is not awake yet.");
        if (isInitialized && mixer != null)
        {
            mixer.Destroy();
            for (int i = 0; i < clips.Length; i++) clips[i].Destroy();
        }

        int n = configured.Length;
        var table = new StateInfo[n + 1];
        table[0] = new StateInfo(BaseStateName, configured[0].clip);
        Array.Copy(configured, 0, table, 1, n);
        states = table;

        mixer = new LayerMixer(g, n + 1);
        stateIndexDict.Clear();
        clips = new ClipPlayer[n + 1];
        for (int i = 0; i <= n; i++)
        {
            stateIndexDict[states[i].name] = i;
            var player = new ClipPlayer(g, states[i].clip) { ApplyIK = enableIK };
            mixer.ConnectInput(i, player, 0f);
            clips[i] = player;
            if (states[i].avatarMask != null) mixer.SetLayerMask(i, states[i].avatarMask);
        }
        SetWeight(0, 1f);
        Play(states[1].name, true);

        var animator = SceneObject.GetComponentInChildren<Animator>(true)
            ?? throw new InvalidOperationException($"SimpleAnimator on '{SceneObject.Name}' found no Animator among its children.");
        Animator = animator;
        if (hookedAnimator != animator)
        {
            if (hookedAnimator.IsAlive()) hookedAnimator.IKPass -= ikHandler;
            animator.IKPass += ikHandler;
            hookedAnimator = animator;
        }
        if (output == null || output.Target != animator) output = g.CreateOutput(OutputName, animator, mixer);
        else output.Source = mixer;
        g.Play();

        stateQueue.Clear();
        isInitialized = true;
    }

    /// <summary>Makes <paramref name="name"/> the current state. A non-looping clip restarts; a looping one
    /// continues. Forced (or with no mix duration) the weights switch at once; otherwise the fade does it.</summary>
    public void Play(string name, bool forced = false)
    {
        currentState = stateIndexDict[name];
        ref var s = ref states[currentState];
        mixer!.Speed = s.speed;
        if (!s.clip.Loop) clips[currentState].SetTime(0f);
        if (forced || mixDuration == 0f)
        {
            for (int i = 1; i < states.Length; i++)
                if (!states[i].isManual) SetWeight(i, i == currentState ? 1f : 0f);
        }
    }

    /// <summary>Appends <paramref name="name"/> to the queue (dropping an earlier entry of it) and tries the queue.</summary>
    public void Queue(string name)
    {
        stateQueue.Remove(name);
        stateQueue.Add(name);
        TryQueue();
    }

    public void FlushQueue() => stateQueue.Clear();

    /// <summary>Sets a slot's weight directly (meant for manual states).</summary>
    public void Blend(string name, float weight) => SetWeight(stateIndexDict[name], weight);

    public float GetStateWeight(string name) => mixer!.GetInputWeight(stateIndexDict[name]);

    public float GetProgress(string name) => Progress(stateIndexDict[name]);

    public void SetProgress(string name, float progress)
    {
        int i = stateIndexDict[name];
        clips[i].SetTime(states[i].clip.Length * progress);
    }

    public void ResetCurrentState() => clips[currentState].SetTime(0f);

    public float GetSpeedMultiplier() => speedMultiplier;

    /// <summary>Scales the current state's clip speed and the fade rate (by its magnitude).</summary>
    public void SetSpeedMultiplier(float multiplier)
    {
        speedMultiplier = multiplier;
        clips[currentState].Speed = states[currentState].speed * multiplier;
    }

    public StateInfo GetStateInfo(string name) => states[stateIndexDict[name]];

    public bool HasState(string name) => stateIndexDict.ContainsKey(name);

    /// <summary>The clip player of slot <paramref name="index"/>.</summary>
    public ClipPlayer GetClipPlayer(int index) => clips[index];

    /// <summary>Puts a player of <paramref name="clipAnim"/> in the slot of <paramref name="stateName"/>, at
    /// weight 0 until the next weight update. Progress keeps using the configured clip's length.</summary>
    public void ChangeClip(string stateName, AnimationClip clipAnim)
    {
        for (int i = 1; i < states.Length; i++)
        {
            if (states[i].name != stateName) continue;
            var player = new ClipPlayer(graph!, clipAnim) { ApplyIK = enableIK };
            var old = clips[i];
            mixer!.DisconnectInput(i);
            mixer.ConnectInput(i, player, 0f);
            clips[i] = player;
            old.Destroy();
            if (states[i].avatarMask != null) mixer.SetLayerMask(i, states[i].avatarMask);
        }
    }

    protected override void Update()
    {
        if (!isInitialized) return;
        TryQueue();
        if (mixDuration > 0f)
        {
            float remaining = 1f;
            float rate = Time.DeltaTime / (mixDuration / MathF.Abs(speedMultiplier));
            for (int i = 1; i < states.Length; i++)
            {
                if (i == currentState || states[i].isManual) continue;
                float w = MathX.Clamp01(mixer!.GetInputWeight(i) - rate);
                // Rounding must not leave a finished fade a hair above 0 (and its clip running).
                if (w < WeightEpsilon) w = 0f;
                SetWeight(i, w);
                remaining -= w;
            }
            SetWeight(currentState, remaining);
        }
    }

    protected override void OnDestroy()
    {
        if (hookedAnimator.IsAlive()) hookedAnimator.IKPass -= ikHandler;
        hookedAnimator = null;
        graph?.Destroy();
    }

    void TryQueue()
    {
        if (stateQueue.Count == 0) return;
        var name = stateQueue[0];
        if (CurrentStateProgress < 1f && states[stateIndexDict[name]].priority < states[currentState].priority) return;
        stateQueue.RemoveAt(0);
        Play(name, false);
    }

    /// <summary>A slot only advances while it has weight; at 0 it pauses and rewinds.</summary>
    void SetWeight(int slot, float weight)
    {
        mixer!.SetInputWeight(slot, weight);
        var player = clips[slot];
        if (weight <= 0f)
        {
            if (player.IsPlaying)
            {
                player.Pause();
                player.SetTime(0f);
            }
        }
        else if (player.IsPaused) player.Resume();
    }

    float Progress(int slot)
    {
        float len = states[slot].clip.Length;
        return len > 0f ? MathX.Clamp01(clips[slot].Time / len) : 1f;
    }

    void OnIKPass(Animator animator, int layerIndex) => onAnimatorIK?.Invoke(animator, layerIndex);
}
