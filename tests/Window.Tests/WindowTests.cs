/*
 * Runs the program in a real window through WindowHost.Run and judges it by what comes out: a
 * screenshot's pixels, the exit code and the benchmark's printed report. Each test boots through
 * WindowBoot with its own data folder, and Run blocks until the frame count is reached, the game
 * quits or the benchmark is done. The tests need a display, which is why they carry DisplayFact.
 */
using App;
using Engine;
using Engine.RaylibBackend;
using Raylib_cs;
using Xunit;

namespace Window.Tests;

/// <summary>Opens the real window on the display, runs frames and looks at what it drew.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each test gets a folder name of its own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "stuntline-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so cleaning up after a failed boot does not hide the real failure.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    Func<bool> BootWith(string scene, List<string> errors = null, Action afterBoot = null) => WindowBoot.With(dir, scene, errors, afterBoot);

    static Raylib_cs.Color Pixel(Image img, int x, int y) => Raylib.GetImageColor(img, x, y);

    [DisplayFact]
    public void Showcase_screenshot_shows_a_lit_scene_under_the_sky_and_the_widgets()
    {
        var png = Path.Combine(dir, "showcase.png");
        var errors = new List<string>();
        int rc = WindowHost.Run(new WindowOptions
        {
            Width = 1280, Height = 720, Frames = 20, ScreenshotPath = png,
            Boot = BootWith("Showcase", errors),
        });
        Assert.Equal(0, rc);
        Assert.Empty(errors);
        Assert.True(File.Exists(png), "no screenshot written");

        var img = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1280, img.Width);
            Assert.Equal(720, img.Height);
            // not one flat colour: many distinct colours across a coarse grid
            var seen = new HashSet<int>();
            for (int y = 0; y < img.Height; y += 16)
                for (int x = 0; x < img.Width; x += 16)
                {
                    var c = Pixel(img, x, y);
                    // Keeps the top four bits of each channel, so slight shading differences do
                    // not count as new colours. For example (200, 100, 50) becomes 12, 6, 3 and is
                    // packed as 0xC63. The grid takes 80 by 45 samples.
                    seen.Add((c.R / 16) << 8 | (c.G / 16) << 4 | (c.B / 16));
                }
            Assert.True(seen.Count > 40, $"only {seen.Count} colours");

            // The sample points below are fixed pixels, tied to the 1280 by 720 window and the
            // layout of the Showcase scene. Moving a widget or the camera means choosing them
            // again.
            var sky = Pixel(img, 900, 60);       // above the horizon, clear of widgets
            Assert.True(sky.B > sky.R + 30 && sky.B > 150, $"sky is {sky.R},{sky.G},{sky.B}");
            var ground = Pixel(img, 1200, 420);  // grass beside the road
            Assert.True(ground.G > ground.R + 30 && ground.G > ground.B + 30, $"ground is {ground.R},{ground.G},{ground.B}");
            var panel = Pixel(img, 400, 140);    // the widget panel's light back
            Assert.True(panel.R > 200 && panel.G > 200 && panel.B > 200, $"panel is {panel.R},{panel.G},{panel.B}");
            var play = Pixel(img, 70, 200);      // the green play button
            Assert.True(play.G > play.R + 60, $"play button is {play.R},{play.G},{play.B}");
        }
        finally { Raylib.UnloadImage(img); }
    }

    sealed class QuitAfter : Behaviour
    {
        public int frames;
        /// <summary>
        /// Counts down before comparing, so a value of 5 quits on the fifth Update and 0 would quit
        /// on the first.
        /// </summary>
        public override void Update() { if (--frames <= 0) Platform.Quit(); }
    }

    [DisplayFact]
    public void Game_quit_ends_the_window_loop()
    {
        int rc = WindowHost.Run(new WindowOptions
        {
            Width = 640, Height = 360,
            Boot = BootWith(null, afterBoot: () =>
            {
                var quitter = new GameObject("Quitter");
                EngineObject.DontDestroyOnLoad(quitter); // the first scene hands over to the menu within a few frames
                quitter.AddComponent<QuitAfter>().frames = 5;
            }),
        });
        Assert.Equal(0, rc);
        Assert.False(Runtime.IsBooted); // the loop quit the runtime on its way out
    }

    [DisplayFact]
    public void Benchmark_reports_scene_and_empty_frame_times()
    {
        var output = new StringWriter();
        var old = Console.Out;
        // The report is printed to the console, so output is captured during the run and restored
        // even if the run throws.
        Console.SetOut(output);
        try
        {
            // No width or height is given here, so the 1280x720 expected in the report comes from
            // the host's defaults.
            int rc = WindowHost.Run(new WindowOptions { BenchFrames = 20, SceneName = "Showcase", Boot = BootWith("Showcase") });
            Assert.Equal(0, rc);
        }
        finally { Console.SetOut(old); }
        var text = output.ToString();
        Assert.Contains("bench Showcase: 20 frames at 1280x720", text);
        Assert.Matches(@"scene\s+median [\d.]+ ms\s+p99 [\d.]+ ms", text);
        Assert.Matches(@"empty\s+median [\d.]+ ms", text);
        Assert.Matches(@"ratio\s+median [\d.]+x", text);
        Assert.True(WindowHost.LastDrawCalls < 60, $"{WindowHost.LastDrawCalls} draw calls: static geometry is not merged");
    }
}
