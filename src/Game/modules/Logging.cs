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
    static Queue<Action> _executionQueue = new();
    static Queue<Action> running = new();
    static readonly object gate = new();

    static ThreadDispatcher() => EngineStatics.RegisterReset(() => { lock (gate) _executionQueue.Clear(); });

    // The queue is swapped under the lock and run outside it, so queued work may itself enqueue (or
    // wait on a worker that does) without blocking the other threads.
    public override void Update()
    {
        Queue<Action> batch;
        lock (gate)
        {
            if (_executionQueue.Count == 0) return;
            batch = _executionQueue;
            _executionQueue = running;
            running = batch;
        }
        while (batch.Count > 0)
        {
            var a = batch.Dequeue();
            try { a.Invoke(); }
            catch (Exception e) { Log.Error($"Queued work failed on the main thread: {e}"); }
        }
    }

    /// <summary>May be called from any thread; <paramref name="action"/> runs on the main thread in a later frame.</summary>
    public void Enqueue(Action action) => Enqueue(ActionWrapper(action));

    public void Enqueue(IEnumerator routine)
    {
        lock (gate) _executionQueue.Enqueue(() => StartCoroutine(routine));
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
