using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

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
    public int Triangles => WindowHost.LastTriangles;

    /// <summary>Where the last full frame's time went, in milliseconds: the engine's frame (scripts,
    /// physics, loading), the drawing, and the presentation with the sound.</summary>
    public double LastLogicMs { get; private set; }
    public double LastDrawMs { get; private set; }
    public double LastPresentMs { get; private set; }

    /// <summary>Clears the window and presents it, nothing else.</summary>
    public void Empty()
    {
        Raylib.BeginDrawing();
        FrameClear.Clear(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.EndDrawing();
    }

    readonly List<RlMesh> floorParts = new();
    Raylib_cs.Material floorMaterial;
    (int triangles, int calls, int w, int h) floorShape;

    /// <summary>
    /// The rasteriser's floor for a picture of <paramref name="triangles"/> triangles sent in
    /// <paramref name="drawCalls"/> calls: the window's area as one flat quad cut into that many
    /// triangles, in as many bands as calls, drawn depth-tested with raylib's plain shader (no light,
    /// no texture, no fog), then presented. Every pixel is shaded once, as a scene that covers the
    /// screen shades it at the least.
    /// </summary>
    public void Floor(int triangles, int drawCalls)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        drawCalls = Math.Max(1, drawCalls);
        triangles = Math.Max(2 * drawCalls, triangles);
        if (floorShape != (triangles, drawCalls, w, h)) BuildFloor(triangles, drawCalls, w, h);
        var cam = new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        FrameClear.Clear(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.BeginMode3D(cam);
        Rlgl.DisableBackfaceCulling();
        foreach (var p in floorParts) Raylib.DrawMesh(p, floorMaterial, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>The floor's bands on a plane 1 m in front of a 60-degree camera, filling the window exactly.</summary>
    unsafe void BuildFloor(int triangles, int calls, int w, int h)
    {
        ReleaseFloor();
        if (floorMaterial.Maps == null) floorMaterial = Raylib.LoadMaterialDefault();
        floorMaterial.Maps[0].Color = new Raylib_cs.Color(120, 130, 140, 255);
        float halfH = MathF.Tan(30f * MathF.PI / 180f), halfW = halfH * w / h;
        for (int c = 0; c < calls; c++)
        {
            int quads = Math.Max(1, triangles / calls / 2);
            float top = halfH - 2f * halfH * c / calls, bottom = halfH - 2f * halfH * (c + 1) / calls;
            var m = new RlMesh((quads + 1) * 2, quads * 2);
            m.AllocVertices(); m.AllocIndices();
            var pos = m.VerticesAs<Vector3>(); var ind = m.IndicesAs<ushort>();
            for (int i = 0; i <= quads; i++)
            {
                float x = -halfW + 2f * halfW * i / quads;
                pos[i * 2] = new Vector3(x, bottom, -1f);
                pos[i * 2 + 1] = new Vector3(x, top, -1f);
            }
            for (int i = 0, k = 0; i < quads; i++)
            {
                int a = i * 2, b = a + 1, c2 = a + 2, d = a + 3;
                ind[k++] = (ushort)a; ind[k++] = (ushort)c2; ind[k++] = (ushort)d;
                ind[k++] = (ushort)a; ind[k++] = (ushort)d; ind[k++] = (ushort)b;
            }
            Raylib.UploadMesh(ref m, false);
            floorParts.Add(m);
        }
        floorShape = (triangles, calls, w, h);
    }

    internal void ReleaseFloor()
    {
        foreach (var p in floorParts) Raylib.UnloadMesh(p);
        floorParts.Clear();
        floorShape = default;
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
