/*
 * Plays music through one source and one-shot effects through another, at volumes cached from the
 * key-value store. A volume setter writes a clamped value to the store and raises OnVolumeChange;
 * the listener added in PostAwake then re-reads the store into the fields that the play methods
 * test. Named effects are looked up by group in soundGameDict, which PostAwake builds from
 * gameSoundDataGroup, and end in the clip overload of PlaySound.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Audio;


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
    public float volumeSound;
    public float volumeMusic;
    public Dictionary<string, GameSoundData> soundGameDict = new();

    readonly Dictionary<string, AudioSource> namedSources = new();

    protected override void PostAwake()
    {
        Scenes.sceneUnloaded += OnSceneUnloaded;
        // Persistent scope: the caches must follow the store after scene changes too.
        EventManager.Instance.AddListener<OnVolumeChange>(OnVolumeChanged, true);
        // Must come before the default music: volumeMusic is 0 until read, and PlayMusic does
        // nothing at 0.
        ReadVolumes();
        if (musicDefault != null) PlayMusic(musicDefault, 1f, true);
        // Indexed by group name; when two groups share a name, the later one in the list wins.
        soundGameDict = new Dictionary<string, GameSoundData>();
        foreach (var g in gameSoundDataGroup)
            if (g != null) soundGameDict[g.name] = g;
    }

    public override void OnDestroy()
    {
        Scenes.sceneUnloaded -= OnSceneUnloaded;
        // A duplicate never reached PostAwake, so it has no listener to remove.
        if (ReferenceEquals(Instance, this)) EventManager.Instance.RemoveListener<OnVolumeChange>(OnVolumeChanged);
    }

    void OnSceneUnloaded(Scene s) => namedSources.Clear();

    /// <summary>
    /// The event's volumeType is ignored: both volumes are re-read whichever one changed.
    /// </summary>
    void OnVolumeChanged(OnVolumeChange e) => ReadVolumes();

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
        // A null group name becomes an empty one because a dictionary lookup throws on a null key.
        if (!soundGameDict.TryGetValue(gameKey ?? "", out var group) || group == null) return;
        var clip = group.GetSound(key);
        // Testing the clip here makes an unknown sound name pass silently instead of logging the
        // null-clip error of the other overload.
        if (clip == null || volumeSound <= 0f) return;
        PlaySound(clip, volumeScale);
    }

    public void PlaySound(string key, float volumeScale = 1f) => PlaySound(DefaultGroup, key, volumeScale);

    public void PlayMusic(AudioClip clip, float volumeScale = 1f, bool loop = true)
    {
        if (clip == null) { Engine.Log.Error("Audio clip is null!"); return; }
        if (musicSource == null) { Engine.Log.Error("Music Source is null!"); return; }
        // At zero volume the source keeps its previous clip and settings, and the requested clip
        // is not remembered for later.
        if (volumeMusic <= 0f) return;
        musicSource.clip = clip;
        // The scale multiplies the player's setting: a volume of 0.5 with a scale of 0.8 gives
        // 0.4.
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

    /// <summary>
    /// Values outside 0 to 1 are clamped, so 1.4 is stored as 1. The cached field is left to the
    /// event's listener.
    /// </summary>
    public void SetMusicVolume(float volume)
    {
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
        // A zero volume only blocks later plays, so the track already playing is stopped here.
        musicSource?.Stop();
    }

    public void EnableSound()
    {
        SetSoundVolume(1f);
        SetMusicVolume(1f);
        // PlayMusic tests the cached volume, so this has to follow SetMusicVolume, whose event
        // refreshes it.
        if (musicDefault != null) PlayMusic(musicDefault, 1f, true);
    }

    /// <summary>
    /// Judged by the stored effects volume alone; a missing value counts as 1, which is not muted.
    /// </summary>
    public bool IsMute() => KeyValueStore.GetFloat(SOUND_VOLUME_KEY, 1f) <= 0f;

    public void PlaySoundButtonDefault() => PlaySound(soundButtonDefault, 1f);

    public void PlayMultiTimes(AudioClip clip, int total, float interval, float volumeScale) { }
}
