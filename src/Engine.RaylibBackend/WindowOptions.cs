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
