using Engine.Audio;
using static Engine.Audio.Synth;

namespace Content.Audio;

/// <summary>The instruments and drums the music and jingles are played on.</summary>
internal static class Voices
{
    static int Tail(int gate, double seconds) => gate + Samples(seconds);

    // ---- pitched voices (Instrument signature: pitch, held samples) ----

    /// <summary>Glassy chime: a few struck sine partials, the upper ones dying first.</summary>
    public static float[] Bell(double hz, int gate)
    {
        var b = new float[Tail(gate, 1.3)];
        Ring(b, hz, 0.3, 1f);
        Ring(b, hz * 2, 0.16, 0.45f);
        Ring(b, hz * 3, 0.09, 0.18f);
        Ring(b, hz * 4.16, 0.05, 0.1f);
        return FadeOut(b, 0.05);
    }

    /// <summary>Soft flute-like lead: triangle with a little narrow pulse, gentle vibrato.</summary>
    public static float[] SoftLead(double hz, int gate)
    {
        int n = Tail(gate, 0.09);
        var b = Osc(Wave.Triangle, n, hz, vibratoHz: 5.2, vibratoCents: 9);
        Mix(b, Osc(Wave.Square, n, hz, pulseWidth: 0.22, vibratoHz: 5.2, vibratoCents: 9), 0, 0.22f);
        LowPass(b, 3200);
        return Adsr(b, 0.012, 0.15, 0.7, 0.09);
    }

    /// <summary>Chiptune-style square lead, slightly chorused.</summary>
    public static float[] SquareLead(double hz, int gate)
    {
        int n = Tail(gate, 0.07);
        var b = Osc(Wave.Square, n, hz, pulseWidth: 0.3, vibratoHz: 5.5, vibratoCents: 11);
        Mix(b, Osc(Wave.Square, n, hz * 1.0035, pulseWidth: 0.5), 0, 0.45f);
        LowPass(b, 4200);
        return Adsr(b, 0.004, 0.1, 0.6, 0.07);
    }

    /// <summary>Plucked synth for arpeggios: bright attack, filter closing fast.</summary>
    public static float[] Pluck(double hz, int gate)
    {
        int n = Tail(gate, 0.16);
        var b = Osc(Wave.Saw, n, hz);
        Mix(b, Osc(Wave.Square, n, hz * 1.005), 0, 0.35f);
        LowPass(b, 6000, 450);
        return Perc(b, 0.001, 0.12);
    }

    /// <summary>Warm pad chord: two detuned saws a note behind one closed filter, slow in and out.</summary>
    public static float[] PadChord(int gate, params double[] hz)
    {
        int n = Tail(gate, 0.35);
        var b = new float[n];
        foreach (var f in hz)
        {
            Mix(b, Osc(Wave.Saw, n, f * 0.996), 0);
            Mix(b, Osc(Wave.Saw, n, f * 1.004), 0);
        }
        LowPass(LowPass(b, 1300), 1300);
        return Adsr(b, 0.14, 0.3, 0.75, 0.35);
    }

    /// <summary>Round synth bass: saw with a sine under it, filter dropping after the attack.</summary>
    public static float[] Bass(double hz, int gate)
    {
        int n = Tail(gate, 0.05);
        var b = Osc(Wave.Saw, n, hz);
        Mix(b, Osc(Wave.Sine, n, hz), 0, 0.9f);
        ResonantLowPass(b, 1400, 260, 0.35);
        return Adsr(b, 0.003, 0.12, 0.65, 0.05);
    }

    /// <summary>Snappy funk bass: pulse plus sub, a squelchy resonant filter and a little grit.</summary>
    public static float[] FunkBass(double hz, int gate)
    {
        int n = Tail(gate, 0.04);
        var b = Osc(Wave.Square, n, hz, pulseWidth: 0.35);
        Mix(b, Osc(Wave.Sine, n, hz), 0, 0.8f);
        ResonantLowPass(b, 2800, 380, 0.55);
        SoftClip(b, 1.6);
        return Adsr(b, 0.002, 0.09, 0.5, 0.04);
    }

    /// <summary>Palm-muted power chord: root, fifth and octave saws through overdrive.</summary>
    public static float[] Guitar(double hz, int gate)
    {
        int n = Tail(gate, 0.05);
        var b = Osc(Wave.Saw, n, hz);
        Mix(b, Osc(Wave.Saw, n, hz * 1.4983), 0, 0.8f);
        Mix(b, Osc(Wave.Saw, n, hz * 2.003), 0, 0.5f);
        SoftClip(b, 3.0);
        LowPass(LowPass(b, 2400), 2400);
        return Adsr(b, 0.003, 0.06, 0.55, 0.05);
    }

    /// <summary>Short brassy chord stab.</summary>
    public static float[] Stab(double hz, int gate)
    {
        int n = Tail(gate, 0.06);
        var b = Osc(Wave.Saw, n, hz);
        Mix(b, Osc(Wave.Square, n, hz * 0.997), 0, 0.5f);
        ResonantLowPass(b, 3800, 900, 0.2);
        return Adsr(b, 0.003, 0.07, 0.4, 0.06);
    }

    // ---- drums ----

    /// <summary>Kick: a sine swept down from a knock to a low boom, with a small click on top.</summary>
    public static float[] Kick()
    {
        var b = Perc(Sine(0.32, 170, 48, 0.07), 0.0008, 0.11);
        Mix(b, Perc(LowPass(Noise(0.01, 3), 4000), 0.0002, 0.003), 0, 0.3f);
        return SoftClip(b, 1.4);
    }

    /// <summary>Snare: a short tone for the body and high-passed noise for the wires.</summary>
    public static float[] Snare(uint seed = 5)
    {
        var b = Perc(Sine(0.2, 240, 180, 0.03), 0.0005, 0.045);
        Gain(b, 0.55f);
        Mix(b, Perc(LowPass(HighPass(Noise(0.2, seed), 1200), 9000), 0.0005, 0.065), 0, 0.8f);
        return b;
    }

    /// <summary>Hand clap: three quick bursts of band-passed noise and a short tail.</summary>
    public static float[] Clap(uint seed = 7)
    {
        var b = Buffer(0.22);
        for (int i = 0; i < 3; i++)
            Mix(b, Perc(Noise(0.02, seed + (uint)i), 0.0003, 0.004), Samples(0.008 * i), 0.8f);
        Mix(b, Perc(Noise(0.2, seed + 9), 0.0005, 0.055), Samples(0.024), 0.6f);
        return BandPass(BandPass(b, 900, 3200), 700, 4000);
    }

    public static float[] HatClosed(uint seed = 11) => Perc(HighPass(HighPass(Noise(0.07, seed), 7000), 7000), 0.0003, 0.014);

    public static float[] HatOpen(uint seed = 13) => Perc(HighPass(HighPass(Noise(0.32, seed), 6500), 6500), 0.0005, 0.08);

    public static float[] Crash(uint seed = 17) => Perc(LowPass(HighPass(HighPass(Noise(1.3, seed), 3500), 3500), 12000), 0.001, 0.35);
}
