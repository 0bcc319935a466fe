using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Plays the engine's sound sources through one raylib audio stream: the engine's mixer, fed from
/// the audio thread, follows the sources each frame (clip, volume, pitch, loop, pause, one-shots).
/// With no sound device it stays silent and says so once in the log.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    const int OutRate = AudioMixer.OutRate;

    static AudioOutput current;
    readonly AudioMixer mixer = new();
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
        mixer.Sync();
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

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Callback(void* buffer, uint frames)
    {
        var self = current;
        var outp = new Span<float>(buffer, (int)frames * 2);
        outp.Clear();
        if (self == null) return;
        try { self.mixer.Mix(outp, (int)frames); }
        catch (Exception e)
        {
            // the sound thread cannot log (nor let an exception reach the native caller): a silent
            // buffer instead, and the main thread reports the failure at its next sync
            outp.Clear();
            Interlocked.Increment(ref self.mixFailures);
            self.mixFailure ??= e;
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
