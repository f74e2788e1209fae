using System.Runtime.InteropServices;

namespace VornBlast.Desktop.Host;

/// <summary>
/// Whether there is a display to open the window on, asked before the window library tries
/// (which, without one, fails deep inside and takes the process down).
/// </summary>
internal static class DisplayProbe
{
    /// <summary>The exit code of a start without a display.</summary>
    public const int NO_DISPLAY_EXIT = 4;

    /// <summary>Why no window can open, in one line, or null when a display answers.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland)
                ? "no display to open the window on: DISPLAY is not set (start the game from a desktop session, or under Xvfb)"
                : "no X display to open the window on: DISPLAY is not set (this build needs X11 or XWayland)";
        try
        {
            // a busy server can refuse one connection: it is asked a few times before the game gives up
            for (int attempt = 1; attempt <= 5; attempt++)
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero)
                {
                    XCloseDisplay(d);
                    return null;
                }
                if (attempt < 5) Thread.Sleep(200);
            }
            return $"no display to open the window on: the X display '{x}' does not answer";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // without libX11 the window library says for itself what is missing
        }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
