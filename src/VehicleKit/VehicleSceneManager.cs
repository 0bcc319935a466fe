using Engine;

namespace VehicleKit;

/// <summary>
/// Knows the vehicle the player drives in the loaded scene. It appears (as a scene object) when the
/// first player vehicle wakes, and goes with the scene.
/// </summary>
public sealed class VehicleSceneManager : Behaviour
{
    static VehicleSceneManager? instance;

    static VehicleSceneManager() => EngineStatics.RegisterReset(() => instance = null);

    /// <summary>The scene's manager, or null when no player vehicle has appeared in this scene.</summary>
    public static VehicleSceneManager? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The vehicle the player drives, or null.</summary>
    public VehicleController? activePlayerVehicle { get; private set; }

    public override void Awake()
    {
        if (Instance != null && instance != this) { Destroy(gameObject); return; }
        instance = this;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Makes <paramref name="vehicle"/> the player's vehicle (null clears it).</summary>
    public void RegisterPlayerVehicle(VehicleController? vehicle) => activePlayerVehicle = vehicle;

    internal static VehicleSceneManager GetOrCreate()
    {
        var m = Instance;
        if (m != null) return m;
        m = new GameObject("VehicleSceneManager").AddComponent<VehicleSceneManager>();
        instance = m;
        return m;
    }

    internal static void Release(VehicleController vehicle)
    {
        var m = Instance;
        if (m != null && m.activePlayerVehicle == vehicle) m.activePlayerVehicle = null;
    }
}
