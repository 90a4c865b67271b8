/*
 * Checks particle systems by advancing a headless host and reading back counts, times and
 * positions. A helper builds quiet one-shot systems, and each test switches on just the emission
 * or motion it needs. The last test measures the bytes allocated when a burst starts, so its
 * helper keeps building and cleanup outside the measured stretch.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With no rate, speed or radius, particles come from the given bursts alone and stay where
    /// they appear. The lifetime of 10 seconds outlasts the tests that keep it, so counts change
    /// through emission, not death.
    /// </summary>
    static ParticleSystem Make(string name, Transform? parent = null, params ParticleBurst[] bursts)
    {
        var ps = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 2f;
        ps.RateOverTime = 0f;
        ps.Bursts = bursts;
        ps.StartLifetime = 10f;
        ps.StartSpeed = 0f;
        ps.ShapeRadius = 0f;
        return ps;
    }

    // A particle flies along the system's +z at 1 m/s for about a second; then the system turns to
    // face +x and jumps to (5, 0, 0).
    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f, 0f, 1.5f)]
    [InlineData(ParticleSimulationSpace.Local, 6.5f, 0f, 0f)]
    public void Moving_the_system_carries_local_particles_but_not_world_ones(ParticleSimulationSpace space, float x, float y, float z)
    {
        var ps = Make("Trail", null, new ParticleBurst(0f, 1));
        ps.SimulationSpace = space;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 0f;
        ps.StartSpeed = 1f;
        host.Advance(1f);

        // The particle has flown about 1 m. In world space it flies on to z = 1.5. In local space
        // its 1.5 m now point along +x from x = 5, which gives 6.5.
        ps.Transform.SetPositionAndRotation(new Vector3(5, 0, 0), MathX.Euler(0, 90, 0));
        host.Advance(0.5f);

        var buffer = new Particle[4];
        Assert.Equal(1, ps.GetParticles(buffer));
        var world = ps.SimulationToWorld(buffer[0].Position);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), world) < 0.05f, $"particle at {world}");
    }

    [Theory]
    [InlineData(false, 1.0f, 7, 2)]
    [InlineData(true, 0.5f, 3, 0)]
    public void Simulate_advances_from_where_the_system_is_unless_restarted_and_leaves_it_paused(
        bool restart, float expectedTime, int expectedCount, int expectedChildCount)
    {
        // Bursts fall at 0.1 and 0.75 seconds on the root and at 0.6 on the child. Going on from
        // 0.5 to 1.0 gives 3 + 4 = 7 and 2 particles; a restart that runs only to 0.5 gives 3 and
        // 0.
        var root = Make("Root", null, new ParticleBurst(0.1f, 3), new ParticleBurst(0.75f, 4));
        var child = Make("Child", root.Transform, new ParticleBurst(0.6f, 2));
        host.Advance(0.5f);
        Assert.Equal(3, root.ParticleCount);
        Assert.Equal(0, child.ParticleCount);

        root.Simulate(0.5f, withChildren: true, restart: restart);

        Assert.Equal(expectedTime, root.Time, 3);
        Assert.Equal(expectedCount, root.ParticleCount);
        Assert.Equal(expectedChildCount, child.ParticleCount);
        Assert.True(root.IsPaused && child.IsPaused);
        // Another second of host time must change nothing, since Simulate left the system paused.
        host.Advance(1f);
        Assert.Equal(expectedTime, root.Time, 3);
        Assert.Equal(expectedCount, root.ParticleCount);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 20)]
    public void Only_unscaled_systems_run_while_time_is_stopped(bool unscaled, int expected)
    {
        var ps = Make("Sparks");
        ps.Looping = true;
        ps.RateOverTime = 20f;
        ps.UseUnscaledTime = unscaled;
        Time.TimeScale = 0f;

        host.Advance(1f);

        // 20 per second over one second gives 20; one particle either way allows for frame
        // rounding.
        Assert.InRange(ps.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void A_finished_system_stops_once_its_last_particle_dies()
    {
        var ps = Make("Puff", null, new ParticleBurst(0f, 5));
        ps.Duration = 0.2f;
        ps.StartLifetime = 0.5f;
        // Emission ended at 0.2 seconds but the particles live for 0.5, so the system still plays
        // without emitting. At 0.6 seconds the last ones are dead.
        host.Advance(0.3f);
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsPlaying && ps.IsAlive(withChildren: true));
        Assert.False(ps.IsEmitting);

        host.Advance(0.3f);

        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsAlive(withChildren: true));
    }

    [Fact]
    public void Written_particles_replace_the_live_ones()
    {
        var ps = Make("Dust", null, new ParticleBurst(0f, 5));
        host.Step(2);
        var buffer = new Particle[8];
        Assert.Equal(5, ps.GetParticles(buffer));

        buffer[1].Position = new Vector3(0, 7, 0);
        // Two of the five particles are written back, so the count must drop to 2 rather than stay
        // at 5.
        ps.SetParticles(buffer, 2);

        Assert.Equal(2, ps.ParticleCount);
        // Clearing the buffer makes sure the 7 read below comes from the system and not from the
        // earlier write.
        Array.Clear(buffer);
        ps.GetParticles(buffer);
        Assert.Equal(7f, buffer[1].Position.Y);
    }

    // A one-shot burst built inactive and played later, as the finish line's confetti.
    long BurstAllocation(bool reserve)
    {
        var ps = Make("Confetti", null, new ParticleBurst(0f, 70));
        ps.Capacity = 140;
        if (reserve) ps.Reserve();
        ps.SceneObject.SetActive(false);
        // Runs the frames after the build before counting starts, so their allocations are not
        // charged to the burst.
        host.Step(2);
        // The counter covers this thread only. The difference spans activation and three steps,
        // and is taken before the assertion and the destruction can add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.SceneObject.SetActive(true);
        host.Step(3);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(70, ps.ParticleCount);
        EngineObject.Destroy(ps.SceneObject);
        host.Step();
        return bytes;
    }

    [Fact]
    public void A_reserved_burst_plays_without_allocating()
    {
        // The result is dropped: this run takes the one-time costs of first use, which would
        // otherwise count against the reserved burst.
        BurstAllocation(reserve: false);

        Assert.Equal(0, Allocations.Median(() => BurstAllocation(reserve: true)));
        // An unreserved burst must still show bytes, which proves that the zero above is not a
        // blind measurement.
        Assert.True(BurstAllocation(reserve: false) > 0);
    }
}
