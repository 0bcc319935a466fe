using Engine;

namespace VehicleKit;

/// <summary>
/// The five driver inputs every vehicle reads, shared by the whole game: the HUD's buttons, the tilt
/// sensor, the on-screen steering wheel and the track's nitrous zones write them. The vehicle clamps
/// what it reads: throttle, brake, boost and handbrake to 0..1, steering to -1..1.
/// </summary>
public static class DriverInputs
{
    public static float Throttle { get; set; }
    public static float Brake { get; set; }
    /// <summary>-1 full left, 1 full right.</summary>
    public static float Steering { get; set; }
    public static float Boost { get; set; }
    public static float Handbrake { get; set; }
    /// <summary>The steering comes from keys or buttons that ask for all or nothing (the car then turns in more gently), not from a stick, a wheel or tilt.</summary>
    public static bool SteeringByKeys { get; set; }

    static DriverInputs() => EngineStatics.RegisterReset(Clear);

    public static void Clear()
    {
        Throttle = Brake = Steering = Boost = Handbrake = 0f;
        SteeringByKeys = false;
    }

    internal static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    internal static float Signed(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}

/// <summary>The vehicle's boost and tyre effects: told every physics step while the vehicle's nitrous option is on.</summary>
public interface INitrousEffects
{
    /// <param name="val">the vehicle's nitrous-active flag</param>
    /// <param name="isgrounded">whether any wheel touches the ground</param>
    void set_statusAirEffect(bool val, bool isgrounded);
}
