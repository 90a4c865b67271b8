using System.Collections;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Framework;

/// <summary>Plays a particle system, with its child systems, on real time, so it keeps going while the
/// game's time scale is 0 (pause screens, the frozen tutorial).</summary>
/// <remarks>While enabled it advances the system every frame by the frame's unscaled time without
/// restarting it; the system is then paused between advances, so its own scaled step never runs
/// on top. The driving enumerator is reused, so enabling allocates nothing.</remarks>
public sealed class UnscaledTimeParticleSystem : Component
{
    /// <summary>The system to drive; when null it is taken from this object on first use.</summary>
    public ParticleSystem? particles;

    Driver? driver;
    RoutineHandle? routine;

    protected override void OnEnable()
    {
        driver ??= new Driver(this);
        StopRoutine(routine);
        routine = StartRoutine(driver);
    }

    protected override void OnDisable()
    {
        StopRoutine(routine);
        routine = null;
    }

    void Advance()
    {
        particles ??= GetComponent<ParticleSystem>();
        if (particles.IsAlive()) particles.Simulate(Time.UnscaledDeltaTime, withChildren: true, restart: false);
    }

    // while (true) { Advance(); yield return null; }
    sealed class Driver(UnscaledTimeParticleSystem owner) : IEnumerator
    {
        public object? Current => null;

        public bool MoveNext()
        {
            owner.Advance();
            return true;
        }

        public void Reset() { }
    }
}
