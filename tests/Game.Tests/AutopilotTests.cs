using Engine;
using Engine.Rendering;
using Game.Common;
using Game.Level;
using Game.Shell;
using Game.Tools;
using TestSupport;
using VehicleKit;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The proof the levels work: the autopilot drives every shipped level to its finish.</summary>
public class AutopilotTests
{
    readonly ITestOutputHelper output;
    public AutopilotTests(ITestOutputHelper output) => this.output = output;

    static GameHost BootInto(int mode, int level, int vehicle)
    {
        var game = GameHost.Boot(beforeFirstScene: () => Scenes.AddToBuild("LevelProbe", _ =>
        {
            var cam = new GameObject("VehicleCamera");
            cam.AddComponent<Camera>();
            cam.AddComponent<ChaseCamera>();
            cam.SetActive(false);
            var gc = new GameObject("GameplayController").AddComponent<GameplayController>();
            gc.vehicleCamera = cam;
            new GameObject("LevelsManager").AddComponent<LevelsManager>();
        }));
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt, 600);
        var prefs = Toolbox.DB.prefs;
        prefs.lastSelectedGameMode = mode;
        prefs.gamedata[mode].levelUnlocked[level] = true;
        prefs.Set_LastSelectedLevelOfCurrentGameMode(level);
        prefs.lastSelectedVehicle = vehicle;
        Scenes.LoadScene("LevelProbe");
        game.Step(2);
        return game;
    }

    /// <summary>Every level file the game ships, with two cars each, read from the content (a new level is driven without a change here).</summary>
    public static IEnumerable<object[]> ShippedLevels() =>
        typeof(Content.GameBoot).Assembly.GetManifestResourceNames()
            .Select(n => System.Text.RegularExpressions.Regex.Match(n, @"Levels_Mode(\d+)[./](\d+)\.json$"))
            .Where(m => m.Success)
            .Select(m => (mode: int.Parse(m.Groups[1].Value), level: int.Parse(m.Groups[2].Value)))
            .OrderBy(l => l)
            .SelectMany(l => new[] { new object[] { l.mode, l.level, 0 }, new object[] { l.mode, l.level, 3 } });

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_autopilot_finishes_the_level(int mode, int level, int vehicle)
    {
        using var game = BootInto(mode, level, vehicle);
        var gc = Toolbox.GameplayController;
        Assert.True(gc.selectedVehicleController.IsAlive(), "no car: " + string.Join(" | ", game.Errors));
        var track = EngineHost.FindComponent<LevelTrack>();
        var pilot = gc.selectedVehicleController.gameObject.AddComponent<Autopilot>();
        pilot.car = gc.selectedVehicleController;
        pilot.layout = track.layout;
        int frames = 0;
        float furthest = 0f;
        int near = -1;
        for (; frames < 60 * 200 && !gc.levelComplete && !gc.levelFail; frames++)
        {
            game.Step();
            if (frames % 30 == 0)
            {
                near = track.layout.Nearest(pilot.car.transform.position, near);
                furthest = MathF.Max(furthest, track.layout.samples[near].distance);
            }
        }
        output.WriteLine($"mode {mode} level {level} vehicle {vehicle}: {(gc.levelComplete ? "complete" : gc.levelFail ? "failed" : "out of time")} after {frames / 60f:0.0} s, {pilot.Resets} resets, furthest {furthest:0} of {track.layout.Length:0} m");
        Assert.True(gc.levelComplete, $"level {level} with vehicle {vehicle}: {(gc.levelFail ? "failed" : "out of time")} at {furthest:0} of {track.layout.Length:0} m, car at {pilot.car.transform.position}");
        Assert.Equal(0, pilot.Resets);
        Assert.Empty(game.Errors);
    }
}
