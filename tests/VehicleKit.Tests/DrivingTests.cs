/*
 * Drives the car through the static DriverInputs and checks acceleration, braking, reverse,
 * slides, steering, the ramp, the loop and the lap gate against physical limits. Inputs hold until
 * the next write, so the order of writes and steps makes up the manoeuvre. The car's speed is in
 * km/h while the body's velocity is in m/s. Turns are summed frame by frame through WrapSigned,
 * because one difference between start and end would lose whole turns. FlipByCode is added to the
 * car by the stunt test and overwrites its rotation while physics carries the flight on.
 */
using System.Numerics;
using Sandbox.TestTrack;
using Engine;
using VehicleKit;
using Xunit;

namespace VehicleKit.Tests;

/// <summary>The car on the test track, driven with the inputs set the way the HUD sets them.</summary>
public class DrivingTests
{
    [Fact]
    public void Full_throttle_from_rest_passes_100_kmh_within_8_seconds_going_up_the_gears_in_a_straight_line()
    {
        using var t = new Track();
        DriverInputs.Throttle = 1f;
        // The return value is the number of frames run, so it serves as the stopwatch: 300 frames
        // are 5 s. Running past 480 throws, which is the upper limit.
        int frames = t.Host.StepUntil(() => t.Car.speed >= 100f, 8 * 60, "100 km/h");
        Assert.True(frames / 60f > 2.5f, $"100 km/h in {frames / 60f:F1} s is too violent for a road car");
        // Gears count from 0, so 1 is second gear.
        Assert.True(t.Car.currentGear >= 1);
        Assert.InRange(t.Position.X, -0.5f, 0.5f);
        Assert.True(t.Car.isGrounded && t.Car.FrontLeftWheelGrounded && t.Car.FrontRightWheelGrounded && t.Car.RearLeftWheelGrounded && t.Car.RearRightWheelGrounded);
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public void Braking_from_100_kmh_stops_within_60_metres_without_turning()
    {
        using var t = new Track();
        t.AccelerateTo(100f);
        float z = t.Position.Z, heading = t.Heading;
        DriverInputs.Brake = 1f;
        // Ends just above standstill, because the brake held any longer would select reverse and
        // add distance.
        t.Host.StepUntil(() => t.Car.forwardSpeed < 1f, 10 * 60, "stopping");
        // From 27.8 m/s, 60 m means about 6.4 m/s² of braking and 20 m about 19.
        Assert.InRange(t.Position.Z - z, 20f, 60f);
        Assert.InRange(MathUtil.WrapSigned(t.Heading - heading), -3f, 3f);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_selects_reverse_and_the_gas_brings_it_back_to_drive()
    {
        using var t = new Track();
        t.Host.StepSeconds(1f);
        Assert.Equal(1, t.Car.direction);
        DriverInputs.Brake = 1f;
        t.Host.StepSeconds(2f);
        Assert.Equal(-1, t.Car.direction);
        // forwardSpeed is signed and speed is not, so the first check proves the direction and the
        // next one only the limit.
        Assert.InRange(t.Car.forwardSpeed, -(t.Car.maxReverseSpeed + 1f), -5f);
        Assert.True(t.Car.speed <= t.Car.maxReverseSpeed + 1f);

        // gas while rolling backwards brakes first, then drives forwards
        DriverInputs.Brake = 0f;
        DriverInputs.Throttle = 1f;
        t.Host.StepUntil(() => t.Car.direction == 1, 5 * 60, "drive again");
        t.Host.StepSeconds(1f);
        Assert.True(t.Car.forwardSpeed > 5f);
    }

    [Theory]
    [InlineData(false, -30f)] // after a spin: sliding backwards in drive
    [InlineData(true, 30f)]   // pushed forwards in reverse
    public void The_brake_stops_the_car_whichever_way_it_rolls_and_only_then_selects_reverse(bool inReverse, float kmh)
    {
        using var t = new Track();
        if (inReverse)
        {
            // From rest the brake selects reverse; the extra 0.3 s lets the car begin to move that
            // way before it is pushed forwards.
            DriverInputs.Brake = 1f;
            t.Host.StepUntil(() => t.Car.direction < 0, 3 * 60, "reverse");
            t.Host.StepSeconds(0.3f);
        }
        // Holds the drive direction, 1 or -1, and not the gear number.
        int gear = t.Car.direction;
        var from = t.Position;
        // Sets the roll directly, against the selected direction in both cases: 30 km/h is 8.3
        // m/s.
        t.Body.velocity = t.Forward * (kmh / 3.6f);
        DriverInputs.Brake = 1f;
        t.Host.StepUntil(() =>
        {
            Assert.Equal(gear, t.Car.direction); // no change of gear while it still rolls
            // Only the part of the velocity along the nose counts, down to 0.3 m/s or about 1
            // km/h.
            return MathF.Abs(Vector3.Dot(t.Body.velocity, t.Forward)) < 0.3f;
        }, 4 * 60, "stopping");
        Assert.True(Vector3.Distance(from, t.Position) < 10f, $"stopped after {Vector3.Distance(from, t.Position):F1} m");

        // Counts the frames below 2 km/h in the next 1.5 s; 12 of them are 0.2 s of visible
        // standstill.
        int still = 0;
        for (int i = 0; i < 90; i++)
        {
            t.Host.Step();
            if (t.Car.speed < 2f) still++;
        }
        // In the other case reverse is already selected, so no pause is asked for.
        if (!inReverse) Assert.True(still >= 12, $"stood {still} frames: it should be seen to stop before it reverses");
        Assert.Equal(-1, t.Car.direction);
        Assert.True(t.Car.forwardSpeed < -5f, "the brake held at a standstill drives backwards");
    }

    [Fact]
    public void The_handbrake_at_100_kmh_with_the_wheels_straight_stops_the_car_within_70_metres_in_a_straight_line()
    {
        using var t = new Track();
        t.AccelerateTo(100f);
        var from = t.Position;
        float heading = t.Heading, turned = 0f, last = heading;
        // About 11 degrees a second of yaw. Without it a perfectly straight start wouldn't show
        // whether locked rear wheels let a small swing grow into a spin.
        t.Body.angularVelocity = t.Up * 0.2f; // a nudge, as a bump in the road would give
        DriverInputs.Handbrake = 1f;
        t.Host.StepUntil(() =>
        {
            // Summed, a full spin reads 360, where the difference between the first and last
            // heading would read 0.
            turned += MathUtil.WrapSigned(t.Heading - last);
            last = t.Heading;
            return t.Car.speed < 1f;
        }, 15 * 60, "stopping");
        float distance = Vector3.Distance(from, t.Position);
        Assert.True(distance < 70f, $"stopped in {distance:F1} m");
        // Stopping from 100 km/h in 35 m takes about 11 m/s², a little over 1 g.
        Assert.True(distance > 35f, $"stopped in {distance:F1} m: harder than the tyres can");
        Assert.InRange(turned, -10f, 10f);
        Assert.InRange(t.Position.X - from.X, -2f, 2f);
    }

    /// <summary>Degrees from the car's path to its nose, positive with the nose to the right.</summary>
    static float Slip(Track t)
    {
        // Drops the part along the car's up axis, leaving the path in the plane of the car's
        // floor.
        var v = t.Body.velocity - t.Up * Vector3.Dot(t.Body.velocity, t.Up);
        // Below 1 m/s the path has no dependable direction, so the slip counts as none.
        if (v.LengthSquared() < 1f) return 0f;
        // The cross product gives the sign: a path along +Z with the nose towards +X points it up,
        // so the result is +90.
        return MathF.Atan2(Vector3.Dot(Vector3.Cross(v, t.Forward), t.Up), Vector3.Dot(v, t.Forward)) * MathUtil.Rad2Deg;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_handbrake_turn_can_be_held_as_a_drift_with_the_keys_and_does_not_spin_out(float side)
    {
        using var t = new Track();
        t.Place(3); // the wide lane before the banked curve
        t.AccelerateTo(80f);
        DriverInputs.Handbrake = 1f;
        DriverInputs.Steering = side;
        DriverInputs.Throttle = 1f;
        // a driver on the keyboard: steer into the turn until the tail is out, then against it to hold about 25 degrees
        float widest = 0f, turned = 0f, last = t.Heading, held = 0f;
        int frames = 0;
        bool sliding = false;
        for (; frames < 150; frames++)
        {
            // Multiplying by side makes a slide into the turn positive in both cases, so one set
            // of thresholds serves left and right.
            float slip = Slip(t) * side;
            sliding |= slip > 15f;
            // Works once the tail has first passed 15 degrees: at 33 it steers against the turn,
            // at 25 it centres, at 18 it steers in again.
            if (sliding) DriverInputs.Steering = side * (slip > 30f ? -1f : slip < 20f ? 1f : 0f);
            t.Host.Step();
            widest = MathF.Max(widest, MathF.Abs(slip));
            // Frames 60 to 149 are 90 samples, each adding a ninetieth, so the sum is the mean
            // slip without the entry into the slide.
            if (frames >= 60) held += slip / 90f;
            turned += MathUtil.WrapSigned(t.Heading - last);
            last = t.Heading;
        }
        Assert.True(sliding, "the handbrake breaks the tail loose");
        Assert.True(widest < 65f, $"spun out: {widest:F0} degrees from its path");
        Assert.InRange(held, 10f, 40f); // the mean slip while held
        Assert.True(turned * side > 40f, $"it drifts round: {turned:F0} degrees");
        Assert.True(t.Car.speed > 40f, $"{t.Car.speed:F0} km/h: the slide bleeds speed, it doesn't stop the car");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Full_steering_at_40_kmh_turns_the_car_through_90_degrees_within_4_seconds(float steering)
    {
        using var t = new Track();
        t.AccelerateTo(40f);
        DriverInputs.Steering = steering;
        float turned = 0f, last = t.Heading;
        // Stops as soon as 90 degrees are reached, so the assertion below fails only when the 240
        // frames ran out.
        for (int i = 0; i < 4 * 60 && MathF.Abs(turned) < 90f; i++)
        {
            t.Host.Step();
            turned += MathUtil.WrapSigned(t.Heading - last);
            last = t.Heading;
            Assert.True(t.Up.Y > 0.9f, "the car stays on its wheels in the turn");
        }
        Assert.True(MathF.Abs(turned) >= 90f, $"turned {turned:F0} degrees in 4 s");
        Assert.Equal(MathF.Sign(steering), MathF.Sign(turned)); // steering right turns right
    }

    [Fact]
    public void Off_the_ramp_at_speed_the_car_flies_and_lands_on_its_wheels()
    {
        using var t = new Track();
        t.Place(1);
        DriverInputs.Throttle = 1f;
        t.Host.StepUntil(() => t.Position.Z > TestTrackScene.RampStartZ + TestTrackScene.RampLength, 20 * 60, "reaching the ramp's lip");
        float launch = t.Car.speed;
        int airborne = 0;
        // Landing counts only after more than 30 frames in the air, so a wheel hop at the lip
        // doesn't end the wait. The throttle stays down throughout.
        t.Host.StepUntil(() => { if (!t.Car.isGrounded) airborne++; return airborne > 30 && t.Car.isGrounded; }, 6 * 60, "landing");
        t.Host.StepSeconds(1.5f);
        Assert.True(launch > 90f, $"launched at {launch:F0} km/h");
        Assert.True(t.Position.Z > TestTrackScene.RampStartZ + 40f, "a long flight");
        Assert.True(t.Up.Y > 0.97f, $"upright after landing (up {t.Up})");
        Assert.True(t.Car.FrontLeftWheelGrounded && t.Car.FrontRightWheelGrounded && t.Car.RearLeftWheelGrounded && t.Car.RearRightWheelGrounded);
        Assert.InRange(t.Position.Y, -0.1f, 0.2f);
        Assert.True(t.Car.speed > 70f, "and drives on");
    }

    [Fact]
    public void The_loop_is_driven_through_at_its_entry_speed_with_the_downforce_of_its_zone()
    {
        using var t = new Track();
        t.Place(2);
        var entry = TestTrackScene.LoopEntry;
        DriverInputs.Throttle = 1f;
        t.Host.StepUntil(() => t.Car.speed >= TestTrackScene.LoopEntrySpeed, 20 * 60, "entry speed");
        DriverInputs.Throttle = 0f; // and coast: the speed and the zone's downforce carry it round
        t.Host.StepUntil(() => t.Position.Z > entry.Z - 2f, 20 * 60, "the loop");
        // Read just before the loop, so the zone ahead of it must already have set the value.
        Assert.Equal(TestTrackScene.LoopDownforce, t.Car.downforce);

        float highest = 0f;
        bool invertedOnWheels = false;
        t.Host.StepUntil(() =>
        {
            highest = MathF.Max(highest, t.Position.Y);
            invertedOnWheels |= t.Up.Y < -0.9f && t.Car.isGrounded;
            return t.Position.Z > entry.Z + 25f;
        }, 10 * 60, "out of the loop");
        t.Host.StepSeconds(1f);

        // At the top the car's origin is near two radii above the road; 2.5 m is allowed for.
        Assert.True(highest > 2f * TestTrackScene.LoopRadius - 2.5f, $"over the top ({highest:F1} m)");
        Assert.True(invertedOnWheels, "upside down at the top with its wheels on the track");
        Assert.True(t.Up.Y > 0.97f && t.Car.isGrounded, "back on the ground the right way up");
        // The way out drifts sideways by 0.14 m for each metre past the entry: 30 m on, the car
        // should be 4.2 m beyond LoopShift, give or take 3.
        Assert.InRange(t.Position.X - entry.X, TestTrackScene.LoopShift + (t.Position.Z - entry.Z) * 0.14f - 3f, TestTrackScene.LoopShift + (t.Position.Z - entry.Z) * 0.14f + 3f);
        Assert.Equal(15f, t.Car.downforce); // the zone after the loop set it back to 15
    }

    [Fact]
    public void Each_pass_through_the_gate_counts_once_driving_forwards_or_backwards()
    {
        using var t = new Track();
        var gate = Engine.GameObject.Find("Gate").GetComponent<LapGate>();
        DriverInputs.Throttle = 1f;
        t.Host.StepUntil(() => t.Position.Z > TestTrackScene.GateZ + 20f, 20 * 60, "through the gate");
        Assert.Equal(1, gate.passes);

        DriverInputs.Throttle = 0f;
        DriverInputs.Brake = 1f; // stop, then reverse back through it
        // The held brake does both jobs, stopping the car and then driving it backwards, hence the
        // longer limit of 40 s.
        t.Host.StepUntil(() => t.Position.Z < TestTrackScene.GateZ - 10f, 40 * 60, "back through the gate");
        Assert.Equal(2, gate.passes);
        Assert.Equal(-1, t.Car.direction);
    }
}

/// <summary>Turns its car through a full flip by setting the rotation every physics step, as the game's stunt zones do.</summary>
public sealed class FlipByCode : Behaviour
{
    /// <summary>
    /// In degrees per second and degrees: at 300 the flip takes about 1.2 s.
    /// </summary>
    public float speed = 300f, angle;
    public bool done;

    public override void FixedUpdate()
    {
        if (done) return;
        var rb = GetComponent<Engine.Physics.Rigidbody>();
        // q.Y and q.Z are quaternion components between -1 and 1; used as Euler degrees below they
        // leave at most a degree of yaw and roll.
        var q = transform.rotation;
        angle += Time.unscaledDeltaTime * speed;
        transform.rotation = MathUtil.Euler(angle, q.Y, q.Z); // squared to the world, turning about X
        // Clears the spin, or physics would add its own turning to the next step. The linear
        // velocity is left alone, so the flight continues.
        rb.angularVelocity = Vector3.Zero;
        if (angle < 359f) return;
        // From here the rotation belongs to physics again, after one last write that levels the
        // pitch.
        done = true;
        q = transform.rotation;
        transform.rotation = MathUtil.Euler(0f, q.Y, q.Z);
    }
}

public class StuntDrivingTests
{
    [Fact]
    public void A_flip_driven_from_code_off_the_ramp_keeps_the_flight_and_lands_the_car_on_its_wheels()
    {
        using var t = new Track();
        t.Place(1);
        DriverInputs.Throttle = 1f;
        t.Host.StepUntil(() => t.Position.Z > TestTrackScene.RampStartZ + TestTrackScene.RampLength - 1f, 20 * 60, "the ramp's lip");
        DriverInputs.Throttle = 0f;
        float launchSpeed = t.Body.velocity.Length();
        var flip = t.Car.gameObject.AddComponent<FlipByCode>();
        bool upsideDown = false;
        t.Host.StepUntil(() =>
        {
            upsideDown |= t.Up.Y < -0.9f;
            Assert.True(t.Body.angularVelocity.Length() < 3f, $"spin {t.Body.angularVelocity.Length():F1} rad/s");
            // The 80 per cent floor applies only in the air, since touching down may cost speed.
            Assert.True(t.Body.velocity.Length() > launchSpeed * 0.8f || t.Car.isGrounded, "the flight goes on while the car turns");
            return flip.done;
        }, 3 * 60, "the flip");
        t.Host.StepUntil(() => t.Car.isGrounded, 3 * 60, "landing");
        t.Host.StepSeconds(1.5f);
        Assert.True(upsideDown);
        Assert.True(t.Up.Y > 0.97f, $"on its wheels (up {t.Up})");
        Assert.True(t.Car.speed > 40f);
        Assert.Empty(t.Host.Errors);
    }
}
