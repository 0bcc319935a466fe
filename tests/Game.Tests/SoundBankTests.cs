/*
 * Tests the synthesised clips as plain float arrays, without booting the game. Catalogue joins the
 * effects, music and extras into pairs of a name and a function that returns the samples, and the
 * clip tests run over that list, so a new entry in the bank is covered without a change here.
 * SoundBank.IsLoop decides which rules a clip must meet: a loop has to join end to start, a
 * one-shot has to begin and end at silence. The remaining tests pin the clip names to the sound
 * player's fields, the note-to-pitch mapping and the WAV layout.
 */
using System.Reflection;
using Content.Audio;
using Engine.Audio;
using Game.Modules;
using Game.Shell;
using Xunit;

namespace Game.Tests;

public class SoundBankTests
{
    const int SampleRate = Synth.SampleRate;

    static IEnumerable<KeyValuePair<string, Func<float[]>>> Catalogue() =>
        SoundBank.Effects.Concat(SoundBank.Music).Concat(SoundBank.Extras);

    public static TheoryData<string> AllNames() => new(Catalogue().Select(c => c.Key));

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_finite_and_joins_without_a_click(string name)
    {
        // Single throws when two groups share a name, so this also keeps names unique across the
        // whole catalogue.
        var s = Catalogue().Single(c => c.Key == name).Value();

        Assert.NotEmpty(s);
        Assert.True(s.All(float.IsFinite), $"{name} has a NaN or infinite sample");
        float peak = s.Max(MathF.Abs);
        Assert.True(peak > 0.05f && peak <= 1f, $"{name} peaks at {peak}");

        if (SoundBank.IsLoop(name))
        {
            // Played on repeat the last sample runs into the first. That step must look like any other
            // step of the sound around it (90th percentile of the 10 ms either side), not a jump.
            float join = MathF.Abs(s[^1] - s[0]);
            // Number of samples in 10 ms. A loop must hold at least this many, or the indexing
            // below runs out of range.
            int near = SampleRate / 100;
            var steps = Enumerable.Range(1, near - 1)
                .SelectMany(i => new[] { MathF.Abs(s[i] - s[i - 1]), MathF.Abs(s[^i] - s[^(i + 1)]) })
                .Order().ToArray();
            // With 441 samples in 10 ms there are 2 x 440 = 880 sorted steps, and index 792 is
            // taken. A typical step of 0.02 allows a join of up to 0.05. At 0.08 the first limit
            // would be 0.17, but a join of 0.1 or more must also stay within 1.5 times, so 0.12 is
            // the bound.
            float typical = steps[steps.Length * 9 / 10];
            // (bright loops such as the tyres' squeal step more than 0.1 between any two samples)
            Assert.True(join <= 2 * typical + 0.01f && (join < 0.1f || join <= 1.5f * typical), $"{name} jumps {join} at the loop point (typical step there {typical})");
        }
        else
        {
            // A one-shot starts and stops at silence.
            for (int i = 0; i < 4; i++)
            {
                Assert.True(MathF.Abs(s[i]) < 0.05f, $"{name} starts with a click ({s[i]} at sample {i})");
                Assert.True(MathF.Abs(s[^(i + 1)]) < 0.05f, $"{name} ends with a click ({s[^(i + 1)]} {i} from the end)");
            }
            // The outermost samples have a tighter limit than the four checked at each end above.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} does not start and end at zero");
        }
    }

    [Fact]
    public void The_one_shots_stand_within_six_db_of_each_other_with_no_offset_from_zero()
    {
        // ToList calls each getter once, so loudness, offset and peak are measured on the same
        // arrays.
        var oneShots = Catalogue().Where(c => !SoundBank.IsLoop(c.Key)).Select(c => (c.Key, s: c.Value())).ToList();
        var loudness = oneShots.ToDictionary(c => c.Key, c => SoundLevels.Loudest(c.s));
        var (quietest, loudest) = (loudness.MinBy(l => l.Value), loudness.MaxBy(l => l.Value));
        // 6 dB is roughly a factor of two in amplitude between the quietest and the loudest.
        Assert.True(loudest.Value - quietest.Value <= 6f, $"{loudest.Key} at {loudest.Value:0.0} dB, {quietest.Key} at {quietest.Value:0.0} dB");
        foreach (var (name, s) in oneShots)
        {
            Assert.True(MathF.Abs(SoundLevels.Offset(s)) < 0.002f, $"{name} sits {SoundLevels.Offset(s):0.000} off zero");
            Assert.True(Synth.Peak(s) <= SoundLevels.EffectPeak + 1e-4f, $"{name} peaks at {Synth.Peak(s)}");
        }
    }

    [Fact]
    public void Synthesis_is_deterministic_and_the_cache_holds_the_same_samples()
    {
        foreach (var (name, get) in Catalogue())
        {
            var fresh = SoundBank.Render(name);
            var cached = get();
            // On arrays != compares references, so this asks for two separate arrays with equal
            // contents; comparing the cached array with itself would prove nothing.
            Assert.True(fresh != cached && fresh.AsSpan().SequenceEqual(cached), $"{name} differs between two syntheses");
            Assert.Same(cached, SoundBank.Get(name));
        }
    }

    [Fact]
    public void The_bank_has_a_sound_for_every_clip_of_the_sound_player()
    {
        // Matches fields typed exactly AudioClip, so an array of clips is passed over. A public
        // AudioClip field added to the player needs an effect of the same name in the bank.
        var clips = typeof(SoundsManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioClip)).Select(f => f.Name).ToList();

        Assert.Contains("menuBG", clips);
        Assert.Equal(clips.Where(n => n != "menuBG").Order(StringComparer.Ordinal), SoundBank.EffectNames.Order(StringComparer.Ordinal));
        // Unlike the effects, which are sorted on both sides, music and loop names must come in
        // this order.
        Assert.Equal(new[] { "menuBG", "gameBG0", "gameBG1", "gameBG2" }, SoundBank.MusicNames);
        Assert.Equal(new[] { "menuBG", "gameBG0", "gameBG1", "gameBG2", "EngineLoop", "EngineHigh", "EngineRasp", "TyreSqueal", "TyreRoll", "NitrousLoop" }, SoundBank.LoopNames);
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Effect("menuBG"));
    }

    /// <summary>
    /// Numbers count semitones from C-1 = 0, where the minus belongs to the octave: F#3 is (3 + 1)
    /// x 12 + 6 = 54. Each semitone is a factor of 2^(1/12), so C4, nine below A4, is 440 x
    /// 2^(-9/12) = 261.626 Hz.
    /// </summary>
    [Theory]
    [InlineData("A4", 69, 440.0)]
    [InlineData("C4", 60, 261.626)]
    [InlineData("F#3", 54, 184.997)]
    [InlineData("Bb1", 34, 58.270)]
    [InlineData("C-1", 0, 8.176)]
    public void Note_names_map_to_midi_numbers_and_pitches(string note, int midi, double hz)
    {
        Assert.Equal(midi, Synth.Midi(note));
        Assert.Equal(hz, Synth.Note(note), 0.001);
    }

    [Fact]
    public void Wav_files_are_16_bit_mono_pcm_at_the_bank_rate()
    {
        var path = Path.Combine(Path.GetTempPath(), $"soundbank-{Guid.NewGuid():N}.wav");
        try
        {
            SoundBank.WriteWav(path, new[] { 0f, 0.5f, -1f, 2f });
            var b = File.ReadAllBytes(path);
            // A 44-byte header, then four samples of two bytes.
            Assert.Equal(44 + 8, b.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
            Assert.Equal(1, BitConverter.ToInt16(b, 20));           // PCM
            Assert.Equal(1, BitConverter.ToInt16(b, 22));           // mono
            Assert.Equal(SampleRate, BitConverter.ToInt32(b, 24));
            Assert.Equal(16, BitConverter.ToInt16(b, 34));
            Assert.Equal(8, BitConverter.ToInt32(b, 40));
            // Samples scale by 32767: 0.5 gives 16383.5 and rounds to 16384, -1 gives -32767, and
            // 2 is held at full scale instead of wrapping round.
            Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(b, 44 + 2 * i)));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
