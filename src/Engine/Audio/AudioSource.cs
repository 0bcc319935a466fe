namespace Engine.Audio;

/// <summary>
/// Plays a clip: <see cref="Play"/> starts <see cref="clip"/> from the beginning (looping when
/// <see cref="loop"/>), <see cref="PlayOneShot"/> adds a clip that plays once over whatever plays.
/// Playback advances on the real clock, headless too: a clip that is not looping stops by itself
/// when its length has passed, so game logic that waits for a sound works without a sound card.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float vol = 1f, pitchValue = 1f;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>Not scaled by <see cref="AudioListener.volume"/> when set.</summary>
    public bool ignoreListenerVolume;

    public float volume { get => vol; set => vol = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }
    /// <summary>Playback speed (and pitch); 1 is normal.</summary>
    public float pitch { get => pitchValue; set => pitchValue = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.05f, 4f); }

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => (float)position;
        set => position = clip == null ? 0 : Math.Clamp(value, 0, clip.length);
    }

    public bool isPlaying => playing && !paused;

    /// <summary>Clips started with PlayOneShot that are still sounding.</summary>
    public IEnumerable<AudioClip> playingOneShots => oneShots.Select(o => o.clip);

    internal double position;
    internal bool playing, paused;
    /// <summary>Bumped on every start from the beginning, so a backend restarts its voice.</summary>
    internal int playSerial;
    /// <summary>Bumped by every stop, so a backend fades what was cut off and lets the rest play out.</summary>
    internal int stops;
    /// <summary>Started this frame: the clock moves from the next frame on, so what is heard starts at the first sample.</summary>
    internal bool fresh;
    internal readonly List<OneShot> oneShots = new();

    internal sealed class OneShot
    {
        public required AudioClip clip;
        public float volumeScale;
        public double position;
        public int serial;
        public bool fresh = true;
    }

    static int nextSerial;

    public override void Awake() => AudioSystem.Register(this);

    public override void OnEnable()
    {
        AudioSystem.Register(this);
        if (playOnAwake && clip != null && !playing) Play();
    }

    public override void OnDisable()
    {
        stops++;
        playing = false;
        paused = false;
        oneShots.Clear();
    }

    public override void OnDestroy() => AudioSystem.Unregister(this);

    public void Play()
    {
        if (clip == null) return;
        position = 0;
        playing = true;
        paused = false;
        fresh = true;
        playSerial = ++nextSerial;
    }

    /// <summary>Plays <paramref name="shot"/> once at <paramref name="volumeScale"/> of the source's volume, over the current clip.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot == null || !isActiveAndEnabled) return;
        oneShots.Add(new OneShot { clip = shot, volumeScale = Math.Max(0f, volumeScale), serial = ++nextSerial });
    }

    public void Stop()
    {
        stops++;
        playing = false;
        paused = false;
        position = 0;
        oneShots.Clear();
    }

    public void Pause() { if (playing) paused = true; }
    public void UnPause() => paused = false;

    /// <summary>Loudness the listener hears (volume, mute and the listener's volume).</summary>
    public float EffectiveVolume => mute ? 0f : vol * (ignoreListenerVolume ? 1f : AudioListener.volume);

    /// <summary>Advances playback by <paramref name="dt"/> real seconds.</summary>
    internal void Advance(float dt)
    {
        if (AudioListener.pause) return;
        // a clip still being made has not started sounding: its clock waits for it (and never blocks on it).
        // Without a window a looping clip is never heard and never ends: playing it does not make it.
        if (playing && !paused && clip != null && (loop && Platform.IsHeadless ? clip.IsMade : clip.IsReady))
        {
            if (fresh) fresh = false;
            else position += dt * pitchValue;
            if (position >= clip.length)
            {
                if (loop && clip.length > 0f) position %= clip.length;
                else { playing = false; position = 0; }
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            if (!s.clip.IsReady) continue;
            if (s.fresh) { s.fresh = false; continue; }
            s.position += dt * pitchValue;
            if (s.position >= s.clip.length) oneShots.RemoveAt(i);
        }
    }
}

/// <summary>The ears of the game: a global volume over every source, and a global pause.</summary>
public static class AudioListener
{
    static float vol = 1f;

    public static float volume { get => vol; set => vol = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }
    /// <summary>Holds every source where it is.</summary>
    public static bool pause { get; set; }

    static AudioListener() => EngineStatics.RegisterReset(() => { vol = 1f; pause = false; });
}
