using System.Numerics;
using Engine;
using Game.Common;
using TestSupport;
using VehicleKit;
using Xunit;
using static Game.Tests.LevelRunTests;

namespace Game.Tests;

/// <summary>What the player sees around the car on a real level: its shadow, the chase camera's view, the ground off the road.</summary>
public class LooksTests
{
    [Fact]
    public void The_shadow_lies_under_the_car_and_shrinks_and_fades_as_the_car_rises()
    {
        using var game = Play(0);
        game.Step(30);
        var shadow = Car.GetComponent<CarShadow>();
        Assert.NotNull(shadow);
        Assert.True(shadow.Height < 0.5f, $"height {shadow.Height}");
        float onGround = shadow.Darkness;
        Assert.True(onGround > 0.4f, $"darkness {onGround}");
        var below = Car.transform.position;
        Assert.True(Vector2.Distance(new(below.X, below.Z), new(shadow.Position.X, shadow.Position.Z)) < 0.5f);
        Assert.True(MathF.Abs(shadow.Position.Y - below.Y) < 0.5f);

        // held in the air: the patch stays on the road below, smaller and fainter the higher the car
        Car.Rigid.isKinematic = true;
        float lastDark = onGround, lastScale = shadow.Scale;
        foreach (float up in new[] { 3f, 6f, 9f })
        {
            Car.transform.position = below + new Vector3(0f, up, 0f);
            game.Step(2);
            Assert.True(MathF.Abs(shadow.Height - up) < 0.7f, $"at {up} m the shadow reads {shadow.Height} m");
            Assert.True(shadow.Darkness < lastDark && shadow.Scale < lastScale, $"at {up} m: darkness {shadow.Darkness}, scale {shadow.Scale}");
            Assert.True(MathF.Abs(shadow.Position.Y - below.Y) < 0.5f, "the patch stays on the road");
            lastDark = shadow.Darkness;
            lastScale = shadow.Scale;
        }
        Car.transform.position = below + new Vector3(0f, 30f, 0f);
        game.Step(2);
        Assert.Equal(0f, shadow.Darkness);                         // too high to cast anything

        Car.transform.position = below;
        Car.Rigid.isKinematic = false;
        game.Step(10);
        Assert.True(shadow.Darkness > 0.4f);
        Assert.Empty(game.Errors);
    }
}
