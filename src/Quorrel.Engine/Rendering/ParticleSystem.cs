using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>Emits, moves and draws particles: continuous emission and bursts from a sphere or cone,
/// with start values, size and colour over life and gravity, kept in local or world space.</summary>
/// <remarks>
/// Simulated after LateUpdate (on scaled time, or real time with <see cref="UseUnscaledTime"/>) while
/// playing, and while stopped until its last particle dies. <see cref="Simulate"/> advances by a given
/// time and leaves the system paused, so a caller that drives it every frame owns its clock.
/// Enabling the object restarts it when <see cref="PlayOnAwake"/> is set; disabling clears it.
/// The transform's scale is not applied to shapes or particles. No allocation per frame once the
/// particle buffer (of <see cref="Capacity"/>) exists.
/// </remarks>
public sealed partial class ParticleSystem : Component, ISlotted
{
    /// <summary>Gravity that <see cref="GravityModifier"/> scales (m/s²).</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    [ThreadStatic] static List<ParticleSystem>? subtree;

    enum PlayState { Stopped, Playing, Paused }

    Particle[] particles = [];
    int count;
    PlayState state;
    bool emitting;
    float time;
    float emitAccumulator;
    uint rng;

    int ISlotted.Slot { get; set; } = -1;

    public ParticleSystem() => RandomSeed = Rng.NextStreamSeed();

    // Main
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle takes one of these colours at random instead of <see cref="StartColor"/>.</summary>
    public Color[]? StartColors { get; set; }

    /// <summary>Degrees per second added to each particle's rotation.</summary>
    public float RotationSpeed { get; set; }
    public float GravityModifier { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int Capacity { get; set; } = 1000;

    /// <summary>Runs on real time, unaffected by <see cref="Time.TimeScale"/>.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed of the system's own random sequence (set it for repeatable effects).</summary>
    public uint RandomSeed { get => rng; set => rng = value == 0 ? 1u : value; }

    // Emission
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public ParticleBurst[] Bursts { get; set; } = [];

    // Shape
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    // Over lifetime
    /// <summary>Multiplies the start size over the normalised age.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over the normalised age.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    // Renderer
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Billboard texture; null draws a soft round dot.</summary>
    public Texture? Texture { get; set; }

    // State
    public bool IsPlaying => state == PlayState.Playing;
    public bool IsPaused => state == PlayState.Paused;
    public bool IsStopped => state == PlayState.Stopped;

    /// <summary>Whether new particles are still being emitted.</summary>
    public bool IsEmitting => emitting && state != PlayState.Stopped;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    internal ReadOnlySpan<Particle> LiveParticles => particles.AsSpan(0, count);

    protected internal override void OnEnable()
    {
        RenderWorld.Get().ParticleSystems.Add(this);
        if (PlayOnAwake) { ClearSelf(); Restart(); }
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Get().ParticleSystems.Remove(this);
        ClearSelf();
        state = PlayState.Stopped;
        emitting = false;
    }

    /// <summary>Starts emitting (from the beginning when stopped, where it was when paused).</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps.PlaySelf();
    }

    /// <summary>Freezes the system and its particles.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
            if (ps.state != PlayState.Stopped || ps.count > 0) ps.state = PlayState.Paused;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps.state = PlayState.Stopped;
            ps.emitting = false;
            if (clear) ps.ClearSelf();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps.ClearSelf();
    }

    /// <summary>Advances by <paramref name="seconds"/> and leaves the system paused. With
    /// <paramref name="restart"/> it first clears and rewinds; a stopped, empty system starts from the beginning.</summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = false)
    {
        foreach (var ps in Targets(withChildren))
        {
            if (restart) { ps.ClearSelf(); ps.Restart(); }
            else if (ps.state == PlayState.Stopped && ps.count == 0) ps.Restart();
            ps.Advance(seconds);
            ps.state = PlayState.Paused;
        }
    }

    /// <summary>Emits <paramref name="particleCount"/> particles now, whatever the state.</summary>
    public void Emit(int particleCount)
    {
        CapturePose();
        for (int i = 0; i < particleCount; i++) EmitOne(0f);
    }

    /// <summary>Whether particles are alive or still to be emitted.</summary>
    /// <remarks>Takes an explicit argument so that <c>ps.IsAlive()</c> stays the engine's destroyed-object check.</remarks>
    public bool IsAlive(bool withChildren)
    {
        foreach (var ps in Targets(withChildren))
            if (ps.count > 0 || (ps.IsEmitting && (ps.Looping || ps.time < ps.Duration))) return true;
        return false;
    }

    /// <summary>Copies live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(count, buffer.Length);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Makes the particle buffer hold <see cref="Capacity"/> particles now, so that a burst played
    /// later (a one-shot effect built inactive) grows nothing in the frame it plays.</summary>
    public void Reserve() => EnsureBuffer(Math.Max(Capacity, 0));

    /// <summary>Replaces the live particles with the first <paramref name="particleCount"/> of
    /// <paramref name="buffer"/> (at most <see cref="Capacity"/>).</summary>
    public void SetParticles(Particle[] buffer, int particleCount)
    {
        int n = Math.Clamp(particleCount, 0, Math.Min(buffer.Length, Math.Max(Capacity, 0)));
        EnsureBuffer(n);
        Array.Copy(buffer, particles, n);
        count = n;
    }

    /// <summary>A simulation-space position in world space.</summary>
    public Vector3 SimulationToWorld(Vector3 position) =>
        SimulationSpace == ParticleSimulationSpace.World ? position : Transform.Position + Vector3.Transform(position, Transform.Rotation);

    /// <summary>A world position in simulation space.</summary>
    public Vector3 WorldToSimulation(Vector3 world) =>
        SimulationSpace == ParticleSimulationSpace.World ? world : Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    /// <summary>The size of a particle now.</summary>
    public float CurrentSize(in Particle p) => p.StartSize * (SizeOverLifetime?.Evaluate(p.NormalizedAge) ?? 1f);

    /// <summary>The colour of a particle now.</summary>
    public Color CurrentColor(in Particle p) => ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    List<ParticleSystem> Targets(bool withChildren)
    {
        var list = subtree ??= new List<ParticleSystem>();
        list.Clear();
        if (withChildren) SceneObject.GetComponentsInChildren(list, includeInactive: true);
        if (!list.Contains(this)) list.Insert(0, this);
        return list;
    }

    void PlaySelf()
    {
        if (state == PlayState.Playing) return;
        if (state == PlayState.Paused) { state = PlayState.Playing; return; }
        Restart();
    }

    void Restart()
    {
        time = 0f;
        emitAccumulator = 0f;
        emitting = true;
        state = PlayState.Playing;
    }

    void ClearSelf() => count = 0;

    void EnsureBuffer(int needed)
    {
        if (particles.Length >= needed) return;
        Array.Resize(ref particles, Math.Max(needed, Math.Min(Math.Max(Capacity, 1), Math.Max(16, particles.Length * 2))));
    }
}
