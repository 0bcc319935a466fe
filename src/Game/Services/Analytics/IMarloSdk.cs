
namespace Game.Services.Analytics;

/// <summary>The primary analytics SDK as the game uses it: a dependency check at start, then events with parameters.</summary>
public interface IMarloSdk
{
    /// <summary>Checks (and fixes) what the SDK needs; completes with "available" when it can be used.</summary>
    Task<string> CheckAndFixDependenciesAsync();
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}
