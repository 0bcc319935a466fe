namespace Engine;

/// <summary>
/// The build list and the loaded scenes. One scene is loaded at a time (loading replaces it);
/// objects marked persistent live in a hidden extra scene that is never unloaded.
/// </summary>
public static class Scenes
{
    static readonly List<SceneDefinition> build = new();
    static Scene? active;
    static Scene? persistent;       // made by the boot
    static SceneDefinition? pendingLoad;
    static int pendingIndex = -1;
    static readonly List<AsyncLoad> asyncLoads = new();

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded;
    /// <summary>Raised after a new scene's objects have been created and woken.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>The hidden scene of the objects kept across loads; none before the first boot.</summary>
    public static Scene? PersistentScene => persistent;
    internal static Scene? ActiveSceneOrNull => active;

    /// <summary>The loaded scene; none until the first scene has been loaded.</summary>
    public static Scene? GetActiveScene() => active;
    public static int sceneCountInBuildSettings => build.Count;
    public static IReadOnlyList<SceneDefinition> BuildList => build;

    internal static void Reset()
    {
        build.Clear();
        active = null;
        persistent = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        pendingLoad = null;
        pendingIndex = -1;
        asyncLoads.Clear();
        sceneUnloaded = null;
        sceneLoaded = null;
    }

    /// <summary>Adds a scene at the end of the build list.</summary>
    public static void AddToBuild(string name, Action<Scene> builder)
    {
        build.Add(new SceneDefinition(name, builder));
    }

    /// <summary>Finds a build position by name; letter case is ignored, so "Gameplay" and "GamePlay" are one scene.</summary>
    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < build.Count; i++)
            if (string.Equals(build[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public static string? NameAt(int index) => index >= 0 && index < build.Count ? build[index].Name : null;

    /// <summary>Replaces the loaded scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list."); return; }
        pendingLoad = build[i];
        pendingIndex = i;
    }

    public static void LoadScene(int index)
    {
        if (index < 0 || index >= build.Count) { Log.Error($"Scene at build position {index} couldn't be loaded: the build list has {build.Count} scenes."); return; }
        pendingLoad = build[index];
        pendingIndex = index;
    }

    /// <summary>Loads a scene in the background; it replaces the loaded scene once ready (and allowed).</summary>
    public static AsyncLoad LoadSceneAsync(string name)
    {
        int i = IndexOf(name);
        var op = new AsyncLoad();
        if (i < 0)
        {
            op.error = $"Scene '{name}' couldn't be loaded because it is not in the build list.";
            Log.Error(op.error);
            return op;
        }
        op.definition = build[i];
        op.index = i;
        asyncLoads.Add(op);
        return op;
    }

    public static AsyncLoad LoadSceneAsync(int index)
    {
        var n = NameAt(index);
        if (n == null)
        {
            var op = new AsyncLoad { error = $"Scene at build position {index} couldn't be loaded: the build list has {build.Count} scenes." };
            Log.Error(op.error);
            return op;
        }
        return LoadSceneAsync(n);
    }

    /// <summary>Loads a scene at once (used at boot and by tools).</summary>
    internal static void LoadNow(int index) => Switch(build[index], index);

    // Background loads advance a step each frame so that callers see real progress.
    const float AsyncStepPerFrame = 0.3f;

    internal static void EndOfFrame()
    {
        if (pendingLoad != null)
        {
            var def = pendingLoad; int idx = pendingIndex;
            pendingLoad = null; pendingIndex = -1;
            Switch(def, idx);
        }

        if (asyncLoads.Count == 0) return;
        var op = asyncLoads[0]; // background loads run one after another, in request order
        if (op.progress < 0.9f) op.progress = MathF.Min(0.9f, op.progress + AsyncStepPerFrame);
        else if (op.allowSceneActivation)
        {
            asyncLoads.RemoveAt(0);
            Switch(op.definition, op.index);
            op.progress = 1f;
            op.isDone = true;
            op.RaiseCompleted();
        }
    }

    static void Switch(SceneDefinition def, int index)
    {
        StartupTimes.Mark($"scene '{def.Name}' asked for");
        var old = active;
        if (old != null)
        {
            foreach (var root in old.roots.ToArray()) Runtime.DestroyNow(root);
            old.roots.Clear();
            old.isLoaded = false;
            Runtime.NotifySceneUnloaded(old);
            sceneUnloaded?.Invoke(old);
        }

        var scene = new Scene(def.Name, index) { isLoaded = true };
        active = scene;
        Time.timeSinceLevelLoad = 0f;
        Runtime.BeginBuild();
        try { def.Build(scene); }
        catch (Exception e) { Log.Error($"Building scene '{def.Name}' failed: {e}"); }
        finally { Runtime.EndBuild(); }
        sceneLoaded?.Invoke(scene);
        StartupTimes.Mark($"scene '{def.Name}' built");
    }
}
