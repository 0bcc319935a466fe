
namespace Game.Services.Analytics;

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
