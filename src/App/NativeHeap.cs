using System.Runtime.InteropServices;

namespace App;

/// <summary>The C library's heap on Linux: its free pieces given back to the system.</summary>
static class NativeHeap
{
    /// <summary>Gives the heap's free memory back (every arena's); on other systems, or a C library without it, nothing.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);
}
