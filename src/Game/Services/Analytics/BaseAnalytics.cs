using Engine;


namespace Game.Services.Analytics;

/// <summary>One analytics service as the game sees it: it starts, then takes events with or without parameters.</summary>
public abstract class BaseAnalytics : Behaviour
{
    public abstract void Init();
    public abstract void LogEvent(string eventName);
    public abstract void LogEvent(string eventName, long value);
    public abstract void LogEvent(string eventName, double value);
    public abstract void LogEvent(string eventName, string value);
    public abstract void LogEvent(string eventName, IEnumerable<KeyValuePair<string, object>> values);

    /// <summary>Whether the player lets the game record analytics now.</summary>
    protected static bool Consent() => GameAnalyticsController.Allowed;
}
