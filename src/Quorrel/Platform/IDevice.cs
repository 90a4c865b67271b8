namespace Quorrel.Platform;

/// <summary>Device services: display, haptics, vibration, the system description.</summary>
public interface IDevice
{
    /// <summary>The real display size in pixels (the window on the desktop).</summary>
    (int Width, int Height) DisplaySize { get; }

    float Dpi { get; }

    string OperatingSystem { get; }

    /// <summary>One haptic tick of the given strength.</summary>
    void Haptic(float power);

    void Vibrate();

    int HapticCount { get; }
    int VibrationCount { get; }
}
