using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Common;
using TestSupport;
using VehicleKit;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The view settings as a player meets them: picked in the settings panel, they move the chase
/// camera of the next run, a change during a run shows in the next frame, they outlive a restart,
/// and with screen shake off a hard landing leaves the view still.
/// </summary>
public class CameraSettingsTests
{
    static ChaseCamera Chase => EngineHost.FindComponent<ChaseCamera>();

    /// <summary>How far the camera stands from the car, along the ground.</summary>
    static float Behind()
    {
        var d = LevelRunTests.Car.transform.position - Chase.transform.position;
        return new Vector2(d.X, d.Z).Length();
    }

    [Fact]
    public void The_field_of_view_and_distance_picked_in_the_settings_move_the_chase_camera_at_once_and_outlive_a_restart()
    {
        var dir = GameHost.NewDataDir();
        using (var game = MenuPath.BootToMenu(dir))
        {
            Assert.True(game.Click("SettingsButton"));
            game.Step(30);
            foreach (var b in new[] { "FieldOfViewOption80\u00b0", "CameraDistanceOptionFAR", "ScreenShakeSwitch", "SettingsCloseButton" })
            {
                Assert.True(game.Click(b), b);
                game.Step(5);
            }
            LevelRunTests.Start(game, 0);
            game.StepSeconds(3f); // the car settles on the track, the camera behind it
            var cam = Chase.GetComponent<Camera>();
            Assert.InRange(cam.fieldOfView, 79.5f, 82f);          // standing still: the chosen field of view, a little more for speed
            Assert.False(Chase.shake);
            float far = Behind();

            DesktopSettings.SetCameraDistance(80);
            DesktopSettings.SetFieldOfView(55);
            game.Step(2);
            float near = Behind();
            Assert.InRange(near / far, 0.55f, 0.75f);             // 80 % of the usual distance against 125 %, the moment it changes
            game.StepSeconds(2f);
            Assert.InRange(cam.fieldOfView, 54.5f, 57f);
            DesktopSettings.SetCameraDistance(125);
            DesktopSettings.SetFieldOfView(80);
            Assert.Empty(game.Errors);
            game.QuitGame();
        }

        using var again = MenuPath.BootToMenu(dir);
        Assert.Equal((80, 125, false), (DesktopSettings.FieldOfView, DesktopSettings.CameraDistance, DesktopSettings.ScreenShake));
        Assert.True(again.Click("SettingsButton"));
        again.Step(30);
        var panel = EngineHost.FindComponent<Game.Menus.SettingsListner>();
        Assert.Equal((3, 2, false), (panel.fieldOfViewRow.selected, panel.cameraDistanceRow.selected, panel.shakeToggle.isOn)); // the panel shows what is kept
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hard_landing_shakes_the_view_only_while_screen_shake_is_on(bool shakeOn)
    {
        using var game = LevelRunTests.Play(0);
        DesktopSettings.SetScreenShake(shakeOn);
        game.StepSeconds(1f);
        var s = LevelRunTests.Layout.At(60f);
        var car = LevelRunTests.Car;
        car.transform.SetPositionAndRotation(s.position + s.up * 14f, MathUtil.LookRotation(s.forward, s.up));
        car.Rigid.velocity = Vector3.Zero;
        car.Rigid.angularVelocity = Vector3.Zero;
        float most = 0f;
        bool landed = false;
        for (int i = 0; i < 4 * 60; i++)
        {
            game.Step();
            most = MathF.Max(most, Chase.ShakeOffset.Length());
            landed |= car.isGrounded && i > 30;
        }
        Assert.True(landed, "the car came down on the track");
        if (shakeOn) Assert.InRange(most, 0.05f, 0.5f);
        else
        {
            Assert.Equal(0f, most);
            Chase.Jolt(1f);                                       // nor does anything else shake it
            game.Step(5);
            Assert.Equal(Vector3.Zero, Chase.ShakeOffset);
        }
        Assert.Empty(game.Errors);
    }
}
