namespace Engine;

/// <summary>
/// The window's display mode as the game sees it. The game asks for fullscreen or windowed; the
/// window backend carries the request out at its next frame and reports what the window really is
/// (F11 and Alt+Enter change it too). Without a window the request is simply what is reported.
/// </summary>
public static class Display
{
    static bool current;
    static bool? request;

    static Display() => EngineStatics.RegisterReset(() => { current = false; request = null; HasWindow = false; });

    /// <summary>Set by the window backend while a window is open.</summary>
    public static bool HasWindow { get; set; }

    /// <summary>Fullscreen now, or as last asked for when the window has not yet carried it out.</summary>
    public static bool fullScreen
    {
        get => request ?? current;
        set
        {
            if (HasWindow) request = value;
            else current = value;
        }
    }

    /// <summary>For the backend: the mode asked for since the last frame, if any.</summary>
    public static bool? TakeRequest()
    {
        var r = request;
        request = null;
        return r;
    }

    /// <summary>For the backend: what the window is now.</summary>
    public static void Report(bool fullScreenNow) => current = fullScreenNow;
}
