/*
 * Turns each event overload into a name and a parameter dictionary for Send, which checks Ready
 * and logs what the SDK throws. Init comes first: it launches Start, whose success sets the flag
 * Ready tests. After a failed start, events keep being dropped unless Init runs again.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;

namespace Game.Services.Analytics;

/// <summary>
/// The engine services' analytics. It starts in the background (the services, then the consent
/// check) and is usable once both are done; events before that are dropped with an error.
/// </summary>
public class QuentaAnalytics : BaseAnalytics
{
    public IQuentaSdk sdk;
    /// <summary>
    /// Volatile because Start may resume on a pool thread and set it there while callers read it on
    /// theirs.
    /// </summary>
    volatile bool inited;

    public bool isInited => inited;

    public override void Init()
    {
        // An SDK assigned before Init is kept.
        sdk ??= new LocalQuentaSdk(Consent);
        _ = Start(sdk);
    }

    async Task Start(IQuentaSdk s)
    {
        Log.Info("Init Quenta analytics!");
        try { await s.InitializeServicesAsync().ConfigureAwait(false); }
        catch (Exception) { return; } // the services did not start: analytics stays off, quietly
        try { await s.CheckForRequiredConsentsAsync().ConfigureAwait(false); }
        catch (Exception e)
        {
            Log.Error("Error when Init Quenta Analytics: " + e.Message);
            return;
        }
        inited = true;
    }

    bool Ready()
    {
        if (inited) return true;
        Log.Error("Quenta Analytics is not inited!");
        return false;
    }

    public override void LogEvent(string eventName) => Send(eventName, new Dictionary<string, object>());
    public override void LogEvent(string eventName, long value) => Send(eventName, new Dictionary<string, object> { ["value"] = value });
    public override void LogEvent(string eventName, double value) => Send(eventName, new Dictionary<string, object> { ["value"] = value });
    public override void LogEvent(string eventName, string value) => Send(eventName, new Dictionary<string, object> { ["value"] = value });
    /// <summary>
    /// A dictionary is passed on as it is; any other sequence is copied, so its keys must be
    /// unique: two "a" entries make ToDictionary throw before Send is entered, and the exception
    /// reaches the caller.
    /// </summary>
    public override void LogEvent(string eventName, IEnumerable<KeyValuePair<string, object>> values) =>
        Send(eventName, values as IDictionary<string, object> ?? values.ToDictionary(p => p.Key, p => p.Value));

    public void FlushEvents()
    {
        if (Ready()) sdk.Flush();
    }

    void Send(string eventName, IDictionary<string, object> parameters)
    {
        if (!Ready()) return;
        try { sdk.CustomData(eventName, parameters); }
        catch (Exception e) { Log.Error($"Quenta Analytics could not send {eventName}: {e.Message}"); }
    }
}
