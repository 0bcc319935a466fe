using System.Text.Json;
using Engine;

namespace Game.Services.Analytics;

/// <summary>The primary analytics SDK as the game uses it: a dependency check at start, then events with parameters.</summary>
public interface IMarloSdk
{
    /// <summary>Checks (and fixes) what the SDK needs; completes with "available" when it can be used.</summary>
    Task<string> CheckAndFixDependenciesAsync();
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}

/// <summary>The engine services' analytics as the game uses it: the services start, a consent check, then custom events.</summary>
public interface IQuentaSdk
{
    Task InitializeServicesAsync();
    /// <summary>Asks which consents the player must give; the answer is not used by the game.</summary>
    Task<IReadOnlyList<string>> CheckForRequiredConsentsAsync();
    void CustomData(string name, IDictionary<string, object> parameters);
    void Flush();
}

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

/// <summary>The primary analytics SDK of the desktop build: events go to "analytics-marlo.jsonl" in the data folder.</summary>
public sealed class LocalMarloSdk : IMarloSdk
{
    public const string FileName = "analytics-marlo.jsonl";
    public readonly JsonLinesEventSink sink;
    /// <summary>What the dependency check reports; anything but "available" leaves analytics off for the run.</summary>
    public string dependencyStatus = "available";
    /// <summary>Completes the check; tests hold it back to see the game before the SDK is ready.</summary>
    public Task gate = Task.CompletedTask;

    public LocalMarloSdk(Func<bool> consent) => sink = new JsonLinesEventSink(FileName) { Consent = consent };

    public async Task<string> CheckAndFixDependenciesAsync()
    {
        await Task.Run(async () => await gate.ConfigureAwait(false)).ConfigureAwait(false);
        return dependencyStatus;
    }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => sink.Append("marlo", name, parameters);
}

/// <summary>The engine services' analytics of the desktop build: events go to "analytics-quenta.jsonl" in the data folder.</summary>
public sealed class LocalQuentaSdk : IQuentaSdk
{
    public const string FileName = "analytics-quenta.jsonl";
    public readonly JsonLinesEventSink sink;
    public Task gate = Task.CompletedTask;
    /// <summary>Set: the consent check fails with this text.</summary>
    public string consentFailure;
    public int Flushes { get; private set; }

    public LocalQuentaSdk(Func<bool> consent) => sink = new JsonLinesEventSink(FileName) { Consent = consent };

    public Task InitializeServicesAsync() => Task.Run(async () => await gate.ConfigureAwait(false));

    public Task<IReadOnlyList<string>> CheckForRequiredConsentsAsync() => Task.Run<IReadOnlyList<string>>(() =>
        consentFailure != null ? throw new InvalidOperationException(consentFailure) : Array.Empty<string>());

    public void CustomData(string name, IDictionary<string, object> parameters) => sink.Append("quenta", name, parameters);

    public void Flush() => Flushes++;
}
