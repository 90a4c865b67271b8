namespace Quorrel.Engine.Audio;

/// <summary>Oscillator shapes for <see cref="Synth.Tone"/>.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>White noise through a low-pass filter whose cutoff is the tone's frequency.</summary>
    Noise,
}
