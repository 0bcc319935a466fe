using Engine;

namespace TestSupport;

/// <summary>
/// Boots a fresh headless runtime in a temporary data folder and steps it at a fixed 1/60 s.
/// Engine-level tests build the objects they need into an empty scene; the folder is deleted
/// when the host is disposed.
/// </summary>
public class EngineHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public string DataDir { get; }
    public List<string> Errors { get; } = new();
    public List<string> Lines { get; } = new();

    public EngineHost(string dataDir = null, bool keepDataDir = false)
        : this(dataDir, (dir, listener) => Runtime.Boot(new RuntimeOptions { DataDir = dir, Headless = true, EchoLog = false, LogListener = listener }), keepDataDir) { }

    /// <summary>
    /// A host whose runtime is started by <paramref name="boot"/> in the data folder it is given,
    /// with the listener that collects the log lines (to pass to the runtime's options).
    /// </summary>
    protected EngineHost(string dataDir, Action<string, Action<LogLevel, string>> boot, bool keepDataDir = false)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
        this.keepDataDir = keepDataDir || dataDir != null;
        boot(DataDir, OnLogged);
    }

    readonly bool keepDataDir;

    void OnLogged(LogLevel level, string text)
    {
        lock (Lines)
        {
            Lines.Add(text);
            if (level == LogLevel.Error) Errors.Add(text);
        }
    }

    /// <summary>Loads an empty scene named <paramref name="name"/> built by <paramref name="build"/>.</summary>
    public static EngineHost WithScene(Action<Scene> build, string name = "Test")
    {
        var host = new EngineHost();
        Scenes.AddToBuild(name, build);
        Runtime.LoadFirstScene(0);
        return host;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameTime);
    }

    /// <summary>Presses <paramref name="key"/> for one frame and lets it go in the next.</summary>
    public void Tap(Key key)
    {
        Input.PressKey(key);
        Step();
        Input.ReleaseKey(key);
        Step();
    }

    /// <summary>Presses a gamepad button for one frame and lets it go in the next.</summary>
    public void Tap(GamepadButton button)
    {
        Input.PressGamepadButton(button);
        Step();
        Input.ReleaseGamepadButton(button);
        Step();
    }

    /// <summary>Steps simulated seconds.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Runtime.Frame(FrameTime);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition {(what ?? "")} did not hold within {maxFrames} frames.");
    }

    /// <summary>An active object by name, or by a path of names from a root ("MessagePopup/Frame/Panel").</summary>
    public static GameObject Find(string name) => GameObject.Find(name);

    /// <summary>A component on the active object named <paramref name="name"/>; fails the test when there is none.</summary>
    public static T Widget<T>(string name) where T : class
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}'.");
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");
    }

    /// <summary>
    /// Clicks the widget named <paramref name="name"/> as the player would: a press and a release at its
    /// centre, through the real hit test (something covering it takes the click instead), then one frame.
    /// Returns whether the press landed on it.
    /// </summary>
    public bool Click(string name)
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}' to click.");
        bool landed = Engine.UI.UITest.Click(go);
        Step();
        return landed;
    }

    public static T FindComponent<T>(bool includeInactive = false) where T : class
        => EngineObject.FindObjectOfType<T>(includeInactive);

    /// <summary>Finds an object by name anywhere (active or not) among the live objects.</summary>
    public static GameObject FindAny(string name)
    {
        foreach (var go in Runtime.AllObjects)
            if (!go.IsDestroyed && go.name == name) return go;
        return null;
    }

    public virtual void Dispose()
    {
        Log.Logged -= OnLogged;
        Runtime.Shutdown();
        if (!keepDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        GC.SuppressFinalize(this);
    }
}
