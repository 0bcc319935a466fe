using Engine;

namespace App;

/// <summary>
/// Every half minute of play, the C library's heap gives its free memory back, on a worker thread.
/// The runtime's threads (the compiler, the workers that work out the endless road ahead) allocate
/// there, each from a heap part of its own whose freed pieces stay resident: on a long drive that
/// added some 10 MB over 20 minutes while the game's own memory stayed flat.
/// </summary>
sealed class NativeHeapTrimmer : EngineSystem
{
    const float Every = 30f; // seconds
    float since;
    int running;

    public override void BeginFrame()
    {
        since += Time.unscaledDeltaTime;
        if (since < Every || Interlocked.Exchange(ref running, 1) == 1) return;
        since = 0f;
        Task.Run(() =>
        {
            try { NativeHeap.Trim(); }
            finally { Volatile.Write(ref running, 0); }
        });
    }
}
