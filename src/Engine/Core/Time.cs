namespace Engine;

/// <summary>The game clock. Scaled values stop while <see cref="timeScale"/> is 0; unscaled ones always run.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of this frame (inside a physics step: the physics step length).</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static float timeSinceLevelLoad { get; internal set; }
    public static int frameCount { get; internal set; }
    /// <summary>Longest frame the clock accepts; longer frames are shortened to this.</summary>
    public static float maximumDeltaTime { get; set; } = 0.1f;
    /// <summary>Physics steps run at most this many times per frame.</summary>
    public static int maxFixedStepsPerFrame { get; set; } = 5;
    public static bool inFixedTimeStep { get; internal set; }

    static float scale = 1f;

    public static float timeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Frames per second the window aims for; -1 for as fast as possible.</summary>
    public static int targetFrameRate { get; set; } = -1;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0f;
        fixedDeltaTime = DefaultFixedDeltaTime;
        time = unscaledTime = fixedTime = timeSinceLevelLoad = 0f;
        frameCount = 0;
        scale = 1f;
        targetFrameRate = -1;
        maximumDeltaTime = 0.1f;
        maxFixedStepsPerFrame = 5;
        inFixedTimeStep = false;
    }
}
