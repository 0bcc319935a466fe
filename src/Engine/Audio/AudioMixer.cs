#nullable enable
namespace Engine.Audio;

/// <summary>
/// Mixes the sound sources into interleaved stereo at <see cref="OutRate"/>: <see cref="Sync"/>
/// follows the sources after each frame (new plays start voices, stops fade them, volumes and
/// pitches update), <see cref="Mix"/> adds the voices into a buffer and bends loud peaks. A voice
/// played in a frame starts at the clip's first sample; a one-shot plays to its end even when the
/// source's clock has already let it go. Safe to sync from the game thread and mix from another.
/// </summary>
public sealed class AudioMixer
{
    public const int OutRate = 44100;
    /// <summary>Samples a voice's volume takes from silence to full (about 6 ms): no change of volume clicks.</summary>
    public const int FadeSamples = 256;
    const float Ramp = 1f / FadeSamples;
    /// <summary>A clip whose first sample is louder than this starts with a fade instead of a step (a loop cut anywhere, say).</summary>
    public const float SilentStart = 0.005f;
    /// <summary>Below this the limiter passes the sound unchanged; above it bends smoothly towards 1.</summary>
    public const float Knee = 0.7f;

    sealed class Voice
    {
        public AudioClip clip = null!;
        public AudioSource source = null!;
        public float scale = 1f;
        public int stops, serial;
        public bool oneShot;
        public double position; // in clip frames
        public float volume, targetVolume, pitch = 1f;
        public bool loop, paused, stopping, ended, seen;
    }

    readonly object gate = new();
    readonly Dictionary<(AudioSource, int), Voice> voices = new();
    readonly List<(AudioSource, int)> stale = new();

    /// <summary>Voices sounding or fading out.</summary>
    public int VoiceCount { get { lock (gate) return voices.Count; } }

    /// <summary>Follows <see cref="AudioSystem.Sources"/> as they stand after the frame.</summary>
    public void Sync()
    {
        lock (gate)
        {
            foreach (var v in voices.Values) v.seen = false;
            bool paused = AudioListener.pause;
            foreach (var s in AudioSystem.Sources)
            {
                if (s.IsDestroyed || !s.isActiveAndEnabled) continue;
                float vol = s.EffectiveVolume;
                if (s.playing && s.clip != null) Touch(s, s.playSerial, s.clip, false, s.position, vol, 1f, s.loop, s.paused || paused);
                foreach (var o in s.oneShots) Touch(s, -o.serial, o.clip, true, o.position, vol, o.volumeScale, false, paused);
            }
            foreach (var (k, v) in voices)
            {
                if (v.seen || v.stopping) continue;
                if (v.ended) { stale.Add(k); continue; }
                if (RunsOut(v))
                {
                    // the source's clock let it go a little early: it still plays to its last sample
                    v.targetVolume = v.source.EffectiveVolume * v.scale;
                    v.paused = paused;
                }
                else { v.stopping = true; v.targetVolume = 0f; }
            }
            foreach (var k in stale) voices.Remove(k);
            stale.Clear();
        }
    }

    /// <summary>A voice that was not stopped and does not loop ends by itself at the clip's end.</summary>
    static bool RunsOut(Voice v) =>
        !v.loop && !v.source.IsDestroyed && v.source.isActiveAndEnabled && v.source.stops == v.stops
        && (v.oneShot || v.source.playSerial == v.serial);

    void Touch(AudioSource s, int serial, AudioClip clip, bool oneShot, double seconds, float volume, float scale, bool loop, bool paused)
    {
        if (!voices.TryGetValue((s, serial), out var v))
        {
            double at = seconds * clip.frequency;
            // from the first sample at full volume when the clip begins at silence; joining a clip
            // part-way, or one that begins loud (a loop), fades in instead of stepping onto its sample
            bool quietStart = at <= 0 && Ready(clip) && (clip.frameCount == 0 || MathF.Abs(clip.samples[0]) <= SilentStart);
            v = new Voice { clip = clip, source = s, serial = serial, oneShot = oneShot, stops = s.stops, position = at, volume = quietStart ? volume * scale : 0f };
            voices[(s, serial)] = v;
        }
        v.seen = true;
        v.scale = scale;
        v.targetVolume = volume * scale;
        v.pitch = s.pitch;
        v.loop = loop;
        v.paused = paused;
    }

    /// <summary>
    /// Whether the clip's samples are there to mix. Without a window the mix is made for whoever
    /// listens to it (a test, a tool writing a file), not for a sound card that cannot wait, and
    /// there a clip is made only once it is heard (a looping one not even when played): a clip still
    /// being made is waited for.
    /// </summary>
    static bool Ready(AudioClip clip) => Platform.IsHeadless ? clip.samples != null : clip.IsReady;

    /// <summary>Adds <paramref name="frames"/> stereo frames of every voice into <paramref name="o"/> (cleared first) and limits the sum.</summary>
    public void Mix(Span<float> o, int frames)
    {
        o[..(frames * 2)].Clear();
        lock (gate)
        {
            foreach (var (key, v) in voices)
            {
                if (v.ended || (v.paused && !v.stopping)) continue;
                var clip = v.clip;
                if (!Ready(clip)) continue; // still being synthesised: it starts once it is there, the mixer never waits
                int n = clip.frameCount;
                if (n == 0) { v.ended = true; v.volume = 0; continue; }
                double step = (double)clip.frequency / OutRate * v.pitch;
                float vol = v.volume, target = v.targetVolume;
                var s = clip.samples;
                bool stereo = clip.channels == 2;
                for (int i = 0; i < frames; i++)
                {
                    if (v.position >= n)
                    {
                        if (v.loop) v.position %= n; else { v.ended = true; vol = 0f; break; }
                    }
                    int p0 = (int)v.position;
                    float t = (float)(v.position - p0);
                    int p1 = p0 + 1 < n ? p0 + 1 : (v.loop ? 0 : p0);
                    float l, r;
                    if (stereo)
                    {
                        l = s[p0 * 2] + (s[p1 * 2] - s[p0 * 2]) * t;
                        r = s[p0 * 2 + 1] + (s[p1 * 2 + 1] - s[p0 * 2 + 1]) * t;
                    }
                    else l = r = s[p0] + (s[p1] - s[p0]) * t;
                    vol += Math.Clamp(target - vol, -Ramp, Ramp);
                    o[i * 2] += l * vol;
                    o[i * 2 + 1] += r * vol;
                    v.position += step;
                }
                v.volume = vol;
            }
            foreach (var (k, v) in voices)
                if (v.stopping && (v.ended || v.volume <= 0.0001f)) stale.Add(k);
            foreach (var k in stale) voices.Remove(k);
            stale.Clear();
        }
        for (int i = 0; i < frames * 2; i++) o[i] = Limit(o[i]);
    }

    /// <summary>
    /// The soft limiter: unchanged up to <see cref="Knee"/>, then bending smoothly (no step in level
    /// or slope) towards 1, so loud mixes never clip.
    /// </summary>
    public static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        float bent = Knee + (1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee));
        return MathF.CopySign(bent, x);
    }
}
