using Engine;
using Engine.Audio;
using Game.Modules;
using Game.Shell;

namespace Content.Scenes;

/// <summary>Gives the shell's sound players their sources and the game's synthesised clips.</summary>
public static class ShellAudio
{
    /// <summary>The effect clips of the sound player's catalogue, by the names of its clip slots.</summary>
    public static IReadOnlyList<string> EffectNames => Content.Audio.SoundBank.EffectNames;

    public static readonly string[] GameTracks = { "gameBG0", "gameBG1", "gameBG2" };

    /// <summary>The sound player's effect slots and the clip of the bank each one plays.</summary>
    static readonly (string clip, Action<SoundsManager, AudioClip> set)[] effectSlots =
    {
        ("buttonPress", (s, c) => s.buttonPress = c),
        ("On_PressMoreGameRateus", (s, c) => s.On_PressMoreGameRateus = c),
        ("PrivacyPolicyPress", (s, c) => s.PrivacyPolicyPress = c),
        ("Quit", (s, c) => s.Quit = c),
        ("okyesNo", (s, c) => s.okyesNo = c),
        ("levelpress", (s, c) => s.levelpress = c),
        ("OnPressCompaignMode", (s, c) => s.OnPressCompaignMode = c),
        ("OnPresslockedbutton", (s, c) => s.OnPresslockedbutton = c),
        ("OnAnyPopupAppear", (s, c) => s.OnAnyPopupAppear = c),
        ("lockedlevelpopupokclick", (s, c) => s.lockedlevelpopupokclick = c),
        ("settingpopup", (s, c) => s.settingpopup = c),
        ("settingpopupOkclick", (s, c) => s.settingpopupOkclick = c),
        ("PlayButtonMainMenuclick", (s, c) => s.PlayButtonMainMenuclick = c),
        ("BackButtonAnySelectionclick", (s, c) => s.BackButtonAnySelectionclick = c),
        ("PlayButtonGunselectionclick", (s, c) => s.PlayButtonGunselectionclick = c),
        ("OnPressNextGun", (s, c) => s.OnPressNextGun = c),
        ("OnPressPreviousGun", (s, c) => s.OnPressPreviousGun = c),
        ("GamePLayPopup", (s, c) => s.GamePLayPopup = c),
        ("GameUIclicks", (s, c) => s.GameUIclicks = c),
        ("levelComplete", (s, c) => s.levelComplete = c),
        ("levelFail", (s, c) => s.levelFail = c),
        ("AudienceAppreciation", (s, c) => s.AudienceAppreciation = c),
        ("singleCoinsSound", (s, c) => s.singleCoinsSound = c),
        ("Savepointclip", (s, c) => s.Savepointclip = c),
    };

    static readonly Dictionary<string, AudioClip> clips = new();

    /// <summary>
    /// The clip of a sound by name (made once per process and shared). Its samples are synthesised
    /// on a worker thread from the first request on, so the game's first frame does not wait for the
    /// whole bank; whoever plays a clip before it is ready waits for that clip alone.
    /// </summary>
    public static AudioClip Clip(string name)
    {
        lock (clips)
        {
            if (clips.TryGetValue(name, out var c)) return c;
            c = AudioClip.Deferred(name, () => Samples(name));
            clips[name] = c;
            return c;
        }
    }

    /// <summary>Makes every clip of the bank at once, spread over the cores (the first boot of a process pays for it).</summary>
    public static void Preload() => Content.Audio.SoundBank.PreloadAll();

    static float[] Samples(string name) => Content.Audio.SoundBank.Get(name);

    public static void Equip(GameObject shell, SoundsManager sounds)
    {
        sounds.soundSource = Source(shell, "Effects", false);
        sounds.musicSource = Source(shell, "Music", true);
        sounds.menuBG = Clip("menuBG");
        sounds.gameBG = GameTracks.Select(Clip).ToArray();
        foreach (var (clip, set) in effectSlots)
        {
            if (!Content.Audio.SoundBank.Contains(clip)) { Log.Error($"The sound bank has no clip '{clip}' for the sound player."); continue; }
            set(sounds, Clip(clip));
        }
        foreach (var name in EffectNames)
            if (Array.FindIndex(effectSlots, e => e.clip == name) < 0) Log.Error($"The sound player has no slot for the effect '{name}'.");
    }

    public static SoundManager BuildSharedSoundManager()
    {
        var go = new GameObject("SoundManager");
        var sm = go.AddComponent<SoundManager>();
        sm.soundSource = Source(go, "Effects", false);
        sm.musicSource = Source(go, "Music", true);
        sm.soundButtonDefault = Clip("buttonPress");
        var group = new GameSoundData { name = SoundManager.DefaultGroup };
        group.sounds.AddRange(EffectNames.Select(Clip));
        sm.gameSoundDataGroup.Add(group);
        return sm;
    }

    static AudioSource Source(GameObject owner, string name, bool loop)
    {
        var go = new GameObject(name);
        go.transform.SetParent(owner.transform, false);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = loop;
        return s;
    }
}
