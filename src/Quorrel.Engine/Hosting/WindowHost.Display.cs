using System.Runtime.InteropServices;

namespace Quorrel.Engine.Hosting;

public sealed partial class WindowHost
{
    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    static readonly object probeLock = new();
    static IntPtr heldDisplay;

    /// <summary>Whether a window can be opened here. Opening one without a reachable display crashes
    /// the process inside the native library, so this is checked first.</summary>
    /// <remarks>The first successful X connection is kept open for the life of the process. An X server
    /// started without -noreset (xvfb-run starts Xvfb that way) resets when its last client leaves and
    /// refuses connections while it does; closing the probe right before the window connects made
    /// GLFW fail to open the display now and then, and raylib then crashes in its GL setup.</remarks>
    public static bool IsDisplayAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            reason = "no display (DISPLAY and WAYLAND_DISPLAY are not set)";
            return false;
        }
        if (string.IsNullOrEmpty(display)) return true;
        lock (probeLock)
        {
            if (heldDisplay != IntPtr.Zero) return true;
            return ProbeX11(display, wayland, out reason);
        }
    }

    static bool ProbeX11(string display, string? wayland, out string reason)
    {
        reason = "";
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d != IntPtr.Zero)
            {
                heldDisplay = d;
                return true;
            }
            if (!string.IsNullOrEmpty(wayland)) return true;
            reason = $"the X display '{display}' cannot be opened";
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (!string.IsNullOrEmpty(wayland)) return true;
            reason = "libX11 is not installed";
            return false;
        }
    }
}
