using System.Collections;
using Engine;

namespace Game.Modules;

/// <summary>Diagnostic entry points of the shared modules. In the shipped game they write nothing.</summary>
public static class HLog
{
    public static void Log(object message) { }
    public static void LogError(object message) { }
}

/// <summary>The ad layer's names for the diagnostic entry points.</summary>
public static class Util
{
    public static void Log(string message) => HLog.Log(message);
    public static void LogError(string message) => HLog.LogError(message);
}

/// <summary>Runs work handed over from other threads on the main thread, in the order it arrived.</summary>
public class ThreadDispatcher : SingletonDontDestroyMono<ThreadDispatcher>
{
    static readonly Queue<Action> _executionQueue = new();

    static ThreadDispatcher() => EngineStatics.RegisterReset(() => { lock (_executionQueue) _executionQueue.Clear(); });

    public override void Update()
    {
        lock (_executionQueue)
        {
            while (_executionQueue.Count > 0) _executionQueue.Dequeue().Invoke();
        }
    }

    /// <summary>May be called from any thread; <paramref name="action"/> runs on the main thread in a later frame.</summary>
    public void Enqueue(Action action) => Enqueue(ActionWrapper(action));

    public void Enqueue(IEnumerator routine)
    {
        lock (_executionQueue)
        {
            _executionQueue.Enqueue(() => StartCoroutine(routine));
        }
    }

    IEnumerator ActionWrapper(Action a)
    {
        a?.Invoke();
        yield return null;
    }
}

/// <summary>Hides objects that exist only for development builds.</summary>
public class EnableOnDevelopment : Behaviour
{
    public List<GameObject> _objects = new();

    public override void Start()
    {
        foreach (var o in _objects)
            if (o.IsAlive()) o.SetActive(false);
    }
}
