using Engine;

namespace Game.Services.Legacy;

/// <summary>How long the screen may stay idle before the system dims it.</summary>
public static class ScreenSleep
{
    public const int NeverSleep = -1, SystemSetting = -2;

    static int timeout = SystemSetting;
    static ScreenSleep() => EngineStatics.RegisterReset(() => timeout = SystemSetting);

    /// <summary>
    /// The game's wish; the desktop build keeps it (the window backend has no idle dimming to hold
    /// off, so it is not acted on).
    /// </summary>
    public static int sleepTimeout { get => timeout; set => timeout = value; }
}
