/*
 * Advances the particles in time: Advance splits a span into short steps, and each StepOnce
 * captures pose and gravity, ages and moves the live particles, then emits new ones. Emission
 * turns the rate and the bursts into EmitOne calls, passing each particle's age at the end of the
 * step so that it starts already moved. CapturePose must run before EmitOne, which reads the
 * captured values. Live particles fill the first count slots of the buffer, in no fixed order.
 */
using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

public sealed partial class ParticleSystem
{
    // Long advances are split so that motion and emission times stay close to frame-by-frame play.
    const float MaxStep = 1f / 30f;

    Vector3 stepPosition;
    Quaternion stepRotation;
    Vector3 stepGravity;

    /// <summary>The frame's own advance, called by the render world after LateUpdate.</summary>
    internal void StepAutomatic()
    {
        if (state == PlayState.Playing || (state == PlayState.Stopped && count > 0))
            Advance(UseUnscaledTime ? Core.Time.UnscaledDeltaTime : Core.Time.DeltaTime);
    }

    void Advance(float seconds)
    {
        // Written as a negated test so that NaN is turned away along with zero and negative spans.
        if (!(seconds > 0f)) return;
        // The small tolerance keeps rounding from adding a step when the span is a whole multiple
        // of MaxStep; 0.05 s gives 1.5, so two steps of 0.025 s.
        int steps = Math.Max(1, (int)MathF.Ceiling(seconds / MaxStep - 1e-4f));
        float dt = seconds / steps;
        for (int i = 0; i < steps; i++) StepOnce(dt);
    }

    /// <summary>Takes the transform's pose and the gravity in simulation space for the coming emission.</summary>
    void CapturePose()
    {
        stepPosition = Transform.Position;
        stepRotation = Transform.Rotation;
        var g = Gravity * GravityModifier;
        stepGravity = SimulationSpace == ParticleSimulationSpace.World ? g : Vector3.Transform(g, Quaternion.Conjugate(stepRotation));
    }

    void StepOnce(float dt)
    {
        CapturePose();

        var gdt = stepGravity * dt;
        float spin = RotationSpeed * dt;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                // The last live particle fills the gap, and i steps back so that it is aged in
                // this pass too.
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += gdt;
            p.Position += p.Velocity * dt;
            p.Rotation += spin;
        }

        // Runs after the loop because EmitOne has already moved new particles by their age; the
        // loop would move them twice.
        if (emitting && state != PlayState.Stopped) Emission(dt);
        if (!emitting && count == 0 && state == PlayState.Playing) state = PlayState.Stopped;
    }

    void Emission(float dt)
    {
        // The floor keeps the wrap loop below finite when Duration is zero or negative.
        float duration = MathF.Max(Duration, 0.01f);
        float prev = time;
        float now = time + dt;

        float window = Looping ? dt : MathF.Max(0f, MathF.Min(now, duration) - prev);
        if (RateOverTime > 0f && window > 0f)
        {
            // The fraction carries over between steps: rate 10 over 0.025 s adds about 0.25, so
            // roughly every fourth step emits one.
            emitAccumulator += RateOverTime * window;
            int n = (int)emitAccumulator;
            emitAccumulator -= n;
            // Ages sit at the middle of equal slices: two particles in 0.02 s get 0.005 and 0.015.
            for (int k = 0; k < n; k++) EmitOne(window * (k + 0.5f) / n);
        }

        FireBursts(prev, MathF.Min(now, duration), now);
        while (now >= duration)
        {
            if (!Looping)
            {
                emitting = false;
                now = duration;
                break;
            }
            now -= duration;
            FireBursts(0f, now, now);
        }
        time = now;
    }

    void FireBursts(float from, float to, float stepEnd)
    {
        var bursts = Bursts;
        for (int b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            for (int c = 0; c < cycles; c++)
            {
                float at = burst.Time + c * burst.Interval;
                // The range is half-open, so a burst exactly on a step boundary belongs to the
                // step that starts there.
                if (at >= from && at < to)
                    for (int k = 0; k < burst.Count; k++) EmitOne(MathF.Max(0f, stepEnd - at));
            }
        }
    }

    void EmitOne(float age)
    {
        if (count >= Capacity) return;
        EnsureBuffer(count + 1);

        Vector3 pos, dir;
        if (Shape == ParticleShape.Sphere)
        {
            var u = InsideUnitSphere();
            pos = u * ShapeRadius;
            float l = u.Length();
            // Too near the centre the outward direction is undefined, so a random one is used.
            dir = l > 1e-4f ? u / l : OnUnitSphere();
        }
        else
        {
            var d = InsideUnitDisc();
            // Directions widen from straight ahead at the disc's centre to the full angle at its
            // rim; the clamp keeps the tangent finite.
            float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathX.Deg2Rad);
            pos = new Vector3(d.X * ShapeRadius, d.Y * ShapeRadius, 0f);
            dir = Vector3.Normalize(new Vector3(d.X * spread, d.Y * spread, 1f));
        }
        float speed = Sample(StartSpeed);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = stepPosition + Vector3.Transform(pos, stepRotation);
            dir = Vector3.Transform(dir, stepRotation);
        }

        var colors = StartColors;
        var p = new Particle
        {
            Position = pos,
            Velocity = dir * speed,
            StartLifetime = MathF.Max(Sample(StartLifetime), 1e-3f),
            StartSize = Sample(StartSize),
            StartColor = colors is { Length: > 0 } ? colors[(int)(NextFloat() * colors.Length) % colors.Length] : StartColor,
            Rotation = Sample(StartRotation),
        };
        p.RemainingLifetime = p.StartLifetime - age;
        if (p.RemainingLifetime <= 0f) return;
        if (age > 0f)
        {
            p.Velocity += stepGravity * age;
            p.Position += p.Velocity * age;
            p.Rotation += RotationSpeed * age;
        }
        particles[count++] = p;
    }

    /// <summary>
    /// A fixed range draws no random number, so widening one shifts the later values of a seeded
    /// sequence.
    /// </summary>
    float Sample(FloatRange r) => r.Min == r.Max ? r.Min : r.Lerp(NextFloat());

    /// <summary>Uniform in [0, 1) from the system's own xorshift sequence.</summary>
    float NextFloat()
    {
        // Zero would repeat forever; the RandomSeed setter replaces it with 1.
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        // The top 24 bits fit a float exactly, so the result stays below 1.
        return (x >> 8) * (1f / 16777216f);
    }

    Vector3 InsideUnitSphere()
    {
        // Points of the enclosing cube are redrawn until one lands inside, which keeps the density
        // even but uses a varying number of draws.
        while (true)
        {
            var v = new Vector3(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            float l = v.LengthSquared();
            if (l > 1e-4f) return v / MathF.Sqrt(l);
        }
    }

    Vector2 InsideUnitDisc()
    {
        while (true)
        {
            var v = new Vector2(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
