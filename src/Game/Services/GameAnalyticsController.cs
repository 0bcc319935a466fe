#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Modules;
using Game.Services.Analytics;

namespace Game.Services;

/// <summary>
/// The game's analytics: it starts both services and sends the one event that reaches them, the
/// level start. It is also where the game's other event lines go: those stay in the debug log.
/// Nothing is recorded while the player has said no to analytics.
/// </summary>
public class GameAnalyticsController : SingletonDontDestroyMono<GameAnalyticsController>
{
    public MarloAnalytics _analytics;
    public QuentaAnalytics quentaAnalytics;

    protected override void PostAwake()
    {
        _analytics?.Init();
        quentaAnalytics?.Init();
    }

    public MarloAnalytics GetAnalytics() => _analytics;
    public QuentaAnalytics GetQuentaAnalytics() => quentaAnalytics;

    /// <summary>Whether the player lets the game record analytics (the privacy question's answer, changeable in the settings).</summary>
    public static bool Allowed => Game.Common.Toolbox.DB == null || Game.Common.Toolbox.DB.prefs.userConsent;

    /// <summary>Reports a level start with its 1-based number within the mode, to both services.</summary>
    public static void LogLevelPlay(int levelNumber)
    {
        if (!Allowed) return;
        Log.Info("Analytic | PLAY_LEVEL_" + levelNumber);
        var c = Instance;
        if (c == null) return;
        c._analytics?.LogEvent("PLAY_LEVEL_" + levelNumber);
        c.quentaAnalytics?.LogEvent("PLAY_LEVEL", (long)levelNumber);
    }

    /// <summary>A design or progression event line of the menus, the HUD and the result screens: the debug log only.</summary>
    public static void LogDesignLine(string line)
    {
        if (!Allowed) return;
        Log.Info("Analytic | " + line);
    }
}
