/*
 * Plays music and effects at adjustable volumes and connects buttons and toggles to that playback.
 * A volume change makes a round trip: a setter clamps and stores the value, then raises
 * OnVolumeChange, and the manager's listener rereads both volumes into the fields that the play
 * methods check. Named effects are resolved from group to clip and end in the plain clip overload.
 * ToggleSound drives the manager through a ToggleStatusUI on the same object, whose Awake has to
 * find the toggle before the starting state can be set.
 */
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Game.Modules;

/// <summary>
/// The shared modules' persistent sound player: one music source and one effects source, two
/// volumes kept in the saved store, and named groups of clips.
/// </summary>
public class SoundManager : SingletonDontDestroyMono<SoundManager>
{
    public const string MUSIC_VOLUME_KEY = "music_volume";
    public const string SOUND_VOLUME_KEY = "sound_volume";
    public const string DefaultGroup = "GameSounds";

    public AudioSource musicSource;
    public AudioSource soundSource;
    public List<GameSoundData> gameSoundDataGroup = new();
    public AudioClip musicDefault;
    public AudioClip soundButtonDefault;
    /// <summary>
    /// Cached copies of the stored volumes. Change them through the setters: a value assigned here
    /// directly is not saved and is lost at the next ReadVolumes.
    /// </summary>
    public float volumeSound;
    public float volumeMusic;
    public Dictionary<string, GameSoundData> soundGameDict = new();

    readonly Dictionary<string, AudioSource> namedSources = new();

    /// <summary>
    /// Runs from the sealed Awake once this object holds the singleton place.
    /// </summary>
    protected override void PostAwake()
    {
        Scenes.sceneUnloaded += OnSceneUnloaded;
        // Persistent scope: the caches must follow the store after scene changes too.
        EventManager.Instance.AddListener<OnVolumeChange>(OnVolumeChanged, true);
        // Must come before PlayMusic: the cached volumes start at 0, and PlayMusic returns without
        // playing at 0.
        ReadVolumes();
        if (musicDefault != null) PlayMusic(musicDefault, 1f, true);
        soundGameDict = new Dictionary<string, GameSoundData>();
        // A later group with the same name replaces the earlier one. The lookup is built once, so
        // a group added to the list afterwards is not found by name.
        foreach (var g in gameSoundDataGroup)
            if (g != null) soundGameDict[g.name] = g;
    }

    public override void OnDestroy()
    {
        Scenes.sceneUnloaded -= OnSceneUnloaded;
        // A duplicate removed during Awake never reached PostAwake and has no bus listener, so the
        // identity check skips it.
        if (ReferenceEquals(Instance, this)) EventManager.Instance.RemoveListener<OnVolumeChange>(OnVolumeChanged);
    }

    void OnSceneUnloaded(Scene s) => namedSources.Clear();

    void OnVolumeChanged(OnVolumeChange e) => ReadVolumes();

    /// <summary>
    /// Refreshes the cached numbers only; a source that is already playing keeps the volume it was
    /// given when it started.
    /// </summary>
    void ReadVolumes()
    {
        volumeMusic = KeyValueStore.GetFloat(MUSIC_VOLUME_KEY, 1f);
        volumeSound = KeyValueStore.GetFloat(SOUND_VOLUME_KEY, 1f);
    }

    public void PlaySound(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null) { Engine.Log.Error("Sound clip is null!"); return; }
        if (volumeSound <= 0f || soundSource == null) return;
        soundSource.clip = null;
        soundSource.volume = volumeSound;
        soundSource.PlayOneShot(clip, volumeScale);
    }

    public void PlaySound(string gameKey, string key, float volumeScale = 1f)
    {
        if (gameSoundDataGroup == null || gameSoundDataGroup.Count == 0) return;
        if (!soundGameDict.TryGetValue(gameKey ?? "", out var group) || group == null) return;
        var clip = group.GetSound(key);
        // An unknown key ends here silently, whereas a null clip passed straight to the overload
        // below is logged as an error.
        if (clip == null || volumeSound <= 0f) return;
        PlaySound(clip, volumeScale);
    }

    public void PlaySound(string key, float volumeScale = 1f) => PlaySound(DefaultGroup, key, volumeScale);

    public void PlayMusic(AudioClip clip, float volumeScale = 1f, bool loop = true)
    {
        if (clip == null) { Engine.Log.Error("Audio clip is null!"); return; }
        if (musicSource == null) { Engine.Log.Error("Music Source is null!"); return; }
        // A request made at volume 0 is dropped, not remembered: the source keeps its previous
        // clip.
        if (volumeMusic <= 0f) return;
        musicSource.clip = clip;
        // The scale multiplies the player's volume: 0.5 stored with a scale of 0.8 plays at 0.4.
        musicSource.volume = volumeMusic * volumeScale;
        musicSource.loop = loop;
        musicSource.Stop();
        musicSource.Play();
    }

    public void StopMusic() => musicSource?.Stop();
    public void PauseMusic() => musicSource?.Pause();
    public void ResumeMusic() => musicSource?.Play();

    public void PlaySoundSource(AudioSource source, AudioClip clip, float volume, bool isloop)
    {
        if (source == null || clip == null || volumeSound <= 0f) return;
        source.clip = clip;
        source.volume = volumeSound * volume;
        source.loop = isloop;
        source.Play();
    }

    public void SetMusicVolume(float volume)
    {
        // Out-of-range input is clamped, so 1.4 is stored as 1. The store is written before the
        // event because the listener reads the value back from it.
        KeyValueStore.SetFloat(MUSIC_VOLUME_KEY, Math.Clamp(volume, 0f, 1f));
        EventManager.Instance.TriggerEvent(new OnVolumeChange { volumeType = VolumeType.Music });
    }

    public void SetSoundVolume(float volume)
    {
        KeyValueStore.SetFloat(SOUND_VOLUME_KEY, Math.Clamp(volume, 0f, 1f));
        EventManager.Instance.TriggerEvent(new OnVolumeChange { volumeType = VolumeType.Sound });
    }

    public float GetMusicVolume() => volumeMusic;
    public float GetSoundVolume() => volumeSound;

    public void Mute()
    {
        SetSoundVolume(0f);
        SetMusicVolume(0f);
        // Volume 0 only blocks new playback, so the running music has to be stopped explicitly.
        musicSource?.Stop();
    }

    /// <summary>
    /// Sets both volumes to full instead of restoring the levels held before Mute, and starts the
    /// default music rather than the last clip played.
    /// </summary>
    public void EnableSound()
    {
        SetSoundVolume(1f);
        SetMusicVolume(1f);
        if (musicDefault != null) PlayMusic(musicDefault, 1f, true);
    }

    /// <summary>
    /// Looks at the effects volume alone; music at 0 with effects audible does not count as muted.
    /// </summary>
    public bool IsMute() => KeyValueStore.GetFloat(SOUND_VOLUME_KEY, 1f) <= 0f;

    public void PlaySoundButtonDefault() => PlaySound(soundButtonDefault, 1f);

    public void PlayMultiTimes(AudioClip clip, int total, float interval, float volumeScale) { }
}

/// <summary>A named group of clips.</summary>
public class GameSoundData
{
    public string name = "GameSounds";
    public List<AudioClip> sounds = new();
    Dictionary<string, AudioClip> soundGroup;

    /// <summary>
    /// Built on first read and then cached, so later edits to the clip list stay unseen until
    /// GenerateEnum clears the map.
    /// </summary>
    public Dictionary<string, AudioClip> SoundGroup
    {
        get
        {
            if (soundGroup != null) return soundGroup;
            var map = new Dictionary<string, AudioClip>();
            foreach (var c in sounds)
            {
                if (c == null) continue;
                if (map.ContainsKey(c.name))
                {
                    Engine.Log.Error($"Sound group '{name}' has two clips named '{c.name}'.");
                    break;
                }
                map[c.name] = c;
            }
            return soundGroup = map;
        }
    }

    public AudioClip GetSound(string key) => key != null && SoundGroup.TryGetValue(key, out var c) ? c : null;

    /// <summary>Authoring aid: drops repeated clips, keeping the first of each in order.</summary>
    public void GenerateEnum()
    {
        var seen = new HashSet<AudioClip>();
        // Add returns false for a clip already seen, which filters repeats. Clips are compared
        // themselves, not by name, so two different clips sharing a name both stay.
        sounds = sounds.Where(c => c != null && seen.Add(c)).ToList();
        soundGroup = null;
    }
}

/// <summary>Plays a click when its button is pressed: its own clip, or the sound manager's default.</summary>
public class ButtonSound : Behaviour
{
    public AudioClip sound;

    public override void Start()
    {
        var b = GetComponent<Button>();
        b?.onClick.AddListener(Play);
    }

    void Play()
    {
        var sm = SoundManager.Instance;
        if (sm == null) return;
        // With neither clip set, PlaySound receives null and logs an error.
        sm.PlaySound(sound ?? sm.soundButtonDefault, 1f);
    }
}

/// <summary>Turns a toggle control's changes into two callbacks.</summary>
public class ToggleStatusUI : Behaviour
{
    public Action onToggleEnable;
    public Action onToggleDisable;
    Toggle toggle;

    public override void Awake()
    {
        toggle = GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(OnToggleChange);
    }

    /// <summary>
    /// Replaces both callbacks rather than adding to them; null leaves that direction without an
    /// action.
    /// </summary>
    public void Init(Action onEnable, Action onDisable)
    {
        onToggleEnable = onEnable;
        onToggleDisable = onDisable;
    }

    public void SetToggle(bool enable)
    {
        if (toggle != null) toggle.isOn = enable;
    }

    public void OnToggleChange(bool enable)
    {
        if (enable) onToggleEnable?.Invoke();
        else onToggleDisable?.Invoke();
    }
}

/// <summary>A sound on/off toggle over the sound manager.</summary>
public class ToggleSound : Behaviour
{
    public ToggleStatusUI toggleSound;

    public override void Start()
    {
        toggleSound = GetComponent<ToggleStatusUI>();
        if (toggleSound == null) return;
        // Set before the callbacks are attached, so a change event raised by this assignment
        // cannot reach EnableSound, which would turn a stored volume of 0.3 into 1.
        toggleSound.SetToggle(KeyValueStore.GetFloat(SoundManager.SOUND_VOLUME_KEY, 1f) > 0f);
        var sm = SoundManager.Instance;
        if (sm == null) return;
        toggleSound.onToggleEnable = sm.EnableSound;
        // Switching off silences the music as well as the effects, since Mute covers both.
        toggleSound.onToggleDisable = sm.Mute;
    }
}
