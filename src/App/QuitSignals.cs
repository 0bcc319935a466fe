using System.Runtime.InteropServices;

namespace App;

/// <summary>
/// Turns SIGINT (Ctrl+C), SIGTERM (a shutdown, kill) and SIGHUP (logout, a closed terminal) into
/// a quit request, so the loop ends as if the window were closed and the game saves on the way
/// out. A second signal while the first is still being handled ends the process at once.
/// </summary>
sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile bool requested;

    public bool Requested => requested;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // not every system has every signal
        }
    }

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = !requested; // the loop quits at the end of its frame
        requested = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
