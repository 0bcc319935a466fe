namespace Content.Audio;

/// <summary>
/// Loudness of the sounds: the loudest 100 ms of a clip (what the ear takes for its level, where the
/// peak says little), and the evening out of the one-shots to one level with no offset from zero.
/// </summary>
public static class SoundLevels
{
    /// <summary>Where the one-shots' loudest 100 ms are brought to, in dB below full scale.</summary>
    public const float EffectLoudness = -12f;
    /// <summary>No one-shot peaks above this (a short click stays a little under the others instead).</summary>
    public const float EffectPeak = 0.8f;

    /// <summary>The loudest 100 ms (root mean square, in dB below full scale), in steps of 1 ms; -120 for silence.</summary>
    public static float Loudest(ReadOnlySpan<float> s, int rate = Engine.Audio.Synth.SampleRate)
    {
        int w = rate / 10, hop = Math.Max(1, rate / 1000);
        double best;
        if (s.Length <= w)
        {
            double all = 0;
            foreach (var x in s) all += (double)x * x;
            best = all / w; // a clip shorter than the window is heard as that much sound in 100 ms
        }
        else
        {
            double sum = 0;
            for (int i = 0; i < w; i++) sum += (double)s[i] * s[i];
            best = sum;
            for (int start = 0; start + w < s.Length; start++)
            {
                sum += (double)s[start + w] * s[start + w] - (double)s[start] * s[start];
                if (start % hop == 0) best = Math.Max(best, sum);
            }
            best /= w;
        }
        return best <= 1e-12 ? -120f : (float)(10 * Math.Log10(best));
    }

    /// <summary>The mean of the samples: an offset from zero the speaker cannot play, only thump on.</summary>
    public static float Offset(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x;
        return s.Length == 0 ? 0f : (float)(sum / s.Length);
    }

    /// <summary>Takes away the offset, and fades the ends again so the sound still starts and stops at zero.</summary>
    static void Centre(float[] s)
    {
        float dc = Offset(s);
        for (int i = 0; i < s.Length; i++) s[i] -= dc;
        Engine.Audio.Synth.Fade(s, 0.002, 0.004);
    }

    /// <summary>
    /// A one-shot made even with the others: its offset removed (and its ends faded again, so it still
    /// starts and stops at zero), then scaled so its loudest 100 ms stand at <see cref="EffectLoudness"/>,
    /// but never past a peak of <see cref="EffectPeak"/>.
    /// </summary>
    public static float[] Even(float[] s)
    {
        Centre(s);
        float loud = Loudest(s);
        float peak = Engine.Audio.Synth.Peak(s);
        if (peak <= 0f) return s;
        float want = MathF.Pow(10f, (EffectLoudness - loud) / 20f), most = EffectPeak / peak;
        if (want <= most) return Engine.Audio.Synth.Gain(s, want);
        // held back by its peak (a click of a few tens of ms): saturate it a little, which fills it out
        // at the same peak, up to a drive of 3
        Engine.Audio.Synth.Gain(s, 1f / peak);
        Engine.Audio.Synth.SoftClip(s, Math.Min(3f, want / most));
        Centre(s); // saturation is not symmetric for every sound
        Engine.Audio.Synth.Normalize(s, EffectPeak);
        float over = Loudest(s) - EffectLoudness;
        return over > 0f ? Engine.Audio.Synth.Gain(s, MathF.Pow(10f, -over / 20f)) : s;
    }
}
