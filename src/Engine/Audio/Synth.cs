namespace Engine.Audio;

/// <summary>The oscillator shapes the synthesiser can draw.</summary>
public enum Wave { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// Attack, decay and release of a note in seconds, and its sustain level (0..1): the presets of the
/// note-level helpers (<see cref="Synth.Tone"/>, <see cref="Synth.Sequence"/>), applied by <see cref="Synth.Adsr(float[], Envelope)"/>.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    public static readonly Envelope Pluck = new(0.005f, 0.12f, 0.3f, 0.08f);
    public static readonly Envelope Pad = new(0.25f, 0.3f, 0.8f, 0.5f);
    public static readonly Envelope Click = new(0.001f, 0.03f, 0f, 0.01f);
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.01f);
    public static readonly Envelope Bell = new(0.002f, 0.4f, 0.15f, 0.4f);
}

/// <summary>Small deterministic random source (xorshift32): the same seed always gives the same noise.</summary>
public struct Rng
{
    uint state;

    public Rng(uint seed)
    {
        state = seed * 0x9E3779B1u;
        if (state == 0) state = 0x6D2B79F5u;
    }

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * NextFloat();
}

/// <summary>
/// The synthesiser: every sound of the game is made from code with it. Mono float buffers at
/// <see cref="SampleRate"/>; generators return new buffers, processors work in place and return the
/// same buffer so calls can be chained. Oscillators, envelopes, filters, echo and mixing are the
/// building blocks; <see cref="Tone"/> and <see cref="Sequence"/> play notes with them in one call,
/// and <see cref="Sequencer"/> lays notes and drums out on a beat grid.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;
    const double Tau = 2 * Math.PI;

    // ---- time and pitch ----

    public static int Samples(double seconds) => Math.Max(0, (int)Math.Round(seconds * SampleRate));

    public static float[] Buffer(double seconds) => new float[Samples(seconds)];

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz); fractional notes bend the pitch.</summary>
    public static double MidiHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>MIDI number of a note name such as "C4" (60), "F#3", "Bb5" or "A-1".</summary>
    public static int Midi(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("Empty note name.", nameof(name));
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new ArgumentException($"'{name}' is not a note name.", nameof(name)),
        };
        int i = 1;
        for (; i < name.Length && (name[i] == '#' || name[i] == 'b'); i++) semitone += name[i] == '#' ? 1 : -1;
        if (!int.TryParse(name.AsSpan(i), out int octave)) throw new ArgumentException($"'{name}' has no octave.", nameof(name));
        return 12 * (octave + 1) + semitone;
    }

    /// <summary>Frequency of a note name: "A4" is 440 Hz.</summary>
    public static double Note(string name) => MidiHz(Midi(name));

    // ---- oscillators ----

    /// <summary>
    /// Draws <paramref name="length"/> samples of a wave at amplitude 1. With <paramref name="endHz"/> the
    /// pitch sweeps exponentially to it over <paramref name="glide"/> seconds (the whole buffer when 0) and
    /// then holds. Vibrato wobbles the pitch by ± cents. Noise ignores the pitch and uses the seed.
    /// </summary>
    public static float[] Osc(Wave wave, int length, double hz, double endHz = 0, double glide = 0,
        double pulseWidth = 0.5, double vibratoHz = 0, double vibratoCents = 0, uint seed = 1)
    {
        var buf = new float[Math.Max(0, length)];
        if (wave == Wave.Noise)
        {
            var rng = new Rng(seed);
            for (int i = 0; i < buf.Length; i++) buf[i] = rng.NextSigned();
            return buf;
        }

        var osc = new Phasor
        {
            Inc = hz / SampleRate,
            GlideLen = endHz > 0 ? (glide > 0 ? Math.Min(buf.Length, Samples(glide)) : buf.Length) : 0,
            Pw = Math.Clamp(pulseWidth, 0.02, 0.98),
            VibInc = vibratoHz > 0 && vibratoCents != 0 ? vibratoHz / SampleRate : 0,
            VibDepth = vibratoCents / 1200.0 * Math.Log(2),
        };
        osc.Ratio = osc.GlideLen > 1 ? Math.Pow(endHz / hz, 1.0 / (osc.GlideLen - 1)) : 1.0;
        switch (wave)
        {
            case Wave.Sine: Draw<SineShape>(buf, ref osc); break;
            case Wave.Saw: Draw<SawShape>(buf, ref osc); break;
            case Wave.Square: Draw<SquareShape>(buf, ref osc); break;
            default: Draw<TriangleShape>(buf, ref osc); break;
        }
        return buf;
    }

    struct Phasor
    {
        public double Inc, Ratio, Pw, VibInc, VibDepth;
        public int GlideLen;
    }

    interface IShape { static abstract float At(double phase, double dt, double pw); }
    struct SineShape : IShape { public static float At(double p, double dt, double pw) => SinTurns(p); }
    struct SawShape : IShape { public static float At(double p, double dt, double pw) => (float)(2 * p - 1 - Blep(p, dt)); }
    struct TriangleShape : IShape
    {
        public static float At(double p, double dt, double pw) { p += 0.75; if (p >= 1) p -= 1; return (float)(1 - 4 * Math.Abs(p - 0.5)); }
    }
    struct SquareShape : IShape
    {
        public static float At(double p, double dt, double pw)
        {
            double q = p - pw;
            if (q < 0) q += 1;
            return (float)((p < pw ? 1 : -1) + Blep(p, dt) - Blep(q, dt));
        }
    }

    // One loop per shape (the generic is specialised for each struct), so the shape costs no branch per sample.
    static void Draw<T>(float[] buf, ref Phasor o) where T : struct, IShape
    {
        double phase = 0, inc = o.Inc, ratio = o.Ratio, pw = o.Pw, vib = 0, vibInc = o.VibInc, vibDepth = o.VibDepth;
        int glideEnd = o.GlideLen - 1;
        bool vibrato = vibInc > 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double dt = inc;
            if (vibrato)
            {
                dt *= 1.0 + vibDepth * SinTurns(vib);
                vib += vibInc;
                if (vib >= 1) vib -= 1;
            }
            buf[i] = T.At(phase, dt, pw);
            phase += dt;
            if (phase >= 1) phase -= 1;
            if (i < glideEnd) inc *= ratio;
        }
    }

    /// <summary>sin(2π·turns) for turns in [0, 1): folded to a quarter wave and a short odd polynomial
    /// (error about 4e-6, far below what a 16-bit file keeps).</summary>
    static float SinTurns(double turns)
    {
        // Kept in double: a float conversion here chains every sample to the last one and halves the speed.
        double t = turns - 0.5;
        if (t > 0.25) t = 0.5 - t;
        else if (t < -0.25) t = -0.5 - t;
        double x = t * Tau, x2 = x * x;
        return (float)(-x * (1 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880))))));
    }

    // Band-limited step correction, so saw and square edges don't alias into a fizz at high notes.
    static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    public static float[] Sine(double seconds, double hz, double endHz = 0, double glide = 0)
        => Osc(Wave.Sine, Samples(seconds), hz, endHz, glide);

    public static float[] Square(double seconds, double hz, double pulseWidth = 0.5, double endHz = 0, double glide = 0)
        => Osc(Wave.Square, Samples(seconds), hz, endHz, glide, pulseWidth);

    public static float[] Saw(double seconds, double hz, double endHz = 0, double glide = 0)
        => Osc(Wave.Saw, Samples(seconds), hz, endHz, glide);

    public static float[] Triangle(double seconds, double hz, double endHz = 0, double glide = 0)
        => Osc(Wave.Triangle, Samples(seconds), hz, endHz, glide);

    public static float[] Noise(double seconds, uint seed) => Osc(Wave.Noise, Samples(seconds), 0, seed: seed);

    /// <summary>
    /// Adds a struck, exponentially dying sine (a bell or string partial) into <paramref name="into"/> from
    /// <paramref name="offset"/>: amplitude <paramref name="amp"/>, time constant <paramref name="decay"/> seconds.
    /// Drawn by a two-term recurrence, so a chime of several partials costs next to nothing.
    /// </summary>
    public static float[] Ring(float[] into, double hz, double decay, float amp, int offset = 0)
    {
        if (hz <= 0 || hz >= SampleRate * 0.45) return into;
        double w = Tau * hz / SampleRate, r = Math.Exp(-1.0 / (decay * SampleRate));
        double c1 = 2 * r * Math.Cos(w), c2 = r * r;
        double prev = 0, cur = amp * r * Math.Sin(w);
        // Past 14 time constants it is below a millionth: stop there.
        int end = (int)Math.Min(into.Length, Math.Max(0, offset) + 1 + decay * SampleRate * 14);
        for (int i = Math.Max(0, offset) + 1; i < end; i++)
        {
            into[i] += (float)cur;
            double next = c1 * cur - c2 * prev;
            prev = cur;
            cur = next;
        }
        return into;
    }

    // ---- envelopes ----

    /// <summary>
    /// Attack-decay-sustain-release over the whole buffer: the release takes the last
    /// <paramref name="release"/> seconds and ends exactly at zero.
    /// </summary>
    public static float[] Adsr(float[] buf, double attack, double decay, double sustain, double release)
    {
        int n = buf.Length, a = Samples(attack), d = Samples(decay), r = Math.Min(n, Math.Max(1, Samples(release)));
        int relStart = n - r;
        float Level(int i)
        {
            if (i < a) return (float)i / a;
            if (i < a + d) { double t = 1.0 - (double)(i - a) / d; return (float)(sustain + (1 - sustain) * t * t); }
            return (float)sustain;
        }
        for (int i = 0; i < relStart; i++) buf[i] *= Level(i);
        float from = Level(relStart);
        for (int i = relStart; i < n; i++)
        {
            float t = 1f - (float)(i - relStart + 1) / r;
            buf[i] *= from * t * t;
        }
        return buf;
    }

    /// <summary>The envelope over the whole buffer: for a note held h seconds, a buffer of h plus the release.</summary>
    public static float[] Adsr(float[] buf, Envelope e) => Adsr(buf, e.attack, e.decay, e.sustain, e.release);

    /// <summary>Percussive envelope: a linear attack, then an exponential decay with time constant
    /// <paramref name="decay"/> seconds; the last couple of milliseconds ramp to zero.</summary>
    public static float[] Perc(float[] buf, double attack, double decay)
    {
        int n = buf.Length, a = Samples(attack);
        float k = (float)Math.Exp(-1.0 / Math.Max(1, decay * SampleRate));
        float level = 1f;
        for (int i = 0; i < n; i++)
        {
            if (i < a) buf[i] *= (float)i / a;
            else { buf[i] *= level; level *= k; }
        }
        return FadeOut(buf, 0.002);
    }

    /// <summary>Smooth (raised-cosine) fade-in from exactly zero.</summary>
    public static float[] FadeIn(float[] buf, double seconds)
    {
        int n = Math.Min(buf.Length, Samples(seconds));
        for (int i = 0; i < n; i++) { float s = MathF.Sin(MathF.PI * 0.5f * i / n); buf[i] *= s * s; }
        return buf;
    }

    /// <summary>Smooth fade-out ending exactly at zero on the last sample.</summary>
    public static float[] FadeOut(float[] buf, double seconds)
    {
        int n = Math.Min(buf.Length, Samples(seconds));
        for (int j = 0; j < n; j++) { float s = MathF.Sin(MathF.PI * 0.5f * j / n); buf[buf.Length - 1 - j] *= s * s; }
        return buf;
    }

    public static float[] Fade(float[] buf, double inSeconds, double outSeconds) => FadeOut(FadeIn(buf, inSeconds), outSeconds);

    // ---- filters ----

    static float OnePole(double hz) => (float)(1 - Math.Exp(-Tau * Math.Min(hz, SampleRate * 0.45) / SampleRate));

    /// <summary>
    /// One-pole low-pass (6 dB/octave). With <paramref name="endHz"/> the cutoff sweeps exponentially over
    /// the buffer. A looped buffer is filtered as if it repeated forever, so its ends still meet.
    /// </summary>
    public static float[] LowPass(float[] buf, double hz, double endHz = 0, bool loop = false)
    {
        if (buf.Length == 0) return buf;
        float y = loop ? Prime(buf, OnePole(hz)) : 0f;
        if (endHz <= 0)
        {
            float a = OnePole(hz);
            for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
            return buf;
        }
        double ratio = Math.Pow(endHz / hz, 16.0 / buf.Length), fc = hz;
        for (int i = 0; i < buf.Length; i += 16)
        {
            float a = OnePole(fc);
            int end = Math.Min(buf.Length, i + 16);
            for (int j = i; j < end; j++) { y += a * (buf[j] - y); buf[j] = y; }
            fc *= ratio;
        }
        return buf;
    }

    /// <summary>One-pole high-pass: the input minus its low-pass. Same sweep and loop options.</summary>
    public static float[] HighPass(float[] buf, double hz, double endHz = 0, bool loop = false)
    {
        if (buf.Length == 0) return buf;
        float y = loop ? Prime(buf, OnePole(hz)) : 0f;
        double ratio = endHz > 0 ? Math.Pow(endHz / hz, 16.0 / buf.Length) : 1.0, fc = hz;
        for (int i = 0; i < buf.Length; i += 16)
        {
            float a = OnePole(fc);
            int end = Math.Min(buf.Length, i + 16);
            for (int j = i; j < end; j++) { float x = buf[j]; y += a * (x - y); buf[j] = x - y; }
            fc *= ratio;
        }
        return buf;
    }

    public static float[] BandPass(float[] buf, double lowHz, double highHz) => LowPass(HighPass(buf, lowHz), highHz);

    // The low-pass state after one trip round the buffer: where a looping signal's filter would be at its start.
    static float Prime(float[] buf, float a)
    {
        float y = 0;
        for (int i = 0; i < buf.Length; i++) y += a * (buf[i] - y);
        return y;
    }

    /// <summary>
    /// Two-pole resonant low-pass (state variable) with an exponential cutoff sweep from
    /// <paramref name="hz"/> to <paramref name="endHz"/>: the squelchy filter of synth basses.
    /// <paramref name="resonance"/> runs from 0 (none) to about 0.9 (ringing).
    /// </summary>
    public static float[] ResonantLowPass(float[] buf, double hz, double endHz = 0, double resonance = 0.3)
    {
        if (buf.Length == 0) return buf;
        double damp = 2.0 * (1.0 - Math.Clamp(resonance, 0, 0.95));
        double ratio = endHz > 0 ? Math.Pow(endHz / hz, 16.0 / buf.Length) : 1.0, fc = hz;
        float low = 0, band = 0, q = (float)damp;
        for (int i = 0; i < buf.Length; i += 16)
        {
            // Held under 5 kHz, where this filter stays stable at any resonance.
            float f = (float)(2 * Math.Sin(Math.PI * Math.Min(fc, 5000) / SampleRate));
            int end = Math.Min(buf.Length, i + 16);
            for (int j = i; j < end; j++)
            {
                low += f * band;
                float high = buf[j] - low - q * band;
                band += f * high;
                buf[j] = low;
            }
            fc *= ratio;
        }
        return buf;
    }

    // ---- effects ----

    /// <summary>
    /// Feedback delay: repeats every <paramref name="seconds"/>, each repeat <paramref name="feedback"/> times
    /// the last, added at <paramref name="wet"/>. Give a one-shot room for its tail. A looped buffer's
    /// repeats wrap round from its end into its start, as they would when it plays on repeat.
    /// </summary>
    public static float[] Echo(float[] buf, double seconds, double feedback, double wet, bool loop = false)
    {
        int n = buf.Length, d = Math.Max(1, Samples(seconds));
        if (n == 0) return buf;
        var line = new float[n];
        float fb = (float)feedback;
        for (int pass = 0; pass < (loop ? 2 : 1); pass++)
            for (int i = 0; i < n; i++)
            {
                int j = i - d;
                if (j < 0)
                {
                    if (!loop) continue;
                    j = ((j % n) + n) % n;
                }
                line[i] = buf[j] + fb * line[j];
            }
        float w = (float)wet;
        for (int i = 0; i < n; i++) buf[i] += w * line[i];
        return buf;
    }

    /// <summary>Gentle saturation: tanh of the driven signal. Rounds off peaks and warms a mix.</summary>
    public static float[] SoftClip(float[] buf, double drive = 1)
    {
        float k = (float)drive;
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(k * buf[i]);
        return buf;
    }

    // ---- mixing and level ----

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from <paramref name="offset"/>.
    /// With <paramref name="wrap"/> what runs past the end comes round to the start (loops); otherwise it is cut.</summary>
    public static float[] Mix(float[] dst, float[] src, int offset, float gain = 1f, bool wrap = false)
    {
        int n = dst.Length;
        if (n == 0) return dst;
        if (wrap) offset = ((offset % n) + n) % n;
        int s = 0;
        while (s < src.Length)
        {
            int d = offset + s;
            if (d >= n)
            {
                if (!wrap) break;
                d %= n;
            }
            if (d < 0) { s -= d; continue; }
            int count = Math.Min(src.Length - s, n - d);
            for (int i = 0; i < count; i++) dst[d + i] += gain * src[s + i];
            s += count;
        }
        return dst;
    }

    public static float[] Gain(float[] buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
        return buf;
    }

    /// <summary>Multiplies sample by sample (amplitude modulation, custom envelopes).</summary>
    public static float[] Multiply(float[] buf, float[] by)
    {
        int n = Math.Min(buf.Length, by.Length);
        for (int i = 0; i < n; i++) buf[i] *= by[i];
        return buf;
    }

    public static float Peak(float[] buf)
    {
        float p = 0;
        for (int i = 0; i < buf.Length; i++) p = MathF.Max(p, MathF.Abs(buf[i]));
        return p;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>. Silence stays silent.</summary>
    public static float[] Normalize(float[] buf, float peak)
    {
        float p = Peak(buf);
        return p > 0 ? Gain(buf, peak / p) : buf;
    }

    // ---- notes in one call ----

    /// <summary>
    /// A note of <paramref name="hz"/> held <paramref name="seconds"/> and then released (the buffer is
    /// the hold plus the envelope's release), gliding to <paramref name="endHz"/> over the hold when given.
    /// </summary>
    public static float[] Tone(double hz, double seconds, Wave wave = Wave.Sine, float volume = 0.5f, Envelope? envelope = null, double endHz = 0)
    {
        var env = envelope ?? Envelope.Flat;
        var buf = Osc(wave, Samples(seconds + env.release), hz, endHz, seconds);
        return Gain(Adsr(buf, env), volume);
    }

    /// <summary>
    /// Plays a line of notes: "C5:1 E5:0.5 -:0.5 G5:2" (a note name or '-' for a rest, a colon, beats;
    /// a note without beats lasts one). Chords join notes with '+': "C4+E4+G4:2". Each note sounds for
    /// <paramref name="gate"/> of its beats, then its release.
    /// </summary>
    public static float[] Sequence(string notes, float bpm, Wave wave = Wave.Square, float volume = 0.3f, Envelope? envelope = null, float gate = 0.85f)
    {
        var env = envelope ?? Envelope.Pluck;
        float beat = 60f / bpm;
        var events = new List<(float start, float len, double[] hz)>();
        float t = 0f;
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            float beats = parts.Length > 1 ? float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1f;
            if (parts[0] != "-") events.Add((t, beats * beat, parts[0].Split('+').Select(Note).ToArray()));
            t += beats * beat;
        }
        var s = new float[Samples(t + env.release)];
        foreach (var (start, len, hz) in events)
            foreach (var f in hz) Mix(s, Tone(f, len * gate, wave, volume / MathF.Sqrt(hz.Length), env), Samples(start));
        return s;
    }

    /// <summary>The parts one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var s = new float[parts.Sum(p => p.Length)];
        int o = 0;
        foreach (var p in parts) { Array.Copy(p, 0, s, o, p.Length); o += p.Length; }
        return s;
    }

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate, 1);
}
