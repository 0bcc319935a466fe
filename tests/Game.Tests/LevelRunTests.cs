/*
 * Plays levels in the real gameplay scene and checks how a run ends, what a life buys and when the
 * rating prompt is asked for. Play boots a GameHost to the menu and hands over to Start, which
 * writes the choice of level and vehicle into the preferences and loads the scene through the
 * game's own manager; Start can be called again on a host that is already running. The tests then
 * move the car with Place or by setting its transform, and step the host until a condition holds.
 * Layout, Car and the Toolbox members read whatever scene is live, so they are valid only after
 * Start has returned.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Common;
using Game.Level;
using Game.Services;
using Game.Shell;
using TestSupport;
using VehicleKit;
using Xunit;

namespace Game.Tests;

/// <summary>A run of a level in the real gameplay scene: the finish, the fail path, lives, and the rating prompt.</summary>
public class LevelRunTests
{
    /// <summary>
    /// Both halves are needed: the active scene can already carry the right name while the loader
    /// still has a load in progress. The null-conditional makes the answer false while no scene is
    /// active.
    /// </summary>
    static bool Idle(string scene) => Scenes.GetActiveScene()?.name == scene && SceneLoader.Instance.LoadingScene == null;

    /// <summary>Boots the game, selects the level from the menu's record and plays it until the car stands on the track.</summary>
    internal static GameHost Play(int level, string dataDir = null, int vehicle = 0)
    {
        var game = GameHost.Boot(dataDir);
        game.StepUntil(() => Idle(GameScenes.MainStunt), 600, "the menu");
        game.CloseAd();                                           // the splash's ad
        Start(game, level, vehicle);
        return game;
    }

    /// <summary>
    /// Needs a host that has already reached the menu once, since it uses the preferences and the
    /// game manager directly. Calling it again counts as another start of a level, which the rating
    /// test relies on.
    /// </summary>
    internal static void Start(GameHost game, int level, int vehicle = 0)
    {
        var prefs = Toolbox.DB.prefs;
        prefs.lastSelectedGameMode = 0;
        // The level is unlocked first so that any index can be played on a fresh profile, whatever
        // progress it holds.
        prefs.gamedata[0].levelUnlocked[level] = true;
        prefs.Set_LastSelectedLevelOfCurrentGameMode(level);
        prefs.lastSelectedVehicle = vehicle;
        Toolbox.GameManager.Load_GameScene(true, 2, 0f);
        // The controller and its car are tested with IsAlive as well as the scene's name, because
        // callers use both at once. The overlay must also be gone, so that its fade does not run
        // into the times a test measures.
        game.StepUntil(() => Idle(GameScenes.GamePlay) && Toolbox.GameplayController.IsAlive() && Toolbox.GameplayController.selectedVehicleController.IsAlive()
            && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf, 600, "the car on the track, the overlay gone");
    }

    internal static TrackLayout Layout => EngineHost.FindComponent<LevelTrack>().layout;
    internal static VehicleController Car => Toolbox.GameplayController.selectedVehicleController;

    /// <summary>Puts the car on the centre line at <paramref name="distance"/>, rolling along it at <paramref name="kmh"/>.</summary>
    internal static void Place(float distance, float kmh)
    {
        // The car is lifted 0.4 m along the track's own up, not the world's, so the placement also
        // fits banked or looping track. Speed is divided by 3.6 to get metres per second: 50 km/h
        // becomes about 13.9. Spin is cleared because the old rotation would otherwise carry on in
        // the new pose.
        var s = Layout.At(distance);
        Car.transform.SetPositionAndRotation(s.position + s.up * 0.4f, MathUtil.LookRotation(s.forward, s.up));
        Car.Rigid.velocity = s.forward * (kmh / 3.6f);
        Car.Rigid.angularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Turns the finish plane's position into a distance along the track by way of the nearest
    /// sample, so the result is only as fine as the spacing of the samples.
    /// </summary>
    internal static float FinishAt() => Layout.Nearest(EngineHost.FindComponent<FinishPlane>().transform.position) is int i ? Layout.samples[i].distance : 0f;

    [Fact]
    public void The_finish_opens_the_complete_panel_once_two_seconds_after_the_contact_with_one_native_and_one_full_screen_ad()
    {
        using var game = Play(0);
        var gc = Toolbox.GameplayController;
        var hud = Toolbox.HUDListner;
        var ads = GameServicesController.Instance;
        // Booting has already asked for ads, so the counts are taken here and later compared as
        // differences.
        int natives = ads.NativeRequests, interstitials = ads.InterstitialRequests;
        var fireworks = gc.levelhandler.Fireworks;

        // At 50 km/h the 12 m take just under a second, so the car rolls through the finish by
        // itself and sets off the real contact.
        Place(FinishAt() - 12f, 50f);
        int contact = game.StepUntil(() => fireworks.activeSelf, 120, "the finish contact");
        float contactTime = Time.time;
        Assert.False(hud.PlayerHudCanvas.activeSelf);                       // the HUD goes at once
        Assert.True(gc.levelhandler.endCamera.activeSelf || hud.Fadeimage.activeSelf);
        game.StepUntil(() => hud.CompletePanel.activeSelf, 200, "the complete panel");
        // The window is lopsided around two seconds because the panel is noticed only at the end
        // of a step, which can add a little to the delay.
        Assert.InRange(Time.time - contactTime, 1.95f, 2.1f);

        // a second contact repeats the show, never the panel or the ads
        gc.finish_Effect();
        // Three seconds outlast the two-second delay, so a second panel or ad from the repeated
        // contact would have shown up by now.
        game.StepSeconds(3f);
        Assert.Equal(1, gc.CompletePanelsOpened);
        Assert.Equal(natives + 1, ads.NativeRequests);
        Assert.Equal(interstitials + 1, ads.InterstitialRequests);
        Assert.True(gc.levelComplete && !gc.levelFail);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Without_a_spare_life_the_water_fails_the_level_and_a_finish_during_the_delay_changes_nothing()
    {
        using var game = Play(1);
        var gc = Toolbox.GameplayController;
        var hud = Toolbox.HUDListner;
        Assert.Equal("0", hud.totalLivesTxt.text);
        gc.isRevived = true; // the revive offer is made once a level: this run already had it

        // off the side of the road into the lake
        var s = Layout.At(60f);
        // The road's full width plus 6 m to the side puts the car clear of the edge, and with no
        // speed it simply drops.
        Car.transform.position = s.position + s.right * (s.width + 6f);
        Car.Rigid.velocity = Vector3.Zero;
        game.StepUntil(() => hud.MissionFailtext.activeSelf, 300, "the mission-fail text");
        float failedAt = Time.time;
        // The count goes below zero: a run with 0 spare lives fails when the loss takes it to -1,
        // while one with 2 goes on at 1.
        Assert.Equal(-1, gc.lives);
        Assert.False(hud.PlayerHudCanvas.activeSelf);
        Assert.False(hud.FailPanel.activeSelf);

        gc.finish_Effect(); // a finish contact while the fail is pending: its 2 s come due after the fail's 1.5 s
        game.StepUntil(() => hud.FailPanel.activeSelf, 200, "the fail panel");
        Assert.InRange(Time.time - failedAt, 1.45f, 1.6f);
        Assert.False(hud.MissionFailtext.activeSelf);
        // The finish effect was called before the fail panel's 1.5 s had passed, so two more
        // seconds from here take the run beyond the moment its own panel would be due.
        game.StepSeconds(2f);
        Assert.False(hud.CompletePanel.activeSelf);
        Assert.True(gc.levelFail && !gc.levelComplete);
        Assert.Equal(1, gc.FailPanelsOpened);
    }

    [Fact]
    public void A_spare_life_puts_the_car_back_on_its_last_save_point_standing_still()
    {
        using var game = Play(2);
        var gc = Toolbox.GameplayController;
        gc.lives = 2;
        var save = GameObject.Find("SavePoint").transform;
        // Position and rotation are copied as values now, to be compared with the car after the
        // save point has been taken and switched off.
        var savePose = (save.position, save.rotation);

        // Ten metres before the save point at 60 km/h, about 16.7 m/s, the car reaches it in some
        // 0.6 s and takes it by driving through.
        Place(Layout.Nearest(save.position) is int i ? Layout.samples[i].distance - 10f : 0f, 60f);
        game.StepUntil(() => !save.gameObject.activeSelf, 120, "the save point taken");
        Assert.Same(save, Car.GetComponent<PlayerTriggerListener>().Lastsavepoint);

        // Nitrous and downforce are set away from their resting values, so the checks below can
        // pass only if the revive resets them.
        Car.nitrousActive = true;
        Car.downforce = 250f;
        var s = Layout.At(Layout.Nearest(savePose.position) is int k ? Layout.samples[k].distance + 30f : 0f);
        Car.transform.position = s.position + s.right * (s.width + 8f);
        game.StepUntil(() => gc.lives == 1, 300, "a life lost in the water");
        // The life is counted down before the car is necessarily back in place, so one more step
        // is given before its pose is read.
        game.Step();
        Assert.True(Vector3.Distance(Car.transform.position, savePose.position) < 0.5f, $"car at {Car.transform.position}, save point at {savePose.position}");
        Assert.True(Car.Rigid.velocity.Length() < 1f);
        Assert.Equal(15f, Car.downforce);                           // the revive sets the grip back to 15
        Assert.False(Car.nitrousActive);
        Assert.Equal(0, Car.currentGear);
        Assert.Equal("1", Toolbox.HUDListner.totalLivesTxt.text);
        Assert.False(gc.levelFail);
        // Longer than the 1.5 s between a fail and its panel, so a fail wrongly left pending would
        // be seen.
        game.StepSeconds(2f);
        Assert.False(Toolbox.HUDListner.FailPanel.activeSelf);
    }

    [Fact]
    public void The_rating_prompt_is_asked_for_on_the_third_start_only_and_never_again()
    {
        // Both boots share this directory, so the second one finds the preferences and the isRated
        // key saved by the first.
        var dir = GameHost.NewDataDir();
        try
        {
            using (var game = Play(0, dir))
            {
                // Compares whole lines, so the leading space is part of the text that must match.
                int Prompts() => game.Lines.Count(l => l == " Show Android Rate API");
                Assert.Equal(0, Prompts());
                // Play was the first start, so this is the second and the next one the third.
                Start(game, 0);
                Assert.Equal(0, Prompts());
                Assert.False(KeyValueStore.HasKey("isRated"));
                Start(game, 0);
                Assert.Equal(1, Prompts());
                Assert.Equal(1, KeyValueStore.GetInt("isRated"));
                for (int i = 0; i < 3; i++) Start(game, 0);
                Assert.Equal(1, Prompts());
                game.QuitGame();
            }
            // Play and two more starts make three within this boot, enough to bring the prompt
            // back if the count began afresh and the saved flag were ignored.
            using (var again = Play(0, dir))
            {
                Start(again, 0);
                Start(again, 0);
                Assert.DoesNotContain(" Show Android Rate API", again.Lines);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_run_starts_with_the_lives_the_level_counter_and_the_log_lines()
    {
        using var game = Play(3, vehicle: 2);
        Assert.Contains("Path :ScriptableObj/LevelsData/LevelMode0/3", game.Lines);
        Assert.Contains("Path :Prefabs/Vehicles/2", game.Lines);
        Assert.Contains(game.Lines, l => l.EndsWith("SpawnVehicle"));
        Assert.Equal("4", Toolbox.HUDListner.LevelText.text);           // the player counts from 1, the record from 0
        Assert.Equal(3, Toolbox.DB.prefs.Get_LastSelectedLevelOfCurrentGameMode());
        Assert.Equal("0", Toolbox.HUDListner.totalLivesTxt.text);
        Assert.False(Toolbox.HUDListner.livesPanel.activeInHierarchy);  // no spare tries: no heart
        Assert.False(Toolbox.HUDListner.keyHint.Showing);               // the keys are shown on the first level only
        Assert.Equal(0, Toolbox.GameplayController.lives);
        Assert.Equal(Vector3.Zero, EngineHost.FindComponent<LevelHandler>().transform.position);
        // The argument true takes in colliders on inactive children too.
        Assert.All(Car.GetComponentsInChildren<Collider>(true), c => Assert.Equal("Player", c.gameObject.tag));
        Assert.Empty(game.Errors);
    }
}
