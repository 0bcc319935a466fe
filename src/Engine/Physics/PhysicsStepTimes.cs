using System.Diagnostics;

namespace Engine.Physics;

/// <summary>
/// How long the physics steps took, kept while <see cref="Recording"/> is on (measuring tools turn
/// it on; a boot turns it off). Keeps up to 65,536 steps; recording allocates nothing once started.
/// </summary>
public static class PhysicsStepTimes
{
    const int Capacity = 1 << 16;
    static double[]? ms;   // made by the first Start
    static int count;

    /// <summary>Whether each step's duration is kept.</summary>
    public static bool Recording { get; private set; }

    static PhysicsStepTimes() => EngineStatics.RegisterReset(() => { Recording = false; ms = null; count = 0; });

    /// <summary>Forgets what was kept and starts keeping step durations.</summary>
    public static void Start()
    {
        ms ??= new double[Capacity];
        count = 0;
        Recording = true;
    }

    public static void Stop() => Recording = false;

    /// <summary>The kept durations, in milliseconds, in step order.</summary>
    public static ReadOnlySpan<double> Milliseconds => ms == null ? ReadOnlySpan<double>.Empty : ms.AsSpan(0, count);

    internal static void Add(long startTimestamp)
    {
        // the physics steps report only while recording, and Start made the buffer
        if (count < Capacity) ms![count++] = Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;
    }
}
