using System.Numerics;
using Engine;
using Engine.Physics;
using VehicleKit;
using Physics = Engine.Physics.Physics;

namespace Game.Stunts;

/// <summary>An axis the car is held on: none, or its X, Y or Z.</summary>
public enum RotationAxis { None = 0, X = 1, Y = 2, Z = 3 }

/// <summary>Turns the car smoothly towards a target angle on one axis and holds it there, until told to stop.</summary>
public class AirStabiity : Behaviour
{
    float smoothrotation = 3f;
    public float Targetangle;
    public RotationAxis axis = RotationAxis.None;

    public RotationAxis Axis { get => axis; set => axis = value; }

    public void Set_StatusrotationAngle(float angle, RotationAxis axis)
    {
        Targetangle = angle;
        Axis = axis;
    }

    public override void Update()
    {
        if (Axis == RotationAxis.None) return;
        var body = GetComponent<Rigidbody>();
        var q = body != null ? body.rotation : transform.rotation;
        var target = Axis switch
        {
            RotationAxis.X => MathUtil.Euler(Targetangle, q.Y, q.Z),
            RotationAxis.Y => MathUtil.Euler(q.X, Targetangle, q.Z),
            _ => MathUtil.Euler(q.X, q.Y, Targetangle),
        };
        var turned = Quaternion.Slerp(q, target, Math.Clamp(Time.deltaTime * smoothrotation, 0f, 1f));
        if (body != null) body.rotation = turned; else transform.rotation = turned;
    }
}

/// <summary>A stabilisation zone: "AirstableOn" holds the car on an axis and angle, "Airstableoff" lets it go.</summary>
public class SetRotationAngle : Behaviour
{
    public float Targetangle;
    public bool X, Y, Z;

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject.tag != "Player") return;
        var air = other.GetComponentInParent<AirStabiity>();
        if (gameObject.tag == "AirstableOn")
        {
            var axis = X ? RotationAxis.X : Y ? RotationAxis.Y : Z ? RotationAxis.Z : RotationAxis.None;
            if (axis == RotationAxis.None) return;
            air?.Set_StatusrotationAngle(Targetangle, axis);
        }
        else if (gameObject.tag == "Airstableoff")
            air?.Set_StatusrotationAngle(0f, RotationAxis.None);
    }
}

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
        Rb = car != null ? car.Rigid : GetComponent<Rigidbody>();
        if (carModel == null) carModel = transform.Find("Body")?.gameObject;
    }

    public bool IsGrounded() => car != null && car.isGrounded;

    public override void FixedUpdate()
    {
        if (IsGrounded()) return;
        if (Physics.Raycast(Rb, transform.position, -Vector3.UnitY, out _, dsitance)) { check = true; return; }
        rotationAmount = (car != null ? car.steerInput : 0f) * -10f * Time.deltaTime;
        ShiftBody();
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
