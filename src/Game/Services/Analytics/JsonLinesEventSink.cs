using System.Globalization;
using System.Text.Json;
using Engine;

namespace Game.Services.Analytics;

/// <summary>
/// Where the local analytics stand-ins put their events: one JSON line per event, appended to a
/// file of the data folder (one file per service). Nothing is written while <see cref="Consent"/>
/// says no: the player's answer to the privacy question decides, at the moment of each event.
/// </summary>
public sealed class JsonLinesEventSink
{
    public readonly string path;
    public Func<bool> Consent = () => true;
    readonly object gate = new();

    public JsonLinesEventSink(string fileName) => path = Path.Combine(Platform.DataPath, fileName);

    public bool Append(string service, string name, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        if (!Consent()) return false;
        var record = new Dictionary<string, object>
        {
            ["time"] = DateTime.UtcNow.ToString("o"),
            ["service"] = service,
            ["event"] = name,
            ["params"] = parameters.ToDictionary(p => p.Key, p => Plain(p.Value)),
        };
        var line = JsonSerializer.Serialize(record, AnalyticsJson.Default.DictionaryStringObject) + "\n";
        lock (gate) File.AppendAllText(path, line);
        return true;
    }

    /// <summary>A parameter as the line holds it: texts, flags and numbers as they are, anything else as its invariant text.</summary>
    static object? Plain(object? value) => value switch
    {
        null or string or bool or int or long or float or double or decimal => value,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
