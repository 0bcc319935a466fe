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
            ["params"] = parameters.ToDictionary(p => p.Key, p => p.Value),
        };
        var line = JsonSerializer.Serialize(record) + "\n";
        lock (gate) File.AppendAllText(path, line);
        return true;
    }
}
