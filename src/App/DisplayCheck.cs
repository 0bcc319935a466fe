using System.Runtime.InteropServices;

namespace App;

/// <summary>
/// Whether the window can be opened on Linux: the window library talks to an X server, so DISPLAY
/// must name one that answers (a Wayland desktop provides one through its X compatibility server).
/// </summary>
public static class DisplayCheck
{
    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>Why no window can be opened with these variables, or null when the X server answers.</summary>
    public static string Problem(string display, string waylandDisplay)
    {
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(waylandDisplay)
                ? "no display to open the window on (DISPLAY is not set)."
                : $"the window needs an X display, and only a Wayland one is set (WAYLAND_DISPLAY={waylandDisplay}, DISPLAY is not set); start the desktop's X compatibility server.";
        IntPtr connection;
        try { connection = XOpenDisplay(display); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"the X client library (libX11.so.6) is missing, so no window can be opened on DISPLAY={display}.";
        }
        if (connection == IntPtr.Zero) return $"the display DISPLAY={display} cannot be reached.";
        XCloseDisplay(connection);
        return null;
    }
}
