using Quorrel.Engine.Core;
using Raylib_cs;

namespace Quorrel.Engine.Audio;

/// <summary>A sound channel on a scene object: one main clip (play, stop, pause, loop) plus
/// one-shots layered over it, at the channel's volume and pitch.</summary>
/// <remarks>
/// Playback keeps its own clock, advanced by <see cref="AudioSystem"/> after Update on real
/// (unscaled) time times <see cref="Pitch"/>, as a sound card does: a time scale of 0 does not stop
/// sound. A clip started during a frame starts counting from the next one. The clock runs whether
/// or not the <see cref="AudioDevice"/> is open, so <see cref="IsPlaying"/> and <see cref="Time"/>
/// read the same in tests. Disabling the source stops everything; playing needs it enabled and
/// active. Volume, mute and listener changes apply to sounds already playing. No allocation per frame.
/// </remarks>
public sealed class AudioSource : Component
{
    /// <summary>One-shots that can overlap on one source; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    Voice main = Voice.Idle;
    readonly Voice[] oneShots = new Voice[MaxOneShots];
    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    bool registered;

    public AudioSource()
    {
        for (int i = 0; i < oneShots.Length; i++) oneShots[i] = Voice.Idle;
    }

    /// <summary>The main clip. Changing it stops the main clip that is playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            if (main.Playing) StopVoice(ref main);
        }
    }

    /// <summary>Channel volume, 0..1 (clamped).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Silences the channel without stopping it: clips keep playing (and their time runs).</summary>
    public bool Mute { get; set; }

    /// <summary>The main clip starts over when it ends (also while it plays).</summary>
    public bool Loop { get; set; }

    /// <summary>Playback speed, 0..3 (clamped); also the speed of the clock.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
    }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The main clip is playing (not paused; the listener's pause does not count).</summary>
    public bool IsPlaying => main.Playing && !main.Paused;

    /// <summary>The main clip is paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => main.Playing && main.Paused;

    /// <summary>Seconds into the main clip.</summary>
    public float Time => main.Playing ? main.Time : 0f;

    /// <summary>One-shots still playing.</summary>
    public int OneShotCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < oneShots.Length; i++) if (oneShots[i].Playing) n++;
            return n;
        }
    }

    /// <summary>What the main clip is heard at: 0 when muted, else volume × listener volume.</summary>
    public float EffectiveVolume => Mute ? 0f : volume * AudioListener.Volume;

    /// <summary>Starts <see cref="Clip"/> from the beginning (cutting the main clip, not the one-shots).</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled) return;
        StartVoice(ref main, clip, 1f);
    }

    /// <summary>Plays <paramref name="oneShot"/> over whatever is playing, at <paramref name="volumeScale"/> × the channel volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled) return;
        int free = -1;
        float oldest = -1f;
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (!oneShots[i].Playing) { free = i; break; }
            if (oneShots[i].Time > oldest) { oldest = oneShots[i].Time; free = i; }
        }
        StartVoice(ref oneShots[free], oneShot, float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopVoice(ref main);
        for (int i = 0; i < oneShots.Length; i++) StopVoice(ref oneShots[i]);
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause() => SetPaused(true);

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public void UnPause() => SetPaused(false);

    void SetPaused(bool value)
    {
        main.Paused = value && main.Playing;
        for (int i = 0; i < oneShots.Length; i++) oneShots[i].Paused = value && oneShots[i].Playing;
    }

    protected internal override void OnEnable()
    {
        if (!registered)
        {
            AudioSystem.Current.Add(this);
            registered = true;
        }
        if (PlayOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        if (registered)
        {
            EngineLoop.GetSystem<AudioSystem>()?.Remove(this);
            registered = false;
        }
    }

    /// <summary>Advances the clocks by <paramref name="dt"/> real seconds and keeps device sounds in step.</summary>
    internal void Tick(float dt)
    {
        bool listenerPaused = AudioListener.Pause;
        float step = listenerPaused ? 0f : dt * pitch;
        float effective = EffectiveVolume;
        if (main.Playing) TickVoice(ref main, step, Loop, effective, listenerPaused);
        for (int i = 0; i < oneShots.Length; i++)
            if (oneShots[i].Playing) TickVoice(ref oneShots[i], step, false, effective, listenerPaused);
    }

    void TickVoice(ref Voice v, float step, bool looping, float effective, bool listenerPaused)
    {
        var c = v.Clip!;
        if (!v.Paused && v.StartFrame != Core.Time.FrameCount)
        {
            v.Time += step;
            float length = c.Length;
            if (v.Time >= length)
            {
                if (!looping || length <= 0f)
                {
                    StopVoice(ref v);
                    return;
                }
                v.Time %= length;
            }
        }
        if (v.Slot < 0) return;
        if (v.Generation != c.Generation) { v.Slot = -1; return; }
        var s = c.SoundAt(v.Slot);
        bool hold = v.Paused || listenerPaused;
        if (hold != v.NativePaused)
        {
            if (hold) Raylib.PauseSound(s); else Raylib.ResumeSound(s);
            v.NativePaused = hold;
        }
        ApplyLevels(ref v, s, effective);
        // Device sounds do not loop by themselves: start a looping clip again once it has run out.
        if (looping && !hold && !Raylib.IsSoundPlaying(s))
        {
            Raylib.PlaySound(s);
        }
    }

    void ApplyLevels(ref Voice v, Sound s, float effective)
    {
        float vol = effective * v.VolumeScale;
        if (vol != v.AppliedVolume)
        {
            Raylib.SetSoundVolume(s, MathF.Min(vol, 1f));
            v.AppliedVolume = vol;
        }
        float p = MathF.Max(pitch, 0.01f);
        if (p != v.AppliedPitch)
        {
            Raylib.SetSoundPitch(s, p);
            v.AppliedPitch = p;
        }
    }

    void StartVoice(ref Voice v, AudioClip c, float volumeScale)
    {
        StopVoice(ref v);
        v.Clip = c;
        v.Time = 0f;
        v.Playing = true;
        v.Paused = false;
        v.VolumeScale = volumeScale;
        v.StartFrame = EngineLoop.InFrame ? Core.Time.FrameCount : -1;
        if (!AudioDevice.IsOpen) return;
        int slot = c.Acquire();
        if (slot < 0) return;
        v.Slot = slot;
        v.Generation = c.Generation;
        var s = c.SoundAt(slot);
        v.AppliedVolume = v.AppliedPitch = -1f;
        ApplyLevels(ref v, s, EffectiveVolume);
        Raylib.PlaySound(s);
        v.NativePaused = false;
        if (AudioListener.Pause)
        {
            Raylib.PauseSound(s);
            v.NativePaused = true;
        }
    }

    static void StopVoice(ref Voice v)
    {
        if (v.Slot >= 0 && v.Clip != null) v.Clip.Release(v.Slot, v.Generation);
        v = Voice.Idle;
    }
}
