namespace Engine.Audio;

/// <summary>Ready-made sounds built with <see cref="Synth"/>: interface clicks, a coin, jingles, an engine loop and music loops.</summary>
public static class SynthPresets
{
    /// <summary>A short soft interface click.</summary>
    public static AudioClip Click()
    {
        var body = Synth.Tone(1800f, 0.025f, Wave.Sine, 0.5f, Envelope.Click, 900f);
        var tick = Synth.Noise(0.01f, 0.25f, Envelope.Click, 0.6f);
        return Synth.Clip("Click", Synth.Normalize(Synth.Mix(body, tick), 0.6f));
    }

    /// <summary>The classic two-note coin pick-up.</summary>
    public static AudioClip Coin()
    {
        var env = new Envelope(0.002f, 0.05f, 0.6f, 0.18f);
        var s = Synth.Concat(Synth.Tone(Synth.Note("B5"), 0.07f, Wave.Square, 0.25f, env with { release = 0.02f }),
                             Synth.Tone(Synth.Note("E6"), 0.22f, Wave.Square, 0.25f, env));
        return Synth.Clip("Coin", Synth.Normalize(Synth.LowPass(s, 6000f), 0.7f));
    }

    /// <summary>A bright rising jingle (level complete, reward).</summary>
    public static AudioClip Jingle()
    {
        var lead = Synth.Sequence("C5:0.5 E5:0.5 G5:0.5 C6:1.5", 150f, Wave.Square, 0.22f, Envelope.Pluck);
        var bell = Synth.Sequence("-:1.5 C6+E6+G6:2", 150f, Wave.Sine, 0.3f, Envelope.Bell);
        var bass = Synth.Sequence("C3:1.5 C3:2", 150f, Wave.Triangle, 0.4f, Envelope.Pluck);
        return Synth.Clip("Jingle", Synth.Normalize(Synth.Echo(Synth.Mix(lead, bell, bass), 0.18f, 0.3f, 2), 0.8f));
    }

    /// <summary>A falling minor phrase (level failed).</summary>
    public static AudioClip FailJingle()
    {
        var lead = Synth.Sequence("G4:0.6 F#4:0.6 F4:0.6 E4:2", 110f, Wave.Saw, 0.2f, Envelope.Pluck);
        return Synth.Clip("Fail", Synth.Normalize(Synth.LowPass(lead, 2500f), 0.7f));
    }

    /// <summary>A rush of filtered noise (nitrous, whoosh).</summary>
    public static AudioClip Whoosh(float seconds = 0.6f)
    {
        var n = Synth.Noise(seconds, 0.5f, new Envelope(seconds * 0.3f, seconds * 0.5f, 0.2f, 0.2f), 0.15f);
        return Synth.Clip("Whoosh", Synth.Normalize(n, 0.7f));
    }

    /// <summary>
    /// A seamless engine hum at about 55 Hz: firing pulses with harmonics and a little roughness.
    /// Played looping; raise the source's pitch with the revs.
    /// </summary>
    public static AudioClip EngineLoop()
    {
        const int period = 800; // 55.125 Hz at 44.1 kHz; the loop is a whole number of periods
        int n = period * 55;
        var s = new float[n];
        uint noise = 12345u;
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            double p = (double)(i % period) / period;
            double ph = p * 2 * Math.PI;
            float tone = (float)(0.55 * Math.Sin(ph) + 0.3 * Math.Sin(2 * ph + 0.4) + 0.22 * Math.Sin(3 * ph + 1.1) + 0.12 * Math.Sin(4 * ph + 2.0) + 0.08 * Math.Sin(6 * ph));
            float pulse = (float)Math.Exp(-p * 7.0); // each firing stroke
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float w = noise / (float)uint.MaxValue * 2f - 1f;
            lp += (w - lp) * 0.08f;
            s[i] = tone * (0.55f + 0.45f * pulse) + lp * 0.35f * pulse;
        }
        return Synth.Clip("Engine", Synth.Normalize(s, 0.6f));
    }

    /// <summary>
    /// A looping music track of <paramref name="bars"/> bars in 4/4: drums, bass, chords and an
    /// arpeggio over a chord progression. Styles 0..3 differ in key, tempo and progression.
    /// </summary>
    public static AudioClip MusicLoop(int style = 0, int bars = 8)
    {
        style = Math.Abs(style) % 4;
        (float bpm, int root, int[][] chords, Wave lead) = style switch
        {
            0 => (112f, 57, new[] { new[] { 0, 3, 7 }, new[] { -4, 0, 3 }, new[] { -9, -5, -2 }, new[] { -2, 2, 5 } }, Wave.Triangle), // A minor, calm menu
            1 => (128f, 52, new[] { new[] { 0, 4, 7 }, new[] { 7, 11, 14 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 } }, Wave.Square),   // E major, driving
            2 => (140f, 50, new[] { new[] { 0, 3, 7 }, new[] { 5, 8, 12 }, new[] { 3, 7, 10 }, new[] { 10, 14, 17 } }, Wave.Saw),     // D minor, fast
            _ => (120f, 55, new[] { new[] { 0, 4, 7 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 } }, Wave.Square),  // G major, bright
        };
        float beat = 60f / bpm;
        int beatSamples = Synth.Samples(beat);
        int total = beatSamples * 4 * bars;
        var song = new float[total];

        var kick = Synth.Tone(110f, 0.12f, Wave.Sine, 0.9f, new Envelope(0.001f, 0.1f, 0f, 0.05f), 40f);
        var snare = Synth.Mix(Synth.Noise(0.1f, 0.45f, new Envelope(0.001f, 0.1f, 0f, 0.05f), 0.5f),
                              Synth.Tone(190f, 0.06f, Wave.Triangle, 0.3f, Envelope.Click));
        var hat = Synth.HighPass(Synth.Noise(0.03f, 0.25f, Envelope.Click, 1f, 777u), 6000f);

        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            int barStart = bar * beatSamples * 4;
            // drums
            for (int b = 0; b < 4; b++)
            {
                int at = barStart + b * beatSamples;
                if (b % 2 == 0 || (style >= 1 && b == 3)) Synth.MixInto(song, kick, at, 0.8f, true);
                if (b % 2 == 1) Synth.MixInto(song, snare, at, 0.6f, true);
                Synth.MixInto(song, hat, at + beatSamples / 2, 0.5f, true);
                if (style >= 1) Synth.MixInto(song, hat, at, 0.3f, true);
            }
            // bass on eighths
            float bassF = Synth.Midi(root - 12 + chord[0]);
            var bassNote = Synth.Tone(bassF, beat * 0.4f, Wave.Triangle, 0.5f, Envelope.Pluck);
            for (int e = 0; e < 8; e++)
                Synth.MixInto(song, bassNote, barStart + e * beatSamples / 2, e % 2 == 0 ? 0.9f : 0.6f, true);
            // pad chord for the whole bar
            var pad = Synth.Chord(chord.Select(c => Synth.Midi(root + c)).ToArray(), beat * 3.6f, Wave.Sine, 0.22f, Envelope.Pad);
            Synth.MixInto(song, pad, barStart, 1f, true);
            // arpeggio on sixteenths, up and down the chord
            int[] order = { 0, 1, 2, 1, 2, 0, 1, 2 };
            for (int x = 0; x < 16; x++)
            {
                int note = root + 12 + chord[order[x % order.Length]] + (x >= 8 && style % 2 == 1 ? 12 : 0);
                var arp = Synth.Tone(Synth.Midi(note), beat * 0.2f, lead, 0.11f, Envelope.Pluck);
                Synth.MixInto(song, arp, barStart + x * beatSamples / 4, 1f, true);
            }
        }
        var clip = Synth.LowPass(song, 9000f);
        return Synth.Clip($"Music{style}", Synth.Normalize(clip, 0.75f));
    }
}
