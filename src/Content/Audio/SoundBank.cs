using System.Collections.ObjectModel;
using Engine.Audio;

namespace Content.Audio;

/// <summary>
/// Every sound of the game, synthesised on first use and kept: mono float samples in [-1, 1] at
/// <see cref="Synth.SampleRate"/>, made with the engine's <see cref="Synth"/>. One-shots stand at one loudness (their loudest 100 ms, peaking at most 0.8), with no offset, and start and end at silence; the music loops and the
/// engine idle peak near 0.7 and repeat seamlessly. The arrays handed out are shared: read, don't write.
/// </summary>
public static class SoundBank
{
    static readonly (string Name, Func<float[]> Make)[] effectRecipes = Even(new (string, Func<float[]>)[]
    {
        ("buttonPress", SoundEffects.ButtonPress),
        ("On_PressMoreGameRateus", SoundEffects.RateChime),
        ("PrivacyPolicyPress", SoundEffects.PrivacyPolicyPress),
        ("Quit", SoundEffects.Quit),
        ("okyesNo", SoundEffects.OkYesNo),
        ("levelpress", SoundEffects.LevelPress),
        ("OnPressCompaignMode", SoundEffects.CampaignMode),
        ("OnPresslockedbutton", SoundEffects.LockedButton),
        ("OnAnyPopupAppear", SoundEffects.PopupAppear),
        ("lockedlevelpopupokclick", SoundEffects.LockedLevelPopupOkClick),
        ("settingpopup", SoundEffects.SettingPopup),
        ("settingpopupOkclick", SoundEffects.SettingPopupOkClick),
        ("PlayButtonMainMenuclick", SoundEffects.PlayButton),
        ("BackButtonAnySelectionclick", SoundEffects.BackButtonClick),
        ("PlayButtonGunselectionclick", SoundEffects.GunSelectClack),
        ("OnPressNextGun", SoundEffects.NextGun),
        ("OnPressPreviousGun", SoundEffects.PreviousGun),
        ("GamePLayPopup", SoundEffects.GamePlayPopup),
        ("GameUIclicks", SoundEffects.GameUiClick),
        ("levelComplete", SoundEffects.LevelComplete),
        ("levelFail", SoundEffects.LevelFail),
        ("AudienceAppreciation", SoundEffects.AudienceAppreciation),
        ("singleCoinsSound", SoundEffects.Coin),
        ("Savepointclip", SoundEffects.SavePoint),
    });

    static readonly (string Name, Func<float[]> Make)[] musicRecipes =
    {
        ("menuBG", MusicTracks.MenuBG),
        ("gameBG0", MusicTracks.GameBG0),
        ("gameBG1", MusicTracks.GameBG1),
        ("gameBG2", MusicTracks.GameBG2),
    };

    static readonly (string Name, Func<float[]> Make)[] extraRecipes =
    {
        ("EngineLoop", SoundEffects.EngineLoop),
        ("EngineHigh", SoundEffects.EngineHigh),
        ("EngineRasp", SoundEffects.EngineRasp),
        ("ExhaustPops", () => SoundLevels.Even(SoundEffects.ExhaustPops())),
        ("TyreSqueal", SoundEffects.TyreSqueal),
        ("TyreRoll", SoundEffects.TyreRoll),
        ("NitrousLoop", SoundEffects.NitrousLoop),
        ("Whoosh", () => SoundLevels.Even(SoundEffects.Whoosh())),
        ("Impact", () => SoundLevels.Even(SoundEffects.Impact())),
    };

    /// <summary>The car's sounds that loop.</summary>
    static readonly string[] carLoops = { "EngineLoop", "EngineHigh", "EngineRasp", "TyreSqueal", "TyreRoll", "NitrousLoop" };

    static readonly Dictionary<string, Func<float[]>> recipes =
        effectRecipes.Concat(musicRecipes).Concat(extraRecipes).ToDictionary(r => r.Name, r => r.Make);

    static readonly Dictionary<string, Lazy<float[]>> cache =
        recipes.ToDictionary(r => r.Key, r => new Lazy<float[]>(r.Value, LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>The sound-effect names, one per clip of the sound player.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = Names(effectRecipes);

    /// <summary>menuBG, then the in-game tracks gameBG0..gameBG2.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = Names(musicRecipes);

    /// <summary>
    /// The car's sounds: the engine's layers EngineLoop (idle, 28 firings a second), EngineHigh and
    /// EngineRasp (120 firings a second; one second each, looping), ExhaustPops (lifting off),
    /// TyreSqueal and TyreRoll (looping), NitrousLoop (looping) with Whoosh as it lights, and Impact (landing).
    /// </summary>
    public static IReadOnlyList<string> ExtraNames { get; } = Names(extraRecipes);

    /// <summary>Names that are meant to play on repeat: the music and the car's loops.</summary>
    public static IReadOnlyList<string> LoopNames { get; } = MusicNames.Concat(carLoops).ToArray();

    public static IReadOnlyDictionary<string, Func<float[]>> Effects { get; } = Getters(EffectNames);
    public static IReadOnlyDictionary<string, Func<float[]>> Music { get; } = Getters(MusicNames);
    public static IReadOnlyDictionary<string, Func<float[]>> Extras { get; } = Getters(ExtraNames);

    public static float[] Effect(string name) => EffectNames.Contains(name) ? Get(name) : throw Unknown(name, "effect");
    public static float[] MusicTrack(string name) => MusicNames.Contains(name) ? Get(name) : throw Unknown(name, "music track");
    public static float[] Extra(string name) => ExtraNames.Contains(name) ? Get(name) : throw Unknown(name, "car sound");

    public static bool Contains(string name) => recipes.ContainsKey(name);

    public static bool IsLoop(string name) => LoopNames.Contains(name);

    /// <summary>Any clip by name (effect, music or car sound), made on first request and cached.</summary>
    public static float[] Get(string name) =>
        cache.TryGetValue(name, out var clip) ? clip.Value : throw Unknown(name, "sound");

    /// <summary>Synthesises a clip afresh, bypassing the cache (a new array every call).</summary>
    public static float[] Render(string name) =>
        recipes.TryGetValue(name, out var make) ? make() : throw Unknown(name, "sound");

    /// <summary>Makes every clip now (e.g. behind a loading screen) instead of on first play, spread over the
    /// machine's cores: the recipes share no state.</summary>
    public static void PreloadAll() => Parallel.ForEach(cache.Values, clip => _ = clip.Value);

    /// <summary>Writes samples as a 16-bit PCM mono WAV file at <see cref="Synth.SampleRate"/>, for listening to a clip.</summary>
    public static void WriteWav(string path, float[] samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        int data = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);              // PCM
        w.Write((short)1);              // mono
        w.Write(Synth.SampleRate);
        w.Write(Synth.SampleRate * 2);        // bytes per second
        w.Write((short)2);              // bytes per frame
        w.Write((short)16);             // bits per sample
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in samples)
            w.Write((short)Math.Round(Math.Clamp(float.IsFinite(s) ? s : 0f, -1f, 1f) * 32767f));
    }

    /// <summary>The one-shots of the interface, evened out in loudness (see <see cref="SoundLevels.Even"/>).</summary>
    static (string Name, Func<float[]> Make)[] Even((string Name, Func<float[]> Make)[] list) =>
        list.Select(r => (r.Name, (Func<float[]>)(() => SoundLevels.Even(r.Make())))).ToArray();

    static string[] Names((string Name, Func<float[]> Make)[] list) => list.Select(r => r.Name).ToArray();

    static IReadOnlyDictionary<string, Func<float[]>> Getters(IEnumerable<string> names) =>
        new ReadOnlyDictionary<string, Func<float[]>>(names.ToDictionary(n => n, n => (Func<float[]>)(() => Get(n))));

    static KeyNotFoundException Unknown(string name, string kind) => new($"There is no {kind} called '{name}' in the sound bank.");
}
