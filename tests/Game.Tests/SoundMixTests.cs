using Engine;
using Engine.Audio;
using Game.Common;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>What the player hears: the game's sources rendered through the engine's mixer, headless.</summary>
public class SoundMixTests
{
    const float SlowFrame = 0.05f;
    static readonly int FrameSamples = (int)(SlowFrame * AudioMixer.OutRate);

    /// <summary>Left channel of the mixer's output for the frames stepped so far.</summary>
    internal sealed class Ear
    {
        readonly AudioMixer mixer = new();
        readonly List<float> heard = new();
        public IReadOnlyList<float> Heard => heard;

        /// <summary>Root mean square of what was heard from sample <paramref name="from"/> on.</summary>
        public float Rms(int from = 0) => MathF.Sqrt(heard.Skip(from).Select(x => x * x).DefaultIfEmpty().Average());

        /// <summary>One game frame of <paramref name="dt"/> seconds, then that much sound.</summary>
        public void Frame(float dt = SlowFrame)
        {
            Runtime.Frame(dt);
            Listen((int)(dt * AudioMixer.OutRate));
        }

        /// <summary>Syncs with the sources as they stand and mixes <paramref name="samples"/> frames.</summary>
        public void Listen(int samples)
        {
            mixer.Sync();
            var buf = new float[samples * 2];
            mixer.Mix(buf, samples);
            for (int i = 0; i < samples; i++) heard.Add(buf[i * 2]);
        }
    }

    /// <summary>The game booted into the main menu, whose music has started.</summary>
    static GameHost InTheMenu()
    {
        var game = GameHost.Boot();
        game.StepUntil(() => Scenes.GetActiveScene().name == "MainStunt", 400);
        game.Step(2);
        return game;
    }

    [Fact]
    public void Every_clip_is_heard_from_its_first_sample_to_its_last_even_in_slow_frames()
    {
        using var game = InTheMenu();
        var sm = Toolbox.Soundmanager;
        var failures = new List<string>();

        void Check(string name, AudioClip clip, AudioSource source, Action play, bool whole)
        {
            sm.Stop_PlayingSound();
            sm.Stop_PlayingMusic();
            _ = clip.samples; // made before it is played, as behind the loading screen
            var ear = new Ear();
            ear.Listen(64);   // whatever was stopped has faded from this ear
            int before = ear.Heard.Count;
            play();
            // the frame it is played in lasts a slow 50 ms; what is heard after it starts at sample 0
            ear.Frame();
            int length = whole ? clip.frameCount : Math.Min(clip.frameCount, FrameSamples);
            while (ear.Heard.Count - before < length) ear.Frame();
            float vol = source.EffectiveVolume;
            var s = clip.samples;
            // a clip that begins at silence is heard from its first sample at full volume; one that
            // begins loud (the music's loops) fades in over a few milliseconds instead of stepping
            bool fades = MathF.Abs(s[0]) > AudioMixer.SilentStart;
            if (fades && MathF.Abs(ear.Heard[before]) > AudioMixer.SilentStart)
                failures.Add($"{name}: begins with a step to {ear.Heard[before]:0.0000}");
            for (int i = 0; i < length; i++)
            {
                float gain = fades ? Math.Min(vol, (i + 1f) / AudioMixer.FadeSamples) : vol;
                float want = AudioMixer.Limit(s[i] * gain), got = ear.Heard[before + i];
                if (MathF.Abs(want - got) > 1e-4f)
                {
                    failures.Add($"{name}: sample {i} is {got:0.0000}, the clip has {want:0.0000}");
                    return;
                }
            }
        }

        foreach (var name in Content.Audio.SoundBank.EffectNames)
        {
            var clip = Content.Scenes.ShellAudio.Clip(name);
            Check(name, clip, sm.soundSource, () => sm.PlaySound(clip), whole: true);
        }
        Check("menuBG", sm.menuBG, sm.musicSource, sm.PlayMusic_Menu, whole: false);
        for (int i = 0; i < sm.gameBG.Length; i++)
        {
            int track = i;
            Check(sm.gameBG[i].name, sm.gameBG[i], sm.musicSource, () => sm.PlayMusic_Game(track), whole: false);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_is_heard_whole_and_a_stop_fades_it_without_a_click()
    {
        using var game = InTheMenu();
        var sm = Toolbox.Soundmanager;
        sm.Stop_PlayingMusic();
        var click = sm.GameUIclicks;
        float energy = click.samples.Sum(x => MathF.Pow(AudioMixer.Limit(x * sm.soundSource.EffectiveVolume), 2));
        Assert.True(click.length < SlowFrame, "the UI click is shorter than a slow frame");

        var ear = new Ear();
        sm.PlaySound(click);
        ear.Frame(0.1f);
        ear.Frame(0.1f);
        float heard = ear.Heard.Sum(x => x * x);
        Assert.Equal(energy, heard, energy * 1e-3f);

        // stopped part-way, the long jingle fades over a few ms instead of cutting off
        var ear2 = new Ear();
        sm.PlaySound(sm.levelComplete);
        ear2.Frame();
        ear2.Frame();
        sm.Stop_PlayingSound();
        int at = ear2.Heard.Count;
        ear2.Frame();
        var after = ear2.Heard.Skip(at).ToArray();
        for (int i = 1; i < after.Length; i++)
            Assert.True(MathF.Abs(after[i] - after[i - 1]) < 0.2f, $"a jump of {after[i] - after[i - 1]} at {i} after the stop");
        Assert.True(after.Skip(AudioMixer.OutRate / 50).All(x => x == 0f), "silent 20 ms after the stop");
    }

    [Fact]
    public void The_limiter_passes_quiet_sound_and_bends_loud_sound_without_a_step()
    {
        Assert.Equal(0.5f, AudioMixer.Limit(0.5f));
        Assert.Equal(-0.5f, AudioMixer.Limit(-0.5f));
        float prev = 0f;
        for (float x = 0f; x < 4f; x += 0.001f)
        {
            float y = AudioMixer.Limit(x);
            Assert.True(y >= prev && y - prev <= 0.0011f && y <= 1f, $"the limiter steps at {x}: {prev} to {y}");
            prev = y;
        }
    }
}
