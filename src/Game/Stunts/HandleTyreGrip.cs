#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.Physics;
using VehicleKit;

namespace Game.Stunts;

/// <summary>
/// The car's own grip: pushes it onto the road in proportion to its speed and against sliding
/// sideways while a wheel touches (or briefly after), and pulls it down harder after 0.3 s in the air.
/// </summary>
public class HandleTyreGrip : Behaviour
{
    public float unstableTime;
    public float airTime;
    public int tiresOnGround;
    public float xVel;
    public float tireGrip = 1000f;
    public float downforce = 55000f;
    public float zVel;

    public const float AirTimeLimit = 0.3f;

    VehicleController car;
    Rigidbody body;

    public override void Start()
    {
        xVel = 0f;
        zVel = 0f;
        car = GetComponent<VehicleController>();
        body = car != null ? car.Rigid : GetComponent<Rigidbody>();
    }

    public override void Update()
    {
        if (car == null) return;
        // rear left, front left, rear right, front right
        tiresOnGround = (car.RearLeftWheelGrounded ? 1 : 0) + (car.FrontLeftWheelGrounded ? 1 : 0)
            + (car.RearRightWheelGrounded ? 1 : 0) + (car.FrontRightWheelGrounded ? 1 : 0);
        if (tiresOnGround > 0) airTime = 0f;
        if (tiresOnGround == 0) airTime += Time.deltaTime;
        if (tiresOnGround > 3) unstableTime = 0f; else unstableTime += Time.deltaTime;
    }

    public override void FixedUpdate()
    {
        if (body == null) return;
        float dt = Time.deltaTime;
        var rot = body.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var v = body.velocity;
        xVel = Vector3.Dot(v, right);
        zVel = Vector3.Dot(v, forward);
        if (tiresOnGround > 0 || airTime < AirTimeLimit)
        {
            body.AddForce(right * xVel * tireGrip * -140f * dt);
            body.AddForce(up * (-downforce * MathF.Abs(zVel)) * dt);
        }
        else if (airTime > AirTimeLimit)
            body.AddForce(Engine.Physics.Physics.gravity * body.mass * 2f);
    }
}
