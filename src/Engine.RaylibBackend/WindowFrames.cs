using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The window's frame steps for a measuring run (<see cref="WindowOptions.Driver"/>): an empty frame
/// (clear and present: the floor of what a frame can cost) and a full frame of the game, each as the
/// normal loop does it, with vertical sync and the frame cap off.
/// </summary>
public sealed class WindowFrames
{
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    readonly AudioOutput audio;

    internal WindowFrames(SceneRenderer scene, UiRenderer ui, AudioOutput audio)
    {
        this.scene = scene;
        this.ui = ui;
        this.audio = audio;
        Raylib.SetTargetFPS(0);
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Whether the window was closed (the run should stop).</summary>
    public bool Closed => Raylib.WindowShouldClose();

    /// <summary>Draw calls, vertices and UI quads of the last full frame.</summary>
    public int DrawCalls => WindowHost.LastDrawCalls;
    public int Vertices => WindowHost.LastVertices;
    public int UiQuads => WindowHost.LastUiQuads;

    /// <summary>Where the last full frame's time went, in milliseconds: the engine's frame (scripts,
    /// physics, loading), the drawing, and the presentation with the sound.</summary>
    public double LastLogicMs { get; private set; }
    public double LastDrawMs { get; private set; }
    public double LastPresentMs { get; private set; }

    /// <summary>Clears the window and presents it, nothing else.</summary>
    public void Empty()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.EndDrawing();
    }

    /// <summary>
    /// One frame of the game: input, the engine's frame of <paramref name="dt"/> seconds, then
    /// <paramref name="beforeDraw"/> (a fixed camera, say), the drawing, the presentation and the
    /// sound. With <paramref name="screenshot"/> the frame is also saved as a PNG file.
    /// </summary>
    public void Frame(float dt, Action beforeDraw = null, string screenshot = null)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        InputBridge.Poll();
        Runtime.Frame(dt);
        if (!Runtime.IsBooted) return;
        beforeDraw?.Invoke();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        WindowHost.DrawFrame(scene, ui);
        if (screenshot != null) WindowHost.SaveScreenshot(screenshot);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        audio.Sync();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastLogicMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        LastDrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        LastPresentMs = System.Diagnostics.Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
    }
}
