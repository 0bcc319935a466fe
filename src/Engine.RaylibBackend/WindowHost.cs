using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>How the window runs.</summary>
public sealed class WindowOptions
{
    /// <summary>The window's title; the game passes its name (null: "Game").</summary>
    public string Title;
    /// <summary>The window's size when nothing is stored, or the size asked for with <see cref="SizeGiven"/>.</summary>
    public int Width = 1280, Height = 720;
    /// <summary>Width and Height were asked for (on the command line): they win over the stored size for this run.</summary>
    public bool SizeGiven;
    /// <summary>Opens fullscreen, whatever was stored.</summary>
    public bool Fullscreen;
    /// <summary>Opens in a window, whatever was stored.</summary>
    public bool Windowed;
    /// <summary>Frames to draw before exiting; 0 runs until the player quits.</summary>
    public int Frames;
    /// <summary>Where to save the last frame as PNG (with <see cref="Frames"/>).</summary>
    public string ScreenshotPath;
    /// <summary>Draws this many frames of the scene at 1280 x 720 and prints frame-time statistics.</summary>
    public int BenchFrames;
    /// <summary>Name shown in the benchmark's report.</summary>
    public string SceneName;
    /// <summary>
    /// Boots the game once the window, the font and the sound are ready: <c>Runtime.Boot</c>
    /// (not headless), content install and the first scene load. Returns false to give up.
    /// </summary>
    public Func<bool> Boot;
    /// <summary>How long a display that refuses the window library's connection is waited for before the start gives up.</summary>
    public TimeSpan DisplayPatience = TimeSpan.FromSeconds(5);
    /// <summary>Asked every frame: true ends the loop as closing the window does (the program's quit signals).</summary>
    public Func<bool> StopRequested;
    /// <summary>
    /// A measuring run: called once the game has booted instead of the usual loop, with the frame
    /// steps it may drive; its result is the exit code. The window is 1280 x 720 and keeps nothing, as in the benchmark.
    /// </summary>
    public Func<WindowFrames, int> Driver;
}

/// <summary>
/// The desktop window: opens it, boots the game inside it, and runs the frame loop — poll input,
/// run the engine's frame with the real frame time, draw the 3D scene and the UI, play the sound —
/// until the game quits, the window closes or the frame count is reached.
/// Focus lost and regained reach the game as application pause and resume; F11 and Alt+Enter
/// toggle fullscreen. The window opens where it was left (size, position, fullscreen, kept in the
/// store), except in the benchmark, which always draws a 1280 x 720 window and keeps nothing.
/// </summary>
public static class WindowHost
{
    /// <summary>Draw calls and UI batches of the last frame (tests and the benchmark read them).</summary>
    public static int LastDrawCalls { get; private set; }
    public static int LastUiBatches { get; private set; }
    /// <summary>Vertices of the 3D scene and quads of the UI the last frame sent.</summary>
    public static int LastVertices { get; private set; }
    public static int LastUiQuads { get; private set; }
    /// <summary>Meshes and textures held on the GPU after the last frame (scene loads must not pile them up).</summary>
    public static int CachedMeshes { get; private set; }
    public static int CachedTextures { get; private set; }
    /// <summary>Whether the last window took mouse button events as they came (else once a frame).</summary>
    public static bool MouseEventsHooked { get; private set; }

    /// <summary>When the last window's start reached its stages (wall clock): the window open, the game booted.</summary>
    public static DateTime WindowOpenedAt { get; private set; }
    public static DateTime BootedAt { get; private set; }

    public static int Run(WindowOptions o)
    {
        bool bench = o.BenchFrames > 0 || o.Driver != null;
        var flags = ConfigFlags.ResizableWindow;
        if (!bench && QualitySettings.vSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        int w = bench ? 1280 : o.Width, h = bench ? 720 : o.Height;
        string name = o.Title ?? "Game";
        // a display that is busy or just starting may refuse the first connections: wait a little for it
        string problem = WindowSystemStart.Start(o.DisplayPatience);
        if (problem != null)
        {
            Console.Error.WriteLine($"{name}: the window could not be opened: the display cannot be reached ({problem}).");
            return 2;
        }
        WindowSystemStart.OpenWatched(w, h, name, $"{name}: the window could not be opened on this display (see the lines above).", 2);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"{name}: the window could not be opened (is there a display?).");
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        WindowOpenedAt = DateTime.Now;
        if (!bench) FitOnMonitor();

        var font = new RaylibFont();
        UIFont.Default = font;
        Platform.UrlOpener = OpenInBrowser;
        var audio = new AudioOutput();
        var textures = new TextureCache();
        SceneRenderer scene = null;
        var ui = new UiRenderer(textures);
        PlacementKeeper placement = null;
        int rc = 0;
        try
        {
            scene = new SceneRenderer(textures);
            GraphicsInfo.graphicsDeviceName = $"OpenGL {Rlgl.GetVersion()} (raylib)";
            Input.SetScreenSize(new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            if (o.Boot != null && !o.Boot()) return 2;
            BootedAt = DateTime.Now;
            if (WindowSystemStart.Tries > 1) Log.Info($"The display answered the window library at try {WindowSystemStart.Tries}.");
            UIFont.Default = font; // a boot may have reset the toolkit's statics
            Display.HasWindow = true;
            Display.Report(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
            Runtime.AddSystem(new SceneUnloadWatcher(scene));
            Platform.UrlOpener = OpenInBrowser;
            InputBridge.Attach();
            MouseEventsHooked = MouseEvents.Attached;
            // the store is open from the boot on: the window goes where it was left
            if (!bench) placement = PlacementKeeper.Restore(o);
            rc = o.Driver != null ? o.Driver(new WindowFrames(scene, ui, audio))
                : bench ? Bench(o, scene, ui, audio) : Loop(o, scene, ui, audio, placement);
        }
        finally
        {
            if (Runtime.IsBooted)
            {
                placement?.Leave(); // before the quit closes the store
                Runtime.Quit();
            }
            InputBridge.Detach();
            scene?.Dispose();
            textures.Dispose();
            font.Dispose();
            audio.Dispose();
            UIFont.Default = UIFont.Fallback.Instance;
            Raylib.CloseWindow();
        }
        return rc;
    }

    /// <summary>A window opened larger than its monitor (a size asked for) shrinks onto it at once, before anything is drawn.</summary>
    static void FitOnMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh)) return;
        var p = Raylib.GetMonitorPosition(m);
        var fit = WindowPlacement.Clamp(new WindowRect((int)p.X, (int)p.Y, w, h), new WindowRect((int)p.X, (int)p.Y, mw, mh), keepSize: true);
        Raylib.SetWindowSize(fit.Width, fit.Height);
        Raylib.SetWindowPosition(fit.X, fit.Y);
    }

    static int Loop(WindowOptions o, SceneRenderer scene, UiRenderer ui, AudioOutput audio, PlacementKeeper placement)
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int fps = int.MinValue, vsync = -1, quality = -1;
        bool hadFocus = false, shotFailed = false;
        for (int frame = 0; o.Frames == 0 || frame < o.Frames; frame++)
        {
            // the caller keeps the placement and quits the runtime
            if (Raylib.WindowShouldClose() || (o.StopRequested?.Invoke() ?? false)) return 0;
            if (Time.targetFrameRate != fps) { fps = Time.targetFrameRate; Raylib.SetTargetFPS(fps > 0 ? fps : 0); }
            if (QualitySettings.Version != quality)
            {
                quality = QualitySettings.Version;
                if (QualitySettings.vSyncCount != vsync)
                {
                    vsync = QualitySettings.vSyncCount;
                    if (vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
            }

            bool focused = Raylib.IsWindowFocused();
            if (focused && !hadFocus) { hadFocus = true; Runtime.SetApplicationPaused(false); }
            else if (!focused && hadFocus) { hadFocus = false; Runtime.SetApplicationPaused(true); }

            InputBridge.Poll();
            if (FullscreenToggle.Requested()) Raylib.ToggleBorderlessWindowed();
            if (Display.TakeRequest() is bool wantFull && wantFull != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                Raylib.ToggleBorderlessWindowed();
            Display.Report(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
            double now = clock.Elapsed.TotalSeconds;
            placement?.Track(now);
            float dt = (float)(now - last);
            last = now;
            Runtime.Frame(frame == 0 ? 1f / 60f : dt);
            if (Runtime.QuitRequested || !Runtime.IsBooted) break;

            bool lastFrame = o.Frames > 0 && frame == o.Frames - 1;
            DrawFrame(scene, ui);
            if (lastFrame && o.ScreenshotPath != null && !SaveScreenshot(o.ScreenshotPath)) shotFailed = true;
            if (requestedShot != null) { SaveScreenshot(requestedShot); requestedShot = null; }
            Raylib.EndDrawing();
            audio.Sync();
        }
        return shotFailed ? 1 : 0; // the picture asked for is the run's result
    }

    internal static void DrawFrame(SceneRenderer scene, UiRenderer ui)
    {
        Raylib.BeginDrawing();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (RenderSettings.sceneCovered) scene.DrawCovered();
        else scene.Draw(w, h);
        ui.Draw();
        Rlgl.DrawRenderBatchActive();
        LastDrawCalls = scene.DrawCalls + ui.Batches;
        CachedMeshes = scene.CachedMeshCount;
        CachedTextures = scene.CachedTextureCount;
        LastUiBatches = ui.Batches;
        LastVertices = scene.Vertices;
        LastUiQuads = ui.Quads;
    }

    static string requestedShot;

    /// <summary>Saves the next drawn frame as a PNG file (tools ask for pictures of moments of play).</summary>
    public static void RequestScreenshot(string path) => requestedShot = path;

    /// <summary>Writes the frame drawn so far (before it is shown) as a PNG file.</summary>
    public static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"Could not write the screenshot {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Empty frames, then the scene's frames, each timed from the start of the frame to the end of its presentation.</summary>
    static int Bench(WindowOptions o, SceneRenderer scene, UiRenderer ui, AudioOutput audio)
    {
        Raylib.SetTargetFPS(0);
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        int n = o.BenchFrames;
        var sw = new Stopwatch();
        var empty = new List<double>(n);
        for (int i = 0; i < n; i++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Raylib.EndDrawing();
            empty.Add(sw.Elapsed.TotalMilliseconds);
        }
        // warm-up: uploads and merges happen in the first frames
        for (int i = 0; i < 10; i++)
        {
            InputBridge.Poll();
            Runtime.Frame(1f / 60f);
            DrawFrame(scene, ui);
            Raylib.EndDrawing();
        }
        var times = new List<double>(n);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        for (int i = 0; i < n; i++)
        {
            sw.Restart();
            InputBridge.Poll();
            double now = clock.Elapsed.TotalSeconds;
            Runtime.Frame((float)(now - last));
            last = now;
            DrawFrame(scene, ui);
            Raylib.EndDrawing();
            audio.Sync();
            times.Add(sw.Elapsed.TotalMilliseconds);
            if (Runtime.QuitRequested || (o.StopRequested?.Invoke() ?? false)) break;
        }
        double Med(List<double> l) => Percentile(l, 0.5);
        double P99(List<double> l) => Percentile(l, 0.99);
        string name = o.SceneName ?? Scenes.GetActiveScene()?.name ?? "scene";
        Console.WriteLine($"bench {name}: {times.Count} frames at 1280x720, quality {QualitySettings.Current.name}, {LastDrawCalls} draw calls ({LastUiBatches} UI batches)");
        Console.WriteLine($"  scene  median {Med(times):0.00} ms  p99 {P99(times):0.00} ms");
        Console.WriteLine($"  empty  median {Med(empty):0.00} ms  p99 {P99(empty):0.00} ms");
        Console.WriteLine($"  ratio  median {Med(times) / Math.Max(1e-6, Med(empty)):0.0}x  p99 {P99(times) / Math.Max(1e-6, P99(empty)):0.0}x");
        return 0;
    }

    static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var s = values.OrderBy(x => x).ToArray();
        return s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
    }

    /// <summary>Opens an http or https address in the system browser, never through a shell.</summary>
    internal static void OpenInBrowser(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return;
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(uri.AbsoluteUri);
            }
            psi.RedirectStandardOutput = psi.RedirectStandardError = !psi.UseShellExecute;
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}

/// <summary>Passes the engine's scene unloads to the renderer, which then lets go of what only that scene drew.</summary>
sealed class SceneUnloadWatcher(SceneRenderer renderer) : EngineSystem
{
    public override void SceneUnloaded(Scene scene) => renderer.SceneUnloaded();
}

/// <summary>The fullscreen key: F11, or Enter with Alt, pressed since the last frame.</summary>
public static class FullscreenToggle
{
    /// <summary>
    /// Whether the input of this frame (with the events since the last frame in) asks to toggle
    /// fullscreen. It reads the presses, not the held state, so a tap within one frame still counts.
    /// </summary>
    public static bool Requested()
        => Input.GetKeyDown(Key.F11) || (Input.GetKeyDown(Key.Enter) && (Alt(Key.LeftAlt) || Alt(Key.RightAlt)));

    static bool Alt(Key k) => Input.GetKey(k) || Input.GetKeyDown(k);
}

/// <summary>A window's inside (without the frame) in screen pixels: top-left corner and size.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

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
