using System.Runtime.InteropServices;

namespace BattleSandbox.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib goes on after its window library fails to reach
/// a display and then crashes, so on Linux the display is tried first and refused with a reason.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be tried; otherwise why not, in a few words.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set); use --headless to run without a window";
        try
        {
            // The window library makes this the first Xlib call of the process; so must the check.
            XInitThreads();
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"the display '{display}' cannot be reached";
            // Held until the window is open: an X server left without clients resets itself (Xvfb does),
            // and a window asked for during the reset fails.
            _probe = connection;
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library cannot be loaded ({ex.Message})";
        }
    }

    private static IntPtr _probe;

    /// <summary>Lets go of the check's own connection, once the window holds one.</summary>
    public static void Release()
    {
        if (_probe == IntPtr.Zero) return;
        XCloseDisplay(_probe);
        _probe = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern int XInitThreads();

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
