/*
 * Works in physics steps while the car is off the ground. As long as a downward ray hits something
 * within dsitance, it only arms check; beyond that reach, steering moves carModel along world Z,
 * and the first such step also clears the spin. In applies a single stronger shift and schedules
 * Out, which sets the time scale to 1.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.Physics;
using VehicleKit;
using Physics = Engine.Physics.Physics;

namespace Game.Stunts;

/// <summary>
/// In the air, the steering shifts the car's visible body sideways while it flies high, and any
/// spin is stopped once as the car climbs out of the ground's reach.
/// </summary>
public class AirControl : Behaviour
{
    public Collider[] WhellCol = Array.Empty<Collider>();
    public float dsitance = 4f;
    public GameObject carModel;
    float rotationAmount;
    VehicleController car;
    float _X, _y, _z;
    bool check;
    Rigidbody Rb;

    public override void Start()
    {
        car = GetComponent<VehicleController>();
        // Without a VehicleController the car never counts as grounded and steering reads as zero,
        // leaving only the spin stop.
        Rb = car != null ? car.Rigid : GetComponent<Rigidbody>();
        if (carModel == null) carModel = transform.Find("Body")?.gameObject;
    }

    public bool IsGrounded() => car != null && car.isGrounded;

    public override void FixedUpdate()
    {
        if (IsGrounded()) return;
        if (Physics.Raycast(Rb, transform.position, -Vector3.UnitY, out _, dsitance)) { check = true; return; }
        // Full steering of 1 over a 0.02 s step moves the body by -0.2.
        rotationAmount = (car != null ? car.steerInput : 0f) * -10f * Time.deltaTime;
        ShiftBody();
        // Clearing check limits the stop to once per climb, so later spin in the same flight is
        // left alone.
        if (check)
        {
            if (Rb != null) Rb.angularVelocity = Vector3.Zero;
            check = false;
        }
    }

    void ShiftBody()
    {
        if (carModel == null) return;
        var p = carModel.transform.position;
        _X = p.X; _y = p.Y; _z = p.Z + rotationAmount;
        carModel.transform.position = new Vector3(_X, _y, _z);
    }

    public void In()
    {
        rotationAmount = (car != null ? car.steerInput : 0f) * -40f * Time.deltaTime;
        ShiftBody();
        Invoke(nameof(Out), 0f);
    }

    public void Out() => Time.timeScale = 1f;
}
