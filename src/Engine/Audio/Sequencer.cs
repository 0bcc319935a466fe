namespace Engine.Audio;

/// <summary>A voice that plays one note: returns its samples for a pitch held <paramref name="gate"/> samples
/// (the sound may ring on past the gate).</summary>
public delegate float[] Instrument(double hz, int gate);

/// <summary>
/// A step sequencer on a beat grid: notes and drum hits are placed by step (a sixteenth note by default).
/// In a looped sequence whatever rings past the end comes round to the start, so the loop is seamless.
/// </summary>
public sealed class Sequencer
{
    public readonly double Bpm;
    public readonly int StepsPerBeat, BeatsPerBar, Bars, Steps, Length;
    public readonly bool Loop;
    public readonly double SamplesPerStep;
    readonly Dictionary<(Instrument, double, int), float[]> rendered = new();

    /// <param name="tailSeconds">Room after the last step for a one-shot's ringing (ignored when looping).</param>
    public Sequencer(double bpm, int bars, int stepsPerBeat = 4, int beatsPerBar = 4, bool loop = true, double tailSeconds = 0)
    {
        Bpm = bpm; Bars = bars; StepsPerBeat = stepsPerBeat; BeatsPerBar = beatsPerBar; Loop = loop;
        SamplesPerStep = Synth.SampleRate * 60.0 / (bpm * stepsPerBeat);
        Steps = bars * beatsPerBar * stepsPerBeat;
        Length = (int)Math.Round(Steps * SamplesPerStep) + (loop ? 0 : Synth.Samples(tailSeconds));
    }

    public int StepsPerBar => StepsPerBeat * BeatsPerBar;

    /// <summary>Sample position of a (possibly fractional) step.</summary>
    public int At(double step) => (int)Math.Round(step * SamplesPerStep);

    public float[] Track() => new float[Length];

    public void Hit(float[] track, float[] sound, double step, float gain = 1f) => Synth.Mix(track, sound, At(step), gain, Loop);

    /// <summary>
    /// Repeats a drum pattern from <paramref name="fromStep"/> up to <paramref name="toStep"/> (the end when -1).
    /// One character per step: 'X' full, 'x' medium, 'o' ghost, anything else a rest; spaces and '|' are
    /// skipped so bars can be laid out readably.
    /// </summary>
    public void Pattern(float[] track, float[] sound, string pattern, float gain = 1f, int fromStep = 0, int toStep = -1)
    {
        var cells = Cells(pattern);
        if (toStep < 0) toStep = Steps;
        for (int step = fromStep; step < toStep; step++)
        {
            float v = cells[(step - fromStep) % cells.Length];
            if (v > 0) Hit(track, sound, step, gain * v);
        }
    }

    /// <summary>The velocity of each step of a pattern string (0 for rests).</summary>
    public static float[] Cells(string pattern)
    {
        var cells = new List<float>();
        foreach (char c in pattern)
        {
            if (c == ' ' || c == '|') continue;
            cells.Add(c switch { 'X' => 1f, 'x' => 0.65f, 'o' => 0.35f, _ => 0f });
        }
        if (cells.Count == 0) throw new FormatException("Empty pattern.");
        return cells.ToArray();
    }

    /// <summary>Plays one note for <paramref name="steps"/> steps; <paramref name="legato"/> is the held share of them.</summary>
    public void Note(float[] track, Instrument voice, double step, double steps, double midi, float gain = 1f, double legato = 0.9)
    {
        double hz = Synth.MidiHz(midi);
        int gate = Math.Max(1, (int)Math.Round(steps * legato * SamplesPerStep));
        if (!rendered.TryGetValue((voice, hz, gate), out var sound))
            rendered[(voice, hz, gate)] = sound = voice(hz, gate);
        Synth.Mix(track, sound, At(step), gain, Loop);
    }

    public void Chord(float[] track, Instrument voice, double step, double steps, float gain, double legato, params double[] midis)
    {
        foreach (var m in midis) Note(track, voice, step, steps, m, gain, legato);
    }

    /// <summary>
    /// Plays a score of space-separated "note:steps" tokens one after another from <paramref name="step"/>:
    /// "C5:2 E5:2 r:4 C4+E4+G4:8" (r rests, '+' stacks a chord, '|' is ignored). Returns the step after the last token.
    /// </summary>
    public double Melody(float[] track, Instrument voice, string score, float gain = 1f, double step = 0,
        double legato = 0.9, int transpose = 0)
    {
        foreach (var token in score.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            int colon = token.LastIndexOf(':');
            if (colon < 1 || !double.TryParse(token.AsSpan(colon + 1), System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out double steps))
                throw new FormatException($"'{token}' is not note:steps.");
            var notes = token[..colon];
            if (notes != "r")
                foreach (var n in notes.Split('+'))
                    Note(track, voice, step, steps, Synth.Midi(n) + transpose, gain, legato);
            step += steps;
        }
        return step;
    }

    /// <summary>
    /// Ducks a track on every hit of a pattern (the pumping of a pad under a kick): the gain drops by
    /// <paramref name="depth"/> over 5 ms at each hit and recovers with time constant <paramref name="release"/> seconds.
    /// </summary>
    public void Duck(float[] track, string pattern, float depth, double release)
    {
        var cells = Cells(pattern);
        var hits = new List<int>();
        for (int step = 0; step < Steps; step++)
            if (cells[step % cells.Length] > 0) hits.Add(At(step));
        if (hits.Count == 0) return;
        float k = (float)Math.Exp(-1.0 / (release * Synth.SampleRate));
        int span = (int)Math.Round(Steps * SamplesPerStep);
        // Start from the last hit before the beginning (the previous time round when looping).
        float dip = 0;
        if (Loop)
        {
            int since = span - hits[^1];
            dip = depth * MathF.Pow(k, since);
        }
        // each dip is reached over a few milliseconds, not in one step (a step in gain clicks)
        int attack = Math.Max(1, Synth.Samples(0.005)), rising = 0;
        int next = 0;
        for (int i = 0; i < track.Length; i++)
        {
            if (next < hits.Count && i == hits[next]) { rising = attack; next++; }
            if (rising > 0) { dip += (depth - dip) / rising; rising--; }
            else dip *= k;
            track[i] *= 1f - dip;
        }
    }
}
