using Engine.Audio;
using static Engine.Audio.Synth;

namespace Content.Audio;

/// <summary>
/// The four music tracks, each a minute or more in sections (an opening without the drums, the full
/// band, a breakdown, the tune again, an ending that runs back into the opening), all on one
/// <see cref="Sequencer"/> loop, so tails ring round from the end into the start and the track
/// repeats without a seam.
/// </summary>
internal static class MusicTracks
{
    const float Level = 0.7f;

    /// <summary>One section of a track: which parts of the band play, and whether the tune is moved an octave.</summary>
    readonly record struct Part(bool Drums, bool Bass, bool Lead, bool Moved = false);

    /// <summary>The sections of a track, in order: in, the tune, a breakdown, the tune an octave away, out with the band alone.</summary>
    static readonly Part[] Song =
    {
        new(Drums: false, Bass: true, Lead: false),
        new(Drums: true, Bass: true, Lead: true),
        new(Drums: false, Bass: false, Lead: true),
        new(Drums: true, Bass: true, Lead: true, Moved: true),
        new(Drums: true, Bass: true, Lead: false),
    };

    static float[] Master(Sequencer s, params float[][] layers)
    {
        var m = s.Track();
        foreach (var layer in layers) Mix(m, layer, 0);
        HighPass(m, 30, loop: true);
        SoftClip(m, 1.1);
        return Normalize(m, Level);
    }

    static float[] Echoed(Sequencer s, float[] track, double steps, double feedback, double wet)
        => Echo(track, steps * s.SamplesPerStep / SampleRate, feedback, wet, loop: true);

    /// <summary>Holds a chord ("A3+C4+F4") on the pad from <paramref name="step"/> for <paramref name="steps"/> steps.</summary>
    static void Pad(Sequencer s, float[] track, string chord, int step, int steps, float gain)
    {
        var hz = chord.Split('+').Select(Note).ToArray();
        s.Hit(track, Voices.PadChord((int)Math.Round(steps * s.SamplesPerStep), hz), step, gain);
    }

    /// <summary>
    /// A line against a chord root, one character per step: R root, T minor third, M major third, F fifth,
    /// S flat seventh, O octave; upper case accented, lower case softer; '-' holds the note before; others rest.
    /// </summary>
    static void Line(Sequencer s, float[] track, Instrument voice, string pattern, int root, float gain, int fromStep, double legato = 0.8)
    {
        var cells = pattern.Where(c => c != ' ' && c != '|').ToArray();
        for (int i = 0; i < cells.Length; i++)
        {
            int interval = char.ToUpperInvariant(cells[i]) switch
            {
                'R' => 0, 'T' => 3, 'M' => 4, 'F' => 7, 'S' => 10, 'O' => 12, _ => -1,
            };
            if (interval < 0) continue;
            int len = 1;
            while (i + len < cells.Length && cells[i + len] == '-') len++;
            s.Note(track, voice, fromStep + i, len, root + interval, char.IsUpper(cells[i]) ? gain : gain * 0.6f, legato);
        }
    }

    /// <summary>Relaxed synth-pop in F major, 104 BPM: I-vi-IV-V under a flute-like tune and chiming off-beats.</summary>
    public static float[] MenuBG()
    {
        // the four-bar round seven times: in, tune, tune, breakdown, tune an octave up, band, tune
        Part[] plan = { Song[0], Song[1], Song[1], Song[2], Song[3], Song[4], Song[1] };
        const int partBars = 4;
        var s = new Sequencer(104, bars: partBars * plan.Length);
        int bar = s.StepsPerBar;
        var drums = s.Track();
        var pad = s.Track();
        var bass = s.Track();
        var bells = s.Track();
        var lead = s.Track();
        var kick = Voices.Kick();
        var clap = Voices.Clap();
        var hat = Voices.HatClosed();
        var openHat = Voices.HatOpen();
        string[] chords = { "A3+C4+F4", "A3+D4+F4", "Bb3+D4+F4", "G3+C4+E4" };
        string[] roots = { "F2", "D2", "Bb1", "C2" };
        int[] arp = { 0, 1, 2, 1 };

        for (int p = 0; p < plan.Length; p++)
        {
            var part = plan[p];
            int at = p * partBars * bar, end = at + partBars * bar;
            if (part.Drums)
            {
                s.Pattern(drums, kick, "X.......X.x.....", 0.8f, at, end);
                s.Pattern(drums, clap, "....X.......X...", 0.4f, at, end);
            }
            s.Pattern(drums, hat, "x.X.x.X.x.X.x.X.", part.Drums ? 0.14f : 0.08f, at, end);
            s.Hit(drums, openHat, at + 3 * bar + 14, 0.1f);
            for (int i = 0; i < chords.Length; i++)
            {
                Pad(s, pad, chords[i], at + i * bar, bar, part.Bass ? 0.12f : 0.16f);
                if (part.Bass) Line(s, bass, Voices.Bass, "R-.R-.O.R-.R-.O.", Midi(roots[i]), 0.42f, at + i * bar);
                var tones = chords[i].Split('+');
                for (int k = 0; k < 4; k++) s.Note(bells, Voices.Bell, at + i * bar + 2 + 4 * k, 1, Midi(tones[arp[k]]) + 24, 0.08f);
            }
            if (part.Lead)
                s.Melody(lead, Voices.SoftLead,
                    "C5:3 A4:3 F4:2 G4:4 A4:4 | D5:3 C5:3 A4:2 F4:8 | D5:3 C5:3 Bb4:2 A4:4 G4:4 | G4:3 A4:3 Bb4:2 C5:6 r:2", 0.3f, at, transpose: part.Moved ? 12 : 0);
        }
        Echoed(s, bells, 3, 0.35, 0.5);
        Echoed(s, lead, 3, 0.3, 0.22);
        return Master(s, drums, bass, pad, bells, lead);
    }

    /// <summary>Rock drive in E minor, 132 BPM: chugging power chords, a square-wave lead and a fill into the top.</summary>
    public static float[] GameBG0()
    {
        const int partBars = 8;
        var s = new Sequencer(132, bars: partBars * Song.Length);
        int bar = s.StepsPerBar;
        var drums = s.Track();
        var guitar = s.Track();
        var bass = s.Track();
        var lead = s.Track();
        var kick = Voices.Kick();
        var snare = Voices.Snare();
        var hat = Voices.HatClosed();
        var crash = Voices.Crash();
        string[] roots = { "E3", "C3", "G3", "D3", "E3", "C3", "D3", "B2" };
        const string tune =
            "E5:2 G5:2 A5:2 B5:4 A5:2 G5:2 E5:2 | G5:4 E5:2 D5:2 E5:8 | D5:2 E5:2 G5:2 B5:4 D6:2 B5:2 A5:2 | A5:6 G5:2 F#5:8 | " +
            "E5:2 G5:2 A5:2 B5:4 A5:2 B5:2 D6:2 | E6:4 D6:2 B5:2 G5:8 | A5:2 B5:2 A5:2 F#5:4 D5:2 E5:2 F#5:2 | D#5:8 F#5:4 B4:4";

        for (int p = 0; p < Song.Length; p++)
        {
            var part = Song[p];
            int at = p * partBars * bar, end = at + partBars * bar;
            if (part.Drums)
            {
                s.Pattern(drums, kick, "X.....x.X.x.....", 0.75f, at, end);
                s.Pattern(drums, snare, "....X.......X...", 0.6f, at, at + 7 * bar);
                s.Hit(drums, crash, at, 0.22f);
                s.Hit(drums, crash, at + 4 * bar, 0.18f);
            }
            // every section ends on the fill, so each one runs into the next
            s.Pattern(drums, snare, "....X.......XxXX", part.Drums ? 0.6f : 0.4f, at + 7 * bar, end);
            s.Pattern(drums, hat, "x.X.x.X.x.X.x.X.", part.Drums ? 0.14f : 0.1f, at, at + 7 * bar + 12);
            for (int i = 0; i < roots.Length; i++)
            {
                int root = Midi(roots[i]);
                Line(s, guitar, Voices.Guitar, part.Drums ? "R.rrR.r.R.rrR.r." : "R-------R-------", root, part.Drums ? 0.34f : 0.22f, at + i * bar, legato: 0.6);
                if (part.Bass) Line(s, bass, Voices.Bass, "R.r.R.r.R.r.R.O.", root - 12, 0.4f, at + i * bar, legato: 0.85);
            }
            if (part.Lead) s.Melody(lead, Voices.SquareLead, tune, 0.17f, at, transpose: part.Moved ? -12 : 0);
        }
        Echoed(s, lead, 3, 0.25, 0.25);
        return Master(s, drums, guitar, bass, lead);
    }

    /// <summary>Electronic drive in A minor, 128 BPM: four-on-the-floor, a rolling sixteenth arpeggio, a pumping pad.</summary>
    public static float[] GameBG1()
    {
        const int partBars = 8;
        var s = new Sequencer(128, bars: partBars * Song.Length);
        int bar = s.StepsPerBar;
        var drums = s.Track();
        var arp = s.Track();
        var pad = s.Track();
        var bass = s.Track();
        var lead = s.Track();
        var kick = Voices.Kick();
        var clap = Voices.Clap();
        var hat = Voices.HatClosed();
        var openHat = Voices.HatOpen();
        var roll = Voices.Snare(9);
        var crash = Voices.Crash();

        // Two bars on each chord: Am, F, C, G.
        string[][] arpTones =
        {
            new[] { "A4", "C5", "E5", "A5", "C6" },
            new[] { "F4", "A4", "C5", "F5", "A5" },
            new[] { "G4", "C5", "E5", "G5", "C6" },
            new[] { "G4", "B4", "D5", "G5", "B5" },
        };
        string[] padChords = { "A3+C4+E4", "F3+A3+C4", "G3+C4+E4", "G3+B3+D4" };
        string[] roots = { "A2", "F2", "C3", "G2" };
        int[] order = { 0, 1, 2, 3, 4, 3, 2, 1 };
        var duck = new System.Text.StringBuilder();

        for (int p = 0; p < Song.Length; p++)
        {
            var part = Song[p];
            int at = p * partBars * bar, end = at + partBars * bar;
            if (part.Drums)
            {
                s.Pattern(drums, kick, "X...", 0.75f, at, end);
                s.Pattern(drums, clap, "....X.......X...", 0.45f, at, end);
                s.Pattern(drums, openHat, "..X.", 0.09f, at, end);
                s.Hit(drums, crash, at, 0.18f);
            }
            s.Pattern(drums, hat, "xo.oxo.oxo.oxo.o", part.Drums ? 0.12f : 0.08f, at, end);
            s.Pattern(drums, roll, "XxXx", 0.25f, at + 7 * bar + 12, end);
            for (int step = 0; step < partBars * bar; step++)
            {
                var tones = arpTones[step / (2 * bar)];
                float accent = step % 4 == 0 ? 0.26f : 0.19f;
                s.Note(arp, Voices.Pluck, at + step, 1, Midi(tones[order[step % order.Length]]), part.Bass ? accent : accent * 0.7f, 0.7);
            }
            for (int c = 0; c < 4; c++)
            {
                Pad(s, pad, padChords[c], at + c * 2 * bar, 2 * bar, part.Bass ? 0.1f : 0.14f);
                if (part.Bass)
                    for (int b = 0; b < 2; b++) Line(s, bass, Voices.Bass, "..R-..R-..R-..R-", Midi(roots[c]), 0.42f, at + (2 * c + b) * bar);
            }
            if (part.Lead)
                s.Melody(lead, Voices.SoftLead,
                    "E5:6 G5:2 C6:4 B5:4 | C6:8 D6:4 E6:4 | D6:6 B5:2 G5:4 D6:4 | B5:12 r:4", 0.26f, at + 4 * bar, transpose: part.Moved ? -12 : 0);
            // the pad pumps under the kick, and lies still where there is none
            for (int step = 0; step < partBars * bar; step++) duck.Append(part.Drums && step % 4 == 0 ? 'X' : '.');
        }
        Echoed(s, arp, 3, 0.35, 0.3);
        s.Duck(pad, duck.ToString(), 0.6f, 0.12);
        Echoed(s, lead, 3, 0.3, 0.3);
        return Master(s, drums, arp, pad, bass, lead);
    }

    /// <summary>Funk in D dorian, 124 BPM: a busy octave-popping bass, clavinet-ish stabs and a brassy riff.</summary>
    public static float[] GameBG2()
    {
        const int partBars = 8;
        var s = new Sequencer(124, bars: partBars * Song.Length);
        int bar = s.StepsPerBar;
        var drums = s.Track();
        var bass = s.Track();
        var stabs = s.Track();
        var lead = s.Track();
        var kick = Voices.Kick();
        var snare = Voices.Snare();
        var hat = Voices.HatClosed();
        var open = Voices.HatOpen();
        string[] roots = { "D2", "G2", "D2", "G2", "D2", "G2", "Bb2", "A2" };
        string[] chords = { "F4+A4+C5+D5", "F4+B4+D5", "F4+A4+C5+D5", "F4+B4+D5", "F4+A4+C5+D5", "F4+B4+D5", "F4+Ab4+D5", "E4+G4+C#5" };
        var stabCells = Sequencer.Cells("..x....X..x...X.");
        const string call = "r:4 D5:2 F5:2 G5:1 r:1 A5:2 r:4";
        string riff =
            $"{call} | C6:2 A5:2 G5:2 F5:2 D5:4 r:4 | {call} | C6:3 D6:3 C6:2 A5:4 r:4 | " +
            $"{call} | C6:2 A5:2 G5:2 F5:2 D5:4 r:4 | D5:2 F5:2 Ab5:4 F5:2 D5:2 r:4 | C#5:2 E5:2 G5:4 A5:4 r:4";

        for (int p = 0; p < Song.Length; p++)
        {
            var part = Song[p];
            int at = p * partBars * bar, end = at + partBars * bar;
            if (part.Drums)
            {
                s.Pattern(drums, kick, "X.....x...X..x..", 0.75f, at, end);
                s.Pattern(drums, snare, "....X..o.o..X..o", 0.55f, at, end);
            }
            s.Pattern(drums, hat, "XxoxXxoxXxoxXxox", part.Drums ? 0.12f : 0.09f, at, end);
            for (int b = 1; b < partBars; b += 2) s.Hit(drums, open, at + b * bar + 14, 0.1f);
            for (int i = 0; i < roots.Length; i++)
            {
                if (part.Bass) Line(s, bass, Voices.FunkBass, "R-.r..OS..R.FO.s", Midi(roots[i]), 0.36f, at + i * bar);
                for (int k = 0; k < bar; k++)
                    if (stabCells[k] > 0) s.Melody(stabs, Voices.Pluck, chords[i] + ":1", 0.16f * stabCells[k], at + i * bar + k, legato: 0.5);
            }
            if (part.Lead) s.Melody(lead, Voices.Stab, riff, 0.36f, at, legato: 0.8, transpose: part.Moved ? -12 : 0);
        }
        Echoed(s, lead, 3, 0.25, 0.2);
        return Master(s, drums, bass, stabs, lead);
    }
}
