namespace Engine.Rendering;

public enum AnisotropicFiltering { Disable, Enable, ForceEnable }

/// <summary>One graphics quality preset: what the backend really changes.</summary>
public sealed record QualityLevel(
    string name,
    /// <summary>The 3D scene renders at this fraction of the window's resolution (the UI always at full).</summary>
    float renderScale,
    /// <summary>Smooths edges with a post-process pass.</summary>
    bool antiAliasing,
    /// <summary>
    /// Light worked out per pixel, with the sun's highlight (false: the same sun and hemisphere light
    /// worked out per vertex, which is exact on flat faces and very close on smooth ones).
    /// </summary>
    bool pixelLighting,
    /// <summary>Fog worked out per vertex (cheaper, coarser on large faces) instead of per pixel.</summary>
    bool vertexFog,
    /// <summary>Soft blob shadows under dynamic objects.</summary>
    bool shadows,
    /// <summary>Objects farther than this (metres) are not drawn; fog closes in before it.</summary>
    float drawDistance,
    AnisotropicFiltering anisotropic,
    int vSyncCount);

/// <summary>
/// The graphics presets (Low, Medium, High) and the switches device tuning uses: texture limit
/// (0 full resolution, 1 half, 2 quarter, 3 eighth), anisotropic filtering and vertical sync.
/// Every start uses the default preset; changing the level applies all of its settings at once.
/// </summary>
public static class QualitySettings
{
    public static readonly QualityLevel[] Levels =
    {
        new("Low", 1f, false, false, true, false, 260f, AnisotropicFiltering.Disable, 0),
        new("Medium", 1f, false, false, false, true, 480f, AnisotropicFiltering.Enable, 1),
        new("High", 1f, true, true, false, true, 900f, AnisotropicFiltering.ForceEnable, 1),
    };

    public const int DefaultLevel = 1;

    static int level = DefaultLevel;

    public static string[] names => Levels.Select(l => l.name).ToArray();

    public static QualityLevel Current => Levels[level];

    /// <summary>0 full texture resolution, 1 half, 2 quarter, 3 eighth.</summary>
    public static int masterTextureLimit { get => texLimit; set { texLimit = Math.Clamp(value, 0, 3); Version++; } }
    static int texLimit;

    public static AnisotropicFiltering anisotropicFiltering { get => aniso; set { aniso = value; Version++; } }
    static AnisotropicFiltering aniso = Levels[DefaultLevel].anisotropic;
    public static int vSyncCount { get => vsync; set { vsync = Math.Clamp(value, 0, 4); Version++; } }
    static int vsync = Levels[DefaultLevel].vSyncCount;

    /// <summary>
    /// Whether a preset's full-screen pass (the edge smoothing drawn over the whole picture) may run.
    /// Device tuning switches it off where the picture is drawn in software: there the pass costs as
    /// much as the scene itself. The preset's other settings stay as they are.
    /// </summary>
    public static bool fullScreenPass { get => fullPass; set { fullPass = value; Version++; } }
    static bool fullPass = true;

    /// <summary>Bumped on every change, so the backend applies settings when it sees a new value.</summary>
    public static int Version { get; private set; }

    static QualitySettings() => EngineStatics.RegisterReset(() => { SetQualityLevel(DefaultLevel); texLimit = 0; fullPass = true; });

    public static int GetQualityLevel() => level;

    /// <summary>Switches to preset <paramref name="index"/> (clamped), applying its filtering and vertical sync as well.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        level = Math.Clamp(index, 0, Levels.Length - 1);
        aniso = Levels[level].anisotropic;
        vsync = Levels[level].vSyncCount;
        Version++;
        Log.Info($"Quality level {Levels[level].name}");
    }
}

/// <summary>What the backend knows of the graphics device.</summary>
public static class GraphicsInfo
{
    public static int graphicsMemorySize { get; set; }
    public static string graphicsDeviceName { get; set; } = "None (headless)";
}
