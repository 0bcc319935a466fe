using System.Numerics;
using Engine;
using Game.Common;
using Game.Level;
using TestSupport;
using Xunit;
using Xunit.Abstractions;
using static Game.Tests.LevelRunTests;

namespace Game.Tests;

/// <summary>
/// The car on keys, driven as a player does: a scripted driver that only presses and lets go of
/// the arrow keys (held through a bend, tapped to correct on a straight) and the gas.
/// </summary>
public class KeySteeringTests
{
    readonly ITestOutputHelper output;
    public KeySteeringTests(ITestOutputHelper output) => this.output = output;

    /// <summary>One frame of the key driver: steer keys from where the road goes a little ahead, gas to hold <paramref name="kmh"/>.</summary>
    static void DriveKeys(TrackLayout track, ref int near, float kmh, float lookAhead, float deadBand)
    {
        var car = Car.transform;
        near = track.Nearest(car.position, near);
        var here = track.samples[near];
        var ahead = track.At(here.distance + lookAhead);
        var to = ahead.position - car.position;
        var fwd = car.forward;
        float side = Vector3.Dot(Vector3.Cross(fwd, to), here.up); // > 0: the road goes off to the right
        float angle = MathF.Atan2(side, Vector3.Dot(fwd, to)) * MathUtil.Rad2Deg;
        Input.SetKey(Key.D, angle > deadBand);
        Input.SetKey(Key.A, angle < -deadBand);
        Input.SetKey(Key.W, Car.speed < kmh);
        Input.SetKey(Key.S, Car.speed > kmh + 10f && Car.direction >= 0);
    }

    static void LetGo()
    {
        foreach (var k in new[] { Key.A, Key.D, Key.W, Key.S }) Input.ReleaseKey(k);
    }

    [Fact]
    public void At_30_kmh_tapped_keys_hold_a_straight_line_without_weaving()
    {
        using var game = Play(0);
        var track = Layout;
        Place(10f, 30f);
        // knocked off line: 2 m to the side, nosing 10 degrees away from the road
        var s0 = track.At(10f);
        Car.transform.SetPositionAndRotation(Car.transform.position + s0.right * 2f, MathUtil.LookRotation(Vector3.Transform(s0.forward, Quaternion.CreateFromAxisAngle(s0.up, 10f * MathUtil.Deg2Rad)), s0.up));
        Car.Rigid.velocity = Car.transform.forward * (30f / 3.6f);
        game.Step(2);
        int near = -1;
        float worst = 0f, worstYaw = 0f;
        for (int f = 0; f < 60 * 9; f++)
        {
            DriveKeys(track, ref near, 30f, 10f, 1.5f);
            game.Step();
            if (f < 150) continue; // back on the line
            var s = track.samples[track.Nearest(Car.transform.position, near)];
            if (s.distance > 112f) break;
            worst = MathF.Max(worst, MathF.Abs(Vector3.Dot(Car.transform.position - s.position, s.right)));
            worstYaw = MathF.Max(worstYaw, MathF.Abs(Vector3.Dot(Car.Rigid.angularVelocity, s.up)) * MathUtil.Rad2Deg);
        }
        LetGo();
        output.WriteLine($"off the centre line at most {worst:0.00} m, turning at most {worstYaw:0} deg/s");
        Assert.True(worst < 1.0f, $"the car wandered {worst:0.00} m off the line");
        Assert.True(worstYaw < 25f, $"the car darted at {worstYaw:0} deg/s");   // a tap corrects, it does not swing the nose
    }

    [Fact]
    public void Held_keys_take_the_first_levels_bends_at_the_speed_the_level_allows_without_leaving_the_road()
    {
        using var game = Play(0);
        var track = Layout;
        var rough = EngineHost.FindComponent<RoughGround>();
        Place(100f, 60f);
        game.Step(10);
        int near = -1, offRoadFrames = 0;
        float slowest = float.MaxValue, worst = 0f, slowAt = 0f;
        for (int f = 0; f < 60 * 40; f++)
        {
            var s = track.samples[near < 0 ? track.Nearest(Car.transform.position) : near];
            // what the road allows here and over the next stretch, as a player reads the bend coming
            float want = MathF.Min(MathF.Min(track.At(s.distance + 15f).speed, track.At(s.distance + 30f).speed), s.speed);
            DriveKeys(track, ref near, want, 8f, 2f);
            game.Step();
            s = track.samples[near];
            if (s.distance > 640f) break;
            if (rough.OffRoad > 0f && offRoadFrames++ % 20 == 0) output.WriteLine($"off the road at {s.distance:0} m, {Car.speed:0} km/h (level {s.speed:0}), {Vector3.Dot(Car.transform.position - s.position, s.right):0.0} m across");
            worst = MathF.Max(worst, MathF.Abs(Vector3.Dot(Car.transform.position - s.position, s.right)));
            // in the bends (where the level asks for less than its straights): kept up with what it allows
            if (s.distance > 130f && s.speed < 100f && Car.speed / s.speed < slowest) { slowest = Car.speed / s.speed; slowAt = s.distance; }
        }
        LetGo();
        output.WriteLine($"off the line at most {worst:0.0} m, slowest {slowest:P0} of the level's speed (at {slowAt:0} m), {offRoadFrames} frames off the road");
        Assert.True(track.samples[near].distance > 640f, $"the car only got to {track.samples[near].distance:0} m");
        Assert.Equal(0, offRoadFrames);
        Assert.True(slowest > 0.85f, $"down to {slowest:P0} of the level's speed at {slowAt:0} m");
        Assert.True(worst < 3f, $"{worst:0.0} m off the centre line");
        Assert.Empty(game.Errors);
    }
}
