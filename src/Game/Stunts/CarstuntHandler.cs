#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.Physics;
using VehicleKit;

namespace Game.Stunts;

/// <summary>
/// On the player's car: drives its orientation through a full turn, step by step on real time,
/// while the physics keeps it flying along its path; the car is squared to the world axes for the
/// turn and the chase camera holds still meanwhile.
/// </summary>
public class CarstuntHandler : Behaviour
{
    Rigidbody Rb;
    public Quaternion lastsavedrotation = new(0f, 0f, 0f, 0f);
    public float Targetangle;
    public float smoothrotation = 200f;
    public StuntRotationAxis stuntrotationangle = StuntRotationAxis.None;
    public ChaseCamera chaseCamera;

    /// <summary>Raised when a turn completes, with its axis (the HUD names the stunt).</summary>
    public event Action<StuntRotationAxis> TurnCompleted;

    public override void Start()
    {
        Rb = GetComponent<Rigidbody>();
        chaseCamera = FindObjectOfType<ChaseCamera>();
    }

    public void Set_Statustantrotation(Quaternion lastrotation, StuntRotationAxis axis, float speed)
    {
        lastsavedrotation = lastrotation;
        stuntrotationangle = axis;
        chaseCamera ??= FindObjectOfType<ChaseCamera>();
        if (chaseCamera != null) chaseCamera.stuntAngle = StuntCameraAngle.X;
        smoothrotation = speed;
    }

    public override void FixedUpdate()
    {
        if (stuntrotationangle == StuntRotationAxis.None || Rb == null) return;
        Targetangle += Time.unscaledDeltaTime * smoothrotation;
        var q = Rb.rotation;
        var axis = stuntrotationangle;
        switch (axis)
        {
            case StuntRotationAxis.X:
                Rb.rotation = MathUtil.Euler(Targetangle, q.Y, q.Z);
                Rb.angularVelocity = Vector3.Zero;
                break;
            case StuntRotationAxis.Y:
                Rb.rotation = MathUtil.Euler(q.X, Targetangle, q.Z);
                Rb.angularVelocity = Vector3.Zero;
                break;
            case StuntRotationAxis.Z:
                Rb.rotation = MathUtil.Euler(q.X, q.Y, Targetangle);
                break;
        }
        if (Targetangle >= 359f) Finish(axis);
    }

    void Finish(StuntRotationAxis axis)
    {
        stuntrotationangle = StuntRotationAxis.None;
        var q = Rb.rotation;
        var s = lastsavedrotation;
        Rb.rotation = axis switch
        {
            StuntRotationAxis.X => MathUtil.Euler(s.X, q.Y, q.Z),
            StuntRotationAxis.Y => MathUtil.Euler(q.X, s.Y, q.Z),
            _ => MathUtil.Euler(q.X, q.Y, s.Z),
        };
        Targetangle = 0f;
        lastsavedrotation = Quaternion.Identity;
        if (chaseCamera != null) chaseCamera.stuntAngle = StuntCameraAngle.None;
        TurnCompleted?.Invoke(axis);
    }
}
