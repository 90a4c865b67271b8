using System.Runtime.InteropServices;
using Quorrel.Content;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Tests.Rendering;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Platform;

namespace Quorrel.Tests.App;

/// <summary>The window manager's close request (close button, Alt+F4) reaches the game in a real window.</summary>
public sealed class WindowCloseTests : WindowGameTest
{
    // Class-wide: the run through level 1 shows the tutorial, and later tests must not inherit that.
    readonly bool tutorialShown = GameController.hasShowTutorial;

    public override void Dispose()
    {
        GameController.hasShowTutorial = tutorialShown;
        base.Dispose();
    }

    [WindowFact]
    public void A_close_request_during_play_ends_the_run_at_once_and_saves_first()
    {
        var title = "Quorrel close test " + Guid.NewGuid().ToString("N");
        int sentAt = -1;
        // Long frame slots: the host polls input many times while it waits, as in any frame that
        // finishes early, and a request seen by one poll must survive the later ones.
        var host = GameWindow(title, frames: 600, targetFps: 10, autoplay: true);
        host.FrameDrawn += () =>
        {
            if (sentAt >= 0 || GameController.Instance is not { State: GameState.Started }) return;
            sentAt = host.FrameCount;
            SendWindowManagerClose(title);
        };

        Assert.Equal(0, host.Run());

        Assert.True(sentAt > 0, "the level never started");
        // The frame that sent it, and at most the next one while the request travels through the X server.
        Assert.InRange(host.FrameCount, sentAt + 1, sentAt + 2);
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        var entries = SecurePrefs.DeserializeToDictionary(File.ReadAllBytes(Path.Combine(dir, SecurePrefsSettings.DefaultFileName)));
        Assert.True(entries.ContainsKey("TRB_FirstSessionTime"));
    }

    // What a window manager sends for its close button: a WM_DELETE_WINDOW client message.
    static void SendWindowManagerClose(string title)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var window = FindWindow(display, XDefaultRootWindow(display), title, 0);
            Assert.NotEqual(UIntPtr.Zero, window);
            var message = new XClientMessageEvent
            {
                type = ClientMessage,
                display = display,
                window = window,
                message_type = XInternAtom(display, "WM_PROTOCOLS", false),
                format = 32,
            };
            message.l0 = (IntPtr)(long)XInternAtom(display, "WM_DELETE_WINDOW", false);
            message.l1 = IntPtr.Zero; // CurrentTime
            Assert.NotEqual(0, XSendEvent(display, window, false, IntPtr.Zero, ref message));
            XSync(display, false);
        }
        finally { XCloseDisplay(display); }
    }

    static UIntPtr FindWindow(IntPtr display, UIntPtr window, string title, int depth)
    {
        if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
        {
            var text = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (text == title) return window;
        }
        if (depth > 3 || XQueryTree(display, window, out _, out _, out var children, out uint count) == 0) return UIntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = (UIntPtr)(ulong)Marshal.ReadInt64(children, i * 8);
                var found = FindWindow(display, child, title, depth + 1);
                if (found != UIntPtr.Zero) return found;
            }
            return UIntPtr.Zero;
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
    }

    const int ClientMessage = 33;

    [StructLayout(LayoutKind.Sequential)]
    struct XClientMessageEvent
    {
        public int type;
        public UIntPtr serial;
        public int send_event;
        public IntPtr display;
        public UIntPtr window;
        public UIntPtr message_type;
        public int format;
        public IntPtr l0, l1, l2, l3, l4;
        // XEvent is a union of 24 longs; the tail keeps XSendEvent from reading past the struct.
        public long pad0, pad1, pad2, pad3, pad4, pad5, pad6, pad7, pad8, pad9, pad10, pad11;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern UIntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern UIntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, UIntPtr window, bool propagate, IntPtr mask, ref XClientMessageEvent e);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] static extern int XFetchName(IntPtr display, UIntPtr window, out IntPtr name);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] static extern int XQueryTree(IntPtr display, UIntPtr window, out UIntPtr root, out UIntPtr parent, out IntPtr children, out uint count);
}
