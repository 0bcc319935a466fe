using System.Numerics;
using Engine;
using Engine.Physics;

namespace VehicleKit;

/// <summary>
/// A drivable car on ray-cast wheels. It reads only <see cref="DriverInputs"/>; everything else the
/// game needs is on its public surface: speed, steering, ground contact per wheel, gear direction,
/// the downforce the track's zones set and the nitrous flag the HUD sets.
/// </summary>
/// <remarks>
/// Each physics step the wheels cast rays down their suspension; springs and dampers carry the
/// body; a small impulse solver then applies the tyres (side grip, drive, brakes) and a bump stop,
/// all limited by each tyre's load, so the car holds still on a slope, slides when it runs out of
/// grip and survives hard landings and high downforce without bouncing.
/// </remarks>
public sealed partial class VehicleController : Behaviour
{
    // ---- engine and gearbox ----
    /// <summary>Peak engine torque in N·m.</summary>
    public float maxEngineTorque = 420f;
    /// <summary>Engine torque as a fraction of the peak (Y) against engine speed in rpm (X).</summary>
    public Vector2[] torqueCurve = { new(900, 0.62f), new(2000, 0.8f), new(3500, 0.95f), new(4800, 1f), new(6000, 0.94f), new(7000, 0.78f) };
    public float idleRpm = 900f;
    public float maxEngineRpm = 7000f;
    public float upshiftRpm = 6300f;
    public float downshiftRpm = 3000f;
    public float[] gearRatios = { 3.4f, 2.2f, 1.6f, 1.25f, 1.0f, 0.82f };
    public float reverseRatio = 3.3f;
    public float finalDrive = 3.4f;
    public float drivetrainEfficiency = 0.85f;
    /// <summary>Seconds without drive while the gearbox changes up.</summary>
    public float shiftTime = 0.12f;
    /// <summary>Top speed in km/h (nitrous adds <see cref="nitrousTopSpeedBonus"/>).</summary>
    public float maxSpeed = 230f;
    public float maxReverseSpeed = 45f;
    /// <summary>Engine braking in newtons while coasting.</summary>
    public float engineBraking = 700f;

    // ---- brakes, tyres, suspension ----
    /// <summary>Total brake force in newtons (tyre grip caps it).</summary>
    public float brakeForce = 16000f;
    /// <summary>Share of the brake force on the front wheels.</summary>
    public float frontBrakeBias = 0.65f;
    public float rollingResistance = 0.015f;
    public float suspensionTravel = 0.3f;
    /// <summary>Spring rate per wheel in N/m.</summary>
    public float springStiffness = 26000f;
    /// <summary>Damper rate per wheel in N·s/m.</summary>
    public float damperStrength = 3200f;
    /// <summary>
    /// Where the tyres' grip, drive and brakes push the body: 0 at the ground, 1 level with the centre
    /// of mass. Above the ground (as on most game cars) the car leans less and can't be tripped over by
    /// its own tyres in a hard slide, yet still shifts its weight on the springs.
    /// </summary>
    public float tyreForceHeight = 0.6f;
    /// <summary>Air resistance: newtons per (m/s)².</summary>
    public float aerodynamicDrag = 0.42f;
    /// <summary>This car's tyres against the behaviour preset's: a multiplier on its front and rear grip.</summary>
    public float tireGrip = 1f;

    // ---- written by the game ----
    /// <summary>Pushes the car onto whatever its wheels stand on: newtons per m/s of speed, along the car's down axis.</summary>
    public float downforce = DefaultDownforce;
    public const float DefaultDownforce = 15f;
    /// <summary>Whether this vehicle has nitrous at all; while on, the effects hook is told every physics step.</summary>
    public bool useNitrous = true;
    /// <summary>Set and cleared by the HUD's nitrous button and the track's nitrous zones.</summary>
    public bool nitrousActive;
    /// <summary>Engine torque multiplier while boosting.</summary>
    public float nitrousMultiplier = 1.7f;
    public float nitrousTopSpeedBonus = 60f;
    /// <summary>Set by the vehicle model when it is falling out of the world; this car never sets it.</summary>
    public bool isFalling;
    /// <summary>When false the car ignores the driver inputs (as if nothing were pressed).</summary>
    public bool canControl = true;
    /// <summary>Becomes the scene's active player vehicle when enabled.</summary>
    public bool isPlayerVehicle = true;

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public VehicleWheel[] wheels = Array.Empty<VehicleWheel>();

    // ---- read by the game ----
    public Rigidbody Rigid { get; private set; } = null!; // set in Awake, before anything reads it
    /// <summary>Speed in km/h.</summary>
    public float speed => Rigid != null ? Rigid.velocity.Length() * 3.6f : 0f;
    /// <summary>Speed along the car's nose in km/h (negative when rolling backwards).</summary>
    public float forwardSpeed { get; private set; }
    /// <summary>Steering as the wheels follow it, -1 to 1.</summary>
    public float steerInput { get; private set; }
    public float throttleInput { get; private set; }
    public float brakeInput { get; private set; }
    public float boostInput { get; private set; }
    public float handbrakeInput { get; private set; }
    /// <summary>1 driving forwards, -1 in reverse gear.</summary>
    public int direction { get; private set; } = 1;
    /// <summary>Forward gear in use, 0 for first.</summary>
    public int currentGear { get; private set; }
    public float engineRpm { get; private set; }
    /// <summary>At least one wheel touches the ground.</summary>
    public bool isGrounded { get; private set; }
    public bool FrontLeftWheelGrounded => WheelGrounded(0);
    public bool FrontRightWheelGrounded => WheelGrounded(1);
    public bool RearLeftWheelGrounded => WheelGrounded(2);
    public bool RearRightWheelGrounded => WheelGrounded(3);
    /// <summary>Boost is pushing the car this step.</summary>
    public bool isBoosting { get; private set; }
    public BehaviorPreset behavior { get; private set; } = BehaviorPreset.Get(BehaviorPreset.Stunt);
    /// <summary>The vehicle's boost and tyre effects, found on its own object.</summary>
    public INitrousEffects? nitrousEffects { get; set; }

    int appliedPreset = -1;
    bool presetPinned;

    bool WheelGrounded(int i) => i < wheels.Length && wheels[i] != null && wheels[i].isGrounded;

    // ---- lifecycle ----

    public override void Awake()
    {
        Rigid = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        Rigid.interpolation = RigidbodyInterpolation.Interpolate;
        FollowSettingsPreset();
    }

    public override void OnEnable()
    {
        if (isPlayerVehicle) VehicleSceneManager.GetOrCreate().RegisterPlayerVehicle(this);
    }

    public override void OnDisable()
    {
        VehicleSceneManager.Release(this);
        isBoosting = false;
    }

    public override void Start()
    {
        nitrousEffects ??= FindNitrousEffects();
    }

    public override void Update()
    {
        ReadInputs();
        UpdateWheelModels(Time.deltaTime);
    }

    public override void FixedUpdate()
    {
        ReadInputs();
        FollowSettingsPreset();
        float dt = Time.deltaTime;
        if (Rigid == null || Rigid.IsDestroyed || dt <= 0f) return;
        Simulate(dt);
        if (useNitrous)
        {
            nitrousEffects ??= FindNitrousEffects();
            nitrousEffects?.set_statusAirEffect(nitrousActive, isGrounded);
        }
    }

    INitrousEffects? FindNitrousEffects() => GetComponent<INitrousEffects>();

    /// <summary>
    /// After the car is put back somewhere: first gear forwards, the engine at idle, the wheels
    /// straight, still and not yet on any ground, no nitrous, nothing left over from the driving
    /// before (a gear change under way, a brake held towards reverse, the tyres' last loads).
    /// </summary>
    public void ResetDrivetrain()
    {
        direction = 1;
        currentGear = 0;
        engineRpm = idleRpm;
        shiftTimer = 0f;
        reverseHeld = 0f;
        slipAngle = 0f;
        driveForceTotal = 0f;
        brakeAmount = 0f;
        steerInput = steerTarget = 0f;
        forwardSpeed = 0f;
        nitrousActive = false;
        isBoosting = false;
        isGrounded = false;
        foreach (var w in wheels)
        {
            if (w == null) continue;
            w.ClearContact();
            w.steerAngle = 0f;
            w.rollingSpeed = 0f;
            w.locked = false;
            w.driveForce = 0f;
            w.fwdImpulse = w.sideImpulse = w.bumpImpulse = 0f;
            w.drawnExtension = -1f; // the drawn suspension starts afresh too
        }
    }

    // ---- operations ----

    /// <summary>Takes on driving behaviour preset <paramref name="index"/> (see <see cref="BehaviorPreset.All"/>) and keeps it, whatever the settings say later.</summary>
    public void ApplyBehaviorPreset(int index)
    {
        presetPinned = true;
        Apply(index);
    }

    void FollowSettingsPreset()
    {
        if (!presetPinned && appliedPreset != VehicleSettings.behaviorPresetIndex) Apply(VehicleSettings.behaviorPresetIndex);
    }

    void Apply(int index)
    {
        appliedPreset = index;
        behavior = BehaviorPreset.Get(index);
    }

    void ReadInputs()
    {
        if (!canControl)
        {
            throttleInput = brakeInput = boostInput = handbrakeInput = 0f;
            steerTarget = 0f;
            return;
        }
        throttleInput = DriverInputs.Unit(DriverInputs.Throttle);
        brakeInput = DriverInputs.Unit(DriverInputs.Brake);
        steerTarget = DriverInputs.Signed(DriverInputs.Steering);
        boostInput = DriverInputs.Unit(DriverInputs.Boost);
        handbrakeInput = DriverInputs.Unit(DriverInputs.Handbrake);
    }

    float steerTarget;

    /// <summary>Moves the visible wheels: suspension, steering and rolling.</summary>
    void UpdateWheelModels(float dt)
    {
        foreach (var w in wheels)
        {
            if (w == null) continue;
            w.spinAngle = MathUtil.Wrap360(w.spinAngle + w.rollingSpeed / Math.Max(0.05f, w.radius) * MathUtil.Rad2Deg * dt);
            if (w.model == null || w.model.IsDestroyed) continue;
            float extension = Math.Clamp(suspensionTravel - w.compression, 0f, suspensionTravel);
            // follow the suspension quickly but without the steps of the 50 Hz physics
            w.drawnExtension = w.drawnExtension < 0f ? extension : MathUtil.LerpUnclamped(w.drawnExtension, extension, MathUtil.DampFactor(30f, dt));
            w.model.localPosition = w.mountPoint - Vector3.UnitY * w.drawnExtension;
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.spinAngle * MathUtil.Deg2Rad);
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.steerAngle * MathUtil.Deg2Rad);
            w.model.localRotation = Quaternion.Concatenate(spin, steer);
        }
    }
}
