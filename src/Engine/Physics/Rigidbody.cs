using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>How a force passed to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> acts.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons: divided by the mass, applied over one physics step.</summary>
    Force = 0,
    /// <summary>A continuous acceleration in m/s², whatever the mass, applied over one physics step.</summary>
    Acceleration = 5,
    /// <summary>An instant impulse in N·s: divided by the mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity in m/s, whatever the mass.</summary>
    VelocityChange = 2,
}

public enum RigidbodyInterpolation
{
    /// <summary>The drawn transform jumps from physics step to physics step.</summary>
    None,
    /// <summary>The drawn transform moves smoothly between the last two physics steps (one step behind).</summary>
    Interpolate,
}

public enum CollisionDetectionMode { Discrete, Continuous }

/// <summary>
/// Puts its object under physics: gravity, forces, collisions. Colliders on the object and on its
/// children move with it. The body's state (position, rotation, velocities) lives in the physics
/// world; the object's transform follows it after every physics step. Setting the transform (or
/// <see cref="position"/>/<see cref="rotation"/>) moves the body there and keeps its velocities.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float massValue = 1f;
    bool kinematic;
    bool gravityOn = true;
    CollisionDetectionMode detection;
    Vector3 com;
    bool customCom;

    /// <summary>Linear drag per second: the velocity loses about this fraction each second.</summary>
    public float drag;
    /// <summary>Angular drag per second.</summary>
    public float angularDrag = 0.05f;
    /// <summary>Spin is held below this many radians per second.</summary>
    public float maxAngularVelocity = 50f;
    public RigidbodyInterpolation interpolation = RigidbodyInterpolation.None;

    // ---- physics-world state ----
    internal RigidBody? body;   // the body in the physics world, while registered there
    internal bool registered;
    internal int seq;
    internal readonly List<Collider> colliders = new();
    internal Sym3 invInertiaLocal;
    internal bool hasInertia;
    internal bool rebuildQueued;

    Vector3 pendingDv, pendingDw;           // velocity changes from forces since the last step
    Vector3 cachedVelocity, cachedAngular;  // values set while no body exists yet
    int syncedVersion = int.MinValue;       // transform version after our own last write
    Vector3 prevPos, curPos;                // object-origin poses of the last two steps
    Quaternion prevRot = Quaternion.Identity, curRot = Quaternion.Identity;
    bool showingInterpolated;
    Vector3 shownPos;                       // what the transform shows while syncedVersion holds
    Quaternion shownRot = Quaternion.Identity;
    bool hasMoveTarget;
    Vector3 moveTargetPos;
    Quaternion moveTargetRot;
    bool hasMoveRotation;
    bool warnedNonFinite;

    /// <summary>Mass in kilograms.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) value = 1e-4f;
            massValue = value;
            if (registered) PhysicsSystem.Active?.UpdateMass(this);
        }
    }

    /// <summary>A kinematic body is moved only by code (and pushes dynamic bodies); forces don't act on it.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (body == null) return;
            var v = body.Velocity; var w = body.AngularVelocity;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            else
            {
                PhysicsSystem.Active?.UpdateMass(this);
                body.Velocity = v; body.AngularVelocity = w;
                body.SetActivationState(true);
            }
        }
    }

    public bool useGravity
    {
        get => gravityOn;
        set { gravityOn = value; if (body != null) body.AffectedByGravity = value; }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => detection;
        set { detection = value; if (body != null) body.EnableCcd = value == CollisionDetectionMode.Continuous; }
    }

    /// <summary>Centre of mass in the object's local frame; computed from the colliders unless set.</summary>
    public Vector3 centerOfMass
    {
        get => com;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            com = value;
            customCom = true;
            if (registered) PhysicsSystem.Active?.RebuildBody(this);
        }
    }

    internal bool hasCustomCenterOfMass => customCom;
    internal void SetComputedCenterOfMass(Vector3 c) => com = c;

    public void ResetCenterOfMass()
    {
        customCom = false;
        if (registered) PhysicsSystem.Active?.RebuildBody(this);
    }

    public Vector3 worldCenterOfMass
    {
        get
        {
            if (body == null) return transform.TransformPoint(com);
            PushTransformIfMoved();
            PhysicsSystem.Active?.FlushBody(this);
            return body.Position.ToV();
        }
    }

    // ---- state ----

    /// <summary>Velocity of the centre of mass in m/s (world axes).</summary>
    public Vector3 velocity
    {
        get => body != null ? body.Velocity.ToV() : cachedVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            if (body == null) { cachedVelocity = value; return; }
            if (kinematic) return;
            body.Velocity = value.ToJ();
            if (value.LengthSquared() > 0f) body.SetActivationState(true);
        }
    }

    /// <summary>Spin in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? body.AngularVelocity.ToV() : cachedAngular;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            if (body == null) { cachedAngular = value; return; }
            if (kinematic) return;
            body.AngularVelocity = ClampSpin(value).ToJ();
            if (value.LengthSquared() > 0f) body.SetActivationState(true);
        }
    }

    /// <summary>Position of the object as the physics world has it (the transform may be drawn between steps).</summary>
    public Vector3 position
    {
        get { if (body == null) return transform.position; PushTransformIfMoved(); return curPos; }
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            if (body == null) { transform.position = value; return; }
            Teleport(body, value, curRot, true);
        }
    }

    /// <summary>Rotation of the object as the physics world has it.</summary>
    public Quaternion rotation
    {
        get { if (body == null) return transform.rotation; PushTransformIfMoved(); return curRot; }
        set
        {
            if (!JitterMath.IsFinite(value) || value.LengthSquared() < 1e-12f) return;
            value = Quaternion.Normalize(value);
            if (body == null) { transform.rotation = value; return; }
            Teleport(body, curPos, value, false);
        }
    }

    /// <summary>Inverse inertia tensor in world axes (symmetric); turns an angular impulse into a change of spin.</summary>
    public Matrix4x4 inverseInertiaTensorWorld
    {
        get
        {
            var w = InverseInertiaWorld();
            return new Matrix4x4(w.XX, w.XY, w.XZ, 0, w.XY, w.YY, w.YZ, 0, w.XZ, w.YZ, w.ZZ, 0, 0, 0, 0, 1);
        }
    }

    internal Sym3 InverseInertiaWorld()
    {
        if (body != null) PhysicsSystem.Active?.FlushBody(this);
        if (kinematic || !hasInertia) return default;
        return invInertiaLocal.Rotated(body != null ? body.Orientation.ToQ() : transform.rotation);
    }

    public bool IsSleeping() => body != null && !kinematic && !body.IsActive;
    public void WakeUp() => body?.SetActivationState(true);
    public void Sleep() => body?.SetActivationState(false);

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !JitterMath.IsFinite(force) || force == Vector3.Zero) return;
        pendingDv += mode switch
        {
            ForceMode.Force => force / massValue * Time.fixedDeltaTime,
            ForceMode.Acceleration => force * Time.fixedDeltaTime,
            ForceMode.Impulse => force / massValue,
            _ => force,
        };
        body?.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !JitterMath.IsFinite(torque) || torque == Vector3.Zero) return;
        var impulse = mode switch
        {
            ForceMode.Force => torque * Time.fixedDeltaTime,
            ForceMode.Impulse => torque,
            _ => Vector3.Zero,
        };
        if (mode is ForceMode.Acceleration) pendingDw += torque * Time.fixedDeltaTime;
        else if (mode is ForceMode.VelocityChange) pendingDw += torque;
        else pendingDw += InverseInertiaWorld().Times(impulse);
        body?.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force at a world point: it pushes and, off the centre of mass, turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !JitterMath.IsFinite(force) || !JitterMath.IsFinite(worldPoint) || force == Vector3.Zero) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(worldPoint - worldCenterOfMass, force);
        if (mode is ForceMode.Force or ForceMode.Impulse) AddTorque(torque, mode);
        else
        {
            // mass-independent modes: the turn an equal push would give a body of this mass
            var impulse = mode == ForceMode.Acceleration ? torque * massValue * Time.fixedDeltaTime : torque * massValue;
            pendingDw += InverseInertiaWorld().Times(impulse);
        }
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>Moves a kinematic body to the point over the next physics step (pushing what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!JitterMath.IsFinite(target)) return;
        if (!kinematic || body == null) { position = target; return; }
        hasMoveTarget = true;
        moveTargetPos = target;
        if (!hasMoveRotation) moveTargetRot = curRot;
    }

    public void MoveRotation(Quaternion target)
    {
        if (!JitterMath.IsFinite(target) || target.LengthSquared() < 1e-12f) return;
        target = Quaternion.Normalize(target);
        if (!kinematic || body == null) { rotation = target; return; }
        hasMoveTarget = true;
        hasMoveRotation = true;
        moveTargetRot = target;
        if (moveTargetPos == default && curPos != default) moveTargetPos = curPos;
    }

    // ---- lifecycle ----

    public override void OnEnable() => PhysicsSystem.Active?.AddRigidbody(this);
    public override void OnDisable() => PhysicsSystem.Active?.RemoveRigidbody(this);

    // ---- called by the physics system ----

    Vector3 BodyPoint(Vector3 objPos, Quaternion objRot) => objPos + Vector3.Transform(com, objRot);

    internal void OnBodyCreated(RigidBody created)
    {
        body = created;
        body.AffectedByGravity = gravityOn;
        body.EnableCcd = detection == CollisionDetectionMode.Continuous;
        body.Damping = (0f, 0f);
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        curPos = prevPos = transform.position;
        curRot = prevRot = transform.rotation;
        body.Position = BodyPoint(curPos, curRot).ToJ();
        body.Orientation = curRot.ToJ();
        if (!kinematic)
        {
            body.Velocity = cachedVelocity.ToJ();
            body.AngularVelocity = cachedAngular.ToJ();
        }
        cachedVelocity = cachedAngular = Vector3.Zero;
        Shown(curPos, curRot);
    }

    internal void OnBodyRemoved()
    {
        if (body != null)
        {
            cachedVelocity = body.Velocity.ToV();
            cachedAngular = body.AngularVelocity.ToV();
        }
        RestoreStepPose();
        body = null;
        hasMoveTarget = hasMoveRotation = false;
    }

    /// <summary>After the centre of mass moved: place the body under the object again.</summary>
    internal void ReplaceBodyUnderObject()
    {
        if (body == null) return;
        body.Position = BodyPoint(curPos, curRot).ToJ();
        body.Orientation = curRot.ToJ();
    }

    void Teleport(RigidBody body, Vector3 pos, Quaternion rot, bool positionChanged)
    {
        // Small moves (a stunt turning the car each step) keep the drawn motion smooth; a jump
        // across the track starts afresh.
        bool jump = positionChanged && Vector3.DistanceSquared(pos, curPos) > 4f;
        curPos = pos;
        curRot = rot;
        if (jump) { prevPos = pos; prevRot = rot; }
        body.Position = BodyPoint(pos, rot).ToJ();
        body.Orientation = rot.ToJ();
        body.SetActivationState(true);
        if (showingInterpolated && !positionChanged)
        {
            // only the rotation was set: the drawn position stays where this frame shows it
            transform.rotation = rot;
            Shown(shownPos, rot);
            showingInterpolated = true;
            return;
        }
        transform.SetPositionAndRotation(pos, rot);
        Shown(pos, rot);
    }

    void Shown(Vector3 pos, Quaternion rot)
    {
        shownPos = pos;
        shownRot = rot;
        syncedVersion = transform.Version;
        showingInterpolated = false;
    }

    /// <summary>Before a frame's physics steps: the transform shows the physics pose again, unless the game moved it.</summary>
    internal void RestoreStepPose()
    {
        if (!showingInterpolated || IsDestroyed || body == null) return;
        PushTransformIfMoved();
        transform.SetPositionAndRotation(curPos, curRot);
        Shown(curPos, curRot);
    }

    /// <summary>When the game moved the transform since the last physics write, the body follows it there.</summary>
    internal void PushTransformIfMoved()
    {
        if (body == null || transform.Version == syncedVersion || IsDestroyed) return;
        var p = transform.position; var r = transform.rotation;
        if (!JitterMath.IsFinite(p) || !JitterMath.IsFinite(r)) { syncedVersion = transform.Version; return; }
        // Only what the game changed counts: a part it left alone may still show an in-between pose.
        bool posChanged = Vector3.DistanceSquared(p, shownPos) > 1e-10f;
        bool rotChanged = 1f - MathF.Abs(Quaternion.Dot(r, shownRot)) > 1e-9f;
        if (!posChanged && !rotChanged) { syncedVersion = transform.Version; return; }
        Teleport(body, posChanged ? p : curPos, rotChanged ? Quaternion.Normalize(r) : curRot, posChanged);
    }

    internal void PreStep(float dt)
    {
        if (body == null) return;
        PushTransformIfMoved();

        if (kinematic)
        {
            if (hasMoveTarget && dt > 0f)
            {
                var targetBody = BodyPoint(moveTargetPos, moveTargetRot);
                body.Velocity = ((targetBody - body.Position.ToV()) / dt).ToJ();
                var dq = Quaternion.Concatenate(Quaternion.Inverse(curRot), moveTargetRot);
                if (dq.W < 0f) dq = -dq;
                float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                var axis = new Vector3(dq.X, dq.Y, dq.Z);
                body.AngularVelocity = (axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero).ToJ();
                body.SetActivationState(true);
            }
            else if (body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            pendingDv = pendingDw = Vector3.Zero;
            return;
        }

        bool pushed = pendingDv != Vector3.Zero || pendingDw != Vector3.Zero;
        if (!pushed && !body.IsActive) return; // asleep and left alone: stay asleep
        var v0 = body.Velocity.ToV();
        var w0 = body.AngularVelocity.ToV();
        var v = v0 + pendingDv;
        var w = w0 + pendingDw;
        pendingDv = pendingDw = Vector3.Zero;
        if (drag > 0f) v /= 1f + drag * dt;
        if (angularDrag > 0f) w /= 1f + angularDrag * dt;
        w = ClampSpin(w);
        // Writing a velocity keeps a body awake; a body settling at rest is left to fall asleep.
        if (Vector3.DistanceSquared(v, v0) > 1e-10f) body.Velocity = v.ToJ();
        if (Vector3.DistanceSquared(w, w0) > 1e-10f) body.AngularVelocity = w.ToJ();
    }

    Vector3 ClampSpin(Vector3 w)
    {
        float max = Math.Max(0f, maxAngularVelocity);
        float len2 = w.LengthSquared();
        return len2 > max * max ? w * (max / MathF.Sqrt(len2)) : w;
    }

    internal void PostStep()
    {
        if (body == null) return;
        var bp = body.Position.ToV();
        var br = body.Orientation.ToQ();
        if (!JitterMath.IsFinite(bp) || !JitterMath.IsFinite(br) || !JitterMath.IsFinite(body.Velocity.ToV()))
        {
            // never let a broken step leak into the game: back to the last good pose, at rest
            if (!warnedNonFinite) Log.Warning($"Rigidbody on '{name}' left the simulation's range; it was put back at rest.");
            warnedNonFinite = true;
            body.Position = BodyPoint(curPos, curRot).ToJ();
            body.Orientation = curRot.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        if (kinematic && hasMoveTarget)
        {
            // land exactly on the requested pose
            br = hasMoveRotation ? moveTargetRot : br;
            bp = BodyPoint(moveTargetPos, br);
            body.Position = bp.ToJ();
            body.Orientation = br.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            hasMoveTarget = hasMoveRotation = false;
        }
        br = Quaternion.Normalize(br);
        prevPos = curPos; prevRot = curRot;
        curRot = br;
        curPos = bp - Vector3.Transform(com, br);
        transform.SetPositionAndRotation(curPos, curRot);
        Shown(curPos, curRot);
    }

    /// <summary>After the frame's physics steps: show the pose <paramref name="alpha"/> of the way from the previous step to the last.</summary>
    internal void Interpolate(float alpha)
    {
        if (body == null || interpolation != RigidbodyInterpolation.Interpolate || IsDestroyed) return;
        PushTransformIfMoved(); // what the game set since the last step is where the body is now
        var p = Vector3.Lerp(prevPos, curPos, alpha);
        var r = Quaternion.Slerp(prevRot, curRot, alpha);
        transform.SetPositionAndRotation(p, r);
        Shown(p, r);
        showingInterpolated = true;
    }
}
