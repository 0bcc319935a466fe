/*
 * Puts a car through rotation zones, air control, stabilisation, nitrous and loop triggers and
 * checks the state they leave behind. All tests but the loop one start from Track, which builds
 * the FlipJump level and hands back a host that the caller must dispose. From there a test either
 * lets physics carry the car into a zone or calls the zone's OnTriggerEnter with the car's
 * collider. Tests that need undisturbed flight switch gravity off and lift the car 30 or 40 m
 * first. DriverInputs is static, so a test that presses a control clears it at its end.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Hud;
using Game.Level;
using Game.Stunts;
using TestSupport;
using VehicleKit;
using Xunit;

namespace Game.Tests;

/// <summary>The stunt components on a real car, on track built from level files.</summary>
public class StuntTests
{
    /// <summary>A scene with a track built from <paramref name="levelJson"/> and the first car of the game at its start.</summary>
    static (EngineHost host, VehicleController car, TrackLayout layout) Track(string levelJson)
    {
        // The scene callback fills these in; the compiler wants them assigned before they are read
        // after it.
        GameObject level = null, car = null;
        var host = EngineHost.WithScene(_ =>
        {
            Content.Templates.Register();
            level = LevelBuilder.Build(levelJson, "stunt-test.json");
            car = Content.Templates.Vehicle(0);
            var cam = new GameObject("Camera");
            cam.AddComponent<Engine.Rendering.Camera>();
            cam.AddComponent<ChaseCamera>();
        });
        var layout = level.GetComponent<LevelTrack>().layout;
        var spawn = level.GetComponent<LevelHandler>().vehicleSpawnPoint;
        // The spawn point belongs to the built level, so the car can be placed only once the scene
        // exists. The 30 frames that follow, half a second, let it settle before a test takes
        // over.
        car.transform.SetPositionAndRotation(spawn.position, spawn.rotation);
        host.Step(30);
        return (host, car.GetComponent<VehicleController>(), layout);
    }

    /// <summary>
    /// Sets the car moving at a given point of the track instead of driving it there. It sits 0.45
    /// m off the surface along the track's own up direction and moves along the track at kmh / 3.6
    /// m/s (90 km/h gives 25). Its spin is cleared so that no earlier motion carries over.
    /// </summary>
    static void Roll(VehicleController car, TrackLayout layout, float distance, float kmh)
    {
        var s = layout.At(distance);
        car.Rigid.position = s.position + s.up * 0.45f;
        car.Rigid.rotation = MathUtil.LookRotation(s.forward, s.up);
        car.Rigid.velocity = s.forward * (kmh / 3.6f);
        car.Rigid.angularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// The ramp runs from 80 m to 94 m and the gap from there to 110 m, so the zone at 95.5 m lies
    /// just past the lip, where the car has already left the ground.
    /// </summary>
    const string FlipJump = @"{ ""width"": 12, ""pieces"": [
        { ""type"": ""straight"", ""length"": 80 },
        { ""type"": ""jump"", ""length"": 14, ""height"": 4, ""gap"": 16, ""landing"": 30 },
        { ""type"": ""straight"", ""length"": 80 } ],
      ""zones"": [ { ""type"": ""rotation"", ""axis"": ""x"", ""at"": 95.5, ""height"": 1, ""value"": 420 } ] }";

    [Fact]
    public void A_rotation_zone_flips_the_car_through_a_full_turn_and_it_lands_on_its_wheels_beyond_the_gap()
    {
        var (host, car, layout) = Track(FlipJump);
        using var _ = host;
        var stunt = car.GetComponent<CarstuntHandler>();
        var cam = EngineHost.FindComponent<ChaseCamera>();
        // This spec repeats the jump in FlipJump and must change with it, because the take-off
        // speed is worked out from these sizes. Starting at 40 m leaves 40 m of straight before
        // the ramp.
        Roll(car, layout, 40f, TrackLayout.JumpSpeed(new PieceSpec { length = 14, height = 4, gap = 16, landing = 30 }));
        DriverInputs.Throttle = 1f;
        host.StepUntil(() => stunt.stuntrotationangle == StuntRotationAxis.X, 300, "the zone");
        Assert.Equal(StuntCameraAngle.X, cam.stuntAngle);
        float lowestUp = 1f;
        host.StepUntil(() =>
        {
            // Taken before the exit condition, so the frame that ends the turn counts too. up.Y is
            // 1 upright and -1 inverted; below -0.9 is within about 26 degrees of fully upside
            // down.
            lowestUp = MathF.Min(lowestUp, car.transform.up.Y);
            return stunt.stuntrotationangle == StuntRotationAxis.None;
        }, 200, "the turn's end");
        Assert.True(lowestUp < -0.9f, $"never upside down (lowest up {lowestUp:0.00})");
        Assert.Equal(StuntCameraAngle.None, cam.stuntAngle);
        Assert.Equal(0f, stunt.Targetangle);
        DriverInputs.Throttle = 0f;
        host.StepUntil(() => car.isGrounded, 200, "touch-down");
        host.StepSeconds(1.5f);
        Assert.True(car.transform.up.Y > 0.9f, $"landed on its wheels (up {car.transform.up})");
        Assert.True(car.FrontLeftWheelGrounded && car.RearRightWheelGrounded);
        int i = layout.Nearest(car.transform.position);
        // Measured along the track through the nearest sample: 80 + 14 + 16 = 110 m is where the
        // gap ends, so anything less means the car fell short.
        Assert.True(layout.samples[i].distance > 80f + 14f + 16f, $"landed before the far side ({layout.samples[i].distance:0} m)");
        DriverInputs.Clear();
    }

    [Theory]
    [InlineData(true, true, true, StuntRotationAxis.X)]
    [InlineData(false, true, true, StuntRotationAxis.Y)]
    [InlineData(false, false, true, StuntRotationAxis.Z)]
    [InlineData(false, false, false, StuntRotationAxis.None)]
    public void X_wins_over_Y_and_Y_over_Z_and_a_zone_without_an_axis_does_nothing(bool x, bool y, bool z, StuntRotationAxis expected)
    {
        var (host, car, _) = Track(FlipJump);
        using var _h = host;
        var zone = new GameObject("Zone") { tag = "stuntrotation" };
        var apply = zone.AddComponent<StuntApplyier>();
        apply.X = x; apply.Y = y; apply.Z = z;
        // Called directly, so the result depends on the flags and the tag, not on physics finding
        // a contact.
        apply.OnTriggerEnter(car.GetComponent<Collider>());
        Assert.Equal(expected, car.GetComponent<CarstuntHandler>().stuntrotationangle);

        zone.tag = "Untagged"; // the zone's own tag must be "stuntrotation"
        var other = car.GetComponent<CarstuntHandler>();
        // Drops the axis set by the first half; if it stayed, a refused trigger would look the
        // same as an accepted one.
        other.stuntrotationangle = StuntRotationAxis.None;
        apply.OnTriggerEnter(car.GetComponent<Collider>());
        Assert.Equal(StuntRotationAxis.None, other.stuntrotationangle);
    }

    [Fact]
    public void A_turn_continues_from_its_angle_through_a_second_zone_and_Z_keeps_the_take_off_spin()
    {
        var (host, car, _) = Track(FlipJump);
        using var _h = host;
        var stunt = car.GetComponent<CarstuntHandler>();
        // Without gravity and 30 m up, the car cannot touch down and disturb the turn being
        // measured.
        car.Rigid.useGravity = false;
        car.Rigid.position += Vector3.UnitY * 30f;
        stunt.Set_Statustantrotation(Quaternion.Identity, StuntRotationAxis.X, 300f);
        host.Step(20);
        float turned = stunt.Targetangle;
        // At 1/60 s a frame, one physics step turns 5 degrees, so the range allows 15 to 18
        // physics steps within the 20 frames.
        Assert.InRange(turned, 75f, 90f);                  // each physics step turns by the frame's real time x 300
        Assert.Equal(Vector3.Zero, car.Rigid.angularVelocity);
        stunt.Set_Statustantrotation(Quaternion.Identity, StuntRotationAxis.Z, 300f);
        // Set after the switch to Z, so it stands for spin the car already has. The X turn above
        // left exactly zero; here more than 1 of the 1.5 rad/s must survive a frame.
        car.Rigid.angularVelocity = new Vector3(0f, 0f, 1.5f);
        host.Step();
        Assert.True(stunt.Targetangle > turned, "the angle was reset");
        Assert.True(car.Rigid.angularVelocity.Length() > 1f, "a roll clears the take-off spin");
        host.StepUntil(() => stunt.stuntrotationangle == StuntRotationAxis.None, 120);
        // Euler angles wrap, so a car one degree short of level may read 359; both ends of the
        // circle are accepted.
        Assert.True(MathF.Abs(MathUtil.ToEuler(car.Rigid.rotation).Z) < 2f || MathF.Abs(MathUtil.ToEuler(car.Rigid.rotation).Z - 360f) < 2f);
    }

    [Fact]
    public void Stabilisation_brings_a_nose_down_car_towards_its_target_without_overshooting()
    {
        var (host, car, _) = Track(FlipJump);
        using var _h = host;
        car.Rigid.useGravity = false;
        car.Rigid.position += Vector3.UnitY * 30f;
        car.Rigid.rotation = MathUtil.Euler(30f, 0f, 0f);
        var air = car.GetComponent<AirStabiity>();
        air.Set_StatusrotationAngle(0f, RotationAxis.X);
        float last = 30f;
        for (int f = 0; f < 120; f++)
        {
            host.Step();
            float pitch = MathUtil.ToEuler(car.Rigid.rotation).X;
            // Maps the wrapped angle to a signed one: 359.7 becomes -0.3, a slight overshoot
            // instead of a huge pitch.
            if (pitch > 180f) pitch -= 360f;
            // The pitch may never grow between frames beyond rounding, nor pass the 0 degree
            // target by half a degree.
            Assert.True(pitch <= last + 0.01f && pitch > -0.5f, $"frame {f}: pitch {pitch} after {last}");
            // The first frame should cover 30 x 3 / 60 = 1.5 degrees, give or take a fifth: 1.2 to
            // 1.8.
            if (f == 0) Assert.InRange(30f - pitch, 30f * 3f / 60f * 0.8f, 30f * 3f / 60f * 1.2f); // 3 x frame time of the way
            last = pitch;
        }
        // Closing a twentieth of the remainder each frame would leave about 0.06 degrees after 120
        // frames, so 5 is a loose limit.
        Assert.True(last < 5f);
        var zone = new GameObject("Off") { tag = "Airstableoff" };
        zone.AddComponent<SetRotationAngle>().OnTriggerEnter(car.GetComponent<Collider>());
        Assert.Equal(RotationAxis.None, air.Axis);
    }

    [Fact]
    public void Air_control_shifts_the_body_a_fifth_of_a_metre_a_step_at_full_left_while_flying_high()
    {
        var (host, car, _) = Track(FlipJump);
        using var _h = host;
        car.Rigid.useGravity = false;
        car.Rigid.position += Vector3.UnitY * 40f;
        car.Rigid.velocity = Vector3.Zero;
        host.Step(3);
        var body = car.transform.Find("Body");
        DriverInputs.Steering = -1f;
        host.Step(30); // the car's steering input follows the key within a few frames
        // Taken relative to the car, so any drift of the car itself drops out of the measurement.
        float z0 = body.position.Z - car.transform.position.Z;
        float t0 = Time.fixedTime;
        host.Step(10);
        // Ten frames need not be ten physics steps, so the steps are counted from the physics
        // clock. If 8 ran, the body should have moved 1.6 m, within 5 cm.
        float steps = (Time.fixedTime - t0) / Time.fixedDeltaTime;
        float moved = body.position.Z - car.transform.position.Z - z0;
        Assert.InRange(moved, 0.2f * steps - 0.05f, 0.2f * steps + 0.05f);
        DriverInputs.Clear();
    }

    [Fact]
    public void A_loops_entry_and_exit_switch_their_objects_and_one_in_both_lists_ends_as_the_trigger_says()
    {
        using var host = EngineHost.WithScene(_ => { });
        var player = new GameObject("Car") { tag = "Player" };
        var collider = player.AddComponent<BoxCollider>();
        GameObject Obj(string name, bool on) { var o = new GameObject(name); o.SetActive(on); return o; }
        var lights = Obj("Lights", false);
        var plain = Obj("Plain", true);
        var both = Obj("Both", true);
        var entry = new GameObject("Entry") { tag = "start_stunt" }.AddComponent<Circularstunt>();
        var exit = new GameObject("Exit") { tag = "End_stunt" }.AddComponent<Circularstunt>();
        foreach (var t in new[] { entry, exit })
        {
            // Both triggers get the same lists, so only their tags decide which way the objects
            // switch.
            t.objecton.AddRange(new[] { lights, both });
            t.objectoff.AddRange(new[] { plain, both });
        }
        entry.OnTriggerEnter(collider);
        // The object in both lists stays on at the entry and goes off at the exit, so objecton has
        // the last word in either direction.
        Assert.Equal((true, false, true), (lights.activeSelf, plain.activeSelf, both.activeSelf));
        exit.OnTriggerEnter(collider);
        Assert.Equal((false, true, false), (lights.activeSelf, plain.activeSelf, both.activeSelf));
        exit.OnTriggerEnter(collider); // the exit again, without the entry: the same switch
        Assert.Equal((false, true, false), (lights.activeSelf, plain.activeSelf, both.activeSelf));
    }

    [Fact]
    public void A_nitrous_zone_while_reversing_leaves_the_boost_off_but_the_throttle_on()
    {
        var (host, car, _) = Track(FlipJump);
        using var _h = host;
        var hud = new GameObject("HUD").AddComponent<HUDListner>();
        host.Step();
        DriverInputs.Brake = 1f;
        host.StepUntil(() => car.direction == -1, 600, "reverse");
        DriverInputs.Brake = 0f;
        var nos = new GameObject("Nos") { tag = "Nos" }.AddComponent<Nos>();
        nos.OnTriggerEnter(car.GetComponent<Collider>());
        Assert.False(car.nitrousActive);
        Assert.Equal(0f, HUDListner.Boostinput);
        // No test input presses the throttle here, so this 1 comes from the zone, even though the
        // boost was refused.
        Assert.Equal(1f, HUDListner.Throtle);
        DriverInputs.Clear();
    }

    [Theory]
    [InlineData(0.3f, 0f)]      // exactly 0.3 s in the air: nothing yet
    [InlineData(0.31f, 2f)]     // past it: twice the car's weight more
    public void Long_jumps_are_pulled_down_after_three_tenths_of_a_second(float airTime, float extraG)
    {
        var (host, car, _) = Track(FlipJump);
        using var _h = host;
        car.Rigid.useGravity = false;
        car.Rigid.position += Vector3.UnitY * 40f;
        car.Rigid.velocity = Vector3.Zero;
        host.Step(3);
        var grip = car.GetComponent<HandleTyreGrip>();
        // Cleared again because the three settling frames may have changed it, and the assertion
        // reads the velocity as the gain of one step.
        car.Rigid.velocity = Vector3.Zero;
        grip.airTime = airTime;
        Runtime.Frame(Time.fixedDeltaTime); // exactly one physics step, before the frame's own step counts the air time on
        // Gravity is off, so only the extra pull shows. With a 0.02 s step, twice the weight gives
        // about -0.39 m/s, far outside the 0.02 tolerance around the other case's zero.
        float expected = -9.81f * extraG * Time.fixedDeltaTime;
        Assert.InRange(car.Rigid.velocity.Y, expected - 0.02f, expected + 0.02f);
    }
}
