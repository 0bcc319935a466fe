/*
 * Puts the Autopilot component on real cars in real levels and requires them to finish without a
 * reset. BootInto sets up a small scene of its own, writes the chosen mode, level and car into the
 * preferences and loads that scene; the test then hands the pilot its car and the track's layout
 * and steps the game. The layout's samples serve as the measure of progress and, in the loop test,
 * of how far the car strays sideways. The last test instead lets AutopilotRun take the game from
 * its first scene to a level and waits for the outcome it reports.
 */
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

    /// <summary>
    /// The probe scene has to be registered before the first scene runs, but is loaded only after
    /// the game's own start has reached MainStunt. The preferences are written in between, since
    /// they are the only way the mode, level and car reach the scene.
    /// </summary>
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
        // The mode comes first because the level setter below works on the current mode.
        prefs.lastSelectedGameMode = mode;
        prefs.gamedata[mode].levelUnlocked[level] = true;
        prefs.Set_LastSelectedLevelOfCurrentGameMode(level);
        prefs.lastSelectedVehicle = vehicle;
        Scenes.LoadScene("LevelProbe");
        // Callers look up the car and the LevelTrack as soon as this returns, so the scene has to
        // be up by then.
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

    /// <summary>
    /// Each level file gives two cases: a resource name ending in "Levels_Mode1.4.json" becomes (1,
    /// 4, 0) and (1, 4, 3), the last number being the vehicle.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_autopilot_finishes_the_level(int mode, int level, int vehicle)
    {
        using var game = BootInto(mode, level, vehicle);
        var gc = Toolbox.GameplayController;
        // Checked first, with the game's errors in the message, because a car that was not built
        // would otherwise show up only as a null reference further down.
        Assert.True(gc.selectedVehicleController.IsAlive(), "no car: " + string.Join(" | ", game.Errors));
        var track = EngineHost.FindComponent<LevelTrack>();
        var pilot = gc.selectedVehicleController.gameObject.AddComponent<Autopilot>();
        pilot.car = gc.selectedVehicleController;
        pilot.layout = track.layout;
        int frames = 0;
        float furthest = 0f;
        int near = -1;
        // At most 12000 frames, which is 200 s at 60 frames a second; completing or failing the
        // level ends the run sooner.
        for (; frames < 60 * 200 && !gc.levelComplete && !gc.levelFail; frames++)
        {
            game.Step();
            // Progress is sampled twice a second and only feeds the messages, so the coarse step
            // cannot change the verdict. The last index found goes back into Nearest as the place
            // to search from.
            if (frames % 30 == 0)
            {
                near = track.layout.Nearest(pilot.car.transform.position, near);
                furthest = MathF.Max(furthest, track.layout.samples[near].distance);
            }
        }
        output.WriteLine($"mode {mode} level {level} vehicle {vehicle}: {(gc.levelComplete ? "complete" : gc.levelFail ? "failed" : "out of time")} after {frames / 60f:0.0} s, {pilot.Resets} resets, furthest {furthest:0} of {track.layout.Length:0} m");
        Assert.True(gc.levelComplete, $"level {level} with vehicle {vehicle}: {(gc.levelFail ? "failed" : "out of time")} at {furthest:0} of {track.layout.Length:0} m, car at {pilot.car.transform.position}");
        // Finishing is not enough: a run that needed putting back on the road counts as a miss.
        Assert.Equal(0, pilot.Resets);
        Assert.Empty(game.Errors);
    }
    /// <summary>
    /// In a loop the road turns over and drifts sideways; a driver aiming far along it cuts the
    /// drift short and runs the wheels off the road's edge, where the car scrapes, loses its speed
    /// over the top and, now and then, falls. The heaviest car keeps to the middle of the first loop.
    /// </summary>
    [Fact]
    public void The_autopilot_keeps_to_the_middle_of_a_loop()
    {
        using var game = BootInto(mode: 1, level: 1, vehicle: 5);
        var gc = Toolbox.GameplayController;
        var track = EngineHost.FindComponent<LevelTrack>();
        var pilot = gc.selectedVehicleController.gameObject.AddComponent<Autopilot>();
        pilot.car = gc.selectedVehicleController;
        pilot.layout = track.layout;
        var samples = track.layout.samples;
        // The first sample with up.Y below 0.8, a road tilted more than about 37 degrees, picks
        // the piece; the last such sample of that same piece is the loop's end. A level without
        // one gives -1, which the next line reports.
        int loopEnd = samples.FindLastIndex(s => s.up.Y < 0.8f && s.piece == samples.Find(t => t.up.Y < 0.8f).piece);
        Assert.True(loopEnd > 0, "the level has no loop");
        int near = -1;
        float widest = 0f, topSpeed = 0f;
        // Runs until the nearest sample reaches the loop's end, for 30 s at most.
        for (int frame = 0; frame < 60 * 30 && (near < 0 || near < loopEnd); frame++)
        {
            game.Step();
            var car = pilot.car;
            near = track.layout.Nearest(car.transform.position, near);
            var here = samples[near];
            // The approach and other nearly level road are not measured.
            if (here.up.Y > 0.8f) continue;
            // The dot product with the road's right direction keeps only the sideways part, so the
            // car's height above the road and its place along it do not count.
            widest = MathF.Max(widest, MathF.Abs(System.Numerics.Vector3.Dot(car.transform.position - here.position, here.right)));
            // Below -0.95 the road is within about 18 degrees of upside down, so this is the speed
            // over the top; it is only printed.
            if (here.up.Y < -0.95f) topSpeed = MathF.Max(topSpeed, car.speed);
        }
        output.WriteLine($"widest off the middle in the loop {widest:0.00} m, over the top at {topSpeed:0} km/h");
        // This comes before the width check, because a car that stalled part way would have a
        // width measured over only part of the loop.
        Assert.True(near >= loopEnd, "the car never came out of the loop");
        Assert.True(widest < 2f, $"the car ran {widest:0.0} m off the middle of a road {samples[loopEnd].width} m wide");
        Assert.Equal(0, pilot.Resets);
    }

    [Fact]
    public void A_run_nobody_watches_goes_from_the_first_scene_straight_to_its_level_and_finishes_it()
    {
        AutopilotRun run = null;
        // Null means still running, while false is a run that ended without finishing, so the wait
        // below stops on either result.
        bool? outcome = null;
        var scenes = new List<string>();
        using var game = GameHost.Boot(beforeFirstScene: () =>
        {
            Game.Services.GameServicesController.AdsOffForRun = true;
            // Subscribed before the first scene loads, so that scene is in the list too.
            Scenes.sceneLoaded += s => scenes.Add(s.name);
            run = new GameObject("Autopilot").AddComponent<AutopilotRun>();
            run.mode = 0; run.level = 1; run.vehicle = 0;
            run.unwatched = true;
            run.onDone = (result, _) => outcome = result;
        });
        game.StepUntil(() => outcome != null, 60 * 120, "the run's outcome");
        Assert.True(outcome, "the level was not finished: " + string.Join(" | ", game.Errors));
        // The whole list is compared, so a stop at the menu scene on the way would fail here.
        Assert.Equal(new[] { GameScenes.Start, GameScenes.GamePlay }, scenes);
        Assert.False(Toolbox.GameplayController.selectedVehicleController.GetComponent<CarShadow>().enabled, "nobody sees the car's shadow");
        Assert.Equal(0, run.Resets);
        Assert.Empty(game.Errors);
    }
}
