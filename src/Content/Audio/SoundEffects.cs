using Engine.Audio;
using static Engine.Audio.Synth;

namespace Content.Audio;

/// <summary>Recipes of the one-shot sounds: interface clicks and chimes, jingles, the crowd and the car extras.</summary>
internal static class SoundEffects
{
    const float Level = 0.8f;

    /// <summary>Every one-shot ends here: a few milliseconds of fade at both ends (no clicks), then to level.</summary>
    static float[] Finish(float[] b, double fadeIn = 0.001, double fadeOut = 0.012) => Normalize(Fade(b, fadeIn, fadeOut), Level);

    /// <summary>A short pitched click: a sine diving from <paramref name="hz"/> to <paramref name="endHz"/>, with a breath of noise.</summary>
    static float[] Click(double seconds, double hz, double endHz, double decay, float noise, uint seed)
    {
        var b = Perc(Sine(seconds, hz, endHz, seconds * 0.5), 0.0006, decay);
        Mix(b, Perc(LowPass(Noise(seconds, seed), 5000), 0.0002, decay * 0.3), 0, noise);
        return LowPass(b, 9000);
    }

    /// <summary>Filtered noise swept between two bands: swooshes and swipes.</summary>
    static float[] Swish(double seconds, double lowFrom, double lowTo, double highFrom, double highTo, uint seed)
    {
        var b = Noise(seconds, seed);
        HighPass(b, lowFrom, lowTo);
        LowPass(LowPass(b, highFrom, highTo), highFrom, highTo);
        return b;
    }

    static float[] At(float[] into, float[] sound, double seconds, float gain = 1f) => Mix(into, sound, Samples(seconds), gain);

    static float[] Bell(string note, double seconds) => Voices.Bell(Note(note), Samples(seconds));

    // ---- interface ----

    public static float[] ButtonPress() => Finish(Click(0.07, 1400, 520, 0.012, 0.25f, 101));

    public static float[] PrivacyPolicyPress() => Finish(LowPass(Click(0.045, 2600, 1900, 0.005, 0.15f, 102), 5000));

    public static float[] LockedLevelPopupOkClick()
    {
        var b = Click(0.09, 1150, 620, 0.016, 0.2f, 103);
        Mix(b, Perc(Triangle(0.09, 2300, 1240, 0.045), 0.0006, 0.01), 0, 0.25f);
        return Finish(b);
    }

    public static float[] SettingPopupOkClick()
    {
        var b = Click(0.08, 1700, 880, 0.013, 0.2f, 104);
        At(b, Click(0.04, 2400, 1500, 0.006, 0.1f, 105), 0.03, 0.35f);
        return Finish(b);
    }

    public static float[] BackButtonClick() => Finish(Click(0.1, 720, 300, 0.022, 0.3f, 106));

    public static float[] GameUiClick()
    {
        var b = Perc(Sine(0.03, 3100, 2600), 0.0003, 0.0035);
        Mix(b, Perc(HighPass(Noise(0.03, 107), 4000), 0.0002, 0.002), 0, 0.3f);
        return Finish(b);
    }

    public static float[] LevelPress()
    {
        // A bubble pop: pitch jumps up fast, then the sound dies.
        var b = Perc(Sine(0.11, 260, 980, 0.03), 0.0008, 0.03);
        Mix(b, Perc(Triangle(0.11, 520, 1960, 0.03), 0.0008, 0.015), 0, 0.2f);
        return Finish(b);
    }

    public static float[] OkYesNo()
    {
        var b = Perc(Square(0.14, 880, 0.25, 1320, 0.035), 0.002, 0.05);
        Mix(b, Perc(Sine(0.14, 1760, 2640, 0.035), 0.002, 0.04), 0, 0.4f);
        return Finish(LowPass(b, 5000));
    }

    public static float[] SettingPopup()
    {
        var b = Adsr(Triangle(0.22, 520, 1040, 0.13), 0.012, 0.06, 0.6, 0.08);
        Mix(b, Adsr(Sine(0.22, 1040, 2080, 0.13), 0.012, 0.05, 0.4, 0.08), 0, 0.25f);
        return Finish(b);
    }

    public static float[] Quit()
    {
        var b = Buffer(0.48);
        At(b, TwoTone(Note("E5"), 0.15), 0);
        At(b, TwoTone(Note("A4"), 0.3), 0.14);
        return Finish(b);
    }

    // A soft square-and-triangle blip for short melodic cues.
    static float[] TwoTone(double hz, double seconds)
    {
        int n = Samples(seconds);
        var b = Osc(Wave.Triangle, n, hz);
        Mix(b, Osc(Wave.Square, n, hz, pulseWidth: 0.3), 0, 0.25f);
        return Adsr(LowPass(b, 3500), 0.005, 0.05, 0.6, seconds * 0.45);
    }

    public static float[] RateChime()
    {
        var b = Buffer(0.9);
        At(b, Bell("A5", 0.05), 0);
        At(b, Bell("E6", 0.05), 0.09, 0.9f);
        return Finish(Echo(b, 0.11, 0.25, 0.2), fadeOut: 0.2);
    }

    public static float[] CampaignMode()
    {
        var b = Buffer(1.15);
        var whoosh = Adsr(Swish(0.4, 300, 1400, 900, 5000, 108), 0.2, 0.05, 0.8, 0.18);
        At(b, whoosh, 0, 0.7f);
        At(b, Bell("C6", 0.05), 0.24);
        At(b, Bell("G6", 0.05), 0.31, 0.8f);
        return Finish(Echo(b, 0.12, 0.25, 0.2), fadeOut: 0.2);
    }

    public static float[] LockedButton()
    {
        // "Denied": two dull, slightly dissonant buzzes.
        var b = Buffer(0.34);
        for (int i = 0; i < 2; i++)
        {
            int n = Samples(0.12);
            var buzz = Osc(Wave.Saw, n, 98);
            Mix(buzz, Osc(Wave.Square, n, 104, pulseWidth: 0.4), 0, 0.7f);
            LowPass(LowPass(buzz, 750), 750);
            At(b, Adsr(buzz, 0.005, 0.03, 0.8, 0.035), 0.16 * i);
        }
        return Finish(b);
    }

    public static float[] PopupAppear()
    {
        var b = Swish(0.36, 150, 1200, 350, 6000, 109);
        Mix(b, Sine(0.36, 380, 1150), 0, 0.12f);
        // Swells up, then drops away quickly.
        return Finish(Adsr(b, 0.26, 0.01, 1, 0.09));
    }

    public static float[] PlayButton()
    {
        // Engine-rev flavour: a growl of saws sweeping up with a firing flutter, a thump under it.
        const double len = 0.85;
        int n = Samples(len);
        var rev = Osc(Wave.Saw, n, 58, 175, 0.38);
        Mix(rev, Osc(Wave.Square, n, 29, 87.5, 0.38, 0.4), 0, 0.6f);
        var flutter = Osc(Wave.Triangle, n, 29, 87.5, 0.38);
        for (int i = 0; i < n; i++) rev[i] *= 0.75f + 0.25f * flutter[i];
        LowPass(LowPass(rev, 500, 3000), 700, 3000);
        SoftClip(Gain(rev, 2.2f), 1);
        Adsr(rev, 0.008, 0.12, 0.75, 0.4);
        var b = Buffer(len);
        At(b, rev, 0, 0.8f);
        At(b, Voices.Kick(), 0, 0.9f);
        At(b, Bell("E6", 0.05), 0.36, 0.25f);
        return Finish(b);
    }

    public static float[] GunSelectClack()
    {
        var b = Buffer(0.26);
        At(b, Clack(1800, 150, 110), 0, 0.7f);
        At(b, Clack(1350, 120, 111), 0.075);
        return Finish(b);
    }

    // A metal part snapping home: bright noise tick, a hard ring and a low thunk.
    static float[] Clack(double ringHz, double thunkHz, uint seed)
    {
        var b = Perc(BandPass(Noise(0.15, seed), 2000, 7000), 0.0003, 0.006);
        Mix(b, Perc(Square(0.15, ringHz, 0.5, ringHz * 0.94), 0.0003, 0.012), 0, 0.3f);
        Mix(b, Perc(Sine(0.15, thunkHz, thunkHz * 0.6), 0.0005, 0.03), 0, 0.7f);
        return b;
    }

    public static float[] NextGun()
    {
        var b = Swish(0.24, 600, 2800, 1400, 7000, 112);
        Mix(b, Sine(0.24, 620, 1250), 0, 0.06f);
        return Finish(Adsr(b, 0.09, 0.04, 0.7, 0.1));
    }

    public static float[] PreviousGun()
    {
        var b = Swish(0.24, 1400, 280, 3200, 750, 113);
        Mix(b, Sine(0.24, 520, 260), 0, 0.08f);
        return Finish(Adsr(b, 0.09, 0.04, 0.7, 0.1));
    }

    public static float[] GamePlayPopup()
    {
        var b = Buffer(0.75);
        At(b, Bell("A6", 0.04), 0);
        At(b, Bell("A6", 0.04), 0.11, 0.7f);
        return Finish(Echo(b, 0.09, 0.3, 0.25), fadeOut: 0.2);
    }

    public static float[] Coin()
    {
        // The classic pickup: a short B then a ringing E a fourth above.
        var b = Buffer(0.42);
        var first = Square(0.07, Note("B5"), 0.5);
        At(b, Adsr(first, 0.001, 0.01, 0.9, 0.006), 0);
        var second = Perc(Square(0.35, Note("E6"), 0.5), 0.001, 0.11);
        At(b, second, 0.065);
        return Finish(LowPass(b, 7000));
    }

    public static float[] SavePoint()
    {
        var b = Buffer(1.2);
        string[] notes = { "G5", "C6", "E6", "G6" };
        for (int i = 0; i < notes.Length; i++) At(b, Bell(notes[i], 0.04), 0.07 * i, i == 3 ? 0.6f : 1f);
        return Finish(Echo(b, 0.13, 0.3, 0.25), fadeOut: 0.25);
    }

    // ---- jingles ----

    public static float[] LevelComplete()
    {
        // A rising C major arpeggio, a quick lift, then a held chord with a cymbal.
        var s = new Sequencer(160, bars: 1, loop: false, tailSeconds: 0.2);
        var b = new float[Samples(2.5)];
        var lead = s.Track();
        s.Melody(lead, Voices.SquareLead, "C5:1 E5:1 G5:1 C6:2 A5:1 B5:1", 0.5f, legato: 0.85);
        s.Melody(lead, Voices.Bell, "C5:1 E5:1 G5:1 C6:2 A5:1 B5:1", 0.35f);
        Mix(b, lead, 0);
        // The chord is held to the end and the whole jingle fades out over its last 0.8 s.
        int chordAt = s.At(7), hold = b.Length - chordAt;
        Mix(b, Voices.PadChord(hold, Note("C5"), Note("E5"), Note("G5")), chordAt, 0.22f);
        Mix(b, Voices.SquareLead(Note("C6"), hold), chordAt, 0.45f);
        Mix(b, Voices.Bell(Note("C6"), 1), chordAt, 0.35f);
        Mix(b, Voices.Bell(Note("G6"), 1), chordAt, 0.2f);
        Mix(b, Voices.Bass(Note("C3"), hold), chordAt, 0.5f);
        Mix(b, Voices.Kick(), chordAt, 0.6f);
        Mix(b, Voices.Crash(), chordAt, 0.3f);
        return Finish(FadeOut(b, 0.8));
    }

    public static float[] LevelFail()
    {
        // "Wah wah wah waaah": a falling line through a closing filter, the last note sagging.
        var b = Buffer(2.05);
        string[] notes = { "G4", "F#4", "F4" };
        for (int i = 0; i < notes.Length; i++) At(b, Wah(Note(notes[i]), 0.3, 0), 0.32 * i);
        At(b, Wah(Note("E4"), 1.05, 22), 0.96);
        return Finish(FadeOut(b, 0.1));
    }

    static float[] Wah(double hz, double seconds, double vibratoCents)
    {
        int n = Samples(seconds);
        var b = Osc(Wave.Saw, n, hz, hz * (vibratoCents > 0 ? 0.94 : 0.985), vibratoHz: 5, vibratoCents: vibratoCents);
        Mix(b, Osc(Wave.Triangle, n, hz / 2), 0, 0.5f);
        ResonantLowPass(b, 1900, 380, 0.5);
        return Adsr(b, 0.02, 0.08, 0.75, Math.Min(0.25, seconds * 0.4));
    }

    public static float[] AudienceAppreciation()
    {
        const double len = 2.6;
        int n = Samples(len);
        var rng = new Rng(2024);

        // The crowd's roar: band-passed noise with a murmuring wobble, swelling in and dying away.
        var roar = BandPass(BandPass(Noise(len, 201), 350, 2600), 250, 3200);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float wobble = 0.8f + 0.08f * MathF.Sin(19.5f * t) + 0.07f * MathF.Sin(29.7f * t + 1) + 0.05f * MathF.Sin(46f * t + 2);
            roar[i] *= wobble * Swell(t, len);
        }
        var b = Gain(roar, 0.5f);

        // A few voices whooping upwards.
        for (int v = 0; v < 7; v++)
        {
            double start = rng.Range(0.05f, 0.7f), dur = rng.Range(0.6f, 1.3f), hz = rng.Range(260, 480);
            var voice = Osc(Wave.Saw, Samples(dur), hz * 0.8, hz, 0.25, vibratoHz: rng.Range(5, 7), vibratoCents: 30);
            BandPass(BandPass(voice, 500, 1600), 400, 2000);
            At(b, Adsr(voice, 0.12, 0.2, 0.6, 0.3), start, 0.05f);
        }

        // Claps: many hands, thickest while the cheer is at its height.
        for (int c = 0; c < 110; c++)
        {
            float t = rng.Range(0.02f, (float)len - 0.1f);
            if (rng.NextFloat() > Swell(t, len)) continue;
            var clap = Perc(Noise(0.05, 300 + (uint)c), 0.0003, rng.Range(0.004f, 0.009f));
            BandPass(clap, rng.Range(700, 1100), rng.Range(2400, 4200));
            At(b, clap, t, rng.Range(0.25f, 0.7f) * (0.4f + 0.6f * Swell(t, len)));
        }
        return Finish(b, 0.01, 0.05);
    }

    static float Swell(float t, double len)
    {
        float up = MathF.Min(1, t / 0.35f);
        float down = t < 1.5f ? 1 : MathF.Max(0, 1 - (t - 1.5f) / (float)(len - 1.5));
        return up * up * (3 - 2 * up) * down * down;
    }

    // ---- car ----

    public static float[] Whoosh()
    {
        // Nitrous: a hard hiss opening up, with a low roar of flame under it.
        const double len = 1.1;
        var hiss = Noise(len, 401);
        HighPass(hiss, 500, 1800);
        LowPass(hiss, 7000, 2500);
        Adsr(hiss, 0.03, 0.25, 0.55, 0.55);
        var roar = LowPass(LowPass(Noise(len, 402), 220), 220);
        Normalize(roar, 1);
        Adsr(roar, 0.06, 0.3, 0.6, 0.5);
        var b = Mix(hiss, roar, 0, 0.8f);
        Mix(b, Adsr(Sine(len, 90, 55), 0.05, 0.3, 0.4, 0.5), 0, 0.25f);
        return Finish(b, 0.004, 0.05);
    }

    public static float[] Impact()
    {
        // Landing: a deep falling thud, a crunch of body and a short rattle.
        var b = Perc(Sine(0.6, 115, 38, 0.16), 0.0008, 0.13);
        Mix(b, Perc(LowPass(LowPass(Noise(0.6, 501), 900), 900), 0.0005, 0.05), 0, 1.2f);
        Mix(b, Perc(Sine(0.6, 230, 160, 0.05), 0.0005, 0.025), 0, 0.35f);
        Mix(b, Perc(BandPass(Noise(0.6, 502), 1500, 5000), 0.001, 0.02), Samples(0.012), 0.15f);
        return Finish(SoftClip(b, 1.6), 0.0008, 0.05);
    }

    /// <summary>
    /// One second of engine, exactly periodic, for <paramref name="firings"/> firings a second: each
    /// firing a knock ringing the exhaust's fixed resonances with a puff of noise, over a buzz at the
    /// firing rate. The cylinders differ a little, which gives the note its lope. The game pitches
    /// the layers with the revs and cross-fades them, so the resonances stay near where they belong.
    /// </summary>
    static float[] EngineCycle(int firings, uint seed, double ringScale, double top)
    {
        int n = SampleRate;
        var b = new float[n];
        var rng = new Rng(seed);
        float[] cylinder = { 1f, 0.8f, 0.92f, 0.76f };

        // A whole number of cycles a second, so the buzz repeats cleanly.
        Mix(b, LowPass(LowPass(Osc(Wave.Saw, n, firings), top * 0.25, loop: true), top * 0.25, loop: true), 0, 0.35f);

        int period = n / firings;
        for (int k = 0; k < firings; k++)
        {
            var pop = new float[period * 2];
            Ring(pop, 96 * rng.Range(0.97f, 1.03f), 0.014 * ringScale, 0.9f);
            Ring(pop, 185 * rng.Range(0.97f, 1.03f), 0.008 * ringScale, 1f);
            Ring(pop, 340, 0.006 * ringScale, 0.6f);
            Ring(pop, 720, 0.003 * ringScale, 0.35f);
            Mix(pop, Perc(BandPass(Noise(0.02, seed * 1000 + (uint)k), 300, top), 0.0004, 0.005 * ringScale), 0, 0.8f);
            FadeOut(pop, Math.Min(0.01, period * 1.5 / SampleRate));
            int jitter = (int)rng.Range(-period / 30f, period / 30f);
            Mix(b, pop, k * period + jitter, cylinder[k % 4] * rng.Range(0.9f, 1.1f), wrap: true);
        }
        HighPass(b, 40, loop: true);
        LowPass(b, top, loop: true);
        SoftClip(Normalize(b, 1), 1.5);
        return Normalize(b, 0.7f);
    }

    /// <summary>The idle layer: 28 firings a second, a four-cylinder near 850 rpm.</summary>
    public static float[] EngineLoop() => EngineCycle(28, 601, 1, 2600);

    /// <summary>The high layer: 120 firings a second (3,600 rpm), shorter rings, more top.</summary>
    public static float[] EngineHigh() => EngineCycle(120, 611, 0.5, 5000);

    /// <summary>
    /// The rasp under load: a bright, gritty buzz at 120 firings a second (it is pitched with the
    /// high layer) that the throttle opens up.
    /// </summary>
    public static float[] EngineRasp()
    {
        int n = SampleRate;
        const int firings = 120;
        var b = Osc(Wave.Saw, n, firings);
        Mix(b, Osc(Wave.Square, n, firings * 2, pulseWidth: 0.3), 0, 0.4f);
        var grit = HighPass(Noise(1, 621), 900, loop: true);
        // noise bursts on each firing, a whole number of them a second
        int period = n / firings;
        for (int i = 0; i < n; i++) grit[i] *= MathF.Exp(-(i % period) / (period * 0.25f));
        Mix(b, grit, 0, 0.8f);
        SoftClip(Normalize(b, 1), 2.5);
        HighPass(b, 500, loop: true);
        HighPass(b, 500, loop: true);
        LowPass(b, 6000, loop: true);
        return Normalize(b, 0.7f);
    }

    /// <summary>Lifting off at high revs: two or three sharp pops and a crackle from the exhaust.</summary>
    public static float[] ExhaustPops()
    {
        const double len = 0.35;
        var b = Buffer(len);
        var rng = new Rng(631);
        double at = 0.005;
        for (int k = 0; k < 3; k++)
        {
            var pop = Perc(LowPass(Noise(0.06, 640 + (uint)k), 1800), 0.0004, 0.012);
            Ring(pop, 160 * rng.Range(0.9f, 1.1f), 0.01, 0.6f);
            Mix(b, pop, Samples(at), rng.Range(0.6f, 1f));
            at += rng.Range(0.05f, 0.11f);
        }
        return Finish(SoftClip(b, 1.5), 0.002, 0.03);
    }

    /// <summary>
    /// Tyres scrubbing: one second, looping, of a wavering squeal (a whole number of cycles, so it
    /// joins) over the hiss of rubber on the road.
    /// </summary>
    public static float[] TyreSqueal()
    {
        int n = SampleRate;
        var b = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            // the wobbles are whole cycles a second: their phase offsets cancel over the loop
            double hz = 1150 + 70 * Math.Sin(Math.Tau * 6 * t) + 30 * Math.Sin(Math.Tau * 13 * t);
            float am = 0.75f + 0.25f * MathF.Sin((float)(Math.Tau * 9 * t));
            b[i] = am * (MathF.Sin((float)(Math.Tau * phase)) * 0.6f + MathF.Sin((float)(Math.Tau * 2 * phase)) * 0.2f);
            phase += hz / SampleRate;
        }
        var hiss = HighPass(Noise(1, 811), 1800, loop: true);
        LowPass(hiss, 6000, loop: true);
        Mix(b, hiss, 0, 0.5f);
        return Normalize(b, 0.7f);
    }

    /// <summary>The tyres rolling on the road: a low rumble, two seconds, looping.</summary>
    public static float[] TyreRoll()
    {
        var b = LowPass(LowPass(Noise(2, 821), 350, loop: true), 350, loop: true);
        Mix(b, HighPass(LowPass(Noise(2, 822), 2500, loop: true), 600, loop: true), 0, 0.08f);
        HighPass(b, 30, loop: true);
        return Normalize(b, 0.6f);
    }

    /// <summary>Nitrous burning: a steady roaring hiss, two seconds, looping.</summary>
    public static float[] NitrousLoop()
    {
        var hiss = HighPass(Noise(2, 831), 1200, loop: true);
        LowPass(hiss, 7000, loop: true);
        var roar = LowPass(LowPass(Noise(2, 832), 240, loop: true), 240, loop: true);
        Normalize(roar, 1);
        Mix(hiss, roar, 0, 0.9f);
        HighPass(hiss, 35, loop: true);
        return Normalize(hiss, 0.6f);
    }
}
