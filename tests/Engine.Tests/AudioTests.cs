/*
 * Checks sound playback and synthesis without opening a window. The playback tests build a scene
 * in an EngineHost, step its clock by hand and read the state back from the AudioSource. The
 * synthesis tests need no host: they call Synth directly and measure the samples it returns.
 */
using Engine;
using Engine.Audio;
using TestSupport;
using Xunit;

namespace Engine.Tests;

public class AudioTests
{
    [Fact]
    public void Playback_advances_on_the_real_clock_without_a_sound_card()
    {
        AudioSource once = null, looping = null;
        var clip = Synth.Clip("beep", Synth.Tone(440f, 0.5f));
        using var host = EngineHost.WithScene(_ =>
        {
            var go = new GameObject("Speaker");
            once = go.AddComponent<AudioSource>();
            once.clip = clip; // plays on awake
            looping = go.AddComponent<AudioSource>();
            looping.playOnAwake = false;
            looping.clip = clip;
            looping.loop = true;
        });
        // Only this source needs an explicit start, because its playOnAwake was turned off before
        // the clip was set.
        looping.Play();
        Assert.True(once.isPlaying);
        Time.timeScale = 0f; // paused game: sound still runs
        host.StepSeconds(0.3f);
        Assert.True(once.isPlaying);
        Assert.InRange(once.time, 0.25f, 0.35f);
        host.StepSeconds(0.3f);
        Assert.False(once.isPlaying);
        Assert.True(looping.isPlaying);
        // After 0.6 s of play the 0.5 s clip has wrapped once, so the position is near 0.1 s.
        Assert.InRange(looping.time, 0.05f, 0.15f);

        looping.Pause();
        // Pausing must hold the position exactly, and Stop, unlike Pause, rewinds it to zero.
        float held = looping.time;
        host.StepSeconds(0.2f);
        Assert.Equal(held, looping.time);
        Assert.False(looping.isPlaying);
        looping.UnPause();
        Assert.True(looping.isPlaying);
        looping.Stop();
        Assert.Equal(0f, looping.time);

        // one-shots sound over the clip and end by themselves
        var click = Synth.Clip("click", Synth.Tone(1200f, 0.05f, Wave.Sine, 0.5f, Envelope.Click));
        once.PlayOneShot(click);
        Assert.Single(once.playingOneShots);
        // The extra 0.05 s carries the clock past the end, so the one-shot must have removed
        // itself.
        host.StepSeconds(click.length + 0.05f);
        Assert.Empty(once.playingOneShots);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Without_a_window_a_sound_is_made_only_when_played_and_a_looping_one_not_at_all()
    {
        int made = 0;
        // The count is interlocked because a worker thread may make the samples.
        float[] Make(float seconds) { Interlocked.Increment(ref made); return Synth.Tone(440f, seconds); }
        var music = AudioClip.Deferred("music", () => Make(30f));
        var shot = AudioClip.Deferred("shot", () => Make(0.1f));
        var unused = AudioClip.Deferred("unused", () => Make(1f));
        AudioSource source = null;
        using var host = EngineHost.WithScene(_ =>
        {
            source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = music;
            source.loop = true;
        });
        source.Play();
        host.StepSeconds(0.2f);
        // Without this pause a count of zero could only mean that the worker had not started yet.
        Thread.Sleep(50); // time enough for a worker to have begun it
        Assert.Equal(0, made);
        Assert.True(source.isPlaying);
        Assert.False(music.IsMade);

        // a one-shot is made once played, and ends by itself once it has sounded
        source.PlayOneShot(shot);
        // Each pass gives a worker 2 ms of real time and the scene 0.05 s of play. The cap of 200
        // passes makes a stuck one-shot fail the next assertion instead of hanging.
        for (int i = 0; i < 200 && source.playingOneShots.Any(); i++) { Thread.Sleep(2); host.StepSeconds(0.05f); }
        Assert.Empty(source.playingOneShots);
        Assert.Equal(1, made);
        Assert.False(unused.IsMade);

        // whoever reads the samples gets them
        Assert.NotEmpty(unused.samples);
        // The shot was the first sound made and this read makes the second; the looping music is
        // still unmade although it counts as playing.
        Assert.Equal(2, made);
        Assert.True(source.isPlaying);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Listener_volume_and_mute_scale_what_is_heard()
    {
        using var host = EngineHost.WithScene(_ => { });
        var s = new GameObject("S").AddComponent<AudioSource>();
        s.volume = 0.5f;
        AudioListener.volume = 0.4f;
        // Source and listener volumes multiply: 0.5 × 0.4 = 0.2.
        Assert.Equal(0.2f, s.EffectiveVolume, 4);
        s.mute = true;
        Assert.Equal(0f, s.EffectiveVolume);
        // Volume is clamped when set, so 7 reads back as 1.
        s.volume = 7f;
        Assert.Equal(1f, s.volume);
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#5", 554.37f)]
    [InlineData("Eb3", 155.56f)]
    public void Note_names_give_their_frequency(string name, float hz) => Assert.Equal(hz, Synth.Note(name), 1);

    [Fact]
    public void Synthesised_sounds_have_the_asked_pitch_length_and_loop_seams()
    {
        // a 1 s sine at 220 Hz crosses zero upwards 220 times
        var tone = Synth.Tone(220f, 1f, Wave.Sine, 0.5f, new Envelope(0, 0, 1, 0));
        int ups = 0;
        // The loop starts at 1 because each crossing needs a preceding sample; a rise at the very
        // first sample goes uncounted, hence the tolerance of one.
        for (int i = 1; i < tone.Length; i++) if (tone[i - 1] < 0 && tone[i] >= 0) ups++;
        Assert.InRange(ups, 219, 221);
        Assert.True(tone.Max() <= 0.5f + 1e-4f);

        // "C5:1 -:1 E5:2" at 120 bpm lasts 4 beats = 2 s, plus the release
        var seq = Synth.Sequence("C5:1 -:1 E5:2", 120f, Wave.Square, 0.3f, Envelope.Pluck);
        Assert.Equal(Synth.Samples(2f + Envelope.Pluck.release), seq.Length);
        // A beat lasts 0.5 s, so the rest spans 0.5 to 1.0 s; the window from 0.6 to 0.9 s keeps
        // clear of both notes.
        Assert.True(seq.Skip(Synth.Samples(0.6f)).Take(Synth.Samples(0.3f)).All(v => MathF.Abs(v) < 1e-6f), "the rest is silent");
        Assert.Throws<ArgumentException>(() => Synth.Note("H2"));
    }
}
