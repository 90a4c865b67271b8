namespace Quorrel.Engine.Audio;

/// <summary>One clip playing on a source: its own clock, and the device sound it holds while the device is open.</summary>
internal struct Voice
{
    public AudioClip? Clip;
    public float Time;
    public bool Playing;
    public bool Paused;
    public float VolumeScale;
    public int StartFrame;
    public int Slot;
    public int Generation;
    public float AppliedVolume;
    public float AppliedPitch;
    public bool NativePaused;

    public static Voice Idle => new() { Slot = -1 };
}
