using System.Numerics;
using Engine;

namespace VehicleKit;

/// <summary>
/// Drives the car from the keyboard or a gamepad through the shared driver inputs, for scenes
/// without the game's HUD (the tool scenes). R puts the car back at its start.
/// </summary>
public sealed class KeyboardDriver : Behaviour
{
    public Vector3 start;
    /// <summary>Places the number keys 1 to 9 jump to (a tool scene's lanes); none by default.</summary>
    public Func<int, (Vector3 position, float yaw)?>? spot;
    VehicleController? car;

    public override void Awake() => car = GetComponent<VehicleController>();

    // what the keys said last frame: the shared inputs are written only when that changes, the way
    // the HUD's buttons write them on press and release, so other writers are not overruled
    float lastGas, lastBrake, lastSteer, lastBoost, lastHandbrake;

    public override void Update()
    {
        bool pad = Input.gamepadConnected;
        float gas = Input.GetKey(Key.W) || Input.GetKey(Key.Up) ? 1f : 0f;
        float brake = Input.GetKey(Key.S) || Input.GetKey(Key.Down) ? 1f : 0f;
        float steer = (Input.GetKey(Key.D) || Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.A) || Input.GetKey(Key.Left) ? 1f : 0f);
        if (pad)
        {
            gas = MathF.Max(gas, Input.gamepadRightTrigger);
            brake = MathF.Max(brake, Input.gamepadLeftTrigger);
            if (MathF.Abs(Input.gamepadLeftStick.X) > 0.1f) steer = Input.gamepadLeftStick.X;
        }
        bool boosting = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) || (pad && Input.GetGamepadButton(GamepadButton.RightBumper));
        float boost = boosting ? 2f : 0f;
        float handbrake = Input.GetKey(Key.Space) ? 1f : 0f;

        if (gas != lastGas) DriverInputs.Throttle = lastGas = gas;
        if (brake != lastBrake) DriverInputs.Brake = lastBrake = brake;
        if (steer != lastSteer) DriverInputs.Steering = lastSteer = steer;
        if (handbrake != lastHandbrake) DriverInputs.Handbrake = lastHandbrake = handbrake;
        if (boost != lastBoost)
        {
            DriverInputs.Boost = lastBoost = boost;
            if (car != null) car.nitrousActive = boosting && car.direction > 0;
        }

        if (Input.GetKeyDown(Key.R)) Place(start, 0f);
        if (spot != null)
            for (int i = 0; i < 9; i++)
                if (Input.GetKeyDown(Key.Alpha1 + i) && spot(i) is { } s) Place(s.position, s.yaw);
    }

    /// <summary>Puts the car at rest on a spot, as the game's reset does.</summary>
    public void Place(Vector3 position, float yaw)
    {
        var rb = car?.Rigid;
        if (car == null || rb == null) return;
        transform.SetPositionAndRotation(position, MathUtil.Euler(0f, yaw, 0f));
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        car.downforce = VehicleController.DefaultDownforce;
        FindObjectOfType<ChaseCamera>()?.Snap();
    }
}
