using System.Numerics;
using Engine;
using Engine.Physics;
using Physics = Engine.Physics.Physics;

namespace VehicleKit;

public sealed partial class VehicleController
{
    // Rays start this far above the mount so that a wheel pressed deep into the ground still finds it.
    const float RayHeadroom = 0.5f;
    const int SolverIterations = 6;
    // Share of a bump-stop overshoot corrected per step, and the fastest it may push out.
    const float BumpCorrection = 0.2f;
    const float MaxBumpPushOut = 2f;
    // Below this speed (m/s) with no drive asked for, the brakes hold the car still.
    const float HoldSpeed = 0.6f;
    // Below this speed (m/s) the car counts as standing: only here does a held brake select reverse
    // (after ReverseDelay seconds, so that the car is seen to stop first) and the gas select drive.
    const float StandstillSpeed = 0.5f;
    const float ReverseDelay = 0.25f;
    // The widest the front wheels turn against a slide, in degrees.
    const float MaxCounterSteer = 45f;
    // share of the preset's turn-in rate the wheels keep once the car rolls
    const float SteerRateAtSpeed = 0.45f;
    // Brakes and drive use at most this share of a tyre's grip, leaving some to steer with (what
    // anti-lock brakes and traction control do); the handbrake may lock the rear wheels outright.
    const float GripReserve = 0.8f;

    float shiftTimer;
    float driveForceTotal;
    float brakeAmount;
    float reverseHeld;   // seconds the brake has been held at a standstill in drive
    float slipAngle;     // of the front axle, this step (see FrontSlipAngle)

    void Simulate(float dt)
    {
        var rb = Rigid;
        var rot = rb.rotation;
        var pos = rb.position;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var v = rb.velocity;
        float vf = Vector3.Dot(v, fwd);
        forwardSpeed = vf * 3.6f;

        UpdateDirection(vf, dt);
        slipAngle = FrontSlipAngle(rb, rot, up, fwd, vf);
        UpdateSteering(dt, MathF.Abs(forwardSpeed), slipAngle);

        // a body put to sleep by the physics (it does that only when nothing touches it) wakes for the driver
        bool driverActs = throttleInput > 0f || brakeInput > 0f || handbrakeInput > 0f || boostInput > 0f;
        if (rb.IsSleeping())
        {
            isBoosting = false;
            if (!driverActs) return;
            rb.WakeUp();
        }

        ProbeWheels(rb, pos, rot, up, fwd);
        int grounded = 0;
        foreach (var w in wheels) if (w.isGrounded) grounded++;
        isGrounded = grounded > 0;

        UpdateDrivetrain(dt, vf);
        if (grounded > 0) SolveTyres(rb, dt, vf, grounded);

        float speedMs = v.Length();
        if (speedMs > 0.01f)
        {
            rb.AddForce(-v * (speedMs * aerodynamicDrag));
            if (downforce != 0f && float.IsFinite(downforce)) rb.AddForce(-up * (downforce * speedMs));
        }
    }

    /// <summary>
    /// Drive or reverse. The brake brakes whichever way the car moves (after a spin it may be sliding
    /// backwards in drive); held on at a standstill it selects reverse. In reverse the gas brakes
    /// until the car is nearly still, then selects drive.
    /// </summary>
    void UpdateDirection(float vf, float dt)
    {
        if (direction > 0)
        {
            bool askingReverse = brakeInput > 0.1f && throttleInput < 0.1f && MathF.Abs(vf) < StandstillSpeed;
            reverseHeld = askingReverse ? reverseHeld + dt : 0f;
            if (reverseHeld >= ReverseDelay) { direction = -1; currentGear = 0; reverseHeld = 0f; }
        }
        else if (throttleInput > 0.1f && vf > -StandstillSpeed) { direction = 1; currentGear = 0; }
    }

    /// <summary>
    /// Degrees between the way the front axle goes and the way the nose points, positive with the nose
    /// to the right of the front's path; 0 in the air, when slow or when going backwards.
    /// </summary>
    float FrontSlipAngle(Rigidbody rb, Quaternion rot, Vector3 up, Vector3 fwd, float vf)
    {
        if (!isGrounded || vf < 1f || wheels.Length < 2) return 0f;
        var axle = rb.position + Vector3.Transform((wheels[0].mountPoint + wheels[1].mountPoint) * 0.5f, rot);
        var v = rb.GetPointVelocity(axle);
        var flat = v - up * Vector3.Dot(v, up);
        if (flat.LengthSquared() < 9f) return 0f;
        return MathF.Atan2(Vector3.Dot(Vector3.Cross(flat, fwd), up), Vector3.Dot(flat, fwd)) * MathUtil.Rad2Deg;
    }

    void UpdateSteering(float dt, float speedKmh, float slip)
    {
        var b = behavior;
        bool returning = MathF.Abs(steerTarget) < MathF.Abs(steerInput) || steerTarget * steerInput < 0f;
        float t = MathUtil.Clamp01(speedKmh / Math.Max(1f, b.steerFalloffSpeed));
        // a key asks for all or nothing: while the car rolls the wheels turn in more gently, so a tap
        // nudges instead of darting (a stick or a wheel already asks for as much as it means), and
        // come back as quickly as ever
        bool steeredByKeys = DriverInputs.SteeringByKeys;
        float turnIn = steeredByKeys ? b.steerSpeed * MathUtil.Lerp(1f, SteerRateAtSpeed, MathUtil.Clamp01(speedKmh / 25f)) : b.steerSpeed;
        steerInput = MathUtil.MoveTowards(steerInput, steerTarget, (returning ? b.steerReturnSpeed : turnIn) * dt);
        // on keys the lock also falls off sooner past walking pace (full lock to park, about half of
        // it by 40 km/h) and meets the preset's at the top
        float eased = steeredByKeys ? 1f - (1f - t) * (1f - t) : t;
        float steerLock = MathUtil.Lerp(b.lowSpeedSteerAngle, b.highSpeedSteerAngle, eased);
        // steering into a slide may turn the wheels as far as the path, however fast the car goes,
        // so that a driver can always catch the tail
        if (steerInput * slip < 0f) steerLock = Math.Max(steerLock, Math.Min(MathF.Abs(slip), MaxCounterSteer));
        foreach (var w in wheels) w.steerAngle = w.isFront ? steerLock * steerInput : 0f;
    }

    void ProbeWheels(Rigidbody rb, Vector3 pos, Quaternion rot, Vector3 up, Vector3 fwd)
    {
        var com = rb.worldCenterOfMass;
        float reach = RayHeadroom + suspensionTravel;
        foreach (var w in wheels)
        {
            var mount = pos + Vector3.Transform(w.mountPoint, rot);
            var origin = mount + up * RayHeadroom;
            float length = reach + w.radius;
            if (!Physics.Raycast(rb, origin, -up, out var hit, length, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                || Vector3.Dot(hit.normal, up) < 0.2f)
            {
                w.ClearContact();
                continue;
            }
            float raw = length - hit.distance; // travel used, beyond suspensionTravel when the bump stop is hit
            w.isGrounded = true;
            w.compression = raw;
            w.contactPoint = hit.point;
            w.contactNormal = hit.normal;
            w.contactCollider = hit.collider;
            var ground = hit.rigidbody;
            w.groundBody = ground != null && ground != rb ? ground : null;

            // tyre axes on the ground: forward turned by the steering, side across it
            var n = hit.normal;
            var heading = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, w.steerAngle * MathUtil.Deg2Rad));
            var f = heading - n * Vector3.Dot(heading, n);
            f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : fwd;
            w.fwd = f;
            w.side = Vector3.Cross(n, f);
            w.up = up;
            w.r = hit.point - com;
            // the grip acts part of the way up from the ground towards the centre of mass
            w.rGrip = w.r - n * (Vector3.Dot(w.r, n) * Math.Clamp(tyreForceHeight, 0f, 1f));
        }
    }

    void UpdateDrivetrain(float dt, float vf)
    {
        float radius = wheels.Length > 0 ? wheels[0].radius : 0.34f;
        float wheelRpm = MathF.Abs(vf) / Math.Max(0.05f, radius) * (60f / (2f * MathF.PI));
        float speedKmh = MathF.Abs(vf) * 3.6f;
        float force = 0f;
        isBoosting = false;

        if (direction > 0)
        {
            brakeAmount = brakeInput;
            int last = gearRatios.Length - 1;
            currentGear = Math.Clamp(currentGear, 0, Math.Max(0, last));
            float ratio = gearRatios.Length > 0 ? gearRatios[currentGear] * finalDrive : finalDrive;
            float fromWheels = wheelRpm * ratio;
            if (shiftTimer > 0f) shiftTimer -= dt;
            else if (fromWheels > upshiftRpm && currentGear < last && isGrounded) { currentGear++; shiftTimer = shiftTime; }
            else if (fromWheels < downshiftRpm && currentGear > 0) currentGear--;
            ratio = gearRatios.Length > 0 ? gearRatios[currentGear] * finalDrive : finalDrive;
            fromWheels = wheelRpm * ratio;

            // the clutch slips at a standstill, so the engine pulls from above idle
            float rpm = Math.Max(fromWheels, idleRpm + throttleInput * 1500f);
            engineRpm = MathUtil.Lerp(engineRpm, Math.Min(rpm, maxEngineRpm), MathUtil.DampFactor(12f, dt));
            isBoosting = useNitrous && boostInput >= 0.5f && throttleInput > 0f;
            if (throttleInput > 0f && shiftTimer <= 0f && fromWheels < maxEngineRpm)
            {
                float torque = maxEngineTorque * TorqueAt(rpm) * throttleInput * (isBoosting ? nitrousMultiplier : 1f);
                force = torque * ratio * drivetrainEfficiency / Math.Max(0.05f, radius);
                float top = maxSpeed + (isBoosting ? nitrousTopSpeedBonus : 0f);
                force *= MathUtil.Clamp01((top - speedKmh) / 5f);
            }
        }
        else
        {
            // rolling forwards in reverse (pushed, or down a slope) the brake pedal brakes
            bool rollingForward = vf > StandstillSpeed;
            brakeAmount = rollingForward ? Math.Max(throttleInput, brakeInput) : throttleInput;
            float ratio = reverseRatio * finalDrive;
            float rpm = Math.Max(wheelRpm * ratio, idleRpm + brakeInput * 1500f);
            engineRpm = MathUtil.Lerp(engineRpm, Math.Min(rpm, maxEngineRpm), MathUtil.DampFactor(12f, dt));
            if (brakeInput > 0f && !rollingForward)
            {
                force = -maxEngineTorque * TorqueAt(rpm) * brakeInput * ratio * drivetrainEfficiency / Math.Max(0.05f, radius);
                force *= vf < 0f ? MathUtil.Clamp01((maxReverseSpeed - speedKmh) / 5f) : 1f;
            }
        }
        driveForceTotal = force;
    }

    float TorqueAt(float rpm)
    {
        var c = torqueCurve;
        if (c == null || c.Length == 0) return 1f;
        if (rpm <= c[0].X) return c[0].Y;
        for (int i = 1; i < c.Length; i++)
            if (rpm <= c[i].X) return MathUtil.Lerp(c[i - 1].Y, c[i].Y, (rpm - c[i - 1].X) / Math.Max(1f, c[i].X - c[i - 1].X));
        return c[^1].Y;
    }

    bool IsDriven(VehicleWheel w) => behavior.driveType switch
    {
        DriveType.FrontWheels => w.isFront,
        DriveType.RearWheels => !w.isFront,
        _ => true,
    };

    /// <summary>Springs, dampers, anti-roll bars, then an impulse pass over bump stops and tyre grip.</summary>
    void SolveTyres(Rigidbody rb, float dt, float vf, int grounded)
    {
        float invMass = 1f / Math.Max(1e-3f, rb.mass);
        var invI = rb.inverseInertiaTensorWorld;
        var g = rb.useGravity ? Physics.gravity : Vector3.Zero;
        // Solve for the velocity after this step's gravity, so that the tyres hold against it exactly.
        var v = rb.velocity + g * dt;
        var av = rb.angularVelocity;
        var b = behavior;

        // the handbrake locks the rear wheels: they slide, and take no drive
        foreach (var w in wheels) w.locked = !w.isFront && handbrakeInput > 0f;
        int drivenOnGround = 0;
        foreach (var w in wheels) if (w.isGrounded && IsDriven(w) && !w.locked) drivenOnGround++;
        bool holding = MathF.Abs(vf) < HoldSpeed && driveForceTotal == 0f;
        bool coasting = throttleInput == 0f && direction > 0;

        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (!w.isGrounded) continue;
            var gv = w.groundBody != null && !w.groundBody.IsDestroyed ? w.groundBody.GetPointVelocity(w.contactPoint) : Vector3.Zero;
            var pv = v + Vector3.Cross(av, w.r) - gv;
            float spring = Math.Min(w.compression, suspensionTravel);
            // the suspension shortens as the wheel's point closes in on the ground, along the ground's normal
            // (rolling along the ground, however fast and however the body is pitched, doesn't compress it)
            float closing = -Vector3.Dot(pv, w.contactNormal) / Math.Max(0.2f, Vector3.Dot(w.up, w.contactNormal));
            float force = springStiffness * spring + damperStrength * closing;
            // anti-roll bar: the pair's other wheel, left with right on each axle
            int mate = i ^ 1;
            if (mate < wheels.Length)
            {
                float mateSpring = wheels[mate].isGrounded ? Math.Min(wheels[mate].compression, suspensionTravel) : 0f;
                force += (spring - mateSpring) * b.antiRollStiffness;
            }
            w.springForce = Math.Max(0f, force);
            Apply(ref v, ref av, invMass, invI, w.r, w.up * (w.springForce * dt));

            w.kNormal = Response(invMass, invI, w.r, w.contactNormal);
            w.kFwd = Response(invMass, invI, w.rGrip, w.fwd);
            w.kSide = Response(invMass, invI, w.rGrip, w.side);
            w.bumpImpulse = w.sideImpulse = w.fwdImpulse = 0f;

            w.grip = (w.isFront ? b.frontGrip : b.rearGrip) * Math.Max(0f, tireGrip);
            if (w.locked) w.grip *= MathUtil.Lerp(1f, b.handbrakeRearGrip, handbrakeInput);

            // drive, limited by what the tyre carried in the last step
            w.driveForce = IsDriven(w) && !w.locked && drivenOnGround > 0 ? driveForceTotal / drivenOnGround : 0f;
            float driveCap = GripReserve * w.grip * Math.Max(w.load, w.springForce);
            w.driveForce = Math.Clamp(w.driveForce, -driveCap, driveCap);
            if (w.driveForce != 0f) Apply(ref v, ref av, invMass, invI, w.rGrip, w.fwd * (w.driveForce * dt));

            // what the tread may take along its rolling direction: brakes, handbrake, rolling resistance
            float perWheelBrake = brakeForce * 0.5f * (w.isFront ? frontBrakeBias : 1f - frontBrakeBias);
            float resist = brakeAmount * perWheelBrake + rollingResistance * w.springForce;
            if (w.locked) resist += handbrakeInput * brakeForce * 0.5f;
            // with the wheels straight the handbrake stops the car: it pulls the front brakes too,
            // less and less as the steering turns, so that a slide keeps its front grip for steering
            if (w.isFront && handbrakeInput > 0f)
                resist += handbrakeInput * b.handbrakeFrontBrake * MathUtil.Clamp01(1f - 2f * MathF.Abs(steerInput)) * perWheelBrake;
            if (coasting && IsDriven(w) && !w.locked && drivenOnGround > 0) resist += engineBraking / drivenOnGround;
            if (holding) resist = Math.Max(resist, brakeForce);
            w.brakeLimit = resist * dt;
        }

        for (int it = 0; it < SolverIterations; it++)
        {
            foreach (var w in wheels)
            {
                if (!w.isGrounded) continue;
                var gv = w.groundBody != null && !w.groundBody.IsDestroyed ? w.groundBody.GetPointVelocity(w.contactPoint) : Vector3.Zero;

                // bump stop: the wheel can't go further into the arch
                if (w.compression > suspensionTravel)
                {
                    var pv0 = v + Vector3.Cross(av, w.r) - gv;
                    float target = Math.Min(MaxBumpPushOut, (w.compression - suspensionTravel) * BumpCorrection / dt);
                    float lambda = (target - Vector3.Dot(pv0, w.contactNormal)) / w.kNormal;
                    float total = Math.Max(0f, w.bumpImpulse + lambda);
                    float delta = total - w.bumpImpulse;
                    w.bumpImpulse = total;
                    if (delta != 0f) Apply(ref v, ref av, invMass, invI, w.r, w.contactNormal * delta);
                }

                float normal = w.springForce * dt + w.bumpImpulse;
                float maxFriction = w.grip * normal;

                var pv = v + Vector3.Cross(av, w.rGrip) - gv;
                if (w.locked)
                {
                    // a locked tyre slides: one friction force against the way it moves over the ground,
                    // so it still holds the tail a little sideways while it brakes
                    float sf = Math.Clamp(w.fwdImpulse - Vector3.Dot(pv, w.fwd) / w.kFwd, -w.brakeLimit, w.brakeLimit);
                    float ss = w.sideImpulse - Vector3.Dot(pv, w.side) / w.kSide;
                    float len = MathF.Sqrt(sf * sf + ss * ss);
                    if (len > maxFriction) { sf *= maxFriction / len; ss *= maxFriction / len; }
                    var dp = w.fwd * (sf - w.fwdImpulse) + w.side * (ss - w.sideImpulse);
                    w.fwdImpulse = sf;
                    w.sideImpulse = ss;
                    Apply(ref v, ref av, invMass, invI, w.rGrip, dp);
                    continue;
                }

                // along the tread
                float cap = Math.Min(w.brakeLimit, GripReserve * maxFriction);
                float lf = -Vector3.Dot(pv, w.fwd) / w.kFwd;
                float nf = Math.Clamp(w.fwdImpulse + lf, -cap, cap);
                float df = nf - w.fwdImpulse;
                w.fwdImpulse = nf;
                if (df != 0f) Apply(ref v, ref av, invMass, invI, w.rGrip, w.fwd * df);

                // across the tread, with what the friction circle leaves
                pv = v + Vector3.Cross(av, w.rGrip) - gv;
                float used = w.fwdImpulse + w.driveForce * dt;
                float sideCap = MathF.Sqrt(Math.Max(0f, maxFriction * maxFriction - used * used));
                float ls = -Vector3.Dot(pv, w.side) / w.kSide;
                float ns = Math.Clamp(w.sideImpulse + ls, -sideCap, sideCap);
                float ds = ns - w.sideImpulse;
                w.sideImpulse = ns;
                if (ds != 0f) Apply(ref v, ref av, invMass, invI, w.rGrip, w.side * ds);
            }
        }

        // a gentle hand on the yaw while driving straight on the ground
        if (grounded >= 3 && MathF.Abs(steerInput) < 0.1f && b.yawStability > 0f)
        {
            var upAxis = Vector3.Transform(Vector3.UnitY, rb.rotation);
            float yaw = Vector3.Dot(av, upAxis);
            av -= upAxis * (yaw * MathUtil.Clamp01(b.yawStability * dt));
        }

        // steering against a slide catches it: the tail's swing slows as much as the driver steers against it
        if (grounded >= 3 && steerInput * slipAngle < 0f && b.driftAssist > 0f)
        {
            var upAxis = Vector3.Transform(Vector3.UnitY, rb.rotation);
            float yaw = Vector3.Dot(av, upAxis);
            if (yaw * slipAngle > 0f) av -= upAxis * (yaw * MathUtil.Clamp01(b.driftAssist * MathF.Abs(steerInput) * dt));
        }

        foreach (var w in wheels)
        {
            if (!w.isGrounded) { w.rollingSpeed *= 0.98f; continue; }
            w.load = (w.springForce * dt + w.bumpImpulse) / dt;
            var pv = v + Vector3.Cross(av, w.r);
            w.rollingSpeed = w.locked ? 0f : Vector3.Dot(pv, w.fwd);
            // what pushes the car pushes back on a loose body under the wheel
            if (w.groundBody != null && !w.groundBody.isKinematic && !w.groundBody.IsDestroyed)
                w.groundBody.AddForceAtPosition(-w.up * w.load, w.contactPoint);
        }

        rb.velocity = v - g * dt;
        rb.angularVelocity = av;
    }


    static float Response(float invMass, Matrix4x4 invI, Vector3 r, Vector3 dir)
    {
        var rxd = Vector3.Cross(r, dir);
        return invMass + Vector3.Dot(rxd, Vector3.TransformNormal(rxd, invI));
    }

    static void Apply(ref Vector3 v, ref Vector3 av, float invMass, Matrix4x4 invI, Vector3 r, Vector3 impulse)
    {
        v += impulse * invMass;
        av += Vector3.TransformNormal(Vector3.Cross(r, impulse), invI);
    }
}
