using Engine;
using Game.Modules;

namespace Game.Services;

/// <summary>
/// The game's one analytics call, the level start. Until the analytics services are in, the
/// event goes to the debug log only.
/// </summary>
public class GameAnalyticsController : SingletonDontDestroyMono<GameAnalyticsController>
{
    /// <summary>Reports a level start with its 1-based number within the mode.</summary>
    public static void LogLevelPlay(int levelNumber)
    {
        if (!Game.Shell.GameManager.AnalyticsAllowed) return; // the player said no
        Log.Info("Analytic | PLAY_LEVEL_" + levelNumber);
    }
}

/// <summary>The store's review prompt. Until the review service is in, the request goes to the debug log only.</summary>
public class AndroidInAppReviewController : SingletonDontDestroyMono<AndroidInAppReviewController>
{
    public static void ShowInAppRate() => Log.Info(" Show Android Rate API");
}
