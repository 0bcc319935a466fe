using System.Collections;
using Engine;

namespace Game.Modules;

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
