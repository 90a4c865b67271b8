namespace Quorrel.Engine.Core;

/// <summary>Frame and game clocks. Scaled values follow <see cref="TimeScale"/>; unscaled ones run in real time.</summary>
/// <remarks>Inside a fixed step <see cref="DeltaTime"/> reads <see cref="FixedDeltaTime"/>.</remarks>
public static class Time
{
    static float scale = 1f;

    /// <summary>Length of one fixed (physics) step in game seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Fixed steps run per frame at most; the rest of a long frame is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started (scaled).</summary>
    public static float Elapsed { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public static float UnscaledElapsed { get; private set; }

    /// <summary>Game time at the start of the current fixed step.</summary>
    public static float FixedTime { get; private set; }

    public static int FrameCount { get; private set; }
    public static bool InFixedStep { get; private set; }

    public static float TimeScale
    {
        get => scale;
        set => scale = value < 0f || !float.IsFinite(value) ? 0f : value;
    }

    static float frameDelta;

    internal static void Reset()
    {
        scale = 1f;
        DeltaTime = UnscaledDeltaTime = Elapsed = UnscaledElapsed = FixedTime = frameDelta = 0f;
        FrameCount = 0;
        InFixedStep = false;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        frameDelta = unscaledDelta * scale;
        DeltaTime = frameDelta;
        Elapsed += frameDelta;
        UnscaledElapsed += unscaledDelta;
    }

    internal static void BeginFixed()
    {
        InFixedStep = true;
        DeltaTime = FixedDeltaTime;
    }

    internal static void EndFixed()
    {
        InFixedStep = false;
        FixedTime += FixedDeltaTime;
        DeltaTime = frameDelta;
    }
}
