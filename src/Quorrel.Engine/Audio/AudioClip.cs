using Raylib_cs;

namespace Quorrel.Engine.Audio;

/// <summary>A sound made of PCM samples generated in code (see <see cref="Synth"/>).</summary>
/// <remarks>
/// Samples are floats in -1..1, interleaved by channel; the clip keeps the array it is given, so
/// do not change it afterwards. While the <see cref="AudioDevice"/> is open the clip uploads its
/// samples on first play and keeps one device sound per voice playing it at once (the first one
/// plus aliases for overlaps); <see cref="Unload"/> or <see cref="AudioDevice.Close"/> frees them.
/// </remarks>
public sealed class AudioClip
{
    readonly float[] samples;

    // Device sounds: index 0 owns the data, the rest are aliases sharing it.
    readonly List<Sound> sounds = new();
    readonly List<bool> inUse = new();
    bool loaded;
    int failedSession = -1;

    /// <summary>Increases whenever device sounds are released, so voices holding an older one let go of it.</summary>
    internal int Generation { get; private set; }

    /// <param name="name">A name for logs and lookups.</param>
    /// <param name="samples">Interleaved samples in -1..1; kept, not copied.</param>
    /// <param name="sampleRate">Frames per second.</param>
    /// <param name="channels">1 (mono) or 2 (stereo).</param>
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a multiple of the channel count.", nameof(samples));
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        Peak = peak;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int Frames => samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Largest absolute sample value.</summary>
    public float Peak { get; }

    /// <summary>Whether device sounds are loaded.</summary>
    public bool IsLoaded => loaded;

    /// <summary>Frees the device sounds (voices playing it go silent; their clocks go on).</summary>
    public void Unload()
    {
        if (!loaded) return;
        for (int i = sounds.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(sounds[i]);
        if (sounds.Count > 0) Raylib.UnloadSound(sounds[0]);
        sounds.Clear();
        inUse.Clear();
        loaded = false;
        Generation++;
        AudioDevice.Forget(this);
    }

    /// <summary>A free device sound for one voice, or -1 (device closed or the upload failed).</summary>
    internal int Acquire()
    {
        if (!AudioDevice.IsOpen) return -1;
        if (!loaded && !Load()) return -1;
        for (int i = 0; i < sounds.Count; i++)
        {
            if (inUse[i]) continue;
            inUse[i] = true;
            return i;
        }
        var alias = Raylib.LoadSoundAlias(sounds[0]);
        if (!Raylib.IsSoundValid(alias)) return -1;
        sounds.Add(alias);
        inUse.Add(true);
        return sounds.Count - 1;
    }

    internal void Release(int slot, int generation)
    {
        if (slot < 0 || generation != Generation || slot >= inUse.Count) return;
        Raylib.StopSound(sounds[slot]);
        inUse[slot] = false;
    }

    internal Sound SoundAt(int slot) => sounds[slot];

    unsafe bool Load()
    {
        if (failedSession == AudioDevice.Session) return false;
        Sound s;
        fixed (float* p = samples)
        {
            // LoadSoundFromWave copies the data, so the pin only has to last for the call.
            var wave = new Wave
            {
                SampleCount = (uint)Frames,
                SampleRate = (uint)SampleRate,
                SampleSize = 32,
                Channels = (uint)Channels,
                Data = p,
            };
            s = Raylib.LoadSoundFromWave(wave);
        }
        // An alias of an invalid sound crashes the process: never keep one.
        if (!Raylib.IsSoundValid(s))
        {
            failedSession = AudioDevice.Session;
            return false;
        }
        sounds.Add(s);
        inUse.Add(false);
        loaded = true;
        AudioDevice.Remember(this);
        return true;
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
