/*
 * Stands each body style on the test track, compares collider, wheels and visible shell with one
 * another, then drives it round the loop; a second test compares cornering on two tyre grips.
 * Styles supplies the cases and ShellBounds the measured shell. The controls are static values on
 * DriverInputs that hold until the next write, so the tests set the throttle back to 0 when the
 * car should coast.
 */
using System.Numerics;
using Sandbox.TestTrack;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using VehicleKit;
using Xunit;

namespace VehicleKit.Tests;

/// <summary>Every body style of the factory, as a car on the test track.</summary>
public class BodyStyleTests
{
    /// <summary>
    /// A value added to VehicleShape becomes a test case without an edit here, so ChassisPlan.For
    /// must know it too.
    /// </summary>
    public static IEnumerable<object[]> Styles() => Enum.GetValues<VehicleShape>().Select(s => new object[] { s });

    /// <summary>The visible shell's bounds in the car's own frame.</summary>
    static Bounds ShellBounds(VehicleController car)
    {
        var body = car.transform.Find("Body");
        Assert.NotNull(body);
        var renderers = body.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        // Starts inside out, so the first renderer replaces both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            Assert.True(r.mesh.TriangleCount > 0);
            var b = r.mesh.bounds;
            // Adds only the part's local position, so the result is in the car's frame as long as
            // the parts sit directly under an unmoved Body, unrotated and unscaled.
            min = Vector3.Min(min, b.min + r.transform.localPosition);
            max = Vector3.Max(max, b.max + r.transform.localPosition);
        }
        return Bounds.MinMax(min, max);
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Each_style_stands_on_its_four_wheels_inside_its_shell_and_goes_round_the_loop(VehicleShape shape)
    {
        using var t = new Track(new VehicleLook { shape = shape });
        var plan = ChassisPlan.For(shape);
        t.Host.StepSeconds(1f);
        Assert.True(t.Car.wheels.All(w => w.isGrounded), "all four wheels on the road");
        Assert.True(t.Up.Y > 0.999f, $"level (up {t.Up})");
        Assert.InRange(t.Position.Y, -0.05f, 0.08f); // the origin on the road between the wheels

        // the collider inside the visible body, clear of the road; the wheels under it
        var shell = ShellBounds(t.Car);
        var box = t.Car.GetComponent<BoxCollider>();
        var lo = box.center - box.size / 2f;
        var hi = box.center + box.size / 2f;
        Assert.True(lo.X >= shell.min.X && hi.X <= shell.max.X && lo.Z >= shell.min.Z && hi.Z <= shell.max.Z, $"collider {lo}..{hi} outside the shell {shell.min}..{shell.max}");
        Assert.True(hi.Y <= shell.max.Y && lo.Y > 0.25f, $"collider {lo.Y:F2}..{hi.Y:F2} against a shell up to {shell.max.Y:F2}");
        Assert.InRange(shell.max.Z - shell.min.Z, plan.length - 0.2f, plan.length + 0.2f);
        foreach (var w in t.Car.wheels)
        {
            // Mount plus half the tyre's width is its outer face, which may pass the shell by 5 cm
            // at most. Abs folds the left wheels onto the right side.
            Assert.InRange(MathF.Abs(w.mountPoint.X) + plan.wheelWidth / 2f, 0.6f, shell.max.X + 0.05f);
            Assert.InRange(w.mountPoint.Z, shell.min.Z + w.radius, shell.max.Z - w.radius);
        }

        t.Place(2);
        DriverInputs.Throttle = 1f;
        t.Host.StepUntil(() => t.Car.speed >= TestTrackScene.LoopEntrySpeed, 20 * 60, "entry speed");
        DriverInputs.Throttle = 0f;
        bool invertedOnWheels = false;
        t.Host.StepUntil(() =>
        {
            // The condition runs before each frame, so it also samples: one frame within about 26
            // degrees of upside down, on the wheels, sets the flag for good.
            invertedOnWheels |= t.Up.Y < -0.9f && t.Car.isGrounded;
            return t.Position.Z > TestTrackScene.LoopEntry.Z + 25f;
        }, 20 * 60, "out of the loop");
        t.Host.StepSeconds(1f);
        Assert.True(invertedOnWheels, "upside down at the top with its wheels on the track");
        Assert.True(t.Up.Y > 0.97f && t.Car.wheels.All(w => w.isGrounded), "back on its four wheels");
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public void Grippier_tyres_corner_harder()
    {
        float Cornering(float grip)
        {
            using var t = new Track();
            t.Car.tireGrip = grip;
            t.Place(3);
            DriverInputs.Steering = -1f;
            // Direction of travel, not of the nose, so a sliding car isn't credited with extra
            // turning.
            float PathHeading() => MathF.Atan2(t.Body.velocity.X, t.Body.velocity.Z);
            float turned = 0f, last = 0f, speed = 0f;
            for (int i = 0; i < 8 * 60; i++)
            {
                DriverInputs.Throttle = t.Car.speed < 60f ? 1f : 0f; // round and round at 60 km/h on full lock
                t.Host.Step();
                if (i >= 6 * 60)
                {
                    // Wrapped in degrees, so a step from 179 to -179 counts as 2 and not 358.
                    turned += MathF.Abs(MathUtil.WrapSigned((PathHeading() - last) * MathUtil.Rad2Deg)) * MathUtil.Deg2Rad;
                    speed += t.Body.velocity.Length();
                }
                last = PathHeading();
            }
            // Two seconds are measured: 3 rad turned at a mean 8 m/s gives 1.5 * 8 / 9.81, about
            // 1.2 g.
            return turned / 2f * (speed / (2 * 60)) / 9.81f; // how fast the path turns times the speed: sideways acceleration in g
        }
        float low = Cornering(0.9f), high = Cornering(1.1f);
        Assert.True(high > low * 1.1f, $"{low:F2} g on 0.9 grip, {high:F2} g on 1.1");
    }
}
