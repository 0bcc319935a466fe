#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Rendering;
using Game.Common;

namespace Game.Services.Tuning;

/// <summary>Texture limit steps: full resolution, half, quarter, eighth.</summary>
public enum TextureSizes { High = 0, Half = 1, Quater = 2, Eighth = 3 }

/// <summary>
/// Device tuning: once at start the machine is scored by its memory (one point per
/// <see cref="minimumMemory"/> gigabytes) and, when it scores <see cref="minimumDeviceScore"/> or less or draws in
/// software, the rendering settings are lowered for the rest of the run: textures at an eighth,
/// no anisotropic filtering, no vertical sync. A log line says what was changed.
///
/// A software renderer also goes without the High preset's full-screen smoothing pass.
///
/// The player's own choices win: vertical sync and the quality preset (which carries the
/// filtering) are lowered only while the player has not set them in the settings. The texture
/// limit is not a player setting and is always lowered on a weak machine.
/// </summary>
public class RenderSettingsManager : Behaviour
{
    public delegate void LowFPS();

    static RenderSettingsManager current;
    static RenderSettingsManager() => EngineStatics.RegisterReset(() => current = null);
    public static RenderSettingsManager instance => current;

    public string deviceModel = "";
    /// <summary>Gigabytes of memory that make one point of the score.</summary>
    public float minimumMemory = 1f;
    public float machineScore;
    public float FramesPerSec;
    public float totalRam;
    public float minimumDeviceScore = 3.0f;
    public LowFPS onLowFPS;
    public bool isLowEndDevice;
    public bool OptimizationMessageGiven;
    /// <summary>Whether a software renderer was found at start.</summary>
    public bool softwareRendering;

    readonly List<string> changes = new();

    public override void Awake() => current = this;

    public override void Start()
    {
        DontDestroyOnLoad(gameObject);
        CalculateSystemScore();
    }

    public void CalculateSystemScore()
    {
        deviceModel = DeviceQueries.DeviceModel;
        totalRam = (float)(DeviceQueries.SystemMemoryMB / 1000.0);
        Log.Info("GraphicsMemorySize :" + DeviceQueries.GraphicsMemoryMB);
        Log.Info("DeviceModel :" + deviceModel);
        Log.Info("Total Ram: " + totalRam);
        float score = totalRam / minimumMemory; // no minimum (0) scores infinite: never tuned down
        Log.Info("Total MemoryScore: " + score);
        machineScore = score;
        softwareRendering = DeviceQueries.SoftwareRendering;
        if (softwareRendering) Log.Info("Renderer: drawn in software (" + DeviceQueries.GraphicsDeviceName + ")");
        if (softwareRendering && QualitySettings.fullScreenPass)
        {
            // in software the High preset's smoothing pass costs as much as the scene: the picture goes without it
            QualitySettings.fullScreenPass = false;
            Log.Info("Renderer: the full-screen smoothing pass is off (drawn in software)");
        }
        if (score <= minimumDeviceScore || softwareRendering) OptimizeGameplay();
    }

    public void OptimizeGameplay()
    {
        isLowEndDevice = true;
        changes.Clear();
        LowerTextureLimit(TextureSizes.Eighth);
        if (!OptimizationMessageGiven)
        {
            OptimizationMessageGiven = true;
            Log.Info("Splash:LowSpecsDevice:DeviceMemory:" + totalRam);
            Log.Info("Device tuning for a weak machine: " + (changes.Count > 0 ? string.Join(", ", changes) : "nothing left to lower"));
        }
    }

    /// <summary>Sets the texture limit to <paramref name="size"/> unless it is already at its lowest, then drops filtering and vertical sync.</summary>
    public void LowerTextureLimit(TextureSizes size)
    {
        if (QualitySettings.masterTextureLimit < 3) SetTextureLimit((int)size);
        DisableAnisotropicTextureAndVSync();
    }

    /// <summary>One step lower texture resolution (unless at its lowest), then drops filtering and vertical sync.</summary>
    public void LowerTextureLimit()
    {
        if (QualitySettings.masterTextureLimit < 3) SetTextureLimit(QualitySettings.masterTextureLimit + 1);
        DisableAnisotropicTextureAndVSync();
    }

    void SetTextureLimit(int limit)
    {
        int was = QualitySettings.masterTextureLimit;
        QualitySettings.masterTextureLimit = limit;
        if (QualitySettings.masterTextureLimit != was) changes.Add($"texture limit {was} -> {QualitySettings.masterTextureLimit}");
    }

    public void DisableAnisotropicTextureAndVSync()
    {
        // what the player chose in the settings stays as they chose it
        if (QualitySettings.anisotropicFiltering != AnisotropicFiltering.Disable)
        {
            if (PlayerChose(DesktopSettings.KeyQuality)) changes.Add("anisotropic filtering kept (the player's quality choice)");
            else
            {
                QualitySettings.anisotropicFiltering = AnisotropicFiltering.Disable;
                changes.Add("anisotropic filtering off");
            }
        }
        if (QualitySettings.vSyncCount >= 1)
        {
            if (PlayerChose(DesktopSettings.KeyVSync)) changes.Add("vertical sync kept (the player's choice)");
            else
            {
                QualitySettings.vSyncCount = 0;
                changes.Add("vertical sync off");
            }
        }
    }

    static bool PlayerChose(string key) => KeyValueStore.HasKey(key);

    public void ChangesForLowFPS() => LowerTextureLimit();
    public void OnLowMemory() => OptimizeGameplay();
    public void SwitchingTurnOffCamera() { }
    public void ChangeCamera(bool on) { }
    public void ResizeTexture(Texture texture) { }
}
