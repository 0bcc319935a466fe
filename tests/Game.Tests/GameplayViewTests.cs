/*
 * Measures two effects on the view in a running first level. The shake is read as the camera's
 * distance from one resting position, taken once and used to the end of the test, so the car has
 * to stand still throughout. The sky is read as the rotation on the live skybox material, set
 * against the theme's own material, which is fetched by reflection.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Common;
using Game.Hud;
using TestSupport;
using VehicleKit;
using Xunit;

namespace Game.Tests;

/// <summary>What the gameplay scene puts on its view: the camera's shake, and the slow turn of the sky.</summary>
public class GameplayViewTests
{
    [Fact]
    public void The_gameplay_camera_shakes_round_where_the_chase_puts_it_only_while_asked_and_while_screen_shake_is_on()
    {
        using var game = LevelRunTests.Play(0);
        game.StepSeconds(2f);                                     // the car stands still, the chase camera behind it
        var chase = EngineHost.FindComponent<ChaseCamera>();
        var shake = chase.GetComponent<CameraShake>();
        Assert.NotNull(shake);
        var still = chase.transform.position;
        game.Step(3);
        Assert.True(Vector3.Distance(still, chase.transform.position) < 1e-3f, "nothing shakes until asked");

        shake.Set_statusCamerashake(true);
        var offsets = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            // One step per sample, so thirty frames in a row are seen and not just the last.
            game.Step();
            offsets.Add(Vector3.Distance(still, chase.transform.position));
        }
        // An offset added on top of the previous frame's would wander out of this range within the
        // thirty frames.
        Assert.All(offsets, d => Assert.InRange(d, 0f, shake.shakeAmount + 0.01f)); // round the chase's place, not where the camera began
        // Twenty of thirty and not all: a shaking camera may pass close to its resting place on
        // some frames.
        Assert.True(offsets.Count(d => d > 0.05f) > 20, "it shakes: " + string.Join(", ", offsets));

        DesktopSettings.SetScreenShake(false);
        game.Step();
        Assert.True(Vector3.Distance(still, chase.transform.position) < 1e-3f, "screen shake off: the view is still");
        game.Step(10);
        Assert.True(Vector3.Distance(still, chase.transform.position) < 1e-3f);

        // The setting goes back on before the flag is cleared, so the stillness that follows is
        // the flag's doing alone.
        DesktopSettings.SetScreenShake(true);
        shake.Set_statusCamerashake(false);
        game.Step(2);
        Assert.True(Vector3.Distance(still, chase.transform.position) < 1e-3f, "flag cleared: the chase camera has it again");
        Assert.Empty(game.UnexpectedErrors);
    }

    /// <summary>The sky material a theme's looks hold (the looks are the game's own, not public).</summary>
    static Material ThemeSky(string theme)
    {
        // The type and its members are found by name, so renaming Looks, For or Sky still compiles
        // and fails here at run time. For is invoked without an instance and so has to stay
        // static.
        var looks = typeof(Game.Level.LevelEnvironment).Assembly.GetType("Game.Level.Looks")!;
        var of = looks.GetMethod("For")!.Invoke(null, new object[] { theme });
        return (Material)looks.GetField("Sky")!.GetValue(of)!;
    }

    [Fact]
    public void The_sky_of_a_level_turns_a_quarter_degree_a_second_on_a_copy_leaving_the_theme_sky_as_it_was()
    {
        using var game = LevelRunTests.Play(0);
        var theme = EngineHost.FindComponent<Game.Level.LevelEnvironment>().theme;
        var authored = ThemeSky(theme);
        var sky = RenderSettings.skybox;
        Assert.NotNull(sky);
        Assert.NotSame(authored, sky);
        Assert.Equal(authored.GetColor(SkyMaterial.Horizon), sky.GetColor(SkyMaterial.Horizon)); // the theme's own sky, turned
        game.StepSeconds(4f);
        // Expected from the time since the level loaded, not from the 4 seconds stepped, because
        // Play has already used some. At 6 s the rotation would be 1.5, give or take 0.01.
        Assert.InRange(sky.GetFloat(SkyMaterial.Rotation), Time.timeSinceLevelLoad * 0.25f - 0.01f, Time.timeSinceLevelLoad * 0.25f + 0.01f);
        Assert.True(sky.GetFloat(SkyMaterial.Rotation) > 1f);
        Assert.Equal(0f, authored.GetFloat(SkyMaterial.Rotation));
    }
}
