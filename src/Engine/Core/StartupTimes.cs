using System.Diagnostics;

namespace Engine;

/// <summary>
/// Where a start's time goes, for whoever makes the start faster: with the environment variable
/// STUNTLINE_TIMES=1 each mark prints to the error stream the milliseconds since the process
/// started, since the previous mark, and the memory the program has allocated so far. Without it a
/// mark costs a field read.
/// </summary>
public static class StartupTimes
{
    /// <summary>Whether the marks print (STUNTLINE_TIMES=1).</summary>
    public static bool Enabled { get; } = Environment.GetEnvironmentVariable("STUNTLINE_TIMES") == "1";

    static double last;

    /// <summary>Milliseconds since the process started (its own clock, so the runtime's start counts).</summary>
    public static double SinceProcessStart()
    {
        using var me = Process.GetCurrentProcess();
        return (DateTime.Now - me.StartTime).TotalMilliseconds;
    }

    /// <summary>Prints a mark named <paramref name="what"/> when the marks are on.</summary>
    public static void Mark(string what)
    {
        if (!Enabled) return;
        double now = SinceProcessStart();
        Console.Error.WriteLine($"[times] {now,7:0} ms (+{now - last,5:0}) {what}, allocated {GC.GetTotalAllocatedBytes() / 1048576.0:0} MB, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms)");
        last = now;
    }
}
