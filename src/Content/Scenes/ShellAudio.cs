using Engine;
using Engine.Audio;
using Game.Modules;

namespace Content.Scenes;

/// <summary>Gives the shell's sound players their sources and the game's synthesised clips.</summary>
public static class ShellAudio
{
    public static readonly string[] EffectNames =
    {
        "buttonPress", "On_PressMoreGameRateus", "PrivacyPolicyPress", "Quit", "okyesNo", "levelpress",
        "OnPressCompaignMode", "OnPresslockedbutton", "OnAnyPopupAppear", "lockedlevelpopupokclick", "settingpopup",
        "settingpopupOkclick", "PlayButtonMainMenuclick", "BackButtonAnySelectionclick", "PlayButtonGunselectionclick",
        "OnPressNextGun", "OnPressPreviousGun", "GamePLayPopup", "GameUIclicks", "levelComplete", "levelFail",
        "AudienceAppreciation", "singleCoinsSound", "Savepointclip",
    };

    public static readonly string[] GameTracks = { "gameBG0", "gameBG1", "gameBG2" };

    static readonly Dictionary<string, AudioClip> clips = new();

    static ShellAudio() => EngineStatics.RegisterReset(() => { });

    /// <summary>The clip of a sound by name (made once per process and shared).</summary>
    public static AudioClip Clip(string name)
    {
        lock (clips)
        {
            if (clips.TryGetValue(name, out var c)) return c;
            c = new AudioClip(name, Samples(name));
            clips[name] = c;
            return c;
        }
    }

    static float[] Samples(string name) => name switch
    {
        "menuBG" => Synth.Concat(Synth.Chord(new[] { 220f, 277f, 330f }, 2f, Wave.Triangle, 0.25f, Envelope.Pad), Synth.Chord(new[] { 196f, 247f, 294f }, 2f, Wave.Triangle, 0.25f, Envelope.Pad)),
        "gameBG0" or "gameBG1" or "gameBG2" => Synth.Chord(new[] { 110f, 165f }, 2f, Wave.Saw, 0.2f, Envelope.Pad),
        "levelComplete" => Synth.Concat(Synth.Tone(523f, 0.15f, Wave.Square, 0.3f, Envelope.Pluck), Synth.Tone(659f, 0.15f, Wave.Square, 0.3f, Envelope.Pluck), Synth.Tone(784f, 0.4f, Wave.Square, 0.3f, Envelope.Bell)),
        "levelFail" => Synth.Concat(Synth.Tone(392f, 0.25f, Wave.Triangle, 0.4f, Envelope.Pluck), Synth.Tone(330f, 0.5f, Wave.Triangle, 0.4f, Envelope.Bell)),
        "singleCoinsSound" => Synth.Concat(Synth.Tone(988f, 0.06f, Wave.Square, 0.25f, Envelope.Click), Synth.Tone(1319f, 0.2f, Wave.Square, 0.25f, Envelope.Bell)),
        _ => Synth.Tone(660f, 0.06f, Wave.Sine, 0.4f, Envelope.Click),
    };

    public static void Equip(GameObject shell, SoundsManager sounds)
    {
        sounds.soundSource = Source(shell, "Effects", false);
        sounds.musicSource = Source(shell, "Music", true);
        sounds.menuBG = Clip("menuBG");
        sounds.gameBG = GameTracks.Select(Clip).ToArray();
        foreach (var name in EffectNames)
        {
            var field = typeof(SoundsManager).GetField(name);
            if (field == null) { Log.Error($"The sound player has no clip slot '{name}'."); continue; }
            field.SetValue(sounds, Clip(name));
        }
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
