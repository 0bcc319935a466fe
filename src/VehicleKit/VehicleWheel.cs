using System.Numerics;
using Engine;
using Engine.Physics;

namespace VehicleKit;

/// <summary>
/// One ray-cast wheel: where its suspension is mounted, how big it is, and what it touched in the
/// last physics step. The visible wheel (<see cref="model"/>) is only moved, never drawn, from here.
/// </summary>
public sealed class VehicleWheel
{
    public string name = "Wheel";
    /// <summary>Top of the suspension travel in the vehicle's local frame; the wheel's centre hangs below it.</summary>
    public Vector3 mountPoint;
    public float radius = 0.34f;
    public bool isFront;
    public bool isLeft;
    /// <summary>The visible wheel, a child of the vehicle (optional).</summary>
    public Transform? model;

    // ---- what the last physics step found ----
    public bool isGrounded { get; internal set; }
    /// <summary>Metres of suspension travel in use (0 fully extended).</summary>
    public float compression { get; internal set; }
    public Vector3 contactPoint { get; internal set; }
    public Vector3 contactNormal { get; internal set; }
    public Collider? contactCollider { get; internal set; }
    /// <summary>Load on the tyre in newtons.</summary>
    public float load { get; internal set; }
    /// <summary>Current steering angle in degrees (positive to the right).</summary>
    public float steerAngle { get; internal set; }
    /// <summary>Rolling speed of the tyre's tread in m/s (positive forwards).</summary>
    public float rollingSpeed { get; internal set; }
    /// <summary>Angle the visible wheel has rolled through, in degrees.</summary>
    public float spinAngle { get; internal set; }

    // ---- solver scratch ----
    internal Rigidbody? groundBody;
    internal Vector3 r;                 // contact point relative to the centre of mass
    internal Vector3 rGrip;             // where the tyre's grip acts, relative to the centre of mass
    internal Vector3 fwd, side, up;     // tyre axes on the ground
    internal float kNormal, kFwd, kSide;    // effective masses
    internal float springForce;
    internal float bumpImpulse, sideImpulse, fwdImpulse;
    internal float brakeLimit;          // N·s this step
    internal float driveForce;          // N along fwd
    internal float grip;
    internal bool locked;               // held by the handbrake: slides instead of rolling
    internal float drawnExtension = -1f;

    internal void ClearContact()
    {
        isGrounded = false;
        compression = 0f;
        contactCollider = null;
        groundBody = null;
        load = 0f;
        springForce = 0f;
    }
}
