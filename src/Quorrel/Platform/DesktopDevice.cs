using Quorrel.Engine.Core;

namespace Quorrel.Platform;

/// <summary>The device on the desktop: the display is the window; haptics and vibration are counted and logged.</summary>
public sealed class DesktopDevice : IDevice
{
    /// <summary>The window size; the host sets it (defaults to the portrait window).</summary>
    public static Func<(int Width, int Height)> WindowSize { get; set; } = static () => (540, 960);

    public (int Width, int Height) DisplaySize => WindowSize();

    /// <summary>A desktop monitor's density; the stored setting "dpi" overrides it.</summary>
    public float Dpi => StoredSettings.GetFloat("dpi", 96f);

    public string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public int HapticCount { get; private set; }
    public int VibrationCount { get; private set; }

    // Every pickup and hit ticks with the same strength: its trace line is built once.
    float tracedPower = float.NaN;
    string tracedHaptic = "";

    public void Haptic(float power)
    {
        HapticCount++;
        if (power != tracedPower)
        {
            tracedPower = power;
            tracedHaptic = $"Haptic {power:0.#}";
        }
        Log.Info(tracedHaptic);
    }

    public void Vibrate()
    {
        VibrationCount++;
        Log.Info("Vibrate");
    }
}
