/*
 * Opens the window on a scene with one button and uses the XTEST library to send it a mouse click
 * and an F11 tap whose press and release both fall between two frames. The test opens its own X
 * connection, and the scene builder passes it with the button to a Clicker, which sends the input
 * from Update at fixed frame numbers and records what the engine's input reports. Once the run
 * ends, the test reads those records: one click, one frame holding both edges for mouse and key,
 * and a switch to fullscreen.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.RaylibBackend;
using Engine.UI;
using Raylib_cs;
using Xunit;

namespace Window.Tests;

/// <summary>An X11 display with the XTEST extension's library, to press the real mouse; skipped without one.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    /// <summary>
    /// Loading the library here is a probe: the handle is freed at once, and the imports load it
    /// again when the test calls them.
    /// </summary>
    public XTestFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            Skip = "Needs Linux x64, where the window takes mouse buttons as events.";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No X display: run under xvfb-run.";
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out var h)) Skip = "No libXtst to fake the mouse with.";
        else NativeLibrary.Free(h);
    }
}

/// <summary>The real window, the real X server: a click and a key tap whose press and release come between two frames.</summary>
public sealed class InputEventWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "window-input-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A directory that was never created raises DirectoryNotFoundException, which is an
    /// IOException, so cleanup does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// C's unsigned long is 64 bits on Linux x64, the platform XTestFact requires, so the delays
    /// and the keysym are declared ulong.
    /// </summary>
    static class X
    {
        [DllImport("libX11.so.6")] public static extern nint XOpenDisplay(nint name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] public static extern int XSync(nint display, int discard);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
        [DllImport("libX11.so.6")] public static extern byte XKeysymToKeycode(nint display, ulong keysym);
        public const ulong F11 = 0xFFC8;
    }

    /// <summary>
    /// Moves the pointer onto the button, then presses and releases it at once, all within one frame's
    /// Update; later taps F11 the same way.
    /// </summary>
    sealed class Clicker : Behaviour
    {
        public nint display;
        public GameObject target;
        public int frame, clicks;
        public bool wentFullscreen;
        /// <summary>
        /// One entry per frame that saw an edge: a press and release in the same frame give a
        /// single (true, true), while a tap split over two frames would give (true, false) and then
        /// (false, true).
        /// </summary>
        public readonly List<(bool down, bool up)> edges = new(), keyEdges = new();

        public override void Update()
        {
            frame++;
            if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0)) edges.Add((Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0)));
            if (Input.GetKeyDown(Key.F11) || Input.GetKeyUp(Key.F11)) keyEdges.Add((Input.GetKeyDown(Key.F11), Input.GetKeyUp(Key.F11)));
            // Sampled each frame and latched, so the result holds even if the window leaves that
            // state before the run ends.
            wentFullscreen |= Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            // The move goes out five frames before the press, leaving frames in between for the
            // window to take in the new pointer position.
            if (frame == 5)
            {
                // XTEST takes positions relative to the whole screen, so the window's position is
                // added to the button's centre within it; screen -1 means the one the pointer is
                // on.
                var at = UITest.ScreenCenter(target) + Raylib.GetWindowPosition();
                _ = X.XTestFakeMotionEvent(display, -1, (int)at.X, (int)at.Y, 0);
                _ = X.XSync(display, 0);
            }
            if (frame == 10)
            {
                _ = X.XTestFakeButtonEvent(display, 1, 1, 0);
                _ = X.XTestFakeButtonEvent(display, 1, 0, 0);
                _ = X.XSync(display, 0); // both are with the server, and on their way to the window, before the next frame polls
            }
            if (frame == 15)
            {
                // A keysym names the key, but the fake event needs a keycode, which depends on the
                // server's keyboard mapping, so it is looked up at run time.
                uint f11 = X.XKeysymToKeycode(display, X.F11);
                _ = X.XTestFakeKeyEvent(display, f11, 1, 0);
                _ = X.XTestFakeKeyEvent(display, f11, 0, 0);
                _ = X.XSync(display, 0);
            }
        }
    }

    [XTestFact]
    public void A_click_and_a_key_tap_between_two_frames_both_arrive()
    {
        // A null name makes Xlib use the DISPLAY variable, the one the attribute has checked is
        // set.
        nint display = X.XOpenDisplay(0);
        Assert.NotEqual(0, display);
        Clicker clicker = null;
        try
        {
            // The last input is sent in frame 15, so a 30-frame run leaves frames after it for the
            // key's edges and the fullscreen switch to be recorded.
            int rc = WindowHost.Run(new WindowOptions
            {
                Width = 1280, Height = 720, Frames = 30,
                Boot = () =>
                {
                    Runtime.Boot(new RuntimeOptions { DataDir = dir, Headless = false, EchoLog = false });
                    Scenes.AddToBuild("Click", _ =>
                    {
                        var c = UIFactory.Canvas("UI");
                        var b = UIFactory.Button(c, "Go", "Go", Engine.Color.gray, new Vector2(400, 160));
                        clicker = new GameObject("Clicker").AddComponent<Clicker>();
                        clicker.display = display;
                        clicker.target = b.gameObject;
                        b.onClick.AddListener(() => clicker.clicks++);
                    });
                    Runtime.LoadFirstScene(0);
                    return true;
                },
            });
            Assert.Equal(0, rc);
        }
        finally { _ = X.XCloseDisplay(display); }

        Assert.True(WindowHost.MouseEventsHooked, "the window did not take mouse button events as they came");
        Assert.Equal(1, clicker.clicks);
        Assert.Equal(new[] { (true, true) }, clicker.edges); // pressed and released in the same frame
        Assert.Equal(new[] { (true, true) }, clicker.keyEdges);
        Assert.True(clicker.wentFullscreen, "F11 tapped within a frame did not toggle fullscreen");
    }
}
