using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Makes sure the window library has started before raylib opens the window on it.
/// </summary>
/// <remarks>
/// raylib's window opening carries on into OpenGL calls when its bundled GLFW fails to start
/// (for example when the X server refuses a connection for a moment because it is busy or has
/// just started): nothing is loaded then, and the first GL call jumps to address 0. So GLFW is
/// started here first, through its internal entry point, and retried for a while; once it runs,
/// raylib's own start finds it running and goes on. Where the entry point cannot be found, a watch
/// on raylib's log during the opening ends the program cleanly on the same failure instead.
/// </remarks>
internal static unsafe class WindowSystemStart
{
    /// <summary>How many tries the last start took (1: the display answered at once).</summary>
    public static int Tries { get; private set; }

    /// <summary>Starts the window library, retrying for <paramref name="patience"/>; null when it runs, else why not.</summary>
    public static string Start(TimeSpan patience)
    {
        Tries = 0;
        var lib = RaylibInternals.Find();
        nint init = lib.Function("glfwInit");
        if (init == 0) return null; // raylib starts it itself, under the log watch
        var start = (delegate* unmanaged[Cdecl]<int>)init;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Tries++;
            if (start() != 0) return null;
            string why = LastError(lib);
            if (clock.Elapsed >= patience) return why ?? "the window library could not start";
            Thread.Sleep(100);
        }
    }

    static string LastError(RaylibInternals lib)
    {
        nint get = lib.Function("glfwGetError");
        if (get == 0) return null;
        sbyte* description = null;
        int code = ((delegate* unmanaged[Cdecl]<sbyte**, int>)get)(&description);
        if (code == 0) return null;
        return description != null ? $"{new string(description)} (window library error {code})" : $"window library error {code}";
    }

    // ---- the watch on raylib's log while the window opens ----

    /// <summary>What the program prints and its exit code when the window cannot open; set before <see cref="OpenWatched"/>.</summary>
    static string failureText;
    static int failureCode;

    /// <summary>
    /// raylib's InitWindow, with its log watched: a failure to start the window library or to create
    /// the window ends the program with <paramref name="exitCode"/> and <paramref name="message"/>
    /// before any GL call is made.
    /// </summary>
    public static void OpenWatched(int width, int height, string title, string message, int exitCode)
    {
        bool watch = OperatingSystem.IsLinux();
        failureText = message;
        failureCode = exitCode;
        if (watch) Raylib.SetTraceLogCallback(&OnLog);
        try { Raylib.InitWindow(width, height, title); }
        finally { if (watch) Raylib.SetTraceLogCallback(null); }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    static extern int vsnprintf(sbyte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLog(int level, sbyte* format, sbyte* args)
    {
        const int size = 512;
        sbyte* buffer = stackalloc sbyte[size];
        string text = vsnprintf(buffer, size, format, args) >= 0 ? new string(buffer) : new string(format);
        string prefix = (TraceLogLevel)level switch
        {
            TraceLogLevel.Trace => "TRACE: ", TraceLogLevel.Debug => "DEBUG: ", TraceLogLevel.Info => "INFO: ",
            TraceLogLevel.Warning => "WARNING: ", TraceLogLevel.Error => "ERROR: ", TraceLogLevel.Fatal => "FATAL: ", _ => "",
        };
        Console.WriteLine(prefix + text);
        if (text.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal) ||
            text.StartsWith("GLFW: Failed to initialize Window", StringComparison.Ordinal))
        {
            // raylib would go on into GL calls with nothing loaded: leave now, cleanly
            Console.Error.WriteLine(failureText);
            Console.Out.Flush();
            Console.Error.Flush();
            Environment.Exit(failureCode);
        }
    }
}
