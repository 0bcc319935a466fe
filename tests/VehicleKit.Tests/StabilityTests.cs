using System.Numerics;
using Sandbox.TestTrack;
using Engine;
using VehicleKit;
using Xunit;

namespace VehicleKit.Tests;

public class StabilityTests
{
    /// <summary>What a run leaves behind, compared between two runs with the same inputs.</summary>
    sealed record Run(Vector3 Position, Quaternion Rotation, Vector3 Velocity, double Trace, int Resets);

    /// <summary>
    /// Ten simulated minutes of a driver mashing the HUD's buttons at random, all over the track. A car
    /// that ends on its roof is put back on the start as the reset button would. Every step the car
    /// must be somewhere sensible: inside the walls, above the ground, not spinning like a top.
    /// </summary>
    static Run RandomDrive(int seed, float minutes)
    {
        using var t = new Track();
        var rng = new Random(seed);
        int frames = (int)(minutes * 60f * 60f);
        int nextChange = 0, upsideDown = 0, resets = 0;
        double trace = 0;
        for (int f = 0; f < frames; f++)
        {
            if (f == nextChange)
            {
                DriverInputs.Throttle = rng.NextDouble() < 0.65 ? 1f : 0f;
                DriverInputs.Brake = rng.NextDouble() < 0.2 ? 1f : 0f;
                DriverInputs.Steering = rng.Next(3) - 1;
                DriverInputs.Boost = rng.NextDouble() < 0.15 ? 2f : 0f;
                t.Car.nitrousActive = DriverInputs.Boost > 0f;
                nextChange = f + 20 + rng.Next(120);
                if (rng.NextDouble() < 0.03) t.Place(rng.Next(4)); // now and then a jump to another lane
            }
            t.Host.Step();

            var p = t.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"frame {f}: position {p}");
            Assert.True(p.X > TestTrackScene.WallMinX && p.X < TestTrackScene.WallMaxX && p.Z > TestTrackScene.WallMinZ && p.Z < TestTrackScene.WallMaxZ, $"frame {f}: through a wall at {p}");
            Assert.True(p.Y > -0.45f, $"frame {f}: sunk into the ground at {p}");
            Assert.True(t.Body.angularVelocity.Length() < 15f, $"frame {f}: spinning at {t.Body.angularVelocity.Length():F1} rad/s");
            Assert.True(t.Car.speed < t.Car.maxSpeed + t.Car.nitrousTopSpeedBonus + 40f, $"frame {f}: {t.Car.speed:F0} km/h");
            trace += p.X * 1e-3 + p.Y + p.Z * 1e-3;

            upsideDown = t.Up.Y < 0.3f && t.Car.speed < 10f ? upsideDown + 1 : 0;
            if (upsideDown > 180) { t.Place(0); resets++; upsideDown = 0; }
        }
        Assert.Empty(t.Host.Errors);
        return new Run(t.Position, t.Body.rotation, t.Body.velocity, trace, resets);
    }

    [Fact]
    public void Ten_minutes_of_random_driving_stay_sane_and_the_same_inputs_give_the_same_drive()
    {
        var first = RandomDrive(20260101, 10f);
        var second = RandomDrive(20260101, 10f);
        Assert.Equal(first, second);
        Assert.True(first.Resets < 40, $"{first.Resets} resets: the car keeps ending on its roof");
    }

    [Fact]
    public void A_parked_car_stands_still_on_its_springs_and_drives_off_again()
    {
        using var t = new Track();
        DriverInputs.Throttle = 1f;
        DriverInputs.Steering = 1f;
        t.Host.StepSeconds(3f);
        DriverInputs.Throttle = 0f;
        DriverInputs.Steering = 0f;
        DriverInputs.Brake = 1f;
        t.Host.StepUntil(() => t.Car.forwardSpeed < 1f, 600);
        DriverInputs.Brake = 0f;
        t.Host.StepSeconds(2f);

        var p = t.Position; var r = t.Body.rotation;
        var drawn = t.Car.transform.position;
        t.Host.StepSeconds(3f);
        Assert.True(Vector3.Distance(p, t.Position) < 0.001f, $"crept {Vector3.Distance(p, t.Position) * 1000:F2} mm");
        Assert.True(MathUtil.Angle(r, t.Body.rotation) < 0.05f);
        Assert.True(Vector3.Distance(drawn, t.Car.transform.position) < 0.001f);
        Assert.True(t.Car.speed < 0.5f, $"{t.Car.speed:F2} km/h");
        Assert.True(t.Car.isGrounded);

        DriverInputs.Throttle = 1f;
        t.Host.StepSeconds(1f);
        Assert.True(t.Car.speed > 15f);
    }
}
