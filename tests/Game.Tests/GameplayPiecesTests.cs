/*
 * Plays the first level for real and reaches three side pieces of the gameplay scene the way a
 * player would, by clicking named buttons and stepping the simulation until the result shows. Each
 * test starts its own host through Play and disposes it at the end, so pausing, preferences and
 * opened panels are set up afresh. Results are read from three places: scene objects found by
 * name, the statics behind Toolbox, and the lines and errors the host has collected.
 */
using Engine;
using Game.Common;
using Game.Level;
using Game.Services;
using TestSupport;
using Xunit;
using static Game.Tests.LevelRunTests;

namespace Game.Tests;

/// <summary>The gameplay scene's smaller pieces in a real level: the switched-off cinematic, the training way back, the rating dialog.</summary>
public class GameplayPiecesTests
{
    /// <summary>
    /// A missing object gives null, and null == true is false, so "not there" and "there but
    /// hidden" both answer false.
    /// </summary>
    static bool Showing(string name) => EngineHost.FindAny(name)?.activeInHierarchy == true;

    [Fact]
    public void The_cinematic_is_built_and_switched_off_and_its_shots_switch_one_at_a_time()
    {
        using var game = Play(0);
        var cinematic = EngineHost.FindAny("Cutscene");
        Assert.NotNull(cinematic);
        Assert.False(cinematic.activeSelf);                        // the manager switched it off and went
        Assert.Null(EngineHost.FindAny("Cutscenemanager"));
        Assert.False(Showing("SkipButton"));                       // the start relay keeps the skip away
        Assert.Equal(1, GameServicesController.Instance.BannerRequests); // the menu's banner ...
        Assert.False(Showing("AdBannerTop"));                      // ... does not stand over the drive

        var shots = cinematic.GetComponentInChildren<HelliCutscenesCamera>(true);
        shots.Camera2Active();
        // Camera2Active counts from zero: it lights the third entry. The whole row is compared, so
        // a shot left on from before would show too.
        Assert.Equal(new[] { false, false, true, false }, shots.Cameras.Select(c => c.activeSelf));
        shots.DustOn();
        Assert.True(shots.Dust.activeSelf);
        Assert.NotNull(cinematic.GetComponentInChildren<TDM_DeathCamEnabler>(true));

        // Counts afresh on each call, so the same function gives the number before and after the
        // cutscene's end.
        int Spawns() => game.Lines.Count(l => l.EndsWith(" SpawnVehicle"));
        int cars = Spawns();
        Assert.Equal(1, cars);
        Toolbox.HUDListner.SkipSAnimations();                      // nothing to skip: no second car
        cinematic.GetComponent<CutsceneHandler>().End();
        // Time passes before the second count, so that a car spawned with a delay would be in it.
        game.StepSeconds(2.5f);
        Assert.Equal(cars, Spawns());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_training_modes_menu_button_asks_first_and_yes_goes_back_to_the_menu()
    {
        using var game = Play(0);
        Assert.True(game.Click("TrainingBackButton"));
        Assert.True(Showing("LeaveTrainingPanel"));
        Assert.Equal(0f, Time.timeScale);                          // the car waits for the answer
        Assert.True(game.Click("LeaveTrainingNoButton"));
        Assert.False(Showing("LeaveTrainingPanel"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(GameScenes.GamePlay, Scenes.GetActiveScene().name);

        Assert.True(game.Click("TrainingBackButton"));
        Assert.True(game.Click("LeaveTrainingYesButton"));
        // The scene's name alone is not enough: the loader must also have let go of the scene it
        // was loading.
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt && SceneLoader.Instance.LoadingScene == null, 600, "the menu");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_rating_dialog_over_the_complete_panel_brings_the_panel_back_whichever_way_it_closes()
    {
        using var game = Play(0);
        // Setting the car down just short of the finish brings up the complete panel without a
        // whole drive.
        Place(FinishAt() - 10f, 50f);
        game.StepUntil(() => Toolbox.HUDListner.CompletePanel.activeSelf, 400, "the complete panel");
        game.CloseAd();
        var panel = Toolbox.HUDListner.CompletePanel;
        Assert.False(game.Click("TrainingBackButton"));            // the panel covers the training button

        Assert.True(game.Click("RateUsButton"));
        Assert.False(panel.activeSelf);
        Assert.True(Showing("RateUsPanel"));
        Assert.True(game.Click("RateUsMoreGamesButton"));
        // Both sides are in the form Uri gives an address, so a difference in spelling, such as a
        // missing slash after the host, does not count.
        Assert.Equal(new Uri(GameLinks.MoreGamesAddress).AbsoluteUri, Platform.LastOpenedUrl);
        Assert.True(game.Click("RateUsCloseButton"));
        Assert.True(panel.activeSelf);
        Assert.False(Showing("RateUsPanel"));
        // Still false after looking and closing, so the true further down can come from the rate
        // button alone.
        Assert.False(Toolbox.DB.prefs.appRated);

        Assert.True(game.Click("RateUsButton"));
        Assert.True(game.Click("RateUsRateButton"));
        Assert.True(Toolbox.DB.prefs.appRated);
        Assert.Equal(new Uri(Toolbox.GameManager.Get_RateUsLink()).AbsoluteUri, Platform.LastOpenedUrl);
        // No close button was clicked this time: rating closes the dialog by itself.
        Assert.True(panel.activeSelf);
        Assert.Empty(game.Errors);
    }
}
