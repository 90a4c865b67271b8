using System.Numerics;

namespace Quorrel.Engine.Input;

/// <summary>The pointer (mouse or first finger) and touches of the current frame.</summary>
/// <remarks>Screen coordinates in pixels with the origin at the bottom left, y up. The state is
/// latched once per frame by the host, so every reader in a frame sees the same values.</remarks>
public static class GameInput
{
    static IInputSource? source;
    static bool wasDown;
    static Vector2 lastPosition;

    /// <summary>Where input comes from; null = nothing pressed.</summary>
    public static IInputSource? Source { get => source; set { source = value; wasDown = false; } }

    public static Vector2 PointerPosition { get; private set; }
    public static Vector2 PointerDelta { get; private set; }

    /// <summary>Held this frame.</summary>
    public static bool PointerDown { get; private set; }

    /// <summary>Went down this frame.</summary>
    public static bool PointerPressed { get; private set; }

    /// <summary>Went up this frame.</summary>
    public static bool PointerReleased { get; private set; }

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public static bool BackPressed { get; private set; }

    /// <summary>1 while the pointer is down or just released, else 0.</summary>
    public static int TouchCount => PointerDown || PointerReleased ? 1 : 0;

    /// <summary>The touch at <paramref name="index"/> (only 0: the pointer is the one finger).</summary>
    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = PointerPressed ? TouchPhase.Began
            : PointerReleased ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, PointerPosition, PointerDelta, phase);
    }

    /// <summary>Latches this frame's state from the source. Hosts call it at the start of each frame.</summary>
    public static void BeginFrame()
    {
        Vector2 pos = lastPosition; bool down = false, back = false;
        source?.Poll(out pos, out down, out back);
        PointerDelta = pos - lastPosition;
        PointerPosition = pos;
        lastPosition = pos;
        PointerPressed = down && !wasDown;
        PointerReleased = !down && wasDown;
        PointerDown = down;
        BackPressed = back;
        wasDown = down;
    }

    /// <summary>Clears all state (tests, engine reset).</summary>
    public static void Reset()
    {
        source = null;
        wasDown = false;
        lastPosition = Vector2.Zero;
        PointerPosition = PointerDelta = Vector2.Zero;
        PointerDown = PointerPressed = PointerReleased = BackPressed = false;
    }
}
