using Quorrel.Engine.Core;
using Quorrel.Platform;

namespace Quorrel.Shell;

/// <summary>The shell's haptic feedback: one short device tick per call, rate-limited to one per 50 ms.</summary>
/// <remarks>The strength only switches the tick on; every tick is the same. Ticks that come too soon are
/// dropped, not queued. Callers check the vibration setting first (<see cref="ZentController.TriggerTaptic"/>).</remarks>
public sealed class HapticManager
{
    /// <summary>Shortest real-time gap between two ticks.</summary>
    public const float MinInterval = 0.05f;

    // No tick yet: the first call is never dropped, however early in the run it comes.
    float lastTaptic = float.NegativeInfinity;

    /// <summary>Gives one tick when <paramref name="power"/> is positive and the last tick is at least 50 ms old.</summary>
    /// <returns>Whether a tick was given.</returns>
    public bool Execute(float power)
    {
        if (power <= 0f) return false;
        float now = Time.UnscaledElapsed;
        if (now - lastTaptic < MinInterval) return false;
        lastTaptic = now;
        Services.Device.Haptic(power);
        return true;
    }
}
