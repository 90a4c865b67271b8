using System.Runtime.InteropServices;

namespace Quorrel.Engine.Hosting;

public sealed partial class WindowHost
{
    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>Whether a window can be opened here. Opening one without a reachable display crashes
    /// the process inside the native library, so this is checked first.</summary>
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
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d != IntPtr.Zero)
            {
                XCloseDisplay(d);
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
