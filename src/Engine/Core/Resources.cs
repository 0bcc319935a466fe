using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>A template built by code; every instantiation builds a fresh object tree.</summary>
public sealed class Prefab
{
    readonly Func<GameObject?> factory;
    public string name { get; }

    public Prefab(string name, Func<GameObject?> factory)
    {
        this.name = name;
        this.factory = factory;
    }

    /// <summary>Builds the object; none when the template's code made nothing.</summary>
    public GameObject? Instantiate(Transform? parent = null) => Build(parent, null);

    public GameObject? Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Build(parent, (position, rotation));

    // The whole tree is built before any of its components wakes.
    GameObject? Build(Transform? parent, (System.Numerics.Vector3 pos, System.Numerics.Quaternion rot)? pose)
    {
        Runtime.BeginBuild();
        try
        {
            var go = factory();
            if (go == null) return null;
            if (parent != null) go.transform.SetParent(parent, false);
            if (pose is { } p) go.transform.SetPositionAndRotation(p.pos, p.rot);
            return go;
        }
        finally { Runtime.EndBuild(); }
    }
}

/// <summary>
/// Built-in resources by path: templates and objects registered by code, and data files shipped
/// inside registered assemblies (as embedded resources named by their path, e.g.
/// "ScriptableObj/LevelsData/LevelMode0/0.json"). A data file is read into its record by a reader
/// made for the record's type at compile time (a source-generated serializer context), so nothing
/// depends on reflection over the record: the game registers its readers with
/// <see cref="RegisterReaders"/>, or a caller hands the reader in (<see cref="Load{T}(string?, JsonTypeInfo{T})"/>).
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, object> objects = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    static readonly List<Assembly> dataAssemblies = new();
    static readonly Dictionary<string, object?> dataCache = new(StringComparer.Ordinal);   // a file holding "null" is kept as null
    static readonly List<JsonSerializerContext> readers = new();

    internal static void Reset()
    {
        objects.Clear();
        factories.Clear();
        dataAssemblies.Clear();
        dataCache.Clear();
        readers.Clear();
    }

    /// <summary>Registers the readers of data records: <see cref="Load{T}(string?)"/> reads a record with the first one that knows its type.</summary>
    public static void RegisterReaders(JsonSerializerContext context)
    {
        if (!readers.Contains(context)) readers.Add(context);
    }

    /// <summary>The registered reader of <typeparamref name="T"/>, or none.</summary>
    public static JsonTypeInfo<T>? ReaderOf<T>()
    {
        foreach (var r in readers)
            if (r.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> info) return info;
        return null;
    }

    public static void Register(string path, object value) => objects[path] = value;

    public static void RegisterFactory(string path, Func<object> factory) => factories[path] = factory;

    public static Prefab RegisterTemplate(string path, Func<GameObject?> build)
    {
        var p = new Prefab(path, build);
        objects[path] = p;
        return p;
    }

    public static void RegisterDataAssembly(Assembly asm)
    {
        if (!dataAssemblies.Contains(asm)) dataAssemblies.Add(asm);
    }

    public static bool Exists(string path) =>
        objects.ContainsKey(path) || factories.ContainsKey(path) || FindData(path + ".json") != null || FindData(path) != null;

    /// <summary>
    /// The resource at <paramref name="path"/> as a <typeparamref name="T"/>, or null when there is none;
    /// a data file is read with the registered reader of <typeparamref name="T"/>.
    /// </summary>
    public static T? Load<T>(string? path) where T : class => Load<T>(path, null);

    /// <summary>
    /// The resource at <paramref name="path"/> as a <typeparamref name="T"/>, or null when there is none;
    /// a data file is read with <paramref name="reader"/> (none: the registered reader of <typeparamref name="T"/>).
    /// A file that is not a valid <typeparamref name="T"/>, or one no reader knows, is an error in the log and null.
    /// </summary>
    public static T? Load<T>(string? path, JsonTypeInfo<T>? reader) where T : class
    {
        if (path == null) return null;
        if (objects.TryGetValue(path, out var o)) return o as T;
        if (factories.TryGetValue(path, out var f)) return f() as T;
        if (typeof(T) == typeof(string)) return LoadText(path) as T;

        string key = typeof(T).FullName + "|" + path;
        bool known = dataCache.TryGetValue(key, out var cached);
        var text = known ? null : LoadText(path + ".json") ?? LoadText(path);
        if (!known && text == null) return null;
        reader ??= ReaderOf<T>();
        if (reader == null)
        {
            Log.Error($"Resource '{path}' cannot be read: no reader of {typeof(T).Name} records is registered.");
            return null;
        }
        if (known) return Clone(cached as T, reader);
        try
        {
            var value = JsonSerializer.Deserialize(text!, reader);
            dataCache[key] = value;
            return Clone(value, reader);
        }
        catch (JsonException e)
        {
            Log.Error($"Resource '{path}' is not a valid {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Like <see cref="Load{T}"/>, for what the composition cannot do without (a template, a clip, a
    /// record it wires in): a missing one is an error in the log now, naming <paramref name="neededBy"/>,
    /// instead of a silent null found later.
    /// </summary>
    public static T? Require<T>(string path, string neededBy) where T : class
    {
        var value = Load<T>(path);
        if (value == null) Log.Error($"{neededBy} needs the {typeof(T).Name} '{path}', and there is none.");
        return value;
    }

    // Data records handed out are copies, so a caller changing one cannot change the next load.
    static T? Clone<T>(T? value, JsonTypeInfo<T> reader) where T : class
    {
        if (value == null) return null;
        return JsonSerializer.Deserialize(JsonSerializer.Serialize(value, reader), reader);
    }

    public static string? LoadText(string path)
    {
        var (asm, name) = FindData(path) ?? default;
        if (asm == null) return null;
        using var s = asm.GetManifestResourceStream(name);
        if (s == null) return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    static (Assembly, string)? FindData(string path)
    {
        foreach (var asm in dataAssemblies)
            foreach (var n in asm.GetManifestResourceNames())
                if (n == path) return (asm, n);
        return null;
    }
}
