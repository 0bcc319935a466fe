/*
 * Eases the object's rotation towards Targetangle on every frame while an axis is set.
 * Set_StatusrotationAngle supplies angle and axis together, and Update keeps applying them until
 * the axis is set back to None.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Stunts;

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
        // Each frame covers a share of the remaining turn: 0.02 s times 3 is 0.06. The clamp keeps
        // a frame longer than a third of a second from overshooting.
        var turned = Quaternion.Slerp(q, target, Math.Clamp(Time.deltaTime * smoothrotation, 0f, 1f));
        if (body != null) body.rotation = turned; else transform.rotation = turned;
    }
}
