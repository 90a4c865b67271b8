namespace Quorrel.Engine.Rendering;

/// <summary>A number of particles emitted at once at <see cref="Time"/> seconds into each cycle of the system.</summary>
/// <param name="Time">Seconds from the start of the cycle.</param>
/// <param name="Count">Particles emitted.</param>
/// <param name="Cycles">How many times it fires per system cycle (at least 1).</param>
/// <param name="Interval">Seconds between repeats when <paramref name="Cycles"/> &gt; 1.</param>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);
