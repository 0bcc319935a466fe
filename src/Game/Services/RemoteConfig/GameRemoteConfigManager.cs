#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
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

    protected override void PostAwake()
    {
        if (defaultRemoteConfigProvider.IsAlive()) defaultRemoteConfigProvider.Init();
    }

    /// <summary>A new record filled from the current text (read afresh: nothing is cached between calls).</summary>
    public T GetConfig<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>() where T : IRemoteConfig, new()
    {
        var text = defaultRemoteConfigProvider.IsAlive() ? defaultRemoteConfigProvider.GetConfigJson() : null;
        return Read<T>(text);
    }

    /// <summary>The game's record of the running manager, or the defaults when there is none.</summary>
    public static GameRemoteConfig Current => Instance is { } m ? m.GetConfig<GameRemoteConfig>() : new GameRemoteConfig();

    /// <summary>Reads <paramref name="text"/> into a new <typeparamref name="T"/> (see <see cref="TryRead"/>); a text that cannot be used gives the defaults and an error in the log.</summary>
    public static T Read<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(string text) where T : IRemoteConfig, new()
    {
        if (TryRead(text, out T config, out var problem)) return config;
        Log.Error($"[Remote Config] The remote settings cannot be read as {typeof(T).Name}, the defaults apply: {problem}");
        return new T();
    }

    /// <summary>
    /// Reads <paramref name="text"/>, a JSON object, into a new <typeparamref name="T"/>: members
    /// matched to the record's public fields by name, missing ones at their defaults, unknown ones
    /// ignored. Every matched member must have its field's type (true or false for a flag, a whole
    /// number for a count, a finite number, a text) and lie in the field's
    /// <see cref="RemoteRangeAttribute"/>; otherwise nothing of the text is used, the record holds
    /// the defaults, and <paramref name="problem"/> names every member that is wrong. Empty text
    /// is the defaults.
    /// </summary>
    public static bool TryRead<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(string text, out T config, out string problem) where T : IRemoteConfig, new()
    {
        config = new T();
        problem = null;
        if (string.IsNullOrWhiteSpace(text)) return true;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            problem = "the settings are not valid JSON: " + e.Message.TrimEnd('.');
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the settings are {Describe(root)}, not an object";
                return false;
            }
            var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance);
            object record = config;     // boxed once, so a record that is a struct is filled too
            var problems = new List<string>();
            foreach (var member in root.EnumerateObject())
            {
                var field = Array.Find(fields, f => f.Name == member.Name && !f.IsInitOnly);
                if (field == null) continue;
                if (TryConvert(field, member.Value, out var value, out var why)) field.SetValue(record, value);
                else problems.Add($"{member.Name} is {Describe(member.Value)}, {why}");
            }
            if (problems.Count > 0)
            {
                problem = string.Join("; ", problems);
                return false;
            }
            config = (T)record;
            return true;
        }
    }

    /// <summary>The value of <paramref name="json"/> for <paramref name="field"/>, or why it is not one.</summary>
    static bool TryConvert(FieldInfo field, JsonElement json, out object value, out string why)
    {
        value = null;
        var type = field.FieldType;
        var range = field.GetCustomAttribute<RemoteRangeAttribute>();
        if (type == typeof(bool))
        {
            why = "not true or false";
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            value = json.GetBoolean();
            return true;
        }
        if (type == typeof(string))
        {
            why = "not a text";
            if (json.ValueKind != JsonValueKind.String) return false;
            value = json.GetString();
            return true;
        }
        if (type == typeof(int) || type == typeof(float) || type == typeof(double))
        {
            bool whole = type == typeof(int);
            double min = range?.Min ?? (whole ? int.MinValue : type == typeof(float) ? float.MinValue : double.MinValue);
            double max = range?.Max ?? (whole ? int.MaxValue : type == typeof(float) ? float.MaxValue : double.MaxValue);
            why = (whole ? "not a whole number" : "not a number") + " from " + Number(min) + " to " + Number(max);
            if (json.ValueKind != JsonValueKind.Number || !json.TryGetDouble(out var d) || !double.IsFinite(d)) return false;
            if (whole && d != Math.Floor(d)) return false;
            if (d < min || d > max) return false;
            value = whole ? (object)(int)d : type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        why = $"for a setting of a kind the game cannot read ({type.Name})";
        return false;
    }

    static string Number(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A short picture of a JSON value for the log.</summary>
    internal static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Null => "null",
        JsonValueKind.String => Shorten(JsonSerializer.Serialize(json.GetString(), RemoteConfigJson.Default.String)),
        _ => Shorten(json.GetRawText()),
    };

    static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";
}
