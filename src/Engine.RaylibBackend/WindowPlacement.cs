using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Where the window opens: as it was left (kept in the store), but always on a monitor, no larger
/// than it and no smaller than <see cref="MinWidth"/> x <see cref="MinHeight"/>.
/// </summary>
public static class WindowPlacement
{
    public const int MinWidth = 960, MinHeight = 540;
    public const string KeyX = "window.x", KeyY = "window.y", KeyWidth = "window.width", KeyHeight = "window.height";
    public const string KeyFullscreen = "window.fullscreen";

    /// <summary>The window as it was left, or null when no (usable) placement is stored.</summary>
    public static WindowRect? LoadRect()
    {
        const int none = int.MinValue;
        int x = KeyValueStore.GetInt(KeyX, none), y = KeyValueStore.GetInt(KeyY, none);
        int w = KeyValueStore.GetInt(KeyWidth, none), h = KeyValueStore.GetInt(KeyHeight, none);
        if (x == none || y == none || w <= 0 || h <= 0) return null;
        return new WindowRect(x, y, w, h);
    }

    /// <summary>Whether the window was left fullscreen; null when that is not stored.</summary>
    public static bool? LoadFullscreen()
    {
        int v = KeyValueStore.GetInt(KeyFullscreen, -1);
        return v is 0 or 1 ? v == 1 : null;
    }

    public static void SaveRect(WindowRect r)
    {
        KeyValueStore.SetInt(KeyX, r.X);
        KeyValueStore.SetInt(KeyY, r.Y);
        KeyValueStore.SetInt(KeyWidth, r.Width);
        KeyValueStore.SetInt(KeyHeight, r.Height);
    }

    public static void SaveFullscreen(bool on) => KeyValueStore.SetInt(KeyFullscreen, on ? 1 : 0);

    /// <summary>
    /// The placement to open at: the stored one, else where the window opened; with the size that
    /// was asked for, if one was (<paramref name="sizeGiven"/>: then it is moved, and resized only to
    /// fit on the monitor). It goes on the monitor under its centre, else on the current one, and is clamped onto it.
    /// </summary>
    public static WindowRect Restore(WindowRect? stored, WindowRect opened, IReadOnlyList<WindowRect> monitors, int currentMonitor, bool sizeGiven)
    {
        var wanted = stored ?? opened;
        if (sizeGiven) wanted = wanted with { Width = opened.Width, Height = opened.Height };
        if (monitors.Count == 0) return wanted;
        int cx = wanted.X + wanted.Width / 2, cy = wanted.Y + wanted.Height / 2;
        int m = Math.Clamp(currentMonitor, 0, monitors.Count - 1);
        for (int i = 0; i < monitors.Count; i++)
            if (monitors[i].Contains(cx, cy)) { m = i; break; }
        return Clamp(wanted, monitors[m], keepSize: sizeGiven);
    }

    /// <summary>
    /// <paramref name="wanted"/> made to fit <paramref name="monitor"/>: no larger than it, at least the
    /// minimum size (unless the monitor is smaller still), and moved until it lies wholly on it (a
    /// size kept with <paramref name="keepSize"/> is never grown to the minimum, only shrunk onto the monitor).
    /// </summary>
    public static WindowRect Clamp(WindowRect wanted, WindowRect monitor, bool keepSize = false)
    {
        int w = keepSize ? Math.Min(wanted.Width, monitor.Width) : Math.Clamp(wanted.Width, Math.Min(MinWidth, monitor.Width), monitor.Width);
        int h = keepSize ? Math.Min(wanted.Height, monitor.Height) : Math.Clamp(wanted.Height, Math.Min(MinHeight, monitor.Height), monitor.Height);
        int x = Math.Clamp(wanted.X, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - w));
        int y = Math.Clamp(wanted.Y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - h));
        return new WindowRect(x, y, w, h);
    }
}
