using System.Text.Json;
using Engine;
using Game.Modules;

namespace Game.Services.RemoteConfig;

/// <summary>
/// Turns the provider's settings text into a typed record on every request; with no text, or a
/// text that cannot be read, the record's own defaults apply. An unreadable text is an error in
/// the log at each request (the log is the game's crash report), never a failure for the caller.
/// </summary>
public class GameRemoteConfigManager : SingletonDontDestroyMono<GameRemoteConfigManager>
{
    /// <summary>The member of the remote settings document that holds the game's settings.</summary>
    public const string DEFAULT_KEY = "defaultConfig";

    public BaseRemoteConfigProvider defaultRemoteConfigProvider;

    static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    protected override void PostAwake()
    {
        if (defaultRemoteConfigProvider.IsAlive()) defaultRemoteConfigProvider.Init();
    }

    /// <summary>A new record filled from the current text (read afresh: nothing is cached between calls).</summary>
    public T GetConfig<T>() where T : IRemoteConfig, new()
    {
        var text = defaultRemoteConfigProvider.IsAlive() ? defaultRemoteConfigProvider.GetConfigJson() : null;
        return Read<T>(text);
    }

    /// <summary>The game's record of the running manager, or the defaults when there is none.</summary>
    public static GameRemoteConfig Current => Instance is { } m ? m.GetConfig<GameRemoteConfig>() : new GameRemoteConfig();

    /// <summary>Reads <paramref name="text"/> into a new <typeparamref name="T"/>: members by name, missing ones at their defaults, unknown ones ignored.</summary>
    public static T Read<T>(string text) where T : IRemoteConfig, new()
    {
        if (string.IsNullOrWhiteSpace(text)) return new T();
        try
        {
            return JsonSerializer.Deserialize<T>(text, json) ?? new T();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"[Remote Config] The remote settings cannot be read as {typeof(T).Name}, the defaults apply: {e.Message}");
            return new T();
        }
    }
}
