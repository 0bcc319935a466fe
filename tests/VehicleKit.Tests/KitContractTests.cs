/*
 * Pins down what the game relies on in the kit: clamped inputs, the nitrous callback, behaviour
 * presets, the player vehicle's registration, the drivetrain reset and the wheel models. The tests
 * write DriverInputs or the car's own settings, step the host and read the car's public state
 * back. EffectsProbe sits on the car and records the callbacks it receives. For the reset test,
 * ResetAsTheGameDoes repeats the game's sequence and PullAway gives a speed by which a reset car
 * can be compared with a fresh one.
 */
using System.Numerics;
using Sandbox.TestTrack;
using Engine;
using Engine.Physics;
using VehicleKit;
using Xunit;

namespace VehicleKit.Tests;

/// <summary>Records what the car tells its nitrous effects.</summary>
public sealed class EffectsProbe : Behaviour, INitrousEffects
{
    /// <summary>
    /// One entry for each call, in order; the test clears it between phases so that a check sees
    /// only its own phase.
    /// </summary>
    public readonly List<(bool val, bool grounded)> calls = new();
    public void set_statusAirEffect(bool val, bool isgrounded) => calls.Add((val, isgrounded));
}

/// <summary>What the game passes to the kit and reads back from it.</summary>
public class KitContractTests
{
    /// <summary>
    /// Steering is held to -1..1 and the others to 0..1. NaN reads as 0 and positive infinity as
    /// the upper limit, so a bad value can't reach the physics through these inputs.
    /// </summary>
    [Theory]
    [InlineData(5f, -1f, 3f, 2f, float.NaN, 1f, 0f, 1f, 1f, 0f)]
    [InlineData(0.5f, 1f, -7f, 0f, 1f, 0.5f, 1f, -1f, 0f, 1f)]
    [InlineData(float.PositiveInfinity, float.NaN, float.NaN, -2f, 0.25f, 0f, 0f, 0f, 0f, 0.25f)]
    public void The_shared_inputs_are_read_clamped(float throttle, float brake, float steering, float boost, float handbrake,
        float wantThrottle, float wantBrake, float wantSteer, float wantBoost, float wantHandbrake)
    {
        using var t = new Track();
        DriverInputs.Throttle = throttle; DriverInputs.Brake = brake; DriverInputs.Steering = steering;
        DriverInputs.Boost = boost; DriverInputs.Handbrake = handbrake;
        t.Host.StepSeconds(1f); // the wheels have had time to follow the steering
        Assert.Equal(wantThrottle, t.Car.throttleInput);
        Assert.Equal(wantBrake, t.Car.brakeInput);
        // Compared to three decimals because the steering approaches its target over time; the
        // other inputs must match exactly.
        Assert.Equal(wantSteer, t.Car.steerInput, 3);
        Assert.Equal(wantBoost, t.Car.boostInput);
        Assert.Equal(wantHandbrake, t.Car.handbrakeInput);
    }

    [Fact]
    public void The_nitrous_hook_hears_the_flag_and_ground_contact_every_physics_step_while_the_option_is_on()
    {
        using var t = new Track();
        t.Host.StepSeconds(1f); // dropped onto the track at the start: on its wheels now
        // Added when the car has already been running for a second, so the car has to notice
        // effects that arrive late.
        var probe = t.Car.gameObject.AddComponent<EffectsProbe>();
        t.Host.Step(30); // half a second: 25 physics steps
        // Frames and physics steps don't line up, so the count may be one off 25 either way.
        Assert.InRange(probe.calls.Count, 24, 26);
        Assert.All(probe.calls, c => Assert.Equal((false, true), c));

        t.Car.nitrousActive = true;
        probe.calls.Clear();
        t.Host.Step(6);
        Assert.All(probe.calls, c => Assert.Equal((true, true), c));

        t.Car.useNitrous = false;
        probe.calls.Clear();
        t.Host.Step(6);
        Assert.Empty(probe.calls);
    }

    [Fact]
    public void Nitrous_makes_the_car_faster_and_does_nothing_in_reverse()
    {
        // Each run gets its own track and the same length of time, so two runs differ only in the
        // boost.
        float SpeedAfter(float seconds, float boost, bool reverse)
        {
            using var t = new Track();
            if (reverse) DriverInputs.Brake = 1f; else DriverInputs.Throttle = 1f;
            DriverInputs.Boost = boost;
            t.Host.StepSeconds(seconds);
            return t.Car.speed;
        }
        Assert.True(SpeedAfter(6f, 2f, false) > SpeedAfter(6f, 0f, false) + 15f);
        // Equal to two decimals, which also needs the simulation to repeat itself from one run to
        // the next.
        Assert.Equal(SpeedAfter(3f, 0f, true), SpeedAfter(3f, 2f, true), 2);
    }

    [Fact]
    public void Presets_include_highway_and_stunt_and_the_car_follows_the_settings_until_one_is_applied()
    {
        Assert.True(BehaviorPreset.All.Count >= 7);
        // Presets are chosen by index, so their order in the list is part of the contract.
        Assert.Equal("Highway", BehaviorPreset.All[5].name);
        Assert.Equal("Stunt", BehaviorPreset.All[6].name);
        // An index past the end gives the Stunt preset instead of an exception.
        Assert.Same(BehaviorPreset.All[BehaviorPreset.Stunt], BehaviorPreset.Get(99));

        using var t = new Track();
        Assert.Same(BehaviorPreset.All[VehicleSettings.DefaultBehaviorPreset], t.Car.behavior);
        VehicleSettings.behaviorPresetIndex = 5;
        t.Host.Step(2);
        Assert.Same(BehaviorPreset.All[5], t.Car.behavior);

        // Applying a preset directly detaches the car from the shared setting, so the change on
        // the next line must not reach it.
        t.Car.ApplyBehaviorPreset(3);
        VehicleSettings.behaviorPresetIndex = 6;
        t.Host.Step(2);
        Assert.Same(BehaviorPreset.All[3], t.Car.behavior);
    }

    [Fact]
    public void The_scene_manager_gives_the_player_vehicle_and_forgets_it_when_it_goes()
    {
        using var t = new Track();
        Assert.Same(t.Car, VehicleSceneManager.Instance.activePlayerVehicle);
        // Switching the car off or on must update the manager at once, with no frame in between.
        t.Car.gameObject.SetActive(false);
        Assert.Null(VehicleSceneManager.Instance.activePlayerVehicle);
        t.Car.gameObject.SetActive(true);
        Assert.Same(t.Car, VehicleSceneManager.Instance.activePlayerVehicle);
        // Destruction, unlike switching off, is given a frame to take effect before the check.
        EngineObject.Destroy(t.Car.gameObject);
        t.Host.Step();
        Assert.Null(VehicleSceneManager.Instance.activePlayerVehicle);
        Assert.Empty(t.Host.Errors);
    }

    /// <summary>What the game's reset does: the car's pose, its velocities, the downforce, the drivetrain.</summary>
    static void ResetAsTheGameDoes(Track t, Vector3 spot, Quaternion rot)
    {
        t.Car.transform.SetPositionAndRotation(spot, rot);
        // Moving the car doesn't stop it: without clearing both velocities it would carry its old
        // motion to the new spot.
        t.Body.velocity = Vector3.Zero;
        t.Body.angularVelocity = Vector3.Zero;
        t.Car.downforce = VehicleController.DefaultDownforce;
        t.Car.ResetDrivetrain();
    }

    /// <summary>Speed after two seconds of full throttle from where the car stands.</summary>
    static float PullAway(Track t)
    {
        DriverInputs.Throttle = 1f;
        t.Host.StepSeconds(2f);
        // Releases the shared throttle so it doesn't act on whatever is stepped next.
        DriverInputs.Throttle = 0f;
        return t.Car.speed;
    }

    [Theory]
    [InlineData(false)] // flat out in a high gear, mid-shift, steering and boosting, downforce up
    [InlineData(true)]  // reversing hard with the wheels on full lock
    public void A_reset_puts_the_car_at_rest_in_first_gear_idling_with_straight_wheels_and_nothing_left_over(bool reversing)
    {
        float fresh;
        // The reference run stands for 1.5 s first, as the reset car does below, so both pull away
        // from a settled car. It is disposed before the next track starts, since the runtime is
        // static.
        using (var t = new Track()) { t.Host.StepSeconds(1.5f); fresh = PullAway(t); }

        using (var t = new Track())
        {
            if (reversing)
            {
                DriverInputs.Brake = 1f;
                DriverInputs.Steering = -1f;
                t.Host.StepSeconds(3f);
                Assert.Equal(-1, t.Car.direction);
            }
            else
            {
                DriverInputs.Steering = 1f;
                t.AccelerateTo(60f);
                DriverInputs.Steering = 0.6f;
                DriverInputs.Throttle = 1f;
                DriverInputs.Boost = 2f;
                t.Car.nitrousActive = true;
                t.Car.downforce = 250f;
                int gear = t.Car.currentGear;
                t.Host.StepUntil(() => t.Car.currentGear > gear, 10 * 60, "a gear change"); // just changed up: the shift still under way
                Assert.True(t.Car.currentGear >= 1 && t.Car.engineRpm > 2000f, $"gear {t.Car.currentGear + 1} at {t.Car.engineRpm:F0} rpm");
            }
            // Makes sure there is steering left to clear; otherwise the zeros checked after the
            // reset would prove nothing.
            Assert.True(MathF.Abs(t.Car.steerInput) > 0.5f && MathF.Abs(t.Car.wheels[0].steerAngle) > 3f);

            var (spot, yaw) = TestTrackScene.Spot(0);
            var rot = MathUtil.Euler(0f, yaw, 0f);
            DriverInputs.Clear(); // the player lets go to press reset
            ResetAsTheGameDoes(t, spot, rot);

            // No frame has run since the reset, so these values must come from the reset itself
            // and not from settling later.
            Assert.Equal(1, t.Car.direction);
            Assert.Equal(0, t.Car.currentGear);
            Assert.Equal(t.Car.idleRpm, t.Car.engineRpm);
            Assert.Equal(0f, t.Car.steerInput);
            Assert.False(t.Car.nitrousActive || t.Car.isBoosting);
            Assert.All(t.Car.wheels, w => Assert.Equal((0f, 0f), (w.steerAngle, w.rollingSpeed)));

            // Time now runs, to show that no leftover shift, boost or steering comes back and
            // moves the car.
            t.Host.StepSeconds(1.5f);
            // Height is left out, because the car may settle onto its suspension.
            Assert.True(Vector3.Distance(new Vector3(spot.X, 0f, spot.Z), new Vector3(t.Position.X, 0f, t.Position.Z)) < 0.3f);
            Assert.True(MathUtil.Angle(rot, t.Body.rotation) < 2f);
            Assert.True(t.Car.speed < 1f);
            Assert.Equal((1, 0), (t.Car.direction, t.Car.currentGear));
            Assert.Equal(t.Car.idleRpm, t.Car.engineRpm, 0);
            Assert.Equal(15f, t.Car.downforce);
            Assert.All(t.Car.wheels, w => Assert.Equal(0f, w.steerAngle));

            // and it drives off as a car fresh on the track does
            Assert.Equal(fresh, PullAway(t), 0);
            // A steering remnant would show up as a sideways drift from the lane.
            Assert.InRange(t.Position.X, spot.X - 0.5f, spot.X + 0.5f);
        }
    }

    [Fact]
    public void The_visible_wheels_roll_with_the_car_and_the_front_ones_steer()
    {
        using var t = new Track();
        // Wheel 0 is at the front left and wheel 2 at the rear left.
        var fl = t.Car.wheels[0].model;
        var rl = t.Car.wheels[2].model;
        DriverInputs.Throttle = 1f;
        DriverInputs.Steering = 1f;
        t.Host.StepSeconds(0.5f);
        var spinBefore = t.Car.wheels[2].spinAngle;
        t.Host.Step(3);
        Assert.NotEqual(spinBefore, t.Car.wheels[2].spinAngle);

        // Rolling turns a wheel about its axle and leaves the axle's direction alone, so this
        // shows steering only. Steered right by an angle a, its Z is -sin a: -0.2 is about 11.5
        // degrees.
        var steerAxis = Vector3.Transform(Vector3.UnitX, fl.localRotation); // the axle's direction
        Assert.True(steerAxis.Z < -0.2f, $"front axle {steerAxis}: turned right");
        var rearAxis = Vector3.Transform(Vector3.UnitX, rl.localRotation);
        Assert.Equal(0f, rearAxis.Z, 3);
        Assert.True(fl.localPosition.Y < t.Car.wheels[0].mountPoint.Y, "hangs below its mount");
    }
}
