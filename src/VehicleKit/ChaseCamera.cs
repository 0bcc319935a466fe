using System.Numerics;
using Engine;
using Engine.Rendering;

namespace VehicleKit;

/// <summary>Camera mode during a stunt turn: <see cref="None"/> follows the car, anything else holds a world-squared view.</summary>
public enum StuntCameraAngle { None = 0, X = 1, Y = 2, Z = 3 }

/// <summary>
/// Follows the player's vehicle from behind and a little above. On the ground it leans with the
/// car (banks, loops), in the air it keeps the horizon level. While <see cref="stuntAngle"/> is not
/// <see cref="StuntCameraAngle.None"/> it stops turning with the car and holds a world-squared
/// orientation at its usual distance and height. It moves in the late step, after the car's drawn
/// pose for the frame is known, with frame-rate independent smoothing of its angles only, so it
/// neither lags behind a fast car nor shakes.
/// </summary>
/// <remarks>
/// The lean and the heading are smoothed apart. The lean follows the car's up with one easing, and
/// the rate at which the car pitches and rolls on the ground is fed forward, so that a steady turn
/// such as a loop is followed without falling behind while bumps and the springs' bobbing are
/// still smoothed away. The heading is carried along with the lean and eased towards the car's
/// nose about the leaned up only, which gives the swing behind the car in a corner.
/// </remarks>
public sealed class ChaseCamera : Behaviour
{
    /// <summary>What to follow; empty means the scene's active player vehicle.</summary>
    public Transform? target;
    public float distance = 6.2f;
    public float height = 2.1f;
    /// <summary>The camera aims this high above the car's origin.</summary>
    public float lookHeight = 1.1f;
    /// <summary>Extra distance per km/h, so that speed reads as speed.</summary>
    public float distancePerKmh = 0.006f;
    public float fieldOfView = 62f;
    public float fieldOfViewPerKmh = 0.045f;
    /// <summary>Extra degrees of view the game asks for (a kick while the boost burns); eased in and out.</summary>
    public float fieldOfViewKick;
    /// <summary>How quickly the view turns after the car's heading (per second).</summary>
    public float turnSharpness = 5f;
    /// <summary>How quickly the view's up leans to the car's, or back to the sky (per second).</summary>
    public float leanSharpness = 5f;
    /// <summary>How quickly the fed-forward pitch and roll rate takes up the car's (per second).</summary>
    public float leanRateSharpness = 10f;
    /// <summary>Seconds off the ground before the view levels out (a wheel lifting in a loop is not a jump).</summary>
    public float airGrace = 0.35f;
    public StuntCameraAngle stuntAngle = StuntCameraAngle.None;
    /// <summary>How far short of a surface between the car and the camera the camera stops.</summary>
    public float clearance = 0.45f;
    /// <summary>The nearest the camera is pulled in to the car's aim point.</summary>
    public float minPullIn = 1.4f;
    /// <summary>How quickly the camera eases back out once nothing is in the way (per second).</summary>
    public float pullOutSharpness = 2.5f;
    /// <summary>The player's nearer or farther view: scales the distance and the height behind the car.</summary>
    public float distanceScale = 1f;
    /// <summary>Whether jolts (a hard landing, <see cref="Jolt"/>) shake the view; off, the view never shakes.</summary>
    public bool shake = true;
    /// <summary>How far the view shakes after the hardest landing, in metres.</summary>
    public float landingShake = 0.3f;
    /// <summary>How quickly a shake dies away (per second).</summary>
    public float shakeDecay = 7f;

    Vector3 upRef = Vector3.UnitY;      // the view's smoothed up
    Vector3 forwardRef = Vector3.UnitZ; // the view's smoothed heading, at right angles to upRef
    Vector3 leanRate;                   // rad/s, fed forward into upRef
    Vector3 groundUp = Vector3.UnitY;   // the car's up when its wheels last touched
    float airborne;
    float reach = float.PositiveInfinity; // how far behind the aim point the camera may stand now
    bool placed;
    Camera? cam;
    float shakeAmplitude;               // metres, dying away
    float shakePhase;
    float fallSpeed;                    // m/s downwards, the last airborne frame's

    public override void Awake() => cam = GetComponent<Camera>();

    public override void OnEnable() => placed = false;

    Transform? Target()
    {
        if (target.IsAlive()) return target;
        var v = VehicleSceneManager.Instance?.activePlayerVehicle;
        return v != null && v.IsAlive() ? v.transform : null;
    }

    public override void LateUpdate()
    {
        var t = Target();
        if (t == null) return;
        float dt = Time.deltaTime;
        var car = t.GetComponent<VehicleController>();
        float kmh = car != null ? car.speed : 0f;
        var carPos = t.position;
        var carRot = t.rotation;

        if (stuntAngle != StuntCameraAngle.None)
        {
            // world-squared: rebuilt from the raw components of its own rotation, so it settles facing world forward
            var q = transform.rotation;
            var squared = MathUtil.Euler(q.X, q.Y, q.Z);
            transform.rotation = squared;
            transform.position = carPos + Vector3.Transform(new Vector3(0f, height * distanceScale, -Distance(kmh)), squared) + NextShake(squared, dt);
            upRef = Vector3.Transform(Vector3.UnitY, squared);
            forwardRef = Vector3.Transform(Vector3.UnitZ, squared);
            leanRate = Vector3.Zero;
            placed = true;
            ApplyFov(kmh, dt);
            return;
        }

        var carUp = Vector3.Transform(Vector3.UnitY, carRot);
        var carFwd = Vector3.Transform(Vector3.UnitZ, carRot);
        bool grounded = car == null || car.isGrounded;
        if (!grounded && car?.Rigid != null) fallSpeed = -car.Rigid.velocity.Y;
        // a hard landing after a real jump jolts the view, the harder the fall the more
        else if (grounded && airborne > airGrace && fallSpeed > 5f) Jolt(landingShake * MathF.Min(1f, (fallSpeed - 5f) / 15f));
        airborne = grounded ? 0f : airborne + dt;
        if (grounded) groundUp = carUp;
        // lean with the car while the wheels are on the road, level with the world in the air
        var wantUp = grounded ? carUp : airborne < airGrace ? groundUp : Vector3.UnitY;

        if (!placed)
        {
            upRef = wantUp;
            forwardRef = Flatten(carFwd, upRef, Perpendicular(upRef));
            leanRate = Vector3.Zero;
            placed = true;
        }
        else
        {
            var previousUp = upRef;
            // feed forward how fast the car pitches and rolls on the road (not its yaw: that is the heading's)
            var spin = grounded && car?.Rigid != null ? car.Rigid.angularVelocity : Vector3.Zero;
            spin -= carUp * Vector3.Dot(spin, carUp);
            leanRate = Vector3.Lerp(leanRate, spin, MathUtil.DampFactor(leanRateSharpness, dt));
            upRef = Rotate(upRef, leanRate * dt);
            upRef = Vector3.Normalize(Vector3.Lerp(upRef, wantUp, MathUtil.DampFactor(leanSharpness, dt)) + new Vector3(0, 1e-4f, 0));

            // carry the heading along with the lean, then ease it round the new up towards the nose
            var carried = Vector3.Transform(forwardRef, FromTo(previousUp, upRef));
            var heading = Flatten(carried, upRef, Perpendicular(upRef));
            var nose = carFwd - upRef * Vector3.Dot(carFwd, upRef);
            if (nose.LengthSquared() > 0.04f) // nose straight up or down: hold the heading
            {
                nose = Vector3.Normalize(nose);
                float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(heading, nose), upRef), Vector3.Dot(heading, nose));
                heading = Vector3.Transform(heading, Quaternion.CreateFromAxisAngle(upRef, angle * MathUtil.DampFactor(turnSharpness, dt)));
            }
            forwardRef = Flatten(heading, upRef, heading);
        }

        var rig = MathUtil.LookRotation(forwardRef, upRef);
        var camPos = carPos + Vector3.Transform(new Vector3(0f, height * distanceScale, -Distance(kmh)), rig);
        var look = carPos + upRef * lookHeight;
        camPos = KeepInTheClear(look, camPos, car, dt);
        transform.position = camPos + NextShake(rig, dt);
        transform.rotation = MathUtil.LookRotation(look - camPos, upRef);
        ApplyFov(kmh, dt);
    }

    float Distance(float kmh) => (distance + kmh * distancePerKmh) * distanceScale;

    /// <summary>Shakes the view by up to <paramref name="metres"/>, dying away; nothing while <see cref="shake"/> is off.</summary>
    public void Jolt(float metres)
    {
        if (shake && metres > shakeAmplitude) shakeAmplitude = metres;
    }

    /// <summary>How far the shake moves the view this frame (zero when nothing shakes).</summary>
    public Vector3 ShakeOffset { get; private set; }

    /// <summary>This frame's shake, across and up the view; it dies away, and stops at once when shaking is switched off.</summary>
    Vector3 NextShake(Quaternion view, float dt)
    {
        if (!shake) shakeAmplitude = 0f;
        if (shakeAmplitude < 0.002f)
        {
            shakeAmplitude = 0f;
            return ShakeOffset = Vector3.Zero;
        }
        shakePhase += dt;
        var across = new Vector3(MathF.Sin(shakePhase * 47f), MathF.Sin(shakePhase * 39f + 1.3f), 0f) * shakeAmplitude;
        shakeAmplitude *= MathF.Exp(-shakeDecay * dt);
        return ShakeOffset = Vector3.Transform(across, view);
    }

    /// <summary>
    /// Pulls the camera in along its line to the car when a surface (a loop's road, a tunnel's
    /// roof, a bridge's deck, a wall) stands between them, so the view is never inside or behind
    /// the track; it then eases back out to its usual distance.
    /// </summary>
    Vector3 KeepInTheClear(Vector3 look, Vector3 wanted, VehicleController? car, float dt)
    {
        var back = wanted - look;
        float full = back.Length();
        if (full < 1e-3f) return wanted;
        var dir = back / full;
        float free = full;
        var body = car?.Rigid;
        bool hit = body != null
            ? Engine.Physics.Physics.Raycast(body, look, dir, out var info, full + clearance)
            : Engine.Physics.Physics.Raycast(look, dir, out info, full + clearance, queryTriggerInteraction: Engine.Physics.QueryTriggerInteraction.Ignore);
        if (hit) free = MathF.Max(minPullIn, info.distance - clearance);
        // in at once (nothing may be seen through), out gently (no pumping over a seam)
        reach = free < reach || !placedReach ? free : MathUtil.Lerp(reach, free, MathUtil.DampFactor(pullOutSharpness, dt));
        placedReach = true;
        PulledIn = reach < full - 0.05f;
        return reach < full ? look + dir * reach : wanted;
    }
    bool placedReach;

    /// <summary>The camera stands nearer than its usual distance: something was in the way.</summary>
    public bool PulledIn { get; private set; }

    /// <summary><paramref name="v"/> at right angles to <paramref name="up"/>, unit length; <paramref name="fallback"/>'s when v is along up.</summary>
    static Vector3 Flatten(Vector3 v, Vector3 up, Vector3 fallback)
    {
        var f = v - up * Vector3.Dot(v, up);
        if (f.LengthSquared() < 1e-6f) f = fallback - up * Vector3.Dot(fallback, up);
        return f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Perpendicular(up);
    }

    static Vector3 Perpendicular(Vector3 up)
        => Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));

    /// <summary>Turns <paramref name="v"/> by a rotation vector (axis times radians).</summary>
    static Vector3 Rotate(Vector3 v, Vector3 rotation)
    {
        float angle = rotation.Length();
        return angle > 1e-7f ? Vector3.Transform(v, Quaternion.CreateFromAxisAngle(rotation / angle, angle)) : v;
    }

    /// <summary>The shortest rotation taking unit vector <paramref name="a"/> to unit vector <paramref name="b"/>.</summary>
    static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity; // no turn, or a half turn we don't carry
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    void ApplyFov(float kmh, float dt)
    {
        if (cam == null) return;
        float want = fieldOfView + Math.Min(kmh, 250f) * fieldOfViewPerKmh + fieldOfViewKick;
        cam.fieldOfView = MathUtil.Lerp(cam.fieldOfView, want, MathUtil.DampFactor(3f, dt));
    }

    /// <summary>Jumps straight behind the target (after a reset), with no smoothing from where the camera was.</summary>
    public void Snap()
    {
        placed = false;
        placedReach = false;
        airborne = 0f;
        fallSpeed = 0f;
        shakeAmplitude = 0f;
    }
}
