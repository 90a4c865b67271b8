using Quorrel.Engine.Core;
using Raylib_cs;

namespace Quorrel.Engine.Audio;

/// <summary>The sound card, through raylib. Until it is opened (and when it cannot be) everything
/// plays silently: sources still keep time, so game logic behaves the same.</summary>
/// <remarks>Hosts with a window call <see cref="Open"/> once at start-up and <see cref="Close"/> at exit;
/// headless runs and tests never open it. Main thread only.</remarks>
public static class AudioDevice
{
    static readonly List<AudioClip> loadedClips = new();
    static bool warned;

    /// <summary>Counts successful opens (a failed upload is retried after the next one).</summary>
    internal static int Session { get; private set; }

    /// <summary>The device is ready and clips play through it.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>Opens the default playback device. If that fails, logs one warning and stays silent.</summary>
    /// <returns>Whether sound is on.</returns>
    public static bool Open()
    {
        if (IsOpen) return true;
        try
        {
            Raylib.InitAudioDevice();
            IsOpen = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            IsOpen = false;
        }
        if (!IsOpen && !warned)
        {
            warned = true;
            Log.Warning("No audio device: sound is off.");
        }
        if (IsOpen)
        {
            Session++;
            Raylib.SetMasterVolume(1f);
        }
        return IsOpen;
    }

    /// <summary>Frees every loaded clip's device sounds and closes the device.</summary>
    public static void Close()
    {
        if (!IsOpen) return;
        for (int i = loadedClips.Count - 1; i >= 0; i--) loadedClips[i].Unload();
        loadedClips.Clear();
        Raylib.CloseAudioDevice();
        IsOpen = false;
    }

    internal static void Remember(AudioClip clip) => loadedClips.Add(clip);

    internal static void Forget(AudioClip clip) => loadedClips.Remove(clip);
}
