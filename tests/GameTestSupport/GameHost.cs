using Content;
using Engine;

namespace TestSupport;

/// <summary>
/// Boots the real game headless through its own start-up path — its content, its first scene — in a
/// temporary data folder (or a given one, to run the game twice on the same saves) and steps it at 1/60 s.
/// </summary>
public sealed class GameHost : EngineHost
{
    GameHost(string dataDir, Action beforeFirstScene, bool privacyAnswered)
        : base(dataDir, (dir, listener) => Start(dir, listener, privacyAnswered ? AnswerPrivacy + beforeFirstScene : beforeFirstScene)) { }

    /// <summary>Most tests play a player who has answered the first start's privacy question.</summary>
    static void AnswerPrivacy()
    {
        if (!KeyValueStore.HasKey(Game.Menus.PrivacyPolicyListner.AnsweredKey)) KeyValueStore.SetInt(Game.Menus.PrivacyPolicyListner.AnsweredKey, 1);
    }

    static void Start(string dir, Action<LogLevel, string> listener, Action beforeFirstScene)
    {
        var options = new BootOptions { DataDir = dir, Headless = true, EchoLog = false, LogListener = listener, BeforeFirstScene = beforeFirstScene };
        if (!GameBoot.Start(options, out var error)) throw new InvalidOperationException($"The game did not start: {error}");
    }

    /// <summary>
    /// Boots the game; <paramref name="beforeFirstScene"/> runs after the content is installed, before
    /// the first scene loads. Unless <paramref name="privacyAnswered"/> is false, the privacy question
    /// counts as answered, so the game goes straight to its splash and menu.
    /// </summary>
    public static GameHost Boot(string dataDir = null, Action beforeFirstScene = null, bool privacyAnswered = true) => new(dataDir, beforeFirstScene, privacyAnswered);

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
