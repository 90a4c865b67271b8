/*
 * Stands in for real hardware with settable display values, while haptic and vibration calls only
 * raise counters and keep the latest haptic strength, which a test can then read back.
 */
namespace Quorrel.Platform;

/// <summary>A device for tests: a fixed display, counted haptics.</summary>
public sealed class ScriptedDevice : IDevice
{
    public (int Width, int Height) DisplaySize { get; set; } = (1080, 1920);
    public float Dpi { get; set; } = 480f;
    public string OperatingSystem { get; set; } = "Test OS";
    public int HapticCount { get; private set; }
    public int VibrationCount { get; private set; }
    public float LastHapticPower { get; private set; }

    public void Haptic(float power)
    {
        HapticCount++;
        LastHapticPower = power;
    }

    public void Vibrate() => VibrationCount++;
}
