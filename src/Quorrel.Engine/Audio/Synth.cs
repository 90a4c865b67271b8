namespace Quorrel.Engine.Audio;

/// <summary>A small deterministic synthesiser (oscillators, envelopes, filtered noise) making the
/// game's sounds as <see cref="AudioClip"/>s: the same call always gives the same samples.</summary>
/// <remarks>Presets are built on first use and shared (so each uploads to the device once);
/// <see cref="Tone"/> makes a new clip each call. All clips are mono at <see cref="SampleRate"/>.</remarks>
public static class Synth
{
    /// <summary>Frames per second of every generated clip.</summary>
    public const int SampleRate = 22050;

    static AudioClip? click, pop, coin, hit, whoosh, explosion, fanfare, footstep, hum, music;

    /// <summary>A short tick for buttons (0.04 s).</summary>
    public static AudioClip Click() => click ??= MakeClick();

    /// <summary>A rising blip for things that appear (0.12 s).</summary>
    public static AudioClip Pop() => pop ??= MakePop();

    /// <summary>Two bright notes for a pickup (0.38 s).</summary>
    public static AudioClip Coin() => coin ??= MakeCoin();

    /// <summary>A thump with a crack for blows (0.2 s).</summary>
    public static AudioClip Hit() => hit ??= MakeHit();

    /// <summary>A swell of air for swings and throws (0.4 s).</summary>
    public static AudioClip Whoosh() => whoosh ??= MakeWhoosh();

    /// <summary>A rumbling blast (1 s).</summary>
    public static AudioClip Explosion() => explosion ??= MakeExplosion();

    /// <summary>A rising arpeggio ending on a held note, for wins (1 s).</summary>
    public static AudioClip Fanfare() => fanfare ??= MakeFanfare();

    /// <summary>A soft step (0.06 s).</summary>
    public static AudioClip Footstep() => footstep ??= MakeFootstep();

    /// <summary>An electric hum that loops seamlessly (0.5 s).</summary>
    public static AudioClip Hum() => hum ??= MakeHum();

    /// <summary>Two bars of bass, arpeggio and drums at 120 beats per minute that loop seamlessly (4 s).</summary>
    public static AudioClip MusicLoop() => music ??= MakeMusic();

    /// <summary>One tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/>, with a linear attack and release.</summary>
    public static AudioClip Tone(string name, float startHz, float endHz, float seconds, Waveform wave = Waveform.Sine,
        float volume = 0.6f, float attack = 0.005f, float release = 0.05f)
    {
        var buf = Buffer(seconds);
        var rng = new Noise(0x5EED1234u);
        AddVoice(buf, 0f, seconds, startHz, endHz, wave, volume, attack, release, 0f, ref rng);
        return Finish(name, buf);
    }

    static AudioClip MakeClick()
    {
        var b = Buffer(0.04f);
        var rng = new Noise(1);
        AddVoice(b, 0f, 0.04f, 2000f, 1200f, Waveform.Square, 0.35f, 0.001f, 0.01f, 90f, ref rng);
        AddVoice(b, 0f, 0.012f, 6000f, 6000f, Waveform.Noise, 0.3f, 0.0005f, 0.008f, 0f, ref rng);
        return Finish("click", b);
    }

    static AudioClip MakePop()
    {
        var b = Buffer(0.12f);
        var rng = new Noise(2);
        AddVoice(b, 0f, 0.12f, 400f, 900f, Waveform.Sine, 0.7f, 0.003f, 0.04f, 18f, ref rng);
        return Finish("pop", b);
    }

    static AudioClip MakeCoin()
    {
        var b = Buffer(0.38f);
        var rng = new Noise(3);
        AddVoice(b, 0f, 0.08f, 987.77f, 987.77f, Waveform.Square, 0.3f, 0.002f, 0.01f, 0f, ref rng);
        AddVoice(b, 0.08f, 0.3f, 1318.51f, 1318.51f, Waveform.Square, 0.3f, 0.002f, 0.08f, 9f, ref rng);
        return Finish("coin", b);
    }

    static AudioClip MakeHit()
    {
        var b = Buffer(0.2f);
        var rng = new Noise(4);
        AddVoice(b, 0f, 0.2f, 180f, 50f, Waveform.Sine, 0.9f, 0.002f, 0.04f, 14f, ref rng);
        AddVoice(b, 0f, 0.08f, 3000f, 800f, Waveform.Noise, 0.6f, 0.001f, 0.03f, 30f, ref rng);
        return Finish("hit", b);
    }

    static AudioClip MakeWhoosh()
    {
        var b = Buffer(0.4f);
        var rng = new Noise(5);
        float lp = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / b.Length;
            float swell = MathF.Sin(MathF.PI * t);
            float cutoff = 300f + 2200f * swell * swell;
            lp += LowPassCoefficient(cutoff) * (rng.Next() - lp);
            b[i] += lp * swell * 1.6f;
        }
        return Finish("whoosh", b);
    }

    static AudioClip MakeExplosion()
    {
        var b = Buffer(1f);
        var rng = new Noise(6);
        AddVoice(b, 0f, 1f, 900f, 150f, Waveform.Noise, 1.4f, 0.004f, 0.2f, 3.5f, ref rng);
        AddVoice(b, 0f, 1f, 70f, 30f, Waveform.Sine, 0.7f, 0.004f, 0.2f, 4f, ref rng);
        for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * 1.5f);
        return Finish("explosion", b);
    }

    static AudioClip MakeFanfare()
    {
        var b = Buffer(1f);
        var rng = new Noise(7);
        float[] notes = [523.25f, 659.25f, 783.99f];
        for (int n = 0; n < notes.Length; n++)
        {
            AddVoice(b, n * 0.12f, 0.12f, notes[n], notes[n], Waveform.Square, 0.18f, 0.004f, 0.03f, 0f, ref rng);
            AddVoice(b, n * 0.12f, 0.12f, notes[n], notes[n], Waveform.Triangle, 0.3f, 0.004f, 0.03f, 0f, ref rng);
        }
        // The held top note, with a little vibrato.
        const float start = 0.36f, length = 0.64f;
        int s0 = (int)(start * SampleRate);
        float phase = 0f;
        for (int i = s0; i < b.Length; i++)
        {
            float t = (float)(i - s0) / SampleRate;
            float f = 1046.5f * (1f + 0.006f * MathF.Sin(2f * MathF.PI * 5.5f * t));
            phase += f / SampleRate;
            phase -= MathF.Floor(phase);
            float env = Envelope(t, length, 0.01f, 0.25f, 1.2f);
            b[i] += env * (0.18f * Osc(Waveform.Square, phase) + 0.3f * Osc(Waveform.Triangle, phase));
        }
        return Finish("fanfare", b);
    }

    static AudioClip MakeFootstep()
    {
        var b = Buffer(0.06f);
        var rng = new Noise(8);
        AddVoice(b, 0f, 0.06f, 600f, 300f, Waveform.Noise, 1.2f, 0.001f, 0.02f, 40f, ref rng);
        return Finish("footstep", b);
    }

    static AudioClip MakeHum()
    {
        // Whole cycles of every component in 0.5 s, so the end meets the start.
        var b = Buffer(0.5f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            float tremolo = 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 4f * t);
            float saw = Osc(Waveform.Saw, Frac(110f * t));
            float sine = MathF.Sin(2f * MathF.PI * 220f * t);
            b[i] = tremolo * (0.25f * saw + 0.3f * sine);
        }
        return Finish("hum", b);
    }

    static AudioClip MakeMusic()
    {
        const float beat = 0.5f;
        var b = Buffer(8 * beat);
        var rng = new Noise(9);
        // A minor, F major, C major, G major: two beats each.
        float[] roots = [110f, 87.31f, 130.81f, 98f];
        float[][] chords =
        [
            [440f, 523.25f, 659.25f], [349.23f, 440f, 523.25f], [392f, 523.25f, 659.25f], [392f, 493.88f, 587.33f],
        ];
        for (int c = 0; c < 4; c++)
        {
            float at = c * 2 * beat;
            AddVoice(b, at, 2 * beat - 0.02f, roots[c], roots[c], Waveform.Triangle, 0.45f, 0.01f, 0.08f, 0.8f, ref rng);
            for (int k = 0; k < 4; k++)
            {
                float f = chords[c][k % 3 == 0 && k > 0 ? 1 : k % 3];
                AddVoice(b, at + k * beat / 2f, beat / 2f - 0.01f, f, f, Waveform.Square, 0.07f, 0.004f, 0.05f, 5f, ref rng);
            }
        }
        for (int k = 0; k < 8; k++)
        {
            float at = k * beat;
            AddVoice(b, at, 0.18f, 120f, 45f, Waveform.Sine, 0.6f, 0.002f, 0.04f, 16f, ref rng);
            AddVoice(b, at + beat / 2f, 0.05f, 8000f, 8000f, Waveform.Noise, 0.25f, 0.001f, 0.02f, 50f, ref rng);
        }
        return Finish("music", b);
    }

    // ---- building blocks ---------------------------------------------------------------

    static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];

    /// <summary>Adds one voice to <paramref name="buf"/>: an oscillator (or filtered noise) gliding in
    /// frequency, shaped by an attack, an exponential decay and a release.</summary>
    static void AddVoice(float[] buf, float start, float seconds, float f0, float f1, Waveform wave, float volume,
        float attack, float release, float decayPerSecond, ref Noise rng)
    {
        int s0 = (int)MathF.Round(start * SampleRate);
        int n = Math.Min((int)MathF.Round(seconds * SampleRate), buf.Length - s0);
        float phase = 0f, lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float f = f0 + (f1 - f0) * (i / (float)Math.Max(1, n - 1));
            float v;
            if (wave == Waveform.Noise)
            {
                lp += LowPassCoefficient(f) * (rng.Next() - lp);
                v = lp * 2f;
            }
            else
            {
                phase += f / SampleRate;
                phase -= MathF.Floor(phase);
                v = Osc(wave, phase);
            }
            buf[s0 + i] += volume * Envelope(t, seconds, attack, release, decayPerSecond) * v;
        }
    }

    static float Envelope(float t, float length, float attack, float release, float decayPerSecond)
    {
        float e = attack > 0f && t < attack ? t / attack : 1f;
        float left = length - t;
        if (release > 0f && left < release) e *= MathF.Max(0f, left / release);
        if (decayPerSecond > 0f) e *= MathF.Exp(-decayPerSecond * t);
        return e;
    }

    static float Osc(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Saw => 2f * phase - 1f,
        _ => 0f,
    };

    static float Frac(float x) => x - MathF.Floor(x);

    static float LowPassCoefficient(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);

    static AudioClip Finish(string name, float[] buf)
    {
        float peak = 0f;
        for (int i = 0; i < buf.Length; i++) peak = MathF.Max(peak, MathF.Abs(buf[i]));
        if (peak > 0.95f)
        {
            float k = 0.95f / peak;
            for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        }
        return new AudioClip(name, buf, SampleRate);
    }

    /// <summary>Xorshift white noise in -1..1, seeded so every build sounds the same.</summary>
    struct Noise(uint seed)
    {
        uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
