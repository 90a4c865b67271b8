using System.Numerics;
using Quorrel.Engine.Input;
using Quorrel.Engine.UI;
using Raylib_cs;

namespace Quorrel.Engine.Hosting;

public sealed partial class WindowHost
{
    /// <summary>The mouse as the primary pointer, with key and button edges latched between frames.</summary>
    /// <remarks>raylib reports a button edge, a key press and the window's close request only for the
    /// input poll in which they happened, and every later poll clears them. The host polls many times while
    /// it waits for the next frame, so <see cref="Latch"/> runs after every poll and keeps what it saw until
    /// the frame takes it: a quick click (press and release between two frames) stays two frames of input.
    /// Keys are read from the poll's queue of presses, because a press and its release inside one poll leave
    /// no key-down state behind for the per-key test to see.</remarks>
    sealed class WindowInput : IInputSource
    {
        const int MaxQueued = 16;
        readonly Queue<bool> edges = new();
        bool back;

        public bool FullscreenRequested;
        public bool ScreenshotRequested;
        public bool DebugToggleRequested;

        /// <summary>The window manager asked the window to close (its close button, Alt+F4).</summary>
        public bool CloseRequested;

        public int ScreenHeight = 960;

        /// <summary>Reads the edges of the last input poll.</summary>
        public void Latch()
        {
            CloseRequested |= Raylib.WindowShouldClose();
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) && edges.Count < MaxQueued) edges.Enqueue(true);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left) && edges.Count < MaxQueued) edges.Enqueue(false);
            // Typing goes to a focused text field; Escape then only ends the edit.
            for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) UiTextInput.Feed((char)c);
            for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            {
                switch (key)
                {
                    case KeyboardKey.Backspace: UiTextInput.Backspace(); break;
                    case KeyboardKey.Enter or KeyboardKey.KpEnter: UiTextInput.Submit(); break;
                    case KeyboardKey.Escape:
                        if (UiTextInput.IsActive) UiTextInput.Submit();
                        else back = true;
                        break;
                    case KeyboardKey.F11: FullscreenRequested = true; break;
                    case KeyboardKey.F12: ScreenshotRequested = true; break;
                    case KeyboardKey.F3: DebugToggleRequested = true; break;
                }
            }
            if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) UiTextInput.Backspace();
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
