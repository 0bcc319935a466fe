namespace Engine.Audio;

public enum Wave { Sine, Square, Triangle, Saw, Noise }

/// <summary>Attack, decay, sustain level and release of a note, in seconds (sustain is a level 0..1).</summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    public static readonly Envelope Pluck = new(0.005f, 0.12f, 0.3f, 0.08f);
    public static readonly Envelope Pad = new(0.25f, 0.3f, 0.8f, 0.5f);
    public static readonly Envelope Click = new(0.001f, 0.03f, 0f, 0.01f);
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.01f);
    public static readonly Envelope Bell = new(0.002f, 0.4f, 0.15f, 0.4f);

    /// <summary>Gain at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t < 0f) return 0f;
        float level;
        if (t < attack) level = attack <= 0f ? 1f : t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * ((t - attack) / MathF.Max(1e-6f, decay));
        else level = sustain;
        if (t > held)
        {
            float atRelease = At(held, float.MaxValue);
            float r = t - held;
            return release <= 0f ? 0f : atRelease * MathF.Max(0f, 1f - r / release);
        }
        return level;
    }
}

/// <summary>
/// Builds sounds from code: tones of basic waves with envelopes and pitch sweeps, noise, chords,
/// note sequences, filters, echo, mixing. Buffers are mono floats at <see cref="SampleRate"/>.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static int Samples(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Frequency of a note name such as "A4", "C#5" or "Eb3".</summary>
    public static float Note(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("Empty note name.");
        name = name.Trim();
        int[] semis = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') throw new ArgumentException($"Bad note name '{name}'.");
        int semi = semis[letter - 'A'];
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b')) { semi += name[i] == '#' ? 1 : -1; i++; }
        if (!int.TryParse(name.AsSpan(i), out int octave)) throw new ArgumentException($"Bad note name '{name}'.");
        return Midi((octave + 1) * 12 + semi);
    }

    static float Osc(Wave w, double phase, ref uint noise)
    {
        double p = phase - Math.Floor(phase);
        switch (w)
        {
            case Wave.Sine: return (float)Math.Sin(p * 2 * Math.PI);
            case Wave.Square: return p < 0.5 ? 0.8f : -0.8f;
            case Wave.Triangle: return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
            case Wave.Saw: return (float)(2 * p - 1) * 0.8f;
            default:
                noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                return (noise / (float)uint.MaxValue) * 2f - 1f;
        }
    }

    /// <summary>A tone of <paramref name="seconds"/> (plus its release) sweeping from <paramref name="freq"/> to <paramref name="freqEnd"/> when given.</summary>
    public static float[] Tone(float freq, float seconds, Wave wave = Wave.Sine, float volume = 0.5f, Envelope? envelope = null, float freqEnd = -1f, float vibrato = 0f)
    {
        var env = envelope ?? Envelope.Flat;
        int n = Samples(seconds + env.release);
        var s = new float[n];
        double phase = 0;
        uint noise = 2463534242u;
        float f1 = freqEnd > 0f ? freqEnd : freq;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float k = seconds > 0f ? Math.Clamp(t / seconds, 0f, 1f) : 1f;
            float f = freq * MathF.Pow(f1 / freq, k);
            if (vibrato > 0f) f *= 1f + vibrato * MathF.Sin(t * 2f * MathF.PI * 5.5f);
            phase += f / SampleRate;
            s[i] = Osc(wave, phase, ref noise) * volume * env.At(t, seconds);
        }
        return s;
    }

    /// <summary>White noise through a one-pole low-pass (0..1: 1 is unfiltered).</summary>
    public static float[] Noise(float seconds, float volume = 0.3f, Envelope? envelope = null, float brightness = 1f, uint seed = 22695477u)
    {
        var env = envelope ?? Envelope.Flat;
        int n = Samples(seconds + env.release);
        var s = new float[n];
        uint state = seed == 0 ? 1u : seed;
        float lp = 0f, a = Math.Clamp(brightness, 0.001f, 1f);
        for (int i = 0; i < n; i++)
        {
            float w = Osc(Wave.Noise, 0, ref state);
            lp += (w - lp) * a;
            s[i] = lp * volume * env.At((float)i / SampleRate, seconds);
        }
        return s;
    }

    public static float[] Chord(float[] freqs, float seconds, Wave wave = Wave.Sine, float volume = 0.4f, Envelope? envelope = null)
    {
        var parts = freqs.Select(f => Tone(f, seconds, wave, volume / MathF.Sqrt(Math.Max(1, freqs.Length)), envelope)).ToArray();
        return Mix(parts);
    }

    public static float[] Silence(float seconds) => new float[Samples(seconds)];

    public static float[] Concat(params float[][] parts)
    {
        var s = new float[parts.Sum(p => p.Length)];
        int o = 0;
        foreach (var p in parts) { Array.Copy(p, 0, s, o, p.Length); o += p.Length; }
        return s;
    }

    /// <summary>Sums the parts, as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var s = new float[parts.Length == 0 ? 0 : parts.Max(p => p.Length)];
        foreach (var p in parts) MixInto(s, p, 0);
        return s;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dest"/> from <paramref name="offset"/>; with <paramref name="wrap"/> what runs past the end continues at the start (for loops).</summary>
    public static void MixInto(float[] dest, float[] src, int offset, float gain = 1f, bool wrap = false)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (j >= dest.Length) { if (!wrap || dest.Length == 0) break; j %= dest.Length; }
            if (j < 0) continue;
            dest[j] += src[i] * gain;
        }
    }

    /// <summary>
    /// Plays a sequence of notes: "C5:1 E5:0.5 -:0.5 G5:2" (note or '-' for a rest, a colon, beats;
    /// a note without beats lasts one). Chords join notes with '+': "C4+E4+G4:2".
    /// </summary>
    public static float[] Sequence(string notes, float bpm, Wave wave = Wave.Square, float volume = 0.3f, Envelope? envelope = null, float gate = 0.85f)
    {
        var env = envelope ?? Envelope.Pluck;
        float beat = 60f / bpm;
        var events = new List<(float start, float len, float[] freqs)>();
        float t = 0f;
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            float beats = parts.Length > 1 ? float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1f;
            if (parts[0] != "-") events.Add((t, beats * beat, parts[0].Split('+').Select(Note).ToArray()));
            t += beats * beat;
        }
        var s = new float[Samples(t + env.release)];
        foreach (var (start, len, freqs) in events)
            MixInto(s, freqs.Length == 1 ? Tone(freqs[0], len * gate, wave, volume, env) : Chord(freqs, len * gate, wave, volume, env), Samples(start));
        return s;
    }

    public static float[] LowPass(float[] s, float cutoffHz)
    {
        var o = new float[s.Length];
        float rc = 1f / (2f * MathF.PI * cutoffHz), dt = 1f / SampleRate, a = dt / (rc + dt);
        float y = 0f;
        for (int i = 0; i < s.Length; i++) { y += (s[i] - y) * a; o[i] = y; }
        return o;
    }

    public static float[] HighPass(float[] s, float cutoffHz)
    {
        var o = new float[s.Length];
        float rc = 1f / (2f * MathF.PI * cutoffHz), dt = 1f / SampleRate, a = rc / (rc + dt);
        float y = 0f, prev = 0f;
        for (int i = 0; i < s.Length; i++) { y = a * (y + s[i] - prev); prev = s[i]; o[i] = y; }
        return o;
    }

    /// <summary>Repeats the sound <paramref name="repeats"/> times after <paramref name="delay"/> seconds, each quieter by <paramref name="feedback"/>.</summary>
    public static float[] Echo(float[] s, float delay, float feedback = 0.4f, int repeats = 3)
    {
        int d = Samples(delay);
        var o = new float[s.Length + d * repeats];
        float g = 1f;
        for (int r = 0; r <= repeats; r++, g *= feedback) MixInto(o, s, r * d, g);
        return o;
    }

    /// <summary>Scales so that the loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] s, float peak = 0.9f)
    {
        float m = 0f;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        if (m > 1e-6f) for (int i = 0; i < s.Length; i++) s[i] *= peak / m;
        return s;
    }

    public static float[] Gain(float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate, 1);
}
