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

    /// <summary>
    /// The error-level lines other than the daily gift tiles' own ("Less", "Equal", "More"), which each
    /// refresh of the gift panel writes on purpose.
    /// </summary>
    public IReadOnlyList<string> UnexpectedErrors
    {
        get
        {
            lock (Lines)
                return Errors.Where(e => e is not (Game.Results.DailyRewardListner.TileLineLess or Game.Results.DailyRewardListner.TileLineEqual
                    or Game.Results.DailyRewardListner.TileLineMore)).ToList();
        }
    }

    /// <summary>Quits the game as the player would (the record is saved), then disposes the host.</summary>
    public void QuitGame()
    {
        Runtime.Quit();
        Dispose();
    }

    /// <summary>
    /// Closes the placeholder ad on screen as the player would, through its close button and the
    /// real hit test: the full-screen ad, or the native overlay once its countdown has run out
    /// (stepping the game's clock until then). Fails when no ad is showing.
    /// </summary>
    public void CloseAd(int maxFrames = 400)
    {
        var interstitial = Find(Content.Scenes.AdPlaceholders.InterstitialClose);
        if (interstitial != null)
        {
            if (!Click(interstitial.name)) throw new InvalidOperationException("The full-screen ad's close button did not take the press.");
            return;
        }
        if (Find(Content.Scenes.AdPlaceholders.NativeOverlay) == null) throw new InvalidOperationException("No placeholder ad is showing to close.");
        StepUntil(() => Find(Content.Scenes.AdPlaceholders.NativeOverlayClose) != null, maxFrames, "the native overlay's close button");
        if (!Click(Content.Scenes.AdPlaceholders.NativeOverlayClose)) throw new InvalidOperationException("The native overlay's close button did not take the press.");
    }

    /// <summary>Whether a full-screen placeholder ad (or the native overlay) is on screen.</summary>
    public static bool AdShowing => Find(Content.Scenes.AdPlaceholders.InterstitialPanel) != null || Find(Content.Scenes.AdPlaceholders.NativeOverlay) != null
        || Find(Content.Scenes.AdPlaceholders.RewardPanel) != null;

    /// <summary>A fresh temporary folder for tests that boot the game more than once on the same saves.</summary>
    public static string NewDataDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "stuntline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
