using System.Globalization;
using Content.Audio;
using Content.Scenes;
using Engine;
using Engine.Audio;
using Game.Common;
using VehicleKit;

namespace App;

/// <summary>
/// --sound-check DIR: listens to the game without a sound card. Every clip of the sound bank is
/// played as the game plays it (through its sound player's sources, in a frame of the game) and
/// rendered by the engine's mixer to DIR/NAME.wav, with a line each: its length, peak, loudest
/// 100 ms and the first sample as played. Then the autopilot drives the first training level and
/// the mixed sound of the drive goes to DIR/drive.wav, with the engine's pitch range and the moments
/// the tyres, the landings and the nitrous are heard. Exits 1 when a clip starts late or clicks.
/// </summary>
static class SoundCheck
{
    const float Dt = 1f / 60f;
    static readonly int FrameSamples = (int)Math.Round(Dt * AudioMixer.OutRate);
    /// <summary>A first sample as played above this is heard as a click.</summary>
    const float ClickLevel = 0.02f;

    public static int Run(Options o)
    {
        var temp = Path.GetTempPath();
        AutopilotCopies.RemoveLeftovers(temp);
        var copy = Path.Combine(temp, AutopilotCopies.NewFolderName());
        Directory.CreateDirectory(copy);
        try
        {
            var boot = Program.BootOptionsFor(o, headless: true);
            boot.DataDir = copy;
            boot.Scene = null;
            boot.EchoLog = false;
            boot.LogListener = (level, text) => { if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + text); };
            boot.BeforeFirstScene = () =>
            {
                if (!KeyValueStore.HasKey(Game.Menus.PrivacyPolicyListner.AnsweredKey)) KeyValueStore.SetInt(Game.Menus.PrivacyPolicyListner.AnsweredKey, 1);
                Game.Services.GameServicesController.AdsOffForRun = true;
            };
            if (!Program.Boot(boot)) return 2;
            try
            {
                if (!StepUntil(MenuIdle, 1200))
                {
                    Console.Error.WriteLine("Stuntline: the menu did not come up; no sound check.");
                    return 2;
                }
                int bad = Clips(o.SoundCheckDir);
                Drive(o.SoundCheckDir);
                if (bad > 0) Console.WriteLine($"{bad} clip(s) start late or click.");
                return bad > 0 ? 1 : 0;
            }
            finally { Runtime.Quit(); }
        }
        finally
        {
            try { Directory.Delete(copy, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static bool MenuIdle() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt
        && SceneLoader.Instance != null && SceneLoader.Instance.LoadingScene == null;

    static bool StepUntil(Func<bool> done, int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            if (done()) return true;
            Runtime.Frame(Dt);
        }
        return done();
    }

    /// <summary>Every clip through the source the game plays it on; returns how many start late or click.</summary>
    static int Clips(string dir)
    {
        ShellAudio.Preload();
        var sm = Toolbox.Soundmanager;
        var spare = new GameObject("SoundCheck").AddComponent<AudioSource>();
        spare.playOnAwake = false;
        Console.WriteLine($"{"clip",-28} {"length",8} {"peak",6} {"loudest 100 ms",15} {"first sample as played",23}");
        int bad = 0;
        void One(string name, AudioSource source, Action<AudioClip> play)
        {
            sm.Stop_PlayingSound();
            sm.Stop_PlayingMusic();
            spare.Stop();
            var clip = ShellAudio.Clip(name);
            _ = clip.samples; // made before it is played, as behind the loading screen
            var mixer = new AudioMixer();
            play(clip);
            Runtime.Frame(Dt);   // the frame it is played in
            mixer.Sync();
            int n = clip.frameCount;
            var mixed = new float[n * 2];
            mixer.Mix(mixed, n);
            float vol = source.EffectiveVolume;
            var heard = new float[n];
            for (int i = 0; i < n; i++) heard[i] = vol > 0f ? mixed[i * 2] / vol : 0f;
            var s = clip.samples;
            // heard from its first sample: at full volume, or for a clip that begins loud, fading in over a few ms
            bool fades = n > 0 && MathF.Abs(s[0]) > AudioMixer.SilentStart;
            bool late = false;
            for (int i = 0; i < Math.Min(n, 64) && !late; i++)
            {
                float gain = fades ? Math.Min(vol, (i + 1f) / AudioMixer.FadeSamples) : vol;
                late = MathF.Abs(mixed[i * 2] - AudioMixer.Limit(s[i] * gain)) > 1e-4f;
            }
            float first = n > 0 ? heard[0] : 0f;
            bool click = MathF.Abs(first) > ClickLevel;
            if (late || click) bad++;
            SoundBank.WriteWav(Path.Combine(dir, name + ".wav"), heard);
            string flags = (late ? " LATE" : "") + (click ? " CLICK" : "");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-28} {clip.length,6:0.000} s {Peak(heard),6:0.00} {Loudest(heard),12:0.0} dB {first,23:+0.0000;-0.0000}{flags}"));
        }

        foreach (var name in SoundBank.EffectNames) One(name, sm.soundSource, c => sm.PlaySound(c));
        One("menuBG", sm.musicSource, _ => sm.PlayMusic_Menu());
        for (int i = 0; i < sm.gameBG.Length; i++) { int t = i; One(sm.gameBG[i].name, sm.musicSource, _ => sm.PlayMusic_Game(t)); }
        foreach (var name in SoundBank.ExtraNames)
            One(name, spare, c =>
            {
                if (SoundBank.IsLoop(name)) { spare.clip = c; spare.loop = true; spare.Play(); }
                else spare.PlayOneShot(c);
            });
        spare.Stop();
        EngineObject.Destroy(spare.gameObject);
        sm.PlayMusic_Menu();
        return bad;
    }

    /// <summary>The autopilot drives the first training level; what it sounds like goes to drive.wav.</summary>
    static void Drive(string dir)
    {
        bool? outcome = null;
        bool done = false;
        var run = new GameObject("Autopilot").AddComponent<Game.Tools.AutopilotRun>();
        run.mode = 0;
        run.level = 0;
        run.vehicle = 0;
        run.timeLimit = 120f;
        run.onDone = (result, _) => { outcome = result; done = true; };

        var mixer = new AudioMixer();
        var buf = new float[FrameSamples * 2];
        var heard = new List<float>();
        float minFirings = float.MaxValue, maxFirings = 0f, driven = 0f;
        var squeals = new List<float>();
        float slide = 0f;
        var landings = new List<string>();
        var boosts = new List<float>();
        int pops = 0, landed = 0, whooshes = 0;
        bool squealing = false;
        for (int frame = 0; frame < 60 * 200 && !done && !Runtime.QuitRequested; frame++)
        {
            Runtime.Frame(Dt);
            mixer.Sync();
            mixer.Mix(buf, FrameSamples);
            for (int i = 0; i < FrameSamples; i++) heard.Add(buf[i * 2]);

            var car = Toolbox.GameplayController.IsAlive() ? Toolbox.GameplayController.selectedVehicleController : null;
            if (!car.IsAlive()) continue;
            driven += Dt;
            var engine = car.GetComponent<EngineSound>();
            var sounds = car.GetComponent<CarSounds>();
            if (engine != null && driven > 0.5f && engine.Loudness > 0.01f)
            {
                minFirings = Math.Min(minFirings, engine.Firings);
                maxFirings = Math.Max(maxFirings, engine.Firings);
                pops = engine.Pops;
            }
            if (sounds == null) continue;
            if (car.isGrounded) slide = Math.Max(slide, MathF.Abs(System.Numerics.Vector3.Dot(car.Rigid.velocity, car.transform.right)));
            if (!squealing && sounds.Skid > 0.3f) squeals.Add(driven);
            squealing = sounds.Skid > (squealing ? 0.1f : 0.3f);
            if (sounds.Landings > landed) landings.Add(string.Create(CultureInfo.InvariantCulture, $"{driven:0.0} s ({sounds.LastLandingSpeed:0.0} m/s)"));
            landed = sounds.Landings;
            if (sounds.Whooshes > whooshes) boosts.Add(driven);
            whooshes = sounds.Whooshes;
        }
        SoundBank.WriteWav(Path.Combine(dir, "drive.wav"), heard.ToArray());
        static string Times(List<float> t) => t.Count == 0 ? "never" : string.Join(", ", t.Select(x => x.ToString("0.0", CultureInfo.InvariantCulture) + " s"));
        string result = !done ? "not finished" : outcome switch { true => "complete", false => "failed", null => "out of time" };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drive: the first training level, {result} after {driven:0.0} s; {heard.Count / (float)AudioMixer.OutRate:0.0} s of sound, peak {Peak(heard.ToArray()):0.00}, loudest 100 ms {Loudest(heard.ToArray()):0.0} dB"));
        if (maxFirings > 0f)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"engine: {minFirings:0} to {maxFirings:0} firings a second ({minFirings * 30:0} to {maxFirings * 30:0} rpm of a four-cylinder); {pops} pops on lifting off"));
        else Console.WriteLine("engine: not heard");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"tyres squeal at: {Times(squeals)} (the most sideways slide {slide:0.0} m/s)"));
        Console.WriteLine($"landings at: {(landings.Count == 0 ? "never" : string.Join(", ", landings))}");
        Console.WriteLine($"nitrous lights at: {Times(boosts)}");
    }

    static float Peak(float[] s) => s.Length == 0 ? 0f : s.Max(MathF.Abs);

    static float Loudest(float[] s) => SoundLevels.Loudest(s, AudioMixer.OutRate);
}
