namespace Quorrel.Engine.Audio;

/// <summary>The global ear: a master volume over every source, and a global pause.</summary>
/// <remarks>Engine-wide state that survives scene changes; <see cref="Reset"/> restores the defaults.</remarks>
public static class AudioListener
{
    static float volume = 1f;

    /// <summary>Master volume, 0..1 (clamped). A source's effective volume is its volume times this.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>While true, every source holds its place and the device is paused.</summary>
    public static bool Pause { get; set; }

    /// <summary>Volume 1, not paused.</summary>
    public static void Reset()
    {
        volume = 1f;
        Pause = false;
    }
}
