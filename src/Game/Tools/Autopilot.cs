#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Game.Common;
using Game.Hud;
using Game.Level;
using VehicleKit;


namespace Game.Tools;

/// <summary>
/// Drives the player's car round the level as a player would, through the five shared driver
/// inputs only: it follows the track's centre line a little ahead of the car and holds the speed
/// each piece is meant for, brakes for what comes, and presses reset when it is stuck or lost.
/// </summary>
public class Autopilot : Behaviour
{
    public VehicleController car;
    public TrackLayout layout;
    /// <summary>The level whose centre line is followed; on the endless road the line is replaced as stretches come and go.</summary>
    public LevelTrack track;
    /// <summary>Resets pressed so far (stuck, lost or turned round).</summary>
    public int Resets { get; private set; }

    int nearest = -1;
    float stuckFor, lostFor;
    // the road's tilt may turn by about 25 degrees before the aiming point, and the point is at least 4 m ahead
    static readonly float MaxTiltAhead = MathF.Cos(25f * MathUtil.Deg2Rad);
    const float MinAheadTilting = 4f;
    const float Braking = 6.5f; // m/s² the car can shed speed at, with a margin

    public override void Update()
    {
        if (track != null && track.layout != layout) { layout = track.layout; nearest = -1; }
        if (car == null || !car.IsAlive() || layout == null || layout.samples.Count < 2) return;
        var gc = Toolbox.GameplayController;
        if (gc.IsAlive() && (gc.levelComplete || gc.levelFail)) { Release(); return; }
        if (Time.deltaTime <= 0f) return;

        var pos = car.transform.position;
        nearest = layout.Nearest(pos, nearest);
        var here = layout.samples[nearest];
        float v = car.speed / 3.6f; // m/s

        // lost or stuck: back to the last save point, as a player would press R
        var offTrack = pos - here.position;
        float sideways = MathF.Abs(Vector3.Dot(offTrack, here.right));
        bool wrongWay = Vector3.Dot(car.transform.forward, here.forward) < -0.2f && car.isGrounded;
        lostFor = (sideways > here.width / 2f + 6f && car.isGrounded) || wrongWay ? lostFor + Time.deltaTime : 0f;
        stuckFor = car.speed < 3f ? stuckFor + Time.deltaTime : 0f;
        if (lostFor > 1.5f || stuckFor > 4f)
        {
            lostFor = stuckFor = 0f;
            Resets++;
            Toolbox.HUDListner?.OnPress_resetButton();
            nearest = -1;
            Release();
            return;
        }

        // steering: aim at the centre line some way ahead
        float ahead = Math.Clamp(5f + v * 0.75f, 7f, 30f);
        // where the road turns over (a loop), a point far along it lies across the car's plane, and
        // aiming at it cuts the loop's sideways drift short and runs the wheels off its edge: aim no
        // further than the road keeps its tilt
        for (int i = nearest + 1, far = layout.IndexAt(here.distance + ahead); i <= far && i < layout.samples.Count; i++)
            if (Vector3.Dot(layout.samples[i].up, here.up) < MaxTiltAhead)
            {
                ahead = MathF.Max(MinAheadTilting, layout.samples[i].distance - here.distance);
                break;
            }
        var target = layout.At(here.distance + ahead).position;
        var to = target - pos;
        var up = car.transform.up;
        to -= up * Vector3.Dot(to, up);
        float steer = 0f;
        if (to.LengthSquared() > 0.01f)
        {
            var fwd = car.transform.forward;
            float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(fwd, Vector3.Normalize(to)), up), Vector3.Dot(fwd, Vector3.Normalize(to))) * MathUtil.Rad2Deg;
            steer = Math.Clamp(angle / 22f, -1f, 1f); // positive: the target is to the right
        }
        if (!car.isGrounded) steer = 0f; // in the air the wheels do nothing; land straight

        // speed: the slowest thing within braking distance decides
        float look = v * v / (2f * Braking) + 12f;
        float want = float.MaxValue;
        int last = layout.IndexAt(here.distance + look);
        for (int i = nearest; i <= last && i < layout.samples.Count; i++)
        {
            var s = layout.samples[i];
            float d = MathF.Max(0f, s.distance - here.distance);
            // a slower piece further on allows more now: what can still be braked away
            float allowed = MathF.Sqrt(MathF.Pow(s.speed / 3.6f, 2f) + 2f * Braking * MathF.Max(0f, d - 8f)) * 3.6f;
            want = MathF.Min(want, allowed);
        }
        want = MathF.Min(want, here.speed);
        float kmh = car.speed;
        float gas = kmh < want - 2f ? 1f : kmh < want ? 0.4f : 0f;
        float brake = kmh > want + 8f && car.isGrounded ? Math.Clamp((kmh - want) / 20f, 0.3f, 1f) : 0f;
        if (car.direction < 0) { gas = 1f; brake = 0f; } // never back up
        // a nitrous zone holds the throttle and the boost until its cut zone, whatever the driver does
        if (car.nitrousActive) { gas = 1f; brake = 0f; }
        else HUDListner.Boostinput = 0f;

        HUDListner.Throtle = gas;
        HUDListner.Brake = brake;
        HUDListner.steering = steer;
        DriverInputs.SteeringByKeys = false; // it steers by degrees, as a stick does
        HUDListner.Handbrake = 0f;
    }

    void Release()
    {
        HUDListner.Throtle = HUDListner.Brake = HUDListner.steering = HUDListner.Boostinput = HUDListner.Handbrake = 0f;
    }

    public override void OnDisable() => Release();
}
