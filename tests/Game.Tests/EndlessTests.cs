using System.Numerics;
using Engine;
using Game.Common;
using Game.Level;
using Game.Tools;
using TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The endless highway: its road, its tiers, its best distance, played from the mode screen.</summary>
public class EndlessTests
{
    readonly ITestOutputHelper output;
    public EndlessTests(ITestOutputHelper output) => this.output = output;

    static EndlessRunController Run => (EndlessRunController)Toolbox.GameplayController;

    /// <summary>From the mode screen into the endless mode's tier <paramref name="level"/> with the selected car, until the car stands on the road.</summary>
    static void PlayEndless(GameHost game, int level)
    {
        var prefs = Toolbox.DB.prefs;
        prefs.gamedata[EndlessTier.Mode].levelUnlocked[level] = true;
        prefs.lastSelectedGameMode = EndlessTier.Mode;
        prefs.Set_LastSelectedLevelOfCurrentGameMode(level);
        Assert.True(game.Click("ModesButton"));
        Assert.True(game.Click("ModeTile" + EndlessTier.Mode));
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.HighwayRacer && Toolbox.GameplayController?.selectedVehicleController != null, 1200, "the endless road");
    }

    static void Drive(GameHost game, float seconds)
    {
        var car = Toolbox.GameplayController.selectedVehicleController;
        var pilot = car.gameObject.AddComponent<Autopilot>();
        var track = EngineObject.FindObjectOfType<LevelTrack>();
        pilot.car = car;
        pilot.track = track;
        pilot.layout = track.layout;
        game.StepSeconds(seconds);
    }

    [Fact]
    public void The_mode_tile_opens_the_endless_road_at_once_and_it_streams_ahead_and_behind()
    {
        using var game = MenuPath.BootToMenu();
        try { PlayEndless(game, 0); }
        catch { foreach (var l in game.Lines.TakeLast(40)) output.WriteLine(l); output.WriteLine(Scenes.GetActiveScene()?.name); throw; }
        var road = EngineObject.FindObjectOfType<EndlessRoad>();
        Assert.NotNull(road);
        Drive(game, 60f);
        output.WriteLine($"after 60 s: {Run.Distance:0} m, {road.Built} built, {road.Alive} alive, lives {Run.lives}");
        Assert.True(Run.Distance > 1000f, $"only {Run.Distance:0} m in a minute");
        Assert.InRange(road.Alive, 3, 6);
        Assert.True(road.Built > road.Alive);
        Assert.Empty(game.Errors);
    }
}
