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
        int frames = t.Host.StepUntil(() => t.Car.speed >= 100f, 8 * 60, "100 km/h");
        Assert.True(frames / 60f > 2.5f, $"100 km/h in {frames / 60f:F1} s is too violent for a road car");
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
        t.Host.StepUntil(() => t.Car.forwardSpeed < 1f, 10 * 60, "stopping");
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
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Full_steering_at_40_kmh_turns_the_car_through_90_degrees_within_4_seconds(float steering)
    {
        using var t = new Track();
        t.AccelerateTo(40f);
        DriverInputs.Steering = steering;
        float turned = 0f, last = t.Heading;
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

        Assert.True(highest > 2f * TestTrackScene.LoopRadius - 2.5f, $"over the top ({highest:F1} m)");
        Assert.True(invertedOnWheels, "upside down at the top with its wheels on the track");
        Assert.True(t.Up.Y > 0.97f && t.Car.isGrounded, "back on the ground the right way up");
        Assert.InRange(t.Position.X - entry.X, TestTrackScene.LoopShift + (t.Position.Z - entry.Z) * 0.14f - 3f, TestTrackScene.LoopShift + (t.Position.Z - entry.Z) * 0.14f + 3f);
        Assert.Equal(VehicleController.DefaultDownforce, t.Car.downforce); // the zone after the loop set it back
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
        t.Host.StepUntil(() => t.Position.Z < TestTrackScene.GateZ - 10f, 40 * 60, "back through the gate");
        Assert.Equal(2, gate.passes);
        Assert.Equal(-1, t.Car.direction);
    }
}

/// <summary>Turns its car through a full flip by setting the rotation every physics step, as the game's stunt zones do.</summary>
public sealed class FlipByCode : Behaviour
{
    public float speed = 300f, angle;
    public bool done;

    public override void FixedUpdate()
    {
        if (done) return;
        var rb = GetComponent<Engine.Physics.Rigidbody>();
        var q = transform.rotation;
        angle += Time.unscaledDeltaTime * speed;
        transform.rotation = MathUtil.Euler(angle, q.Y, q.Z); // squared to the world, turning about X
        rb.angularVelocity = Vector3.Zero;
        if (angle < 359f) return;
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
