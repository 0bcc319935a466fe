using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine;

public sealed class RuntimeOptions
{
    /// <summary>The application's name: the default data folder is named after it.</summary>
    public string ProductName { get; set; } = "App";
    /// <summary>The application's package identifier.</summary>
    public string Identifier { get; set; } = "";
    /// <summary>The application's version, as the program was stamped with it ("" when it was not).</summary>
    public string Version { get; set; } = "";
    /// <summary>File name of the key-value store in the data folder.</summary>
    public string StoreFileName { get; set; } = "store.db";
    /// <summary>File name of the log in the data folder.</summary>
    public string LogFileName { get; set; } = "app.log";
    /// <summary>Folder of the saves and the log; created when missing. Null: the default folder of <see cref="ProductName"/>.</summary>
    public string? DataDir { get; set; }
    public bool Headless { get; set; } = true;
    /// <summary>Write log lines to the console too.</summary>
    public bool EchoLog { get; set; } = true;
    /// <summary>Hears every line logged from the boot on (the boot drops earlier listeners).</summary>
    public Action<LogLevel, string>? LogListener { get; set; }
    /// <summary>
    /// The store is a scratch copy thrown away when the run ends (a tool's run): its writes are not
    /// waited onto the disk, since no one reads them after a crash.
    /// </summary>
    public bool ScratchStore { get; set; }
}

/// <summary>
/// The engine's heart: the object registry and the frame. One frame, headless or windowed:
/// begin-frame systems; physics steps (components' physics steps, then the physics world);
/// per-frame steps; timed sequences, scheduled calls and tweens; late steps; end-of-frame
/// systems; destruction of objects destroyed this frame; a requested scene change.
/// </summary>
public static class Runtime
{
    static readonly List<GameObject> objects = new();
    static readonly List<Behaviour?> live = new();         // awake, enabled, on active objects; a disabled one leaves a hole until the pass ends
    static readonly List<Behaviour> startQueue = new();
    static readonly List<Component> buildQueue = new();
    static readonly List<EngineObject> destroyQueue = new();
    static readonly List<(EngineObject obj, float at)> delayedDestroys = new();
    static readonly List<EngineSystem> systems = new();
    static int buildDepth;
    static bool iteratingLive;
    static float fixedAccumulator;
    static bool deferSteps;
    static readonly Stopwatch clock = new();

    public static bool IsBooted { get; private set; }
    public static bool QuitRequested { get; internal set; }
    public static bool IsPaused { get; private set; }
    public static IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>Extra systems a layer above the engine adds before the first frame (for example audio output).</summary>
    public static void AddSystem(EngineSystem s) { if (!systems.Contains(s)) systems.Add(s); }

    public static T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    // ---- boot and shutdown ----

    /// <summary>Starts a fresh runtime: clears every process-wide state, opens the data folder, the log and the store.</summary>
    public static void Boot(RuntimeOptions options)
    {
        if (IsBooted) Shutdown();
        ThreadSafety.TakeOwnership();
        Log.Reset();
        Log.EchoToConsole = options.EchoLog;
        if (options.LogListener != null) Log.Logged += options.LogListener;
        Log.Info(VersionLine(options));   // the log file's first line: which build wrote it, and where
        objects.Clear(); live.Clear(); startQueue.Clear(); buildQueue.Clear();
        destroyQueue.Clear(); delayedDestroys.Clear(); systems.Clear();
        buildDepth = 0; fixedAccumulator = 0f; deferSteps = false; QuitRequested = false; IsPaused = false;
        Time.Reset();
        Scenes.Reset();
        Coroutines.Reset();
        Scheduler.Reset();
        Tweens.Reset();
        Resources.Reset();
        Platform.Reset();
        Input.Clear();
        EngineStatics.ResetAll();

        Platform.IsHeadless = options.Headless;
        Platform.ProductName = options.ProductName;
        Platform.Identifier = options.Identifier;
        Platform.Version = options.Version;
        Platform.DataPath = Path.GetFullPath(options.DataDir ?? DefaultDataDir(options.ProductName));
        ClaimDataFolder(Platform.DataPath);
        Log.OpenFile(Path.Combine(Platform.DataPath, options.LogFileName));
        if (DataFolderLock.Fallback != null) Log.Warning(DataFolderLock.Fallback);
        KeyValueStore.Open(Path.Combine(Platform.DataPath, options.StoreFileName), durable: !options.ScratchStore);

        foreach (var s in BuiltInSystems.Create()) systems.Add(s);
        clock.Restart();
        IsBooted = true;
    }

    /// <summary>The application, its version and the machine it runs on, in one line.</summary>
    public static string VersionLine(RuntimeOptions options) =>
        $"{options.ProductName} {(options.Version.Length > 0 ? options.Version : "(version not stamped)")} on {RuntimeInformation.OSDescription} {RuntimeInformation.ProcessArchitecture}, .NET {Environment.Version}";

    /// <summary>
    /// Claims <paramref name="folder"/> as this process's data folder (created when missing and possible),
    /// so that a second copy of the program on it is refused: call it before opening the window to be
    /// refused before anything shows. <see cref="Boot"/> claims its folder the same way and keeps a claim
    /// this process already holds; <see cref="Shutdown"/> lets it go. A folder the program may only read
    /// is claimed all the same (the store then reads it and tells that nothing can be saved).
    /// Throws <see cref="DataFolderInUseException"/> when another copy holds the folder.
    /// </summary>
    public static void ClaimDataFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (DataFolderLock.Holds(full)) return;
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }   // the store reports a folder it cannot use
        DataFolderLock.Acquire(full);
    }

    /// <summary>
    /// The data folder of <paramref name="productName"/>: on Windows in the roaming application data
    /// (%APPDATA%\name); elsewhere $XDG_DATA_HOME/name, else ~/.local/share/name.
    /// </summary>
    public static string DefaultDataDir(string productName)
    {
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), productName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, productName);
    }

    /// <summary>
    /// Where a product keeps what it can make again, never the player's saves: on Windows the local
    /// application data (%LOCALAPPDATA%\name\Cache); elsewhere XDG_CACHE_HOME, else ~/.cache.
    /// </summary>
    public static string DefaultCacheDir(string productName)
    {
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), productName, "Cache");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(xdg, productName);
    }

    /// <summary>Loads the scene at <paramref name="buildIndex"/> at once (the first scene at start-up).</summary>
    public static void LoadFirstScene(int buildIndex = 0) => Scenes.LoadNow(buildIndex);

    /// <summary>
    /// The next pass of physics steps (this frame's, when it has not run yet) is left out, and its
    /// time is stepped with the following frame's. For a frame that has just built something large
    /// (a level, behind the loading overlay): the physics world then takes in its colliders, and
    /// bodies make their first moves, in the next frame instead of making this one twice as long.
    /// </summary>
    public static void DeferFixedSteps() => deferSteps = true;

    /// <summary>Tells every component that the application quits, then closes the store and the log.</summary>
    public static void Quit()
    {
        if (!IsBooted) return;
        Log.Info("Quitting: the game saves and closes.");
        foreach (var b in LiveSnapshot()) Safe(b, () => b.OnApplicationQuit());
        Shutdown();
    }

    public static void Shutdown()
    {
        if (!IsBooted) return;
        foreach (var s in systems) { try { s.Shutdown(); } catch (Exception e) { Log.Error($"Shutting down {s.GetType().Name}: {e}"); } }
        KeyValueStore.Close();
        Log.CloseFile();
        DataFolderLock.Release();
        IsBooted = false;
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    public static void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var b in LiveSnapshot()) Safe(b, () => b.OnApplicationPause(paused));
    }

    public static float RealTimeSinceStartup => (float)clock.Elapsed.TotalSeconds;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> real seconds.</summary>
    public static void Frame(float realDeltaTime)
    {
        ThreadSafety.TakeOwnership();
        float udt = Math.Clamp(float.IsFinite(realDeltaTime) ? realDeltaTime : 0f, 0f, Time.maximumDeltaTime);
        Time.unscaledDeltaTime = udt;
        float dt = udt * Time.timeScale;
        Time.deltaTime = dt;
        Time.unscaledTime += udt;
        Time.time += dt;
        Time.timeSinceLevelLoad += dt;
        Time.frameCount++;

        EachSystem(static (s, _) => s.BeginFrame(), 0f);

        RunStarts();

        // physics steps
        fixedAccumulator += dt;
        float step = Time.fixedDeltaTime;
        int steps = 0;
        bool deferred = deferSteps;
        deferSteps = false;
        while (!deferred && fixedAccumulator >= step - 1e-6f && steps < Time.maxFixedStepsPerFrame)
        {
            Time.inFixedTimeStep = true;
            Time.deltaTime = step;
            Time.fixedTime += step;
            ForLive(BehaviourSteps.FixedUpdate, b => b.FixedUpdate());
            EachSystem(static (s, dt) => s.PhysicsStep(dt), step);
            fixedAccumulator -= step;
            steps++;
            RunStarts();
        }
        if (steps == Time.maxFixedStepsPerFrame && fixedAccumulator > step) fixedAccumulator = step;
        Time.inFixedTimeStep = false;
        Time.deltaTime = dt;
        float alpha = step > 0f ? Math.Clamp(fixedAccumulator / step, 0f, 1f) : 0f;
        EachSystem(static (s, a) => s.AfterPhysicsSteps(a), alpha);

        ForLive(BehaviourSteps.Update, b => b.Update());
        Coroutines.Tick();
        Scheduler.Tick();
        Tweens.Tick();
        ForLive(BehaviourSteps.LateUpdate, b => b.LateUpdate());

        EachSystem(static (s, _) => s.EndFrame(), 0f);

        ProcessDelayedDestroys();
        FlushDestroyQueue();
        Scenes.EndOfFrame();
        FlushDestroyQueue();
        Input.EndFrame();
    }

    static void ForLive(BehaviourSteps which, Action<Behaviour> call)
    {
        iteratingLive = true;
        try
        {
            int n = live.Count; // behaviours that go live during this pass wait for the next frame
            for (int i = 0; i < n && i < live.Count; i++)
            {
                var b = live[i];
                if (b == null || (b.steps & which) == 0 || !b.started || b.IsDestroyed) continue;
                try { call(b); }
                catch (Exception e) { Log.Error($"{b.GetType().Name} on '{b.name}' failed in {which}: {e}"); }
            }
        }
        finally { iteratingLive = false; }
        CompactLive();
    }

    static bool liveHasHoles;

    static void CompactLive()
    {
        if (!liveHasHoles || iteratingLive) return;
        live.RemoveAll(b => b == null);
        liveHasHoles = false;
    }

    static void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            var batch = startQueue.ToArray();
            startQueue.Clear();
            foreach (var b in batch)
            {
                b.startQueued = false;
                if (b.started || b.IsDestroyed || !b.isActiveAndEnabled) continue;
                b.started = true;
                Safe(b, () => b.Start());
            }
        }
    }

    static Behaviour[] LiveSnapshot()
    {
        var list = new List<Behaviour>(live.Count);
        foreach (var b in live) if (b != null && !b.IsDestroyed) list.Add(b);
        return list.ToArray();
    }

    static void Safe(Behaviour b, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{b.GetType().Name} on '{b.name}' failed: {e}"); }
    }

    // Called several times a frame: no closures, so nothing to collect.
    static void EachSystem(Action<EngineSystem, float> call, float value)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try { call(s, value); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
        }
    }

    static void SafeSystem(EngineSystem s, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
    }

    // ---- object registry and lifecycle ----

    internal static void RegisterObject(GameObject go)
    {
        objects.Add(go);
        var scene = Scenes.ActiveSceneOrNull ?? Scenes.PersistentScene;
        go.scene = scene;
        scene?.roots.Add(go);
    }

    /// <summary>Objects built inside a build (a scene or a template) wake together when the build ends.</summary>
    public static void BeginBuild() => buildDepth++;

    public static void EndBuild()
    {
        if (buildDepth == 0) return;
        if (--buildDepth > 0) return;
        while (buildQueue.Count > 0)
        {
            var batch = buildQueue.ToArray();
            buildQueue.Clear();
            foreach (var c in batch)
                if (c is Behaviour b && !b.awoken && !b.IsDestroyed && b.gameObject.activeInHierarchy)
                    Wake(b);
        }
    }

    internal static void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.steps = BehaviourStepCache.For(b);
        if (buildDepth > 0) { buildQueue.Add(c); return; }
        if (b.gameObject.activeInHierarchy) Wake(b);
    }

    static void Wake(Behaviour b)
    {
        b.awoken = true;
        Safe(b, () => b.Awake());
        if (b.IsDestroyed || !b.enabled || !b.gameObject.activeInHierarchy) return;
        EnableBehaviour(b);
    }

    internal static void EnableBehaviour(Behaviour b)
    {
        if (b.enableCalled) return;
        b.enableCalled = true;
        live.Add(b);
        Safe(b, () => b.OnEnable());
        if (!b.started && !b.startQueued && !b.IsDestroyed)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
    }

    internal static void DisableBehaviour(Behaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        int i = live.IndexOf(b);
        if (i >= 0) { live[i] = null; liveHasHoles = true; CompactLive(); }
        Safe(b, () => b.OnDisable());
    }

    internal static void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (!nowActive) Coroutines.StopAllUnder(go);
        Walk(go, nowActive);
    }

    static void Walk(GameObject go, bool nowActive)
    {
        foreach (var c in go.components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            if (nowActive)
            {
                if (!go.activeInHierarchy) return;
                if (!b.awoken)
                {
                    if (buildDepth > 0) { if (!buildQueue.Contains(b)) buildQueue.Add(b); continue; }
                    Wake(b);
                }
                else if (b.enabled) EnableBehaviour(b);
            }
            else if (b.awoken) DisableBehaviour(b);
        }
        foreach (var child in go.transform.children.ToArray())
            if (child.gameObject.activeSelf) Walk(child.gameObject, nowActive);
    }

    internal static void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    internal static void ScheduleDestroy(EngineObject obj, float delay) => delayedDestroys.Add((obj, Time.time + delay));

    static void ProcessDelayedDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.time < delayedDestroys[i].at) continue;
            var o = delayedDestroys[i].obj;
            delayedDestroys.RemoveAt(i);
            EngineObject.Destroy(o);
        }
    }

    static void FlushDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t: DestroyGameObject(t.gameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    static void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        bool active = go.activeInHierarchy;
        Coroutines.StopAllUnder(go);
        foreach (var child in go.transform.children.ToArray()) DestroyGameObject(child.gameObject);
        foreach (var c in go.components.ToArray())
            if (c is Behaviour b && active && b.awoken) DisableBehaviour(b);
        foreach (var c in go.components.ToArray())
        {
            if (c is Behaviour b)
            {
                Scheduler.Cancel(b, null);
                if (b.awoken) Safe(b, () => b.OnDestroy());
            }
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
        var parent = go.transform.parent;
        if (parent != null) parent.children.Remove(go.transform);
        else go.scene?.roots.Remove(go);
        objects.Remove(go);
    }

    static void DestroyComponent(Component c)
    {
        if (c is Transform) { DestroyGameObject(c.gameObject); return; }
        if (c is Behaviour b)
        {
            Coroutines.StopAll(b);
            Scheduler.Cancel(b, null);
            if (b.awoken && c.gameObject.activeInHierarchy) DisableBehaviour(b);
            if (b.awoken) Safe(b, () => b.OnDestroy());
        }
        c.IsDestroyed = true;
        c.gameObject.components.Remove(c);
    }

    internal static void NotifySceneUnloaded(Scene scene)
    {
        foreach (var s in systems) SafeSystem(s, () => s.SceneUnloaded(scene));
    }

    // ---- finding ----

    /// <summary>Every live game object, in creation order.</summary>
    public static IReadOnlyList<GameObject> AllObjects => objects;

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    internal static List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    internal static GameObject? FindGameObject(string name)
    {
        if (name != null && name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var go in objects)
                if (!go.IsDestroyed && go.transform.parent == null && go.name == parts[0] && go.activeInHierarchy)
                {
                    var t = go.transform.Find(parts[1]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var go in objects)
            if (!go.IsDestroyed && go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    internal static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
            if (!go.IsDestroyed && go.tag == tag && go.activeInHierarchy) list.Add(go);
        return list.ToArray();
    }
}
