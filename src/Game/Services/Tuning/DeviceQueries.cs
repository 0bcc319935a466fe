#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Rendering;

namespace Game.Services.Tuning;

/// <summary>
/// What the game asks about the machine it runs on: memory, model, the graphics device and
/// whether it draws in software. The answers come from the engine's platform queries and the
/// window backend's device name; on Linux the renderer is also recognised from the graphics
/// driver the process loaded (the backend only names the OpenGL version). Tests and tools can
/// pin any answer with <see cref="Pretend"/>.
/// </summary>
public static class DeviceQueries
{
    public sealed record Answers(int? memoryMB = null, string model = null, string graphicsDevice = null, int? graphicsMemoryMB = null, bool? softwareRendering = null);

    static Answers pretend;
    static DeviceQueries() => EngineStatics.RegisterReset(() => pretend = null);

    /// <summary>Pins the answers given (null members keep asking the machine); null pins nothing.</summary>
    public static void Pretend(Answers answers) => pretend = answers;

    public static int SystemMemoryMB => pretend?.memoryMB ?? Platform.SystemMemoryMB;
    public static string DeviceModel => pretend?.model ?? Platform.DeviceModel;
    public static string GraphicsDeviceName => pretend?.graphicsDevice ?? GraphicsInfo.graphicsDeviceName;
    public static int GraphicsMemoryMB => pretend?.graphicsMemoryMB ?? GraphicsInfo.graphicsMemorySize;

    static readonly string[] SoftwareRenderers = { "llvmpipe", "softpipe", "swrast", "software", "swiftshader", "lavapipe" };

    /// <summary>Whether the picture is drawn by the processor instead of a graphics card.</summary>
    public static bool SoftwareRendering => pretend?.softwareRendering ?? (NamesSoftware(GraphicsDeviceName) || DriverIsSoftware());

    public static bool NamesSoftware(string name) =>
        !string.IsNullOrEmpty(name) && SoftwareRenderers.Any(s => name.Contains(s, StringComparison.OrdinalIgnoreCase));

    /// <summary>Mesa's software drivers, as the process loaded them, or the switch that forces them.</summary>
    static bool DriverIsSoftware()
    {
        if (Platform.IsHeadless) return false; // nothing draws at all
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        try
        {
            if (!File.Exists("/proc/self/maps")) return false;
            foreach (var line in File.ReadLines("/proc/self/maps"))
                if (line.Contains("swrast_dri", StringComparison.Ordinal) || line.Contains("llvmpipe", StringComparison.Ordinal)) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }
}
