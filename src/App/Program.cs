using Content;
using Engine;

namespace App;

/// <summary>Command-line options of the game.</summary>
public sealed class Options
{
    public bool Headless;
    public bool Windowed;
    public bool Fullscreen;
    public int Frames;              // 0: until the player quits
    public string DataDir;
    public string Scene;            // null: the game's first scene
    public string Screenshot;
    public int BenchFrames;
    public int Width = 1280, Height = 720;

    public const string Usage =
@"Stuntline - a 3D car-stunt driving game.

Usage: Stuntline [options]
  --headless          run the game with no window, no GPU and no sound
  --windowed          open in a window (the default)
  --fullscreen        open fullscreen (F11 or Alt+Enter toggles)
  --frames N          stop after N frames and exit
  --data-dir DIR      keep saves and the log in DIR (default: $XDG_DATA_HOME/Stuntline)
  --scene NAME        start in the scene NAME instead of the game's first scene
  --screenshot FILE   with --frames: save the last frame as a PNG file
  --bench-frames N    draw N frames of the scene and print frame-time statistics
  --size WxH          window size in pixels (default 1280x720)
  --help              show this text";

    /// <summary>Parses the arguments; returns null and an error message when they are wrong.</summary>
    public static Options Parse(string[] args, out string error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int NextInt()
            {
                var v = Next();
                if (!int.TryParse(v, out int n) || n < 0) throw new ArgumentException($"{a} needs a whole number, not '{v}'");
                return n;
            }
            try
            {
                switch (a)
                {
                    case "--headless": o.Headless = true; break;
                    case "--windowed": o.Windowed = true; break;
                    case "--fullscreen": o.Fullscreen = true; break;
                    case "--frames": o.Frames = NextInt(); break;
                    case "--data-dir": o.DataDir = Next(); break;
                    case "--scene": o.Scene = Next(); break;
                    case "--screenshot": o.Screenshot = Next(); break;
                    case "--bench-frames": o.BenchFrames = NextInt(); break;
                    case "--size":
                    {
                        var v = Next().Split('x', 'X');
                        if (v.Length != 2 || !int.TryParse(v[0], out o.Width) || !int.TryParse(v[1], out o.Height) || o.Width < 320 || o.Height < 240)
                            throw new ArgumentException("--size needs WIDTHxHEIGHT, at least 320x240");
                        break;
                    }
                    case "--help": case "-h": error = ""; return null;
                    default: throw new ArgumentException($"unknown option '{a}'");
                }
            }
            catch (ArgumentException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (o.Headless && (o.Screenshot != null || o.BenchFrames > 0))
        {
            error = "--screenshot and --bench-frames need the window; leave out --headless";
            return null;
        }
        return o;
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        var o = Options.Parse(args, out var error);
        if (o == null)
        {
            if (error == "") { Console.WriteLine(Options.Usage); return 0; }
            Console.Error.WriteLine($"Stuntline: {error}\n\n{Options.Usage}");
            return 2;
        }
        return o.Headless ? RunHeadless(o) : RunWindowed(o);
    }

    /// <summary>Boots the runtime, installs the content and loads the first scene (or the one asked for).</summary>
    public static bool Boot(Options o, bool headless)
    {
        try
        {
            Runtime.Boot(new RuntimeOptions { DataDir = o.DataDir, Headless = headless });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Stuntline: cannot use the data folder '{o.DataDir ?? Runtime.DefaultDataDir()}': {e.Message}");
            return false;
        }
        GameContent.Install();
        int index = 0;
        if (o.Scene != null)
        {
            index = Scenes.IndexOf(o.Scene);
            if (index < 0)
            {
                var names = string.Join(", ", Scenes.BuildList.Select(s => s.Name));
                Log.Error($"There is no scene named '{o.Scene}'. Scenes: {names}.");
                Runtime.Shutdown();
                return false;
            }
        }
        Runtime.LoadFirstScene(index);
        return true;
    }

    static int RunHeadless(Options o)
    {
        if (!Boot(o, headless: true)) return 2;
        bool interrupted = false;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; interrupted = true; };
        const float dt = 1f / 60f;
        for (int frame = 0; o.Frames == 0 || frame < o.Frames; frame++)
        {
            Runtime.Frame(dt);
            if (Runtime.QuitRequested || interrupted) break;
        }
        Runtime.Quit();
        return 0;
    }

    static int RunWindowed(Options o)
    {
        // Without a display the window library gives up deep inside; say so plainly instead.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Stuntline: no display to open the window on (DISPLAY is not set). Run it on a desktop, under xvfb-run, or with --headless.");
            return 2;
        }
        return Engine.RaylibBackend.WindowHost.Run(new Engine.RaylibBackend.WindowOptions
        {
            Width = o.Width,
            Height = o.Height,
            Fullscreen = o.Fullscreen,
            Frames = o.Frames,
            ScreenshotPath = o.Screenshot,
            BenchFrames = o.BenchFrames,
            SceneName = o.Scene,
            Boot = () => Boot(o, headless: false),
        });
    }
}
