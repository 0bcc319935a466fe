namespace Engine.Audio;

/// <summary>Sound as sample data: interleaved floats in -1..1 at a sample rate, mono or stereo.</summary>
public sealed class AudioClip
{
    public string name;
    public readonly float[] samples;
    public readonly int frequency;
    public readonly int channels;

    public AudioClip(string name, float[] samples, int frequency = Synth.SampleRate, int channels = 1)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name ?? "Clip";
        this.samples = samples ?? Array.Empty<float>();
        this.frequency = frequency;
        this.channels = channels;
    }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int frameCount => samples.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)frameCount / frequency;

    public override string ToString() => $"AudioClip {name} ({length:0.00} s)";
}
