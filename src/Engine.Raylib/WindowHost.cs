using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>How the window runs.</summary>
public sealed class WindowOptions
{
    public string Title = "Stuntline";
    public int Width = 1280, Height = 720;
    public bool Fullscreen;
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
}

/// <summary>
/// The desktop window: opens it, boots the game inside it, and runs the frame loop — poll input,
/// run the engine's frame with the real frame time, draw the 3D scene and the UI, play the sound —
/// until the game quits, the window closes or the frame count is reached.
/// Focus lost and regained reach the game as application pause and resume; F11 and Alt+Enter
/// toggle fullscreen.
/// </summary>
public static class WindowHost
{
    /// <summary>Draw calls and UI batches of the last frame (tests and the benchmark read them).</summary>
    public static int LastDrawCalls { get; private set; }
    public static int LastUiBatches { get; private set; }

    public static int Run(WindowOptions o)
    {
        bool bench = o.BenchFrames > 0;
        var flags = ConfigFlags.ResizableWindow;
        if (!bench && QualitySettings.vSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        int w = bench ? 1280 : o.Width, h = bench ? 720 : o.Height;
        Raylib.InitWindow(w, h, o.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Stuntline: the window could not be opened (is there a display?).");
            return 3;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        if (o.Fullscreen && !bench) Raylib.ToggleBorderlessWindowed();

        var font = new RaylibFont();
        UIFont.Default = font;
        Platform.UrlOpener = OpenInBrowser;
        var audio = new AudioOutput();
        var textures = new TextureCache();
        SceneRenderer scene = null;
        var ui = new UiRenderer(textures);
        int rc = 0;
        try
        {
            scene = new SceneRenderer(textures);
            GraphicsInfo.graphicsDeviceName = $"OpenGL {Rlgl.GetVersion()} (raylib)";
            Input.SetScreenSize(new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            if (o.Boot != null && !o.Boot()) return 2;
            UIFont.Default = font; // a boot may have reset the toolkit's statics
            Platform.UrlOpener = OpenInBrowser;
            rc = bench ? Bench(o, scene, ui, audio) : Loop(o, scene, ui, audio);
        }
        finally
        {
            if (Runtime.IsBooted) Runtime.Quit();
            scene?.Dispose();
            textures.Dispose();
            font.Dispose();
            audio.Dispose();
            UIFont.Default = UIFont.Fallback.Instance;
            Raylib.CloseWindow();
        }
        return rc;
    }

    static int Loop(WindowOptions o, SceneRenderer scene, UiRenderer ui, AudioOutput audio)
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int fps = int.MinValue, vsync = -1, quality = -1;
        bool hadFocus = false;
        for (int frame = 0; o.Frames == 0 || frame < o.Frames; frame++)
        {
            if (Raylib.WindowShouldClose()) { Runtime.Quit(); return 0; }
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

            if ((Raylib.IsKeyPressed(KeyboardKey.F11)) ||
                (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
                Raylib.ToggleBorderlessWindowed();

            InputBridge.Poll();
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            Runtime.Frame(frame == 0 ? 1f / 60f : dt);
            if (Runtime.QuitRequested || !Runtime.IsBooted) break;

            bool lastFrame = o.Frames > 0 && frame == o.Frames - 1;
            DrawFrame(scene, ui);
            if (lastFrame && o.ScreenshotPath != null) SaveScreenshot(o.ScreenshotPath);
            Raylib.EndDrawing();
            audio.Sync();
        }
        return 0;
    }

    static void DrawFrame(SceneRenderer scene, UiRenderer ui)
    {
        Raylib.BeginDrawing();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        scene.Draw(w, h);
        ui.Draw();
        Rlgl.DrawRenderBatchActive();
        LastDrawCalls = scene.DrawCalls + ui.Batches;
        LastUiBatches = ui.Batches;
    }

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
            if (Runtime.QuitRequested) break;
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
