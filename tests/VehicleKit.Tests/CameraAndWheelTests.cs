/*
 * Checks the chase camera against the moving car, and the on-screen steering wheel against
 * simulated pointer input. The camera tests compare the transforms of MainCamera and the car after
 * each frame; two of them call Runtime.Frame with their own frame time, because the host's Step is
 * fixed at 1/60 s. The wheel test needs no car: it builds a canvas in an empty scene and reads the
 * outcome from the static DriverInputs.Steering.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using VehicleKit;
using Xunit;

namespace VehicleKit.Tests;

public class ChaseCameraTests
{
    static Vector3 Fwd(Transform t) => Vector3.Transform(Vector3.UnitZ, t.rotation);

    [Fact]
    public void It_sits_behind_the_car_and_holds_a_world_squared_view_while_a_stunt_turns_the_car()
    {
        using var t = new Track();
        var cam = GameObject.Find("MainCamera").GetComponent<ChaseCamera>();
        // The car must not face world +Z here: the squared view looks along +Z, so only a turned
        // car can tell it from the following view.
        t.Car.GetComponent<VehicleKit.KeyboardDriver>().Place(new Vector3(0, 0.3f, 0), 90f); // facing world +X
        t.Host.StepSeconds(2f);
        var car = t.Car.transform;
        Assert.True(Vector3.Dot(Fwd(cam.transform), Fwd(car)) > 0.95f, "looking where the car looks");
        // Projected on the car's forward axis, so a positive value means the camera is behind.
        Assert.InRange(Vector3.Dot(car.position - cam.transform.position, Fwd(car)), cam.distance - 1f, cam.distance + 1f);

        cam.stuntAngle = StuntCameraAngle.X;
        // the stunt code drives the car round; the view doesn't follow
        for (int i = 0; i < 30; i++)
        {
            // Concatenate applies the pitch first and the yaw second, so the car flips about its
            // own axle. At 12 degrees a frame the last of the 30 frames stands at 348.
            t.Car.transform.rotation = Quaternion.Concatenate(MathUtil.Euler(i * 12f, 0f, 0f), MathUtil.Euler(0f, 90f, 0f));
            t.Host.Step();
            Assert.True(Vector3.Dot(Fwd(cam.transform), Vector3.UnitZ) > 0.999f, $"frame {i}: squared to the world");
            var behind = car.position - cam.transform.position;
            Assert.InRange(behind.Z, cam.distance - 0.5f, cam.distance + 1.5f);
            Assert.InRange(-behind.Y, cam.height - 0.5f, cam.height + 0.5f);
        }

        cam.stuntAngle = StuntCameraAngle.None;
        // Levelled again before the wait, since the last flip frame left the nose 12 degrees short
        // of a full turn.
        t.Car.transform.rotation = MathUtil.Euler(0f, 90f, 0f);
        t.Host.StepSeconds(2f);
        Assert.True(Vector3.Dot(Fwd(cam.transform), Fwd(car)) > 0.95f, "and back behind it afterwards");
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Through_the_loop_and_out_of_it_the_view_keeps_within_20_degrees_of_the_cars_own_up(float frame)
    {
        using var t = new Track();
        t.Place(2);
        var cam = GameObject.Find("MainCamera").transform;
        DriverInputs.Throttle = 1f;
        t.Host.StepUntil(() => t.Car.speed >= Sandbox.TestTrack.TestTrackScene.LoopEntrySpeed, 20 * 60, "entry speed");
        DriverInputs.Throttle = 0f;
        var entry = Sandbox.TestTrack.TestTrackScene.LoopEntry;
        t.Host.StepUntil(() => t.Position.Z > entry.Z - 5f, 20 * 60, "the loop");
        float worst = 0f;
        bool upsideDown = false;
        for (int i = 0; i < (int)(8f / frame) && !(upsideDown && t.Position.Z > entry.Z + 40f); i++)
        {
            // The run-up above went at the host's 1/60 s; only the loop itself is stepped at the
            // rate under test.
            Runtime.Frame(frame);
            var carUp = Vector3.Transform(Vector3.UnitY, t.Car.transform.rotation);
            var camUp = Vector3.Transform(Vector3.UnitY, cam.rotation);
            // Keeps the worst frame, so a brief swing at the top fails the test even if the view
            // recovers by the exit.
            worst = MathF.Max(worst, MathUtil.Angle(carUp, camUp));
            upsideDown |= carUp.Y < -0.9f;
        }
        Assert.True(upsideDown, "over the top of the loop");
        Assert.True(t.Position.Z > entry.Z + 30f, "and out of it");
        Assert.True(worst < 20f, $"the view's up strayed {worst:F0} degrees from the car's");
    }

    /// <summary>
    /// Physics runs at 50 steps a second, so these rates give frames with no step, one step or two;
    /// 47 is just off the physics rate and has an occasional double step.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 47f)]
    public void At_any_frame_rate_the_drawn_car_and_the_camera_move_smoothly(float frame)
    {
        using var t = new Track();
        t.AccelerateTo(90f);
        DriverInputs.Throttle = 1f;
        var cam = GameObject.Find("MainCamera").transform;
        var car = t.Car.transform;
        Vector3 lastCar = car.position, lastOffset = cam.position - car.position;
        for (int i = 0; i < (int)(2f / frame); i++)
        {
            Runtime.Frame(frame);
            float v = t.Body.velocity.Length();
            float moved = Vector3.Distance(car.position, lastCar);
            var offset = cam.position - car.position;
            // At 144 frames a second, a car drawn only at its physics poses would stand still in
            // some frames and move at 2.88 times its speed in others.
            Assert.InRange(moved / frame, v * 0.85f, v * 1.15f);          // no stutter between physics steps
            Assert.True(Vector3.Distance(offset, lastOffset) < 0.02f, $"frame {i}: the camera jumped {Vector3.Distance(offset, lastOffset):F3} m");
            lastCar = car.position;
            lastOffset = offset;
        }
    }
}

public class SteeringWheelTests
{
    [Fact]
    public void Dragging_the_wheel_round_steers_and_letting_go_returns_it_to_the_middle()
    {
        SteeringWheel wheel = null;
        // The inputs are static and outlive a host, so values left by an earlier test are cleared
        // first.
        DriverInputs.Clear();
        using var host = EngineHost.WithScene(_ =>
        {
            var canvas = UIFactory.Canvas("Hud");
            wheel = SteeringWheel.Create(canvas, new Vector2(0f, 0f), new Vector2(300f, 300f), 360f);
        });
        host.Step();
        var centre = UITest.ScreenCenter(wheel.gameObject);
        Assert.True(UITest.IsPressable(wheel.gameObject));

        // Screen Y grows downwards, so a negative offset is above the centre.
        UITest.PressAt(centre + new Vector2(0f, -150f));        // grab it at the top
        UITest.DragTo(centre + new Vector2(106f, -106f));
        UITest.DragTo(centre + new Vector2(150f, 0f));           // a quarter turn to the right
        host.Step();
        Assert.Equal(90f, wheel.wheelAngle, 1);
        Assert.Equal(90f / wheel.maximumSteeringAngle, DriverInputs.Steering, 3);

        // Three more quarter turns bring the drag to 360 degrees in all. Each move stays under
        // half a turn, which keeps its direction unambiguous.
        UITest.DragTo(centre + new Vector2(0f, 150f));           // on past the bottom and round: held at full lock
        UITest.DragTo(centre + new Vector2(-150f, 0f));
        UITest.DragTo(centre + new Vector2(0f, -150f));
        host.Step();
        Assert.Equal(1f, DriverInputs.Steering);

        UITest.ReleaseAt(centre + new Vector2(0f, -150f));
        host.StepSeconds(1f);
        Assert.Equal(0f, DriverInputs.Steering);

        UITest.PressAt(centre + new Vector2(0f, -150f));
        UITest.DragTo(centre + new Vector2(-150f, 0f));          // a quarter turn left
        host.Step();
        // A quarter turn gives 90 / maximumSteeringAngle, so this holds only while that maximum is
        // below 225 degrees.
        Assert.True(DriverInputs.Steering < -0.4f);
        UITest.ReleaseAt(centre);

        // hidden, it leaves the steering to the other controls
        wheel.gameObject.SetActive(false);
        // Written after the wheel is hidden; a wheel that still wrote its own angle would replace
        // this 1 within the five frames.
        DriverInputs.Steering = 1f;
        host.Step(5);
        Assert.Equal(1f, DriverInputs.Steering);
        Assert.Empty(host.Errors);
    }
}
