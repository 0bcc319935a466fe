using System.Numerics;
using Engine;
using Engine.Rendering;

namespace VehicleKit;

/// <summary>Camera mode during a stunt turn: <see cref="None"/> follows the car, anything else holds a world-squared view.</summary>
public enum StuntCameraAngle { None = 0, X = 1, Y = 2, Z = 3 }

/// <summary>
/// Follows the player's vehicle from behind and a little above. On the ground it leans with the
/// road (banks, loops), in the air it keeps the horizon level. While <see cref="stuntAngle"/> is not
/// <see cref="StuntCameraAngle.None"/> it stops turning with the car and holds a world-squared
/// orientation at its usual distance and height. It moves in the late step, after the car's drawn
/// pose for the frame is known, with frame-rate independent smoothing of its angles only, so it
/// neither lags behind a fast car nor shakes.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    /// <summary>What to follow; empty means the scene's active player vehicle.</summary>
    public Transform target;
    public float distance = 6.2f;
    public float height = 2.1f;
    /// <summary>The camera aims this high above the car's origin.</summary>
    public float lookHeight = 1.1f;
    /// <summary>Extra distance per km/h, so that speed reads as speed.</summary>
    public float distancePerKmh = 0.006f;
    public float fieldOfView = 62f;
    public float fieldOfViewPerKmh = 0.045f;
    /// <summary>How quickly the view turns after the car (per second).</summary>
    public float turnSharpness = 5f;
    /// <summary>How quickly the view's up leans to the road under the car, or back to the sky.</summary>
    public float leanSharpness = 3f;
    public StuntCameraAngle stuntAngle = StuntCameraAngle.None;

    Quaternion heading = Quaternion.Identity; // smoothed: forward = the way the car faces, up = the leaned up
    Vector3 upRef = Vector3.UnitY;
    bool placed;
    Camera cam;

    public override void Awake() => cam = GetComponent<Camera>();

    public override void OnEnable() => placed = false;

    Transform Target()
    {
        if (target.IsAlive()) return target;
        var v = VehicleSceneManager.Instance?.activePlayerVehicle;
        return v.IsAlive() ? v.transform : null;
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
            transform.position = carPos + Vector3.Transform(new Vector3(0f, height, -(distance + kmh * distancePerKmh)), squared);
            heading = squared;
            upRef = Vector3.UnitY;
            placed = true;
            ApplyFov(kmh, dt);
            return;
        }

        // lean with the road while the wheels are on it, level with the world in the air
        var carUp = Vector3.Transform(Vector3.UnitY, carRot);
        var carFwd = Vector3.Transform(Vector3.UnitZ, carRot);
        var wantUp = car != null && car.isGrounded ? carUp : Vector3.UnitY;
        if (!placed) upRef = wantUp;
        else upRef = Vector3.Normalize(Vector3.Lerp(upRef, wantUp, MathUtil.DampFactor(leanSharpness, dt)) + new Vector3(0, 1e-4f, 0));

        var flat = carFwd - upRef * Vector3.Dot(carFwd, upRef);
        var prevFwd = Vector3.Transform(Vector3.UnitZ, heading);
        var wantFwd = flat.LengthSquared() > 0.04f ? Vector3.Normalize(flat) : prevFwd; // nose straight up or down: hold
        var want = MathUtil.LookRotation(wantFwd, upRef);
        heading = placed ? Quaternion.Slerp(heading, want, MathUtil.DampFactor(turnSharpness, dt)) : want;
        heading = Quaternion.Normalize(heading);
        placed = true;

        float dist = distance + kmh * distancePerKmh;
        var camPos = carPos + Vector3.Transform(new Vector3(0f, height, -dist), heading);
        var look = carPos + Vector3.Transform(new Vector3(0f, lookHeight, 0f), heading);
        transform.position = camPos;
        transform.rotation = MathUtil.LookRotation(look - camPos, Vector3.Transform(Vector3.UnitY, heading));
        ApplyFov(kmh, dt);
    }

    void ApplyFov(float kmh, float dt)
    {
        if (cam == null) return;
        float want = fieldOfView + Math.Min(kmh, 250f) * fieldOfViewPerKmh;
        cam.fieldOfView = MathUtil.Lerp(cam.fieldOfView, want, MathUtil.DampFactor(3f, dt));
    }

    /// <summary>Jumps straight behind the target (after a reset), with no smoothing from where the camera was.</summary>
    public void Snap() => placed = false;
}
