/*
 * Checks audio sources, the global listener and the synthesised clips by stepping a headless host
 * and reading playback state, with no sound output to listen to. Most tests make a source through
 * NewSource, start it, advance a known number of frames and compare its time and flags with frames
 * times Dt. The listener is static state shared by the tests, so it is reset both before and after
 * each one. The last tests look at the generated samples themselves.
 */
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;

namespace Quorrel.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so adding frames up gives no rounding error and
    /// tests can compare times such as 0.25 for equality.
    /// </summary>
    const float Dt = 1f / 16f;
    readonly HeadlessHost host = new(Dt);

    public AudioTests() => AudioListener.Reset();

    public void Dispose()
    {
        host.Dispose();
        AudioListener.Reset();
    }

    static AudioSource NewSource(AudioClip? clip = null)
    {
        var s = new SceneObject("channel").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Theory]
    [InlineData(1f, 1f, false, 1f)]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(0.8f, 0f, false, 0f)]
    [InlineData(1f, 1f, true, 0f)]
    [InlineData(1.5f, 2f, false, 1f)] // both clamp to 1
    [InlineData(-1f, 0.5f, false, 0f)]
    public void Effective_volume_is_source_volume_times_listener_volume_and_zero_when_muted(float volume, float listener, bool mute, float expected)
    {
        var s = NewSource();
        s.Volume = volume;
        s.Mute = mute;
        AudioListener.Volume = listener;
        Assert.Equal(expected, s.EffectiveVolume, 5);
    }

    /// <summary>
    /// The clip lasts 0.5 s, which is 8 frames: after 7 it has played 0.4375 s and still runs,
    /// after 8 it has ended. Pitch 2 halves that to 4 frames. Looping for 20 frames is 1.25 s,
    /// which wraps to 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 7, true)]
    [InlineData(1f, false, 1f, 8, false)]
    [InlineData(1f, false, 0f, 8, false)] // sound runs on real time, like a sound card
    [InlineData(2f, false, 1f, 3, true)]
    [InlineData(2f, false, 1f, 4, false)]
    [InlineData(1f, true, 1f, 20, true)]
    public void A_clip_plays_for_its_length_unless_it_loops(float pitch, bool loop, float timeScale, int frames, bool playing)
    {
        var clip = Synth.Tone("beep", 440f, 440f, 0.5f);
        var s = NewSource(clip);
        s.Pitch = pitch;
        s.Loop = loop;
        Time.TimeScale = timeScale;
        s.Play();
        host.Step(frames);
        Assert.Equal(playing, s.IsPlaying);
        if (loop) Assert.Equal(frames * Dt % 0.5f, s.Time, 4);
    }

    [Fact]
    public void One_shots_layer_over_the_main_clip_without_cutting_it()
    {
        // The blip lasts 4 frames. The first starts after frame 2 and the second after frame 3, so
        // both still sound at frame 4, when the main clip is at 0.25 s. Four frames later both
        // have ended, while the one-second main clip is only halfway.
        var s = NewSource(Synth.Tone("music", 220f, 220f, 1f));
        var shot = Synth.Tone("blip", 880f, 880f, 0.25f);
        s.Play();
        host.Step(2);
        s.PlayOneShot(shot, 0.5f);
        host.Step();
        s.PlayOneShot(shot);
        host.Step();
        Assert.Equal((true, 2, 0.25f), (s.IsPlaying, s.OneShotCount, s.Time));

        host.Step(4);
        Assert.Equal((true, 0), (s.IsPlaying, s.OneShotCount));

        // Playing the main clip again restarts only the main clip.
        s.PlayOneShot(shot);
        s.Play();
        host.Step();
        Assert.Equal((1, Dt), (s.OneShotCount, s.Time));

        // Unlike Play, Stop also drops the layered one-shots, so the count falls from 1 to 0.
        s.Stop();
        Assert.Equal((false, 0), (s.IsPlaying, s.OneShotCount));
    }

    [Fact]
    public void Mute_silences_without_stopping_and_pause_holds_the_place()
    {
        var s = NewSource(Synth.Tone("t", 300f, 300f, 1f));
        s.Play();
        s.Mute = true;
        host.Step(4);
        Assert.Equal((true, 0.25f, 0f), (s.IsPlaying, s.Time, s.EffectiveVolume));
        s.Pause();
        host.Step(4);
        Assert.Equal((false, true, 0.25f), (s.IsPlaying, s.IsPaused, s.Time));
        s.UnPause();
        // Pausing the listener freezes the clip's time at 0.25 but leaves IsPlaying true, whereas
        // pausing the source itself turns IsPlaying off.
        AudioListener.Pause = true;
        host.Step(4);
        Assert.Equal((true, 0.25f), (s.IsPlaying, s.Time));
        AudioListener.Pause = false;
        host.Step(4);
        Assert.Equal(0.5f, s.Time);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        var o = new SceneObject("jingle");
        // The object is made inactive before the source is added, so the clip can be set before
        // anything is enabled. No start option is set, so the test relies on playing on awake
        // being the default.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = Synth.Coin();
        Assert.False(s.IsPlaying);
        o.SetActive(true);
        Assert.True(s.IsPlaying);
        o.SetActive(false);
        Assert.False(s.IsPlaying);
        s.Play(); // an inactive source does not play
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Steady_state_audio_allocates_nothing()
    {
        var music = NewSource(Synth.MusicLoop());
        music.Loop = true;
        music.Play();
        var sfx = NewSource();
        // Whatever these first ten frames allocate falls outside the measurement.
        host.Step(10);
        long bytes = Allocations.SteadyState(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                // One click every 20 frames gives 15 per run. A click of 0.04 s is over long
                // before the next one, 1.25 s later. The source has no main clip, as one-shots
                // bring their own.
                if (i % 20 == 0) sfx.PlayOneShot(Synth.Click(), 0.5f);
                music.Volume = 1f - i / 300f;
                host.Step();
            }
        });
        Assert.Equal(0, bytes);
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// Each name both picks the preset and is the name its clip must carry. "music" has no arm of
    /// its own in the switch and reaches the default one.
    /// </summary>
    public static TheoryData<string, float> Presets => new()
    {
        { "click", 0.04f }, { "pop", 0.12f }, { "coin", 0.38f }, { "hit", 0.2f }, { "whoosh", 0.4f },
        { "explosion", 1f }, { "fanfare", 1f }, { "footstep", 0.06f }, { "hum", 0.5f }, { "music", 4f },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Synth_presets_have_their_length_and_are_audible(string name, float seconds)
    {
        var clip = name switch
        {
            "click" => Synth.Click(), "pop" => Synth.Pop(), "coin" => Synth.Coin(), "hit" => Synth.Hit(),
            "whoosh" => Synth.Whoosh(), "explosion" => Synth.Explosion(), "fanfare" => Synth.Fanfare(),
            "footstep" => Synth.Footstep(), "hum" => Synth.Hum(), _ => Synth.MusicLoop(),
        };
        Assert.Equal(name, clip.Name);
        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        double sum = 0;
        foreach (var x in clip.Samples)
        {
            Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f);
            sum += x * x;
        }
        // The peak alone would let a single spike through a silent clip, so the root mean square
        // is checked too.
        Assert.True(clip.Peak > 0.2f, $"peak {clip.Peak}");
        Assert.True(Math.Sqrt(sum / clip.Samples.Length) > 0.02, "rms too low");
    }

    [Fact]
    public void Synth_is_deterministic()
    {
        // Noise is the waveform where equal output is not a given: two calls with the same
        // arguments must give the same samples. The peak check keeps two silent clips from passing
        // as equal.
        var a = Synth.Tone("n", 2000f, 500f, 0.3f, Waveform.Noise);
        var b = Synth.Tone("n", 2000f, 500f, 0.3f, Waveform.Noise);
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.True(a.Peak > 0.05f);
    }
}
