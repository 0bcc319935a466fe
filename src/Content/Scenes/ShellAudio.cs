using Engine;
using Engine.Audio;
using Game.Modules;

namespace Content.Scenes;

/// <summary>Gives the shell's sound players their sources and the game's synthesised clips.</summary>
public static class ShellAudio
{
    /// <summary>The effect clips of the sound player's catalogue, by the names of its clip slots.</summary>
    public static IReadOnlyList<string> EffectNames => Content.Audio.SoundBank.EffectNames;

    public static readonly string[] GameTracks = { "gameBG0", "gameBG1", "gameBG2" };

    static readonly Dictionary<string, AudioClip> clips = new();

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

    /// <summary>Makes every clip of the bank at once, spread over the cores (the first boot of a process pays for it).</summary>
    public static void Preload() => Content.Audio.SoundBank.PreloadAll();

    static float[] Samples(string name) => Content.Audio.SoundBank.Get(name);

    public static void Equip(GameObject shell, SoundsManager sounds)
    {
        Preload();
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
