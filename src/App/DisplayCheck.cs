using System.Runtime.InteropServices;

namespace App;

/// <summary>
/// Whether the window can be opened on Linux: the window library talks to an X server, so DISPLAY
/// must name one that answers (a Wayland desktop provides one through its X compatibility server).
/// </summary>
public static class DisplayCheck
{
    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>How long a display that does not answer is waited for: an X server may be starting, or busy for a moment.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Why no window can be opened with these variables, or null when the X server answers (within
    /// <paramref name="patience"/>: it is asked again every tenth of a second until then).
    /// </summary>
    public static string Problem(string display, string waylandDisplay, TimeSpan patience = default)
    {
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(waylandDisplay)
                ? "no display to open the window on (DISPLAY is not set)."
                : $"the window needs an X display, and only a Wayland one is set (WAYLAND_DISPLAY={waylandDisplay}, DISPLAY is not set); start the desktop's X compatibility server.";
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            IntPtr connection;
            try { connection = XOpenDisplay(display); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                return $"the X client library (libX11.so.6) is missing, so no window can be opened on DISPLAY={display}.";
            }
            if (connection != IntPtr.Zero)
            {
                _ = XCloseDisplay(connection); // only a test connection: nothing to do if closing it fails
                return null;
            }
            if (clock.Elapsed >= patience) return $"the display DISPLAY={display} cannot be reached.";
            Thread.Sleep(100);
        }
    }
}
