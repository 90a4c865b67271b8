using System.Numerics;
using Quorrel.Engine.Input;
using Quorrel.Engine.UI;
using Raylib_cs;

namespace Quorrel.Engine.Hosting;

public sealed partial class WindowHost
{
    /// <summary>The mouse as the primary pointer, with key and button edges latched between frames.</summary>
    /// <remarks>raylib reports a button edge only for the poll in which it happened, so the host
    /// polls while it waits for the next frame and queues every edge it sees; each frame takes one,
    /// which keeps a quick click (press and release between two frames) as two frames of input.</remarks>
    sealed class WindowInput : IInputSource
    {
        const int MaxQueued = 16;
        readonly Queue<bool> edges = new();
        bool back;

        public bool FullscreenRequested;
        public bool ScreenshotRequested;
        public bool DebugToggleRequested;

        public int ScreenHeight = 960;

        /// <summary>Reads the edges of the last input poll.</summary>
        public void Latch()
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) && edges.Count < MaxQueued) edges.Enqueue(true);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left) && edges.Count < MaxQueued) edges.Enqueue(false);
            // Typing goes to a focused text field; Escape then only ends the edit.
            for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) UiTextInput.Feed((char)c);
            if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) UiTextInput.Backspace();
            if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) UiTextInput.Submit();
            if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                if (UiTextInput.IsActive) UiTextInput.Submit();
                else back = true;
            }
            FullscreenRequested |= Raylib.IsKeyPressed(KeyboardKey.F11);
            ScreenshotRequested |= Raylib.IsKeyPressed(KeyboardKey.F12);
            DebugToggleRequested |= Raylib.IsKeyPressed(KeyboardKey.F3);
        }

        public void Poll(out Vector2 pointerPosition, out bool pointerDown, out bool backPressed)
        {
            var m = Raylib.GetMousePosition();
            pointerPosition = new Vector2(m.X, ScreenHeight - m.Y);
            pointerDown = edges.Count > 0 ? edges.Dequeue() : Raylib.IsMouseButtonDown(MouseButton.Left);
            backPressed = back;
            back = false;
        }
    }
}
