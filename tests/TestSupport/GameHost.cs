using Content;
using Engine;

namespace TestSupport;

/// <summary>
/// Boots the real game headless — its content, its first scene — in a temporary data folder
/// (or a given one, to run the game twice on the same saves) and steps it at 1/60 s.
/// </summary>
public sealed class GameHost : EngineHost
{
    GameHost(string dataDir) : base(dataDir) { }

    /// <summary>Boots the game; <paramref name="beforeFirstScene"/> runs after the content is installed, before the first scene loads.</summary>
    public static GameHost Boot(string dataDir = null, Action beforeFirstScene = null)
    {
        var host = new GameHost(dataDir);
        GameContent.Install();
        beforeFirstScene?.Invoke();
        Runtime.LoadFirstScene(0);
        return host;
    }

    /// <summary>Quits the game as the player would (the record is saved), then disposes the host.</summary>
    public void QuitGame()
    {
        Runtime.Quit();
        Dispose();
    }

    /// <summary>A fresh temporary folder for tests that boot the game more than once on the same saves.</summary>
    public static string NewDataDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "stuntline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
