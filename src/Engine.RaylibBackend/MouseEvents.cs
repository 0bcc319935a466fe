using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Mouse button reports recorded as the window system delivers them, so a press and release that
/// both arrive between two frames are both seen.
/// </summary>
/// <remarks>
/// raylib has no callback of its own for buttons, so the bundled GLFW's button-callback setter is
/// found among the library's internal functions (<see cref="RaylibInternals"/>), and our handler is
/// installed in front of raylib's, which it calls on every report so raylib's own state stays as it
/// was. Anything unexpected leaves raylib alone and buttons are sampled per frame.
/// </remarks>
internal static unsafe class MouseEvents
{
    const int Capacity = 64;
    static readonly int[] buttons = new int[Capacity], actions = new int[Capacity];
    static int count;
    static nint window, previous;
    static delegate* unmanaged[Cdecl]<nint, nint, nint> setCallback;

    public static bool Attached => window != 0;

    public static void Attach()
    {
        Detach();
        string problem = TryAttach();
        if (problem != null) Log.Info($"Mouse buttons are read once a frame ({problem}); a click shorter than a frame can be missed.");
    }

    static string TryAttach()
    {
        var lib = RaylibInternals.Find();
        if (lib.Problem != null) return "no button hook: " + lib.Problem;
        nint setter = lib.Function("glfwSetMouseButtonCallback");
        if (setter == 0) return "the library has no button-callback setter";
        nint win = (nint)Raylib.GetWindowHandle();
        if (win == 0) return "no window";
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setter;
        nint prev = set(win, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        if (prev == 0 || !lib.InCode(prev))
        {
            set(win, prev); // not raylib's handler that came back: put it back as it was
            return "the window's button handler is not raylib's";
        }
        count = 0;
        previous = prev;
        setCallback = set;
        window = win;
        return null;
    }

    public static void Detach()
    {
        if (window != 0 && Raylib.IsWindowReady()) setCallback(window, previous);
        window = previous = 0;
        setCallback = null;
        count = 0;
    }

    /// <summary>Writes the reports since the last call into <see cref="Input"/>, in the order they came.</summary>
    public static void Flush()
    {
        int n = Math.Min(count, Capacity);
        for (int i = 0; i < n; i++)
        {
            if (actions[i] == 1) Input.PressMouseButton(buttons[i]);
            else if (actions[i] == 0) Input.ReleaseMouseButton(buttons[i]);
        }
        count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint win, int button, int action, int mods)
    {
        int n = count;
        if (n < Capacity) { buttons[n] = button; actions[n] = action; count = n + 1; }
        nint next = previous;
        if (next != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)next)(win, button, action, mods);
    }
}
