/*
 * Plays the endless mode through the real menus and also checks its road plan without booting a
 * game. PlayEndless must come first: it goes from the menu to the road and waits for the car,
 * which Drive then hands to an autopilot while game time is stepped. The tests read the outcome
 * through Run, the current gameplay controller, and through the panels and texts on screen. The
 * plan test instead draws stretches from several EndlessRoadPlan objects in step and compares them
 * as text. The best distance is checked by booting twice on one data directory.
 */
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

    /// <summary>
    /// Looked up afresh at every use, so it follows the controller of the current scene; the cast
    /// throws if another mode's controller is in place.
    /// </summary>
    static EndlessRunController Run => (EndlessRunController)Toolbox.GameplayController;

    /// <summary>From the mode screen into the endless mode's tier <paramref name="level"/> with the selected car, until the car stands on the road.</summary>
    static void PlayEndless(GameHost game, int level)
    {
        // The tier is unlocked and selected in the preferences before the mode screen opens, so
        // the tile leads straight to it. The level setter is given no mode, which is why the mode
        // is set first.
        var prefs = Toolbox.DB.prefs;
        prefs.gamedata[EndlessTier.Mode].levelUnlocked[level] = true;
        prefs.lastSelectedGameMode = EndlessTier.Mode;
        prefs.Set_LastSelectedLevelOfCurrentGameMode(level);
        Assert.True(game.Click("ModesButton"));
        Assert.True(game.Click("ModeTile" + EndlessTier.Mode));
        // The scene's name alone is not enough: the car must exist too, because Drive reads it at
        // once. The wait gives up after 1200 steps.
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.HighwayRacer && Toolbox.GameplayController?.selectedVehicleController != null, 1200, "the endless road");
    }

    /// <summary>
    /// The autopilot is left on the car afterwards, so later steps keep driving. Call it once a
    /// run, or a second pilot is added to the same car.
    /// </summary>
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
        PlayEndless(game, 0);
        var road = EngineObject.FindObjectOfType<EndlessRoad>();
        Assert.NotNull(road);
        Drive(game, 60f);
        output.WriteLine($"after 60 s: {Run.Distance:0} m, {road.Built} built, {road.Alive} alive, lives {Run.lives}");
        // 1000 m in 60 s is an average of 60 km/h, so a car that is stuck or keeps crashing fails
        // here.
        Assert.True(Run.Distance > 1000f, $"only {Run.Distance:0} m in a minute");
        Assert.InRange(road.Alive, 3, 6);
        // the traffic keeps coming: cars both ways on the road ahead, and no more of them than the stretches alive carry
        var traffic = EngineObject.FindObjectsOfType<EndlessTrafficCar>();
        // The bound allows 200 m more than a stretch's length and one extra car per stretch. At 20
        // cars per km that slack is 0.2 * 20 + 1 = 5 cars a stretch.
        Assert.True(traffic.Count <= road.Alive * (EndlessRoadPlan.ChunkLength + 200f) / 1000f * Run.tier.TrafficPerKm + road.Alive, $"{traffic.Count} traffic cars on {road.Alive} stretches");
        int ahead = traffic.Count(t => t.along > road.CarDistance && t.along < road.CarDistance + 800f);
        output.WriteLine($"{traffic.Count} traffic cars, {ahead} within 800 m ahead");
        Assert.True(ahead >= 5, $"{ahead} traffic cars ahead");
        // A negative speed marks oncoming traffic.
        Assert.Contains(traffic, t => t.speed < 0f && t.along > road.CarDistance);
        // More built than alive proves that stretches left behind were removed.
        Assert.True(road.Built > road.Alive);
        // a stretch's still parts are drawn merged, a material a cell; what moves or counts keeps its own
        // renderer, and a merged part that collides keeps its collider
        var drawn = road.GetComponentsInChildren<Engine.Rendering.MeshRenderer>();
        Assert.Contains(drawn, r => r.gameObject.name.StartsWith("Merged ", StringComparison.Ordinal));
        // Parts that share a material, a grandparent and a 160 m cell should have become one mesh,
        // so a group of two or more means the merge missed them; a part alone in its cell may
        // stay. Floor keeps cells apart around zero: x = 170 falls in cell 1 and x = -10 in cell
        // -1.
        var unmerged = drawn.Where(r => r.gameObject.name is "LaneLine" or "Pillar" or "TunnelLamp")
            .GroupBy(r => (r.material, r.transform.parent.parent, (int)MathF.Floor(r.bounds.center.X / 160f), (int)MathF.Floor(r.bounds.center.Z / 160f)))
            .Where(g => g.Count() > 1).Select(g => $"{g.Count()} x {g.First().gameObject.name}").ToList();
        Assert.True(unmerged.Count == 0, "still parts drawn one by one: " + string.Join(", ", unmerged));
        Assert.Contains(drawn, r => r.gameObject.name == "Coin");
        Assert.Contains(drawn, r => r.GetComponentInParent<EndlessTrafficCar>() != null);
        var pillars = road.GetComponentsInChildren<Engine.Physics.CylinderCollider>();
        Assert.NotEmpty(pillars);
        Assert.All(pillars, p => Assert.Null(p.GetComponent<Engine.Rendering.MeshRenderer>()));
        Assert.True(EngineHost.FindAny("DistancePanel").activeSelf);
        Assert.Equal(DistanceReadoutText(Run.Distance), EngineHost.FindAny("DistanceText").GetComponent<Engine.UI.Text>().text);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The cast drops the fraction, so 1234.9 m reads as 1234, as the text on screen must.
    /// </summary>
    static string DistanceReadoutText(float m) => Game.Hud.DistanceReadout.Metres((int)m);

    /// <summary>
    /// Puts a stretch into one string so two can be compared whole. Positions along the road and
    /// speeds are rounded to two decimals. The end position must stay the last field after a bar,
    /// because the plan test splits on bars and takes the last one as the next stretch's expected
    /// start.
    /// </summary>
    static string Describe(EndlessChunk c) =>
        string.Join(";", c.file.pieces.Select(p => $"{p.type}/{p.direction}/{p.length}/{p.radius}/{p.angle}/{p.gap}/{p.width}")) + "|" +
        string.Join(";", c.file.zones.Select(z => $"{z.type}@{z.at:0.00}/{z.offset}")) + "|" +
        string.Join(";", c.traffic.Select(t => $"{t.lane}@{t.at:0.00}/{t.speed:0.00}")) + $"|{c.start:0.00}|{c.layout.EndPosition}";

    [Fact]
    public void The_same_seed_lays_the_same_road_and_another_seed_another_and_each_stretch_keeps_its_bands()
    {
        // The chances are set so that thirty stretches hold gaps, ramps and plenty of traffic; the
        // counts at the end make sure the checks in the loop had something to check.
        var tier = new EndlessTier { TrafficPerKm = 20f, JumpChance = 0.2f, GapChance = 0.15f };
        var a = new EndlessRoadPlan(tier, 7);
        var b = new EndlessRoadPlan(tier, 7);
        var c = new EndlessRoadPlan(tier, 8);
        var first = new List<string>();
        bool differs = false;
        float lastSave = 0f, longestSaveGap = 0f;
        int gaps = 0, ramps = 0, traffic = 0;
        for (int i = 0; i < 30; i++)
        {
            var x = a.Next();
            Assert.Equal(Describe(x), Describe(b.Next()));
            // The |= operator evaluates its right side even when differs is already true, so c
            // moves on with a and b in every pass. A short-circuiting || would leave it behind.
            differs |= Describe(x) != Describe(c.Next());
            // the stretches meet: each starts where the one before ended
            if (i > 0) Assert.Equal(first[^1].Split('|')[^1], x.startPosition.ToString());
            first.Add(Describe(x));
            foreach (var z in x.file.zones.Where(z => z.type == "save"))
            {
                // A zone's position counts from its stretch, so the start is added to measure gaps
                // across joins; the first gap runs from the beginning of the road. At 110 km/h,
                // about 30.6 m/s, the 5 to 10 s allowed below are some 153 to 306 m.
                longestSaveGap = MathF.Max(longestSaveGap, x.start + z.at - lastSave);
                lastSave = x.start + z.at;
            }
            gaps += x.gaps.Count;
            ramps += x.trafficJumps.Count;
            traffic += x.traffic.Count;
            // the heading swings, but the road never turns back on itself
            float heading = x.layout.EndHeading > 180f ? x.layout.EndHeading - 360f : x.layout.EndHeading;
            // The heading was folded around zero first: 350 degrees becomes -10 and passes, where
            // the raw value would not.
            Assert.InRange(heading, -60f, 60f);
            // traffic never stands in a gap
            foreach (var t in x.traffic) Assert.False(EndlessRoadPlan.InGap(x, t.at - x.start, 1f));
        }
        Assert.True(differs, "another seed laid the same road");
        // a save point every 6 to 10 s at the highway's 110 km/h
        Assert.InRange(longestSaveGap / (110f / 3.6f), 5f, 10f);
        Assert.True(gaps > 0 && ramps > 0 && traffic > 100, $"{gaps} gaps, {ramps} ramps over traffic, {traffic} cars");
    }

    [Fact]
    public void Passing_the_target_completes_the_tier_once_the_run_goes_on_and_its_end_opens_the_complete_panel()
    {
        using var game = MenuPath.BootToMenu();
        PlayEndless(game, 0);
        var prefs = Toolbox.DB.prefs;
        Assert.False(prefs.gamedata[EndlessTier.Mode].levelUnlocked[1]);
        // Shortened so the target is soon passed, yet still out of reach in the 5 s below, which
        // would take 80 m/s.
        Run.tier.TargetDistance = 400f;
        Drive(game, 5f);
        // Taken before the target is passed, so the later difference shows that something was
        // written during the run and not only when it ended.
        var stored = KeyValueStore.GetString(Game.Progress.DB.PrefsKey);
        game.StepUntil(() => Run.TargetPassed, 60 * 40, "the target distance");
        Assert.Equal(1, Run.TierCompletions);
        Assert.True(prefs.gamedata[EndlessTier.Mode].levelUnlocked[1]);           // the next tier, saved at once
        Assert.NotEqual(stored, KeyValueStore.GetString(Game.Progress.DB.PrefsKey));
        Assert.True(EngineHost.FindAny("TierBanner").GetComponent<Engine.UI.Text>().enabled);

        float at = Run.Distance;
        game.StepSeconds(15f);
        Assert.True(Run.Distance > at + 200f, "the run stopped at the target");
        Assert.Equal(1, Run.TierCompletions);
        Assert.False(Run.levelComplete || Run.levelFail);

        // the lives run out, as in a game-over zone
        Run.lives = 0;
        // Leaves lives at -1, the value the test of a short run sets directly.
        Run.lives--;
        // The first second brings up the revive offer, and the three after its refusal give the
        // end panel time to open.
        Run.LevelFail_Delay(GameplayController.FailDelay);
        game.StepSeconds(1f);
        Assert.True(game.Click("ReviveCloseButton"));                           // no revive
        game.StepSeconds(3f);
        // The counters also catch a panel that opened twice or opened and closed again, which
        // activeSelf alone would miss.
        Assert.Equal(1, Run.CompletePanelsOpened);
        Assert.Equal(0, Run.FailPanelsOpened);
        Assert.True(EngineHost.FindAny("CompletePanel").activeSelf);
        Assert.False(EngineHost.FindAny("FailPanel").activeSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_run_that_ends_short_of_the_target_opens_the_fail_panel()
    {
        using var game = MenuPath.BootToMenu();
        PlayEndless(game, 0);
        Drive(game, 8f);
        // Guards the setup: had 8 s been enough to pass the target, the run would end in the other
        // panel.
        Assert.False(Run.TargetPassed);
        Run.lives = -1;
        Run.LevelFail_Delay(GameplayController.FailDelay);
        game.StepSeconds(1f);
        Assert.True(game.Click("ReviveCloseButton"));                           // no revive
        game.StepSeconds(3f);
        Assert.Equal(0, Run.CompletePanelsOpened);
        Assert.Equal(1, Run.FailPanelsOpened);
        Assert.Equal(0, Run.TierCompletions);
    }

    [Fact]
    public void The_best_distance_of_a_tier_is_kept_across_a_restart_and_shown_on_the_hud()
    {
        // Both boots share this directory, and the first host is disposed before the second
        // starts, so the distance can only come from what was saved.
        var dir = GameHost.NewDataDir();
        float best;
        using (var game = MenuPath.BootToMenu(dir))
        {
            PlayEndless(game, 1);
            Drive(game, 20f);
            best = Run.Best;
            Assert.True(best > 300f, $"only {best:0} m");
            game.QuitGame();
        }
        using (var game = MenuPath.BootToMenu(dir))
        {
            Assert.Equal(best, EndlessRunController.BestDistance(1), 0.5f);
            // Tier 0 was not played, so a distance here would mean the tiers share one record.
            Assert.Equal(0f, EndlessRunController.BestDistance(0));
            // Set before the mode screen opens so that the tile shows this tier; index 1 is
            // written as "TIER 2".
            Toolbox.DB.prefs.gamedata[EndlessTier.Mode].lastselectedlevelofchapter = 1;
            Assert.True(game.Click("ModesButton"));
            Assert.Equal("TIER 2   BEST " + Game.Hud.DistanceReadout.Metres(best), EngineHost.FindAny("ModeTile2").transform.Find("Name").GetComponent<Engine.UI.Text>().text);
            Assert.True(game.Click("ModeBackButton"));
            PlayEndless(game, 1);
            game.Step(5);
            // The best from before this run, compared within half a metre.
            Assert.Equal(best, Run.BestBefore, 0.5f);
            Assert.StartsWith("BEST " + Game.Hud.DistanceReadout.Metres((int)best), EngineHost.FindAny("BestText").GetComponent<Engine.UI.Text>().text);
        }
    }
}
