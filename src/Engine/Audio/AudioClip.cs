namespace Engine.Audio;

/// <summary>
/// Sound as sample data: interleaved floats in -1..1 at a sample rate, mono or stereo. A clip can
/// be made in the background (<see cref="Deferred"/>): its samples are then waited for only by the
/// first one who needs them. Without a window nothing is heard, so there a clip is made only once
/// something plays it or reads it.
/// </summary>
public sealed class AudioClip
{
    public string name;
    public readonly int frequency;
    public readonly int channels;
    float[]? data;                    // null only while the samples are still being made
    Task<float[]>? making;            // only for a clip made in the background, once it has begun
    Func<float[]>? make;              // a clip made in the background that has not begun yet

    public AudioClip(string name, float[] samples, int frequency = Synth.SampleRate, int channels = 1)
        : this(name, frequency, channels) => data = samples ?? Array.Empty<float>();

    AudioClip(string name, Func<float[]> make, int frequency, int channels)
        : this(name, frequency, channels) => this.make = make;

    AudioClip(string name, int frequency, int channels)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        this.name = name ?? "Clip";
        this.frequency = frequency;
        this.channels = channels;
    }

    /// <summary>
    /// A clip whose samples <paramref name="make"/> works out on a worker thread: starting now, or
    /// without a window the first time the clip is played or read.
    /// </summary>
    public static AudioClip Deferred(string name, Func<float[]> make, int frequency = Synth.SampleRate, int channels = 1)
    {
        var clip = new AudioClip(name, make, frequency, channels);
        if (!Platform.IsHeadless) clip.Begin();
        return clip;
    }

    /// <summary>The making of a background clip, begun now if it has not begun yet.</summary>
    Task<float[]> Begin()
    {
        lock (inFlight)
        {
            if (making != null) return making;
            var task = Task.Run(make!);
            make = null;
            inFlight.RemoveAll(t => t.IsCompleted);
            inFlight.Add(task);
            making = task;
            return task;
        }
    }

    static readonly List<Task> inFlight = new();

    /// <summary>
    /// Waits until every clip being made in the background is made (or failed), for at most
    /// <paramref name="timeout"/>: a measurement of the process's memory then sees the sounds it
    /// holds, not sounds still growing.
    /// </summary>
    public static bool WaitForBackground(TimeSpan timeout)
    {
        Task[] pending;
        lock (inFlight) pending = inFlight.ToArray();
        try { return Task.WaitAll(pending, timeout); }
        catch (AggregateException) { return true; } // a clip that failed is made: silent, and logged when it is used
    }

    /// <summary>The samples (waiting for them if the clip is still being made; a clip that could not be made is silent).</summary>
    public float[] samples => data ?? Finish();

    /// <summary>Whether the samples are there without waiting, without beginning to make them.</summary>
    public bool IsMade => data != null || making?.IsCompleted == true;

    /// <summary>Whether the samples are there without waiting (a clip not begun yet begins now).</summary>
    public bool IsReady => data != null || Begin().IsCompleted;

    float[] Finish()
    {
        try { data = Begin().GetAwaiter().GetResult() ?? Array.Empty<float>(); }
        catch (Exception e)
        {
            Log.Error($"The sound '{name}' could not be made: {e.Message}");
            data = Array.Empty<float>();
        }
        return data;
    }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int frameCount => samples.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)frameCount / frequency;

    public override string ToString() => $"AudioClip {name} ({length:0.00} s)";
}
