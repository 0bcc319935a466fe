namespace VehicleKit;

/// <summary>Which wheels the engine drives.</summary>
public enum DriveType { FrontWheels, RearWheels, AllWheels }

/// <summary>
/// A driving behaviour: grip, steering and stability helpers that a vehicle takes on with
/// <see cref="VehicleController.ApplyBehaviorPreset"/>. Engine, gears and suspension stay the vehicle's own.
/// </summary>
public sealed class BehaviorPreset
{
    public const int Simulator = 0, Racing = 1, SemiArcade = 2, Drift = 3, Fun = 4, Highway = 5, Stunt = 6;

    public string name = "";
    public DriveType driveType = DriveType.AllWheels;
    /// <summary>Tyre friction coefficients: the force a tyre can give per newton of load.</summary>
    public float frontGrip = 1.2f, rearGrip = 1.3f;
    /// <summary>Steering lock in degrees at a standstill and at <see cref="steerFalloffSpeed"/> and above.</summary>
    public float lowSpeedSteerAngle = 34f, highSpeedSteerAngle = 9f;
    /// <summary>Speed in km/h at which the lock has narrowed to its high-speed value.</summary>
    public float steerFalloffSpeed = 160f;
    /// <summary>How fast the wheels turn towards the input, and back to straight, in full locks per second.</summary>
    public float steerSpeed = 5f, steerReturnSpeed = 8f;
    public float antiRollStiffness = 9000f;
    /// <summary>Damping of yaw while driving straight on the ground (per second).</summary>
    public float yawStability = 1f;
    /// <summary>Grip of the rear tyres as they slide, locked by the handbrake, as a fraction of their rolling grip.</summary>
    public float handbrakeRearGrip = 0.6f;
    /// <summary>Share of the front brakes the handbrake pulls with the wheels straight (none from half lock on).</summary>
    public float handbrakeFrontBrake = 0.3f;
    /// <summary>Damping of the tail's swing while the driver steers against a slide (per second at full opposite lock).</summary>
    public float driftAssist = 3f;

    static readonly BehaviorPreset[] all =
    {
        new() { name = "Simulator", driveType = DriveType.RearWheels, frontGrip = 1.0f, rearGrip = 1.05f, lowSpeedSteerAngle = 32f, highSpeedSteerAngle = 6f, steerFalloffSpeed = 140f, steerSpeed = 3.5f, steerReturnSpeed = 5f, antiRollStiffness = 6000f, yawStability = 0f, handbrakeRearGrip = 0.5f, handbrakeFrontBrake = 0f, driftAssist = 0f },
        new() { name = "Racing", driveType = DriveType.AllWheels, frontGrip = 1.2f, rearGrip = 1.25f, lowSpeedSteerAngle = 30f, highSpeedSteerAngle = 7f, steerFalloffSpeed = 180f, steerSpeed = 5f, steerReturnSpeed = 7f, antiRollStiffness = 9000f, yawStability = 0.8f, handbrakeRearGrip = 0.6f, handbrakeFrontBrake = 0.3f, driftAssist = 1.5f },
        new() { name = "Semi-arcade", driveType = DriveType.AllWheels, frontGrip = 1.2f, rearGrip = 1.3f, lowSpeedSteerAngle = 34f, highSpeedSteerAngle = 9f, steerFalloffSpeed = 160f, steerSpeed = 5f, steerReturnSpeed = 8f, antiRollStiffness = 9000f, yawStability = 1.2f, handbrakeRearGrip = 0.6f, handbrakeFrontBrake = 0.3f, driftAssist = 2.5f },
        new() { name = "Drift", driveType = DriveType.RearWheels, frontGrip = 1.05f, rearGrip = 0.9f, lowSpeedSteerAngle = 40f, highSpeedSteerAngle = 14f, steerFalloffSpeed = 140f, steerSpeed = 6f, steerReturnSpeed = 8f, antiRollStiffness = 7000f, yawStability = 0f, handbrakeRearGrip = 0.5f, handbrakeFrontBrake = 0.3f, driftAssist = 2f },
        new() { name = "Fun", driveType = DriveType.AllWheels, frontGrip = 1.35f, rearGrip = 1.45f, lowSpeedSteerAngle = 38f, highSpeedSteerAngle = 12f, steerFalloffSpeed = 140f, steerSpeed = 6f, steerReturnSpeed = 9f, antiRollStiffness = 10000f, yawStability = 2f, handbrakeRearGrip = 0.65f, handbrakeFrontBrake = 0.3f, driftAssist = 4f },
        new() { name = "Highway", driveType = DriveType.AllWheels, frontGrip = 1.25f, rearGrip = 1.35f, lowSpeedSteerAngle = 30f, highSpeedSteerAngle = 5f, steerFalloffSpeed = 200f, steerSpeed = 4.5f, steerReturnSpeed = 7f, antiRollStiffness = 11000f, yawStability = 1.5f, handbrakeRearGrip = 0.65f, handbrakeFrontBrake = 0.3f, driftAssist = 2.5f },
        new() { name = "Stunt", driveType = DriveType.AllWheels, frontGrip = 1.3f, rearGrip = 1.4f, lowSpeedSteerAngle = 36f, highSpeedSteerAngle = 10f, steerFalloffSpeed = 160f, steerSpeed = 5.5f, steerReturnSpeed = 8f, antiRollStiffness = 10000f, yawStability = 1.5f, handbrakeRearGrip = 0.6f, handbrakeFrontBrake = 0.3f, driftAssist = 3f },
    };

    /// <summary>The kit's presets by index: 0 simulator, 1 racing, 2 semi-arcade, 3 drift, 4 fun, 5 highway, 6 stunt.</summary>
    public static IReadOnlyList<BehaviorPreset> All => all;

    /// <summary>The preset at <paramref name="index"/>, or the stunt preset when the index is out of range.</summary>
    public static BehaviorPreset Get(int index) => index >= 0 && index < all.Length ? all[index] : all[Stunt];
}
