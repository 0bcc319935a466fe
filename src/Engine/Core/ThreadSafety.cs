using System.Diagnostics;

namespace Engine;

/// <summary>
/// The scene graph belongs to the thread that runs the frames. Debug builds check it wherever the
/// graph changes (an object made, destroyed, parented, switched on or off, a component added), so
/// a worker that touches it fails at once, where it did so, instead of corrupting the frame later.
/// Workers hand their results to the main thread (the dispatcher, or a result the frame picks up).
/// </summary>
public static class ThreadSafety
{
    static int owner; // the managed id of the frames' thread; 0 until the runtime boots

    /// <summary>The calling thread runs the frames from now on (the boot's, then each frame's).</summary>
    internal static void TakeOwnership() => owner = Environment.CurrentManagedThreadId;

    /// <summary>Whether the calling thread is the one that runs the frames (true before the runtime boots).</summary>
    public static bool IsMainThread
    {
        get
        {
            int o = Volatile.Read(ref owner);
            return o == 0 || o == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Debug builds: throws when the calling thread is not the frames' thread.</summary>
    [Conditional("DEBUG")]
    public static void EnsureMainThread(string what)
    {
        if (!IsMainThread)
            throw new InvalidOperationException(
                $"{what} on thread {Environment.CurrentManagedThreadId} ('{Thread.CurrentThread.Name}'), but the scene belongs to the main thread: hand the result to the main thread instead.");
    }
}
