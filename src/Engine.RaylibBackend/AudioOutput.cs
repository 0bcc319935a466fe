using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Plays the engine's sound sources through one raylib audio stream: a small mixer, fed from the
/// audio thread, that follows the sources each frame (clip, volume, pitch, loop, pause, one-shots).
/// With no sound device it stays silent and says so once in the log.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    const int OutRate = 44100;

    sealed class Voice
    {
        public AudioClip clip;
        public double position; // in clip frames
        public float volume, targetVolume, pitch = 1f;
        public bool loop, paused, stopping, ended;
        public bool seen;
    }

    static AudioOutput current;
    readonly object gate = new();
    readonly Dictionary<(AudioSource, int), Voice> voices = new();
    readonly List<(AudioSource, int)> stale = new();
    AudioStream stream;
    public bool Active { get; }

    public AudioOutput()
    {
        try
        {
            OpenDeviceQuietly();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No sound device: the game runs silent.");
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(1024);
            stream = Raylib.LoadAudioStream(OutRate, 32, 2);
            current = this;
            Raylib.SetAudioStreamCallback(stream, &Callback);
            Raylib.PlayAudioStream(stream);
            Active = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning($"No sound output ({e.Message}): the game runs silent.");
        }
    }

    /// <summary>
    /// Opens the sound device without the sound library's chatter: raylib's own warnings are held
    /// back while it tries, and on Linux the native error output is parked on /dev/null, because
    /// with no sound card ALSA prints a few dozen "ALSA lib ..." lines straight to it as every
    /// backend is tried. Whether a device came up is the one line we log ourselves.
    /// </summary>
    static void OpenDeviceQuietly()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        int saved = OperatingSystem.IsLinux() ? NativeStderr.Silence() : -1;
        try { Raylib.InitAudioDevice(); }
        finally
        {
            if (saved >= 0) NativeStderr.Restore(saved);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // the window's level
        }
    }

    /// <summary>Moves the process's native error output (fd 2) aside and back, through libc.</summary>
    static class NativeStderr
    {
        const int StderrFd = 2, OWronly = 1;

        [DllImport("libc", EntryPoint = "dup")] static extern int Dup(int fd);
        [DllImport("libc", EntryPoint = "dup2")] static extern int Dup2(int fd, int onto);
        [DllImport("libc", EntryPoint = "open")] static extern int Open(byte* path, int flags);
        [DllImport("libc", EntryPoint = "close")] static extern int Close(int fd);
        [DllImport("libc", EntryPoint = "fflush")] static extern int FFlush(IntPtr stream);

        /// <summary>Points fd 2 at /dev/null; returns a copy of the old fd 2 to restore, or -1 when nothing was changed.</summary>
        public static int Silence()
        {
            try
            {
                // Console.Error writes through its own copy of fd 2, made when it is first used:
                // make it now, so it keeps the real error output, and let out what it holds.
                Console.Error.Flush();
                _ = FFlush(IntPtr.Zero); // best effort: what stdio still holds may go to the old fd 2
                int saved = Dup(StderrFd);
                if (saved < 0) return -1;
                int devNull;
                fixed (byte* path = "/dev/null\0"u8) devNull = Open(path, OWronly);
                if (devNull < 0 || Dup2(devNull, StderrFd) < 0)
                {
                    if (devNull >= 0) _ = Close(devNull);
                    _ = Close(saved);
                    return -1;
                }
                _ = Close(devNull); // a failed close of a descriptor we are done with changes nothing for us
                return saved;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return -1;
            }
        }

        public static void Restore(int saved)
        {
            _ = FFlush(IntPtr.Zero);
            if (Dup2(saved, StderrFd) < 0) Log.Warning("The error output could not be given back after the sound device opened.");
            _ = Close(saved);
        }
    }

    /// <summary>Follows the sources after the frame: new plays start voices, stops end them, volumes and pitches update.</summary>
    public void Sync()
    {
        if (!Active) return;
        ReportMixFailures();
        lock (gate)
        {
            foreach (var v in voices.Values) v.seen = false;
            bool paused = AudioListener.pause;
            foreach (var s in AudioSystem.Sources)
            {
                if (s.IsDestroyed || !s.isActiveAndEnabled) continue;
                float vol = s.EffectiveVolume;
                if (s.playing && s.clip != null) Touch(s, s.playSerial, s.clip, s.position, vol, s.pitch, s.loop, s.paused || paused);
                foreach (var o in s.oneShots) Touch(s, -o.serial, o.clip, o.position, vol * o.volumeScale, s.pitch, false, paused);
            }
            stale.Clear();
            foreach (var (k, v) in voices)
                if (!v.seen && !v.stopping) { v.stopping = true; v.targetVolume = 0f; }
        }
    }

    int mixFailures, mixFailuresReported;
    volatile Exception mixFailure;
    bool mixFailureLogged;

    /// <summary>Logs the first failure of the mixer once, and how many buffers came out silent because of failures.</summary>
    void ReportMixFailures()
    {
        int n = Volatile.Read(ref mixFailures);
        if (n == mixFailuresReported) return;
        if (!mixFailureLogged)
        {
            mixFailureLogged = true;
            Log.Error($"The sound mixer failed; the failing buffers are played silent: {mixFailure}");
        }
        else if (n / 1000 != mixFailuresReported / 1000) Log.Warning($"The sound mixer has failed {n} times so far.");
        mixFailuresReported = n;
    }

    void Touch(AudioSource s, int serial, AudioClip clip, double seconds, float volume, float pitch, bool loop, bool paused)
    {
        if (!voices.TryGetValue((s, serial), out var v))
        {
            v = new Voice { clip = clip, position = seconds * clip.frequency, volume = volume };
            voices[(s, serial)] = v;
        }
        v.seen = true;
        v.targetVolume = volume;
        v.pitch = pitch;
        v.loop = loop;
        v.paused = paused;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Callback(void* buffer, uint frames)
    {
        var self = current;
        var outp = new Span<float>(buffer, (int)frames * 2);
        outp.Clear();
        if (self == null) return;
        try { self.Mix(outp, (int)frames); }
        catch (Exception e)
        {
            // the sound thread cannot log (nor let an exception reach the native caller): a silent
            // buffer instead, and the main thread reports the failure at its next sync
            outp.Clear();
            Interlocked.Increment(ref self.mixFailures);
            self.mixFailure ??= e;
        }
    }

    void Mix(Span<float> o, int frames)
    {
        lock (gate)
        {
            foreach (var (key, v) in voices)
            {
                if (v.ended || (v.paused && !v.stopping)) continue;
                var clip = v.clip;
                if (!clip.IsReady) continue; // still being synthesised: it starts once it is there, the mixer never waits
                int n = clip.frameCount;
                if (n == 0) { v.ended = true; v.volume = 0; continue; }
                double step = (double)clip.frequency / OutRate * v.pitch;
                float vol = v.volume, target = v.targetVolume;
                float ramp = 1f / 256f; // about 6 ms to a new volume, so changes never click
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
                    vol += Math.Clamp(target - vol, -ramp, ramp);
                    o[i * 2] += l * vol;
                    o[i * 2 + 1] += r * vol;
                    v.position += step;
                }
                v.volume = vol;
            }
            foreach (var (k, v) in voices) if (v.stopping && v.volume <= 0.0001f) stale.Add(k);
            foreach (var k in stale) voices.Remove(k);
            stale.Clear();
        }
        // soft limit: loud mixes bend instead of clipping
        for (int i = 0; i < o.Length; i++)
        {
            float x = o[i];
            o[i] = x is > -0.8f and < 0.8f ? x : MathF.Tanh(x);
        }
    }

    public void Dispose()
    {
        if (Active)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            current = null;
        }
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
