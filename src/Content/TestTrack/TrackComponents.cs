using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using VehicleKit;

namespace Content.TestTrack;

/// <summary>Drives the car from the keyboard or a gamepad, as the HUD does in the game.</summary>
public sealed class KeyboardDriver : Behaviour
{
    public Vector3 start;
    VehicleController car;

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
        if (Input.GetKeyDown(Key.Alpha1)) Place(TestTrackScene.Spot(0));
        if (Input.GetKeyDown(Key.Alpha2)) Place(TestTrackScene.Spot(1));
        if (Input.GetKeyDown(Key.Alpha3)) Place(TestTrackScene.Spot(2));
        if (Input.GetKeyDown(Key.Alpha4)) Place(TestTrackScene.Spot(3));
    }

    void Place((Vector3 position, float yaw) spot) => Place(spot.position, spot.yaw);

    /// <summary>Puts the car at rest on a spot, as the game's reset does.</summary>
    public void Place(Vector3 position, float yaw)
    {
        var rb = car?.Rigid;
        if (rb == null) return;
        transform.SetPositionAndRotation(position, MathUtil.Euler(0f, yaw, 0f));
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        car.downforce = VehicleController.DefaultDownforce;
        FindObjectOfType<ChaseCamera>()?.Snap();
    }
}

/// <summary>Counts the cars that drive through its trigger.</summary>
public sealed class LapGate : Behaviour
{
    public int passes;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.attachedRigidbody?.GetComponent<VehicleController>() == null) return;
        passes++;
        Log.Info($"Gate passed {passes} time(s)");
    }
}

/// <summary>Sets the downforce of a car that enters it, as the levels' downforce zones do.</summary>
public sealed class DownforceZone : Behaviour
{
    public float downforce = 250f;

    public override void OnTriggerEnter(Collider other)
    {
        var car = other.GetComponentInParent<VehicleController>();
        if (car != null) car.downforce = downforce;
    }
}

/// <summary>A corner readout of speed, gear and downforce for driving the track by hand.</summary>
public sealed class SpeedReadout : Behaviour
{
    Text text;

    public static SpeedReadout Create()
    {
        var canvas = UIFactory.Canvas("TrackHud", 10);
        var t = UIFactory.Text(canvas, "Readout", "", 34, Color.white, TextAnchor.UpperLeft, FontStyle.Bold);
        t.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(900f, 60f));
        var r = t.gameObject.AddComponent<SpeedReadout>();
        r.text = t;
        return r;
    }

    public override void Update()
    {
        var car = VehicleSceneManager.Instance?.activePlayerVehicle;
        if (car == null || text == null) return;
        string gear = car.direction < 0 ? "R" : (car.currentGear + 1).ToString();
        text.text = $"{car.speed:0} km/h   gear {gear}   {car.engineRpm:0} rpm{(car.isBoosting ? "   NITRO" : "")}{(car.downforce > VehicleController.DefaultDownforce ? "   downforce " + car.downforce.ToString("0") : "")}";
    }
}
