using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Puts the window where it was left once the game has booted, then follows it and keeps its
/// placement in the store: when it has settled after a change, and on the way out. A size or mode
/// asked for explicitly is kept only if the player changes it during the run.
/// </summary>
sealed class PlacementKeeper
{
    const double SampleEvery = 0.25, SettleFor = 0.5;

    WindowRect windowed;
    bool fullscreen, rectChanged, fullscreenChanged, pending;
    readonly bool sizeGiven, modeGiven;
    double lastSample = double.NegativeInfinity, changedAt;

    PlacementKeeper(WindowOptions o) { sizeGiven = o.SizeGiven; modeGiven = o.Fullscreen || o.Windowed; }

    public static PlacementKeeper Restore(WindowOptions o)
    {
        var k = new PlacementKeeper(o);
        var opened = Current();
        var monitors = new List<WindowRect>();
        for (int i = 0, n = Raylib.GetMonitorCount(); i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            if (mw > 0 && mh > 0) monitors.Add(new WindowRect((int)p.X, (int)p.Y, mw, mh));
        }
        var target = WindowPlacement.Restore(WindowPlacement.LoadRect(), opened, monitors, Raylib.GetCurrentMonitor(), o.SizeGiven);
        Raylib.SetWindowMinSize(Math.Min(WindowPlacement.MinWidth, target.Width), Math.Min(WindowPlacement.MinHeight, target.Height));
        // size first, then the place, as raylib does it
        if (target.Width != opened.Width || target.Height != opened.Height) Raylib.SetWindowSize(target.Width, target.Height);
        if (target.X != opened.X || target.Y != opened.Y) Raylib.SetWindowPosition(target.X, target.Y);
        k.windowed = target;

        bool fs = o.Fullscreen || (!o.Windowed && WindowPlacement.LoadFullscreen() == true);
        if (fs) Raylib.ToggleBorderlessWindowed();
        k.fullscreen = fs;
        return k;
    }

    static WindowRect Current()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Looks at the window now and then; stores its placement once it has settled after a change.</summary>
    public void Track(double now)
    {
        if (now - lastSample < SampleEvery) return;
        lastSample = now;
        if (Sample()) { pending = true; changedAt = now; }
        else if (pending && now - changedAt >= SettleFor) Save();
    }

    /// <summary>Stores the placement as the window is left (the window still open, the store not yet closed).</summary>
    public void Leave()
    {
        Sample();
        Save();
    }

    bool Sample()
    {
        bool fs = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var r = windowed;
        // the placement to come back to is the plain window's, not the fullscreen, maximised or minimised one
        if (!fs && !Raylib.IsWindowMinimized() && !Raylib.IsWindowMaximized()) r = Current();
        if (fs == fullscreen && r == windowed) return false;
        fullscreenChanged |= fs != fullscreen;
        rectChanged |= r != windowed;
        fullscreen = fs;
        windowed = r;
        return true;
    }

    void Save()
    {
        if (!KeyValueStore.IsOpen) return;
        if (!sizeGiven || rectChanged) WindowPlacement.SaveRect(windowed);
        if (!modeGiven || fullscreenChanged) WindowPlacement.SaveFullscreen(fullscreen);
        pending = false;
    }
}
