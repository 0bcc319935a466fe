using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;


namespace Engine.RaylibBackend;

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
    /// <summary>Triangles of the 3D scene the last frame sent.</summary>
    public static int LastTriangles { get; private set; }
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
            if (o.Driver != null)
            {
                var frames = new WindowFrames(scene, ui, audio);
                try { rc = o.Driver(frames); }
                finally { frames.ReleaseFloor(); }
            }
            else rc = bench ? Bench(o, scene, ui, audio) : Loop(o, scene, ui, audio, placement);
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
        LastTriangles = scene.Triangles;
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
            FrameClear.Clear(new Raylib_cs.Color(0, 0, 0, 255));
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
