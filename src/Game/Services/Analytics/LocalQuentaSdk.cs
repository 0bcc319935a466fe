#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"

namespace Game.Services.Analytics;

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
