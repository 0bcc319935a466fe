#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Globalization;
using Engine;

namespace Game.Services.Analytics;

/// <summary>
/// The primary analytics service. It is usable once its SDK reports its dependencies available;
/// until then (and for the whole run when they never are) every event is dropped with an error.
/// </summary>
public class MarloAnalytics : BaseAnalytics
{
    public IMarloSdk sdk;
    volatile bool inited;

    public bool isInited => inited;

    public override void Init()
    {
        sdk ??= new LocalMarloSdk(Consent);
        Log.Info("Init marlo analytics!");
        sdk.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : t.Exception?.GetBaseException().Message ?? "cancelled";
            if (status == "available") inited = true;
            else Log.Error(string.Format("Could not resolve all Marlo dependencies: {0}", status));
        }, TaskScheduler.Default);
    }

    bool Ready()
    {
        if (inited) return true;
        Log.Error("Marlo is not inited!");
        return false;
    }

    public override void LogEvent(string eventName)
    {
        if (!Ready()) return;
        Log.Info("Log Event: " + eventName);
        Send(eventName);
    }

    public override void LogEvent(string eventName, long value) => LogValue(eventName, value, value.ToString(CultureInfo.InvariantCulture));
    public override void LogEvent(string eventName, double value) => LogValue(eventName, value, value.ToString(CultureInfo.InvariantCulture));
    public override void LogEvent(string eventName, string value) => LogValue(eventName, value, value);

    void LogValue(string eventName, object value, string text)
    {
        if (!Ready()) return;
        Log.Info("Log Event: " + eventName + " - " + text);
        Send(eventName, new KeyValuePair<string, object>("EventValue", value));
    }

    /// <summary>One text parameter per entry, in order: numbers go as their text, other texts as they are, anything else is dropped.</summary>
    public override void LogEvent(string eventName, IEnumerable<KeyValuePair<string, object>> values)
    {
        if (!Ready()) return;
        Log.Info("Log events:\n");
        var sent = new List<KeyValuePair<string, object>>();
        foreach (var (key, value) in values)
        {
            var text = Convert.ToString(value, CultureInfo.InvariantCulture);
            if (value is string || double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                sent.Add(new(key, text));
        }
        Send(eventName, sent.ToArray());
    }

    void Send(string eventName, params KeyValuePair<string, object>[] parameters)
    {
        try { sdk.LogEvent(eventName, parameters); }
        catch (Exception e) { Log.Error($"Marlo could not send {eventName}: {e.Message}"); }
    }
}
