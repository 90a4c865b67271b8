using System.Collections;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>The app-wide owner of the two sound channels: music that cross-fades through a queue, and effects.</summary>
/// <remarks>Music fades step once per frame (nine frames down from full, nine up from silence, at any frame
/// rate), so they also run while the game's time scale is 0. Muting silences a channel without stopping
/// it; queued music keeps advancing while muted.</remarks>
public sealed class AudioManager : Singleton<AudioManager>
{
    /// <summary>The music channel (supplied by the template; made when missing).</summary>
    public AudioSource? audioSource;

    /// <summary>The effects channel (supplied by the template; made when missing).</summary>
    public AudioSource? sfxAudioSource;

    List<AudioClip>? musicQueue;
    AudioClip? currentMusic;
    bool isMusicTransitioning;
    RoutineHandle? transition;

    /// <summary>The track that finished fading in last, or null.</summary>
    public AudioClip? CurrentMusic => currentMusic;

    /// <summary>A fade-out/fade-in is running.</summary>
    public bool IsMusicTransitioning => isMusicTransitioning;

    /// <summary>Tracks waiting to fade in, oldest first.</summary>
    public int QueuedMusicCount => musicQueue?.Count ?? 0;

    AudioSource Music => audioSource ??= MakeChannel("Music", loop: true);
    AudioSource Sfx => sfxAudioSource ??= MakeChannel("Sfx", loop: false);

    AudioSource MakeChannel(string name, bool loop)
    {
        var o = new SceneObject(name, Transform);
        var s = o.AddComponent<AudioSource>();
        s.Loop = loop;
        s.PlayOnAwake = false;
        return s;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        musicQueue = new List<AudioClip>();
        _ = Music;
        _ = Sfx;
    }

    /// <summary>Plays an effect: <paramref name="uninterruptible"/> replaces the channel's clip and starts it
    /// over (a later such call cuts it); otherwise the clip is layered over whatever plays.</summary>
    public void Play(AudioClip clip, bool uninterruptible)
    {
        if (uninterruptible)
        {
            Sfx.Clip = clip;
            Sfx.Play();
        }
        else Sfx.PlayOneShot(clip);
    }

    /// <summary>Layers an effect at <paramref name="volumeScale"/> × the channel volume.</summary>
    public void Play(AudioClip clip, float volumeScale) => Sfx.PlayOneShot(clip, volumeScale);

    /// <summary>Queues a track to fade in; the current track is not queued again.</summary>
    public void PlayMusic(AudioClip clip)
    {
        if (ReferenceEquals(clip, currentMusic)) return;
        (musicQueue ??= new List<AudioClip>()).Add(clip);
    }

    /// <summary>Stops the music and forgets the current track; a fade under way is abandoned (queued tracks stay queued).</summary>
    public void StopMusic()
    {
        // A fade left running would make the stopped track current, and PlayMusic would then ignore it.
        if (transition is { IsRunning: true }) transition.Stop();
        transition = null;
        isMusicTransitioning = false;
        Music.Stop();
        currentMusic = null;
    }

    public void MuteMusic() => Music.Mute = true;
    public void UnmuteMusic() => Music.Mute = false;
    public bool IsMusicMuted() => Music.Mute;

    public void MuteSFX() => Sfx.Mute = true;
    public void UnmuteSFX() => Sfx.Mute = false;
    public bool IsSFXMuted() => Sfx.Mute;

    protected override void Update()
    {
        if (musicQueue == null || musicQueue.Count == 0 || isMusicTransitioning) return;
        var next = musicQueue[0];
        musicQueue.RemoveAt(0);
        transition = StartRoutine(MusicTransition(next));
    }

    IEnumerator MusicTransition(AudioClip track)
    {
        if (isMusicTransitioning || ReferenceEquals(track, currentMusic)) yield break;
        isMusicTransitioning = true;
        var music = Music;
        if (currentMusic != null)
        {
            while (music.Volume > 0.1f)
            {
                music.Volume -= 0.25f * music.Volume;
                yield return null;
            }
        }
        music.Volume = 0f;
        music.Clip = track;
        music.Play();
        while (true)
        {
            float v = music.Volume;
            if (v >= 0.9f)
            {
                music.Volume = 1f;
                isMusicTransitioning = false;
                currentMusic = track;
                yield break;
            }
            music.Volume = v + 0.25f * (1f - v);
            yield return null;
        }
    }
}
