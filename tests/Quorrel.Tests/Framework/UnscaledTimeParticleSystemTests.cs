/*
 * Checks that UnscaledTimeParticleSystem drives particle systems by real frame time whatever
 * Time.TimeScale is. Each test builds systems with MakeSystem, advances the host by a known time
 * and compares it with the system's own clock.
 */
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using Quorrel.Framework;

namespace Quorrel.Tests.Framework;

public sealed class UnscaledTimeParticleSystemTests : IDisposable
{
    readonly HeadlessHost host = new(1f / 60f);

    public void Dispose() => host.Dispose();

    static ParticleSystem MakeSystem(SceneObject o)
    {
        var ps = o.AddComponent<ParticleSystem>();
        // With 20 a second and a life of 10 seconds, one second leaves about 20 particles and none
        // has died yet, hence the range of 18 to 22.
        ps.RateOverTime = 20f;
        ps.StartLifetime = 10f;
        ps.Duration = 5f;
        return ps;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void The_system_and_its_children_run_at_real_speed_whatever_the_time_scale(float timeScale)
    {
        Time.TimeScale = timeScale;
        var o = new SceneObject("Effect");
        var ps = MakeSystem(o);
        var child = MakeSystem(new SceneObject("Sparks", o.Transform));
        o.AddComponent<UnscaledTimeParticleSystem>(); // finds the system on its own object

        host.Advance(1f);

        Assert.InRange(ps.Time, 0.95f, 1.05f); // advanced once per frame, never twice
        Assert.InRange(child.Time, 0.95f, 1.05f);
        Assert.InRange(ps.ParticleCount, 18, 22);
    }

    [Fact]
    public void Without_it_a_system_stands_still_at_time_scale_zero_and_disabling_it_stops_the_driving()
    {
        Time.TimeScale = 0f;
        var plain = MakeSystem(new SceneObject("Plain"));
        var o = new SceneObject("Driven");
        var driver = o.AddComponent<UnscaledTimeParticleSystem>();
        // The driver is added before its object has a system, so it is handed one here and does
        // not have to find it.
        driver.particles = MakeSystem(o);

        host.Advance(0.5f);
        Assert.Equal(0f, plain.Time);
        Assert.Equal(0, plain.ParticleCount);
        float t = driver.particles.Time;
        Assert.InRange(t, 0.45f, 0.55f);

        driver.Enabled = false;
        host.Advance(0.5f);
        // An exact comparison works because at time scale zero nothing else moves the system once
        // the driver is off.
        Assert.Equal(t, driver.particles.Time);
    }
}
