using Engine;
using Game.Common;
using Game.Shell;

namespace Content;

/// <summary>How the game starts: where its data lives, with or without a window, and which scene opens first.</summary>
public sealed class BootOptions
{
    /// <summary>Folder of the saves and the log; null: the player's data folder.</summary>
    public string DataDir { get; set; }
    public bool Headless { get; set; } = true;
    /// <summary>Write log lines to the console too.</summary>
    public bool EchoLog { get; set; } = true;
    /// <summary>The scene to open first, by name; null: the game's first scene.</summary>
    public string Scene { get; set; }
    /// <summary>Scenes of the program's tools, added to the build list only when <see cref="Scene"/> names one of them.</summary>
    public IReadOnlyList<(string name, Action<Scene> build)> ToolScenes { get; set; } = Array.Empty<(string, Action<Scene>)>();
    /// <summary>Hears every line the game logs from its start on.</summary>
    public Action<LogLevel, string> LogListener { get; set; }
    /// <summary>Ads off for this run, whatever the player's saved setting says.</summary>
    public bool NoAds { get; set; }
    /// <summary>The game's version, shown on the main menu and written first in the log; null: not stamped (a test's start).</summary>
    public string Version { get; set; }
    /// <summary>A development run: the development overlay (frame rate, scene) stays on screen.</summary>
    public bool Development { get; set; }
    /// <summary>Runs after the content is installed, just before the first scene loads (tests use it).</summary>
    public Action BeforeFirstScene { get; set; }
    /// <summary>The data folder's store is a copy thrown away when the run ends: its writes need not reach the disk before the game goes on.</summary>
    public bool ScratchStore { get; set; }
}

/// <summary>
/// The one way the game starts, for the program, the test host and the window tests alike: boot the
/// runtime with the game's name and files, install the content, open the first scene.
/// </summary>
public static class GameBoot
{
    /// <summary>The runtime options of the game for <paramref name="o"/>.</summary>
    public static RuntimeOptions RuntimeOptionsFor(BootOptions o) => new()
    {
        ProductName = GameIdentity.ProductName,
        Identifier = GameIdentity.Identifier,
        Version = o.Version ?? "",
        StoreFileName = GameIdentity.StoreFileName,
        LogFileName = GameIdentity.LogFileName,
        DataDir = o.DataDir,
        Headless = o.Headless,
        EchoLog = o.EchoLog,
        LogListener = o.LogListener,
        ScratchStore = o.ScratchStore,
    };

    /// <summary>The data folder the game uses when none is given.</summary>
    public static string DefaultDataDir => Runtime.DefaultDataDir(GameIdentity.ProductName);

    /// <summary>
    /// Starts the game. Returns false with <paramref name="error"/> set (and nothing left running)
    /// when the data folder cannot be used, the content does not match the game's scenes, or the
    /// scene asked for does not exist.
    /// </summary>
    public static bool Start(BootOptions o, out string error)
    {
        error = null;
        try
        {
            StartupTimes.Mark("game start");
            Runtime.Boot(RuntimeOptionsFor(o));
            StartupTimes.Mark("runtime booted (data folder, log, store)");
        }
        catch (DataFolderInUseException e)
        {
            error = $"the game is already running: {e.Message}. Close it first.";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot use the data folder '{o.DataDir ?? DefaultDataDir}': {e.Message}";
            return false;
        }
        // the window's start keeps the painted UI sheet between runs (headless runs paint it: they draw nothing)
        Engine.UI.UiSprites.CacheFolder = o.Headless ? null : Runtime.DefaultCacheDir(GameIdentity.ProductName);
        if (!GameContent.Install())
        {
            error = "the game's content does not match its scenes (see the log)";
            Runtime.Shutdown();
            return false;
        }

        StartupTimes.Mark("content installed");
        int index = GameScenes.StartIndex;
        if (o.Scene != null)
        {
            index = Engine.Scenes.IndexOf(o.Scene);
            if (index < 0)
                foreach (var (name, build) in o.ToolScenes)
                    if (string.Equals(name, o.Scene, StringComparison.OrdinalIgnoreCase))
                    {
                        Engine.Scenes.AddToBuild(name, build);
                        index = Engine.Scenes.sceneCountInBuildSettings - 1;
                        break;
                    }
            if (index < 0)
            {
                error = $"there is no scene named '{o.Scene}'";
                Log.Error($"There is no scene named '{o.Scene}'. Scenes: {string.Join(", ", SceneNames(o))}.");
                Runtime.Shutdown();
                return false;
            }
        }
        Game.Services.GameServicesController.AdsOffForRun = o.NoAds;
        Content.Scenes.DevOverlay.DevelopmentRun = o.Development;
        o.BeforeFirstScene?.Invoke();
        Runtime.LoadFirstScene(index);
        return true;
    }

    static IEnumerable<string> SceneNames(BootOptions o)
    {
        foreach (var s in Engine.Scenes.BuildList) yield return s.Name;
        foreach (var (name, _) in o.ToolScenes) yield return name;
    }
}
