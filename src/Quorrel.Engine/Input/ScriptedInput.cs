using System.Numerics;

namespace Quorrel.Engine.Input;

/// <summary>Input driven by a test or the autoplay: the pointer stays where it was last put.</summary>
/// <remarks>A press and a release queued in the same frame are spread over two frames, so every edge is seen.</remarks>
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<(Vector2 Position, bool Down)> edges = new();
    Vector2 position;
    bool down;
    bool back;

    public Vector2 Position => position;
    public bool IsDown => down;

    /// <summary>Moves the pointer without changing the button.</summary>
    public void MoveTo(Vector2 screenPosition)
    {
        if (edges.Count > 0) edges.Enqueue((screenPosition, LastQueuedDown()));
        else position = screenPosition;
    }

    public void Press(Vector2 screenPosition) => edges.Enqueue((screenPosition, true));
    public void Release() => edges.Enqueue((edges.Count > 0 ? LastQueuedPosition() : position, false));
    public void Release(Vector2 screenPosition) => edges.Enqueue((screenPosition, false));

    /// <summary>Press then release at a point (a tap over two frames).</summary>
    public void Tap(Vector2 screenPosition)
    {
        Press(screenPosition);
        Release(screenPosition);
    }

    public void PressBack() => back = true;

    bool LastQueuedDown() { bool d = down; foreach (var e in edges) d = e.Down; return d; }
    Vector2 LastQueuedPosition() { var p = position; foreach (var e in edges) p = e.Position; return p; }

    public void Poll(out Vector2 pointerPosition, out bool pointerDown, out bool backPressed)
    {
        if (edges.Count > 0)
        {
            var e = edges.Dequeue();
            position = e.Position;
            down = e.Down;
        }
        pointerPosition = position;
        pointerDown = down;
        backPressed = back;
        back = false;
    }
}
