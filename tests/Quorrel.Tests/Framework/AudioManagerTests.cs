/*
 * Drives the audio manager frame by frame in a headless host and checks its music queue, fades,
 * muting and effect channel. PlayMusic only queues a track; a later frame starts the transition,
 * so tests step the host before looking at the source. Fade lengths are measured in frames by
 * FramesUntilCurrent, which counts from its own call and leaves out steps taken earlier. The
 * manager is reached through a singleton, so its template has to be registered before Instance is
 * first read.
 */
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Framework;
using Quorrel.Shell;

namespace Quorrel.Tests.Framework;

public sealed class AudioManagerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly AudioManager audio;
    readonly AudioClip a = Clip("a"), b = Clip("b"), click = Clip("click");

    public AudioManagerTests()
    {
        ShellContent.RegisterTemplates();
        audio = AudioManager.Instance;
        // One frame lets the manager set itself up before a test uses its channels.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// One second of silence: 44100 samples at 44100 per second. The method is static because the
    /// field initialisers above call it.
    /// </summary>
    static AudioClip Clip(string name) => new(name, new float[44100], 44100);

    AudioSource Music => audio.audioSource!;
    AudioSource Sfx => audio.sfxAudioSource!;

    /// <summary>
    /// Current means both that the clip has become the music and that its fade has ended, so a
    /// track still rising does not count.
    /// </summary>
    int FramesUntilCurrent(AudioClip clip) => host.RunUntil(() => audio.CurrentMusic == clip && !audio.IsMusicTransitioning, 100);

    [Fact]
    public void A_first_track_fades_in_from_silence_in_nine_steps()
    {
        audio.PlayMusic(a);
        host.Step(); // the pump starts the transition
        Assert.Same(a, Music.Clip);
        Assert.True(Music.IsPlaying);
        // The first rise happens in the same frame that starts the transition, so the volume is
        // already 0.25 and not 0. That frame plus the nine counted below makes ten.
        Assert.Equal(0.25f, Music.Volume, 4);
        // Nine rising steps in all; the tenth frame sees 0.9 reached and settles at full volume.
        Assert.Equal(9, FramesUntilCurrent(a));
        Assert.Equal(1f, Music.Volume);
    }

    [Fact]
    public void Two_tracks_queued_in_one_frame_play_one_after_the_other_each_with_full_fades()
    {
        audio.PlayMusic(a);
        audio.PlayMusic(b);
        host.Step();
        FramesUntilCurrent(a);
        // The second track waits in the queue until the first has finished its fade.
        Assert.Equal(1, audio.QueuedMusicCount);

        host.Step(); // b's transition starts: fade out of a
        Assert.Same(a, Music.Clip);
        int fadeOutFrames = host.RunUntil(() => Music.Clip == b, 100);
        Assert.Equal(9, fadeOutFrames);
        Assert.Equal(0.25f, Music.Volume, 4); // the new track rises again from silence
        FramesUntilCurrent(b);
        Assert.Equal(0, audio.QueuedMusicCount);
    }

    [Fact]
    public void The_current_track_is_not_queued_and_a_track_queued_while_it_fades_in_ends_at_once()
    {
        audio.PlayMusic(a);
        host.Step(3);
        audio.PlayMusic(a); // still fading in: not current yet, so queued
        Assert.Equal(1, audio.QueuedMusicCount);
        FramesUntilCurrent(a);
        // Two frames are enough to take the repeated track off the queue and drop it, with no new
        // fade because it is already playing.
        host.Step(2);
        Assert.Equal(0, audio.QueuedMusicCount);
        Assert.False(audio.IsMusicTransitioning);
        Assert.Equal(1f, Music.Volume);

        // Now that the track is current, the call itself ignores it: the queue is empty without a
        // frame in between.
        audio.PlayMusic(a);
        Assert.Equal(0, audio.QueuedMusicCount);
    }

    [Fact]
    public void After_stopping_the_previous_track_fades_in_again_from_silence()
    {
        audio.PlayMusic(a);
        host.Step();
        FramesUntilCurrent(a);
        audio.StopMusic();
        Assert.False(Music.IsPlaying);
        // Clearing the current track is what lets the same clip be accepted again below.
        Assert.Null(audio.CurrentMusic);

        audio.PlayMusic(a);
        host.Step();
        Assert.Equal(0.25f, Music.Volume, 4); // no fade-out: straight in from silence
        Assert.Equal(9, FramesUntilCurrent(a));
    }

    [Fact]
    public void Stopping_during_a_fade_abandons_it_so_the_track_can_be_played_again()
    {
        audio.PlayMusic(a);
        host.Step(3);
        audio.StopMusic();
        // A full fade-in takes ten frames, so after 15 a fade that was still alive would have
        // finished and made the track current.
        host.Step(15);
        Assert.False(Music.IsPlaying);
        Assert.Null(audio.CurrentMusic);
        Assert.False(audio.IsMusicTransitioning);

        audio.PlayMusic(a);
        host.Step();
        FramesUntilCurrent(a);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void Muted_music_keeps_playing_and_the_queue_keeps_advancing()
    {
        audio.MuteMusic();
        audio.PlayMusic(a);
        host.Step();
        // The fade runs to its end while muted; only the effective volume is zero, so unmuting
        // brings the music back without a restart.
        FramesUntilCurrent(a);
        Assert.True(audio.IsMusicMuted());
        Assert.True(Music.IsPlaying);
        Assert.Equal(0f, Music.EffectiveVolume);
        audio.UnmuteMusic();
        Assert.False(audio.IsMusicMuted());
    }

    [Fact]
    public void Uninterruptible_effects_restart_the_channel_and_the_others_layer()
    {
        // Uninterruptible effects take over the channel's own clip, so the second replaces the
        // first. The others are layered as one-shots and leave that clip alone.
        audio.Play(a, uninterruptible: true);
        audio.Play(b, uninterruptible: true);
        Assert.Same(b, Sfx.Clip);
        Assert.True(Sfx.IsPlaying);
        Assert.Equal(0, Sfx.OneShotCount);

        audio.Play(click, uninterruptible: false);
        audio.Play(click, 0.5f);
        Assert.Equal(2, Sfx.OneShotCount);
        Assert.Same(b, Sfx.Clip);
    }

    [Fact]
    public void A_bare_instance_makes_its_own_channels()
    {
        // Without its template the singleton has to build its own sources. The template goes
        // before the new host is made, and the constructor registers it again for the next test.
        Templates.Unregister("Singletons/" + typeof(AudioManager).FullName);
        using var fresh = new HeadlessHost();
        var bare = AudioManager.Instance;
        fresh.Step();
        bare.PlayMusic(a);
        fresh.Step();
        Assert.Same(a, bare.audioSource!.Clip);
        // Looping must come from the manager's own set-up here, as no template supplies it.
        Assert.True(bare.audioSource.Loop);
        bare.MuteSFX();
        Assert.True(bare.sfxAudioSource!.Mute);
    }
}
