#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Text.Json;
using Engine;
using Game.Modules;

namespace Game.Services.RemoteConfig;

/// <summary>
/// Fetches the remote settings document once at start-up from the address saved in the store under
/// <see cref="AddressKey"/> (none by default: the defaults apply). The fetch runs on a worker
/// thread with a time limit and never holds up the start; its result is handed to the main thread.
/// The document is a JSON object whose member <see cref="GameRemoteConfigManager.DEFAULT_KEY"/>
/// holds the game's settings (an object, or a text holding one). A fetched document is checked
/// field by field before anything uses it: a good one is kept in the store, and a later start that
/// cannot fetch uses it; a bad one is an error in the log naming what is wrong, and the last good
/// one stays in force and in the store. With nothing good kept the defaults apply.
/// </summary>
public class HttpRemoteConfigProvider : BaseRemoteConfigProvider
{
    /// <summary>Store key of the settings document's address (http or https).</summary>
    public const string AddressKey = "remote_config_url";
    /// <summary>Store key of the settings text of the last good fetch.</summary>
    public const string CacheKey = "remote_config_cache";
    public const float DefaultTimeoutSeconds = 3f;
    /// <summary>Largest document accepted.</summary>
    public const int MaxDocumentBytes = 256 * 1024;

    static float timeoutSeconds = DefaultTimeoutSeconds;
    // cancelled at each boot, so a fetch of an earlier run that ends late changes nothing in this one
    static CancellationTokenSource run = new();

    static HttpRemoteConfigProvider() => EngineStatics.RegisterReset(() =>
    {
        timeoutSeconds = DefaultTimeoutSeconds;
        run.Cancel();
        run.Dispose();
        run = new CancellationTokenSource();
    });

    /// <summary>Seconds a fetch may take before the game gives up on it (for this run).</summary>
    public static float TimeoutSeconds { get => timeoutSeconds; set => timeoutSeconds = Math.Clamp(value, 0.05f, 30f); }

    /// <summary>The settings text in force: empty until a fetch has ended, and when the defaults apply.</summary>
    public string configJson = "";

    public RemoteConfigOrigin Origin { get; private set; }
    public bool IsFetching { get; private set; }

    public override string GetConfigJson() => configJson;

    public override void Init()
    {
        var address = KeyValueStore.GetString(AddressKey, "").Trim();
        if (address.Length == 0)
        {
            ApplyFallback(useCache: false);
            return;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"[Remote Config] '{address}' is not an http or https address; the remote settings are not fetched.");
            ApplyFallback(useCache: true);
            return;
        }
        if (!uri.IsLoopback && Platform.Reachability == NetworkReachability.NotReachable)
        {
            ApplyFallback(useCache: true);
            return;
        }
        var dispatcher = ThreadDispatcher.Instance;
        if (dispatcher == null)
        {
            Log.Error("[Remote Config] No main-thread dispatcher to hand the fetch to; the remote settings are not fetched.");
            ApplyFallback(useCache: true);
            return;
        }
        Log.Info("[Remote Config] Init Quenta Remote Config!");
        IsFetching = true;
        var token = run.Token;
        var limit = TimeSpan.FromSeconds(timeoutSeconds);
        Task.Run(() => Fetch(uri, limit)).ContinueWith(t =>
        {
            var (text, failure) = t.IsCompletedSuccessfully ? t.Result : (null, t.Exception?.GetBaseException().Message ?? "the fetch was stopped");
            dispatcher.Enqueue(() =>
            {
                if (token.IsCancellationRequested || !this.IsAlive()) return;
                OnFetched(text, failure);
            });
        }, TaskScheduler.Default);
    }

    /// <summary>Runs on a worker thread: the document's text, or why there is none. Touches nothing of the game.</summary>
    static async Task<(string text, string failure)> Fetch(Uri uri, TimeSpan limit)
    {
        try
        {
            using var http = new HttpClient { Timeout = limit, MaxResponseContentBufferSize = MaxDocumentBytes };
            using var response = await http.GetAsync(uri).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            return (await response.Content.ReadAsStringAsync().ConfigureAwait(false), null);
        }
        catch (TaskCanceledException) { return (null, $"no answer within {limit.TotalSeconds:0.##} s"); }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException) { return (null, e.Message); }
    }

    void OnFetched(string document, string failure)
    {
        IsFetching = false;
        if (failure != null)
        {
            Log.Warning($"[Remote Config] Fetching the remote settings failed: {failure}.");
            ApplyFallback(useCache: true);
            return;
        }
        if (!TryReadSettings(document, out var settings, out var problem))
        {
            // checked before it is used or kept: a bad document never replaces the last good one
            Log.Error($"[Remote Config] The fetched remote settings are ignored: {problem}.");
            ApplyFallback(useCache: true);
            return;
        }
        configJson = settings;
        Origin = RemoteConfigOrigin.Remote;
        Log.Info("[Remote Config] Remote Values changed");
        KeyValueStore.SetString(CacheKey, settings);
    }

    /// <summary>
    /// The game's settings out of the document (its member <see cref="GameRemoteConfigManager.DEFAULT_KEY"/>,
    /// "{}" when it has none), checked field by field against <see cref="GameRemoteConfig"/>; or
    /// what is wrong with the document.
    /// </summary>
    static bool TryReadSettings(string document, out string settings, out string problem)
    {
        settings = null;
        try
        {
            using var doc = JsonDocument.Parse(document ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the document is not a JSON object";
                return false;
            }
            if (!doc.RootElement.TryGetProperty(GameRemoteConfigManager.DEFAULT_KEY, out var member)) settings = "{}";
            else if (member.ValueKind == JsonValueKind.String) settings = member.GetString();
            else if (member.ValueKind == JsonValueKind.Object) settings = member.GetRawText();
            else
            {
                problem = $"{GameRemoteConfigManager.DEFAULT_KEY} is {GameRemoteConfigManager.Describe(member)}, not an object";
                return false;
            }
        }
        catch (JsonException e)
        {
            problem = "the document is not valid JSON: " + e.Message.TrimEnd('.');
            return false;
        }
        if (string.IsNullOrWhiteSpace(settings))
        {
            problem = $"{GameRemoteConfigManager.DEFAULT_KEY} is an empty text, not an object";
            return false;
        }
        return GameRemoteConfigManager.TryRead<GameRemoteConfig>(settings, out _, out problem);
    }

    /// <summary>No fetch now: the last good fetch kept in the store (when <paramref name="useCache"/>), else the defaults.</summary>
    void ApplyFallback(bool useCache)
    {
        var cached = useCache ? KeyValueStore.GetString(CacheKey, "") : "";
        // the kept text is checked as a fetched one is (an older game may have kept one it should not have)
        if (!string.IsNullOrEmpty(cached) && !GameRemoteConfigManager.TryRead<GameRemoteConfig>(cached, out _, out var problem))
        {
            Log.Error($"[Remote Config] The remote settings kept from an earlier start are ignored: {problem}.");
            cached = "";
        }
        if (!string.IsNullOrEmpty(cached))
        {
            configJson = cached;
            Origin = RemoteConfigOrigin.Cached;
            Log.Info("[Remote Config] Cached values loaded");
        }
        else
        {
            configJson = "";
            Origin = RemoteConfigOrigin.Default;
            Log.Info("[Remote Config] Default values will be returned");
        }
    }
}
