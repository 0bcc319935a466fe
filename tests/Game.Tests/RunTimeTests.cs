using Engine;
using Engine.UI;
using Game.Common;
using Game.Progress;
using Game.Shell;
using TestSupport;
using Xunit;
using static Game.Tests.LevelRunTests;

namespace Game.Tests;

/// <summary>The run's time from the car's spawn to the finish contact, on the HUD and the complete panel, and the best time of each level and car.</summary>
public class RunTimeTests
{
    /// <summary>Counts the physics steps from the frame it is made.</summary>
    sealed class StepCounter : Behaviour
    {
        public int steps;
        public override void FixedUpdate() => steps++;
    }

    /// <summary>
    /// Starts level 0 with <paramref name="vehicle"/> one frame at a time, lets the car stand for
    /// <paramref name="wait"/> seconds, then rolls it over the finish. Returns the physics steps from
    /// the frame the car appeared to the finish contact, counted by the test itself.
    /// </summary>
    static int Run(GameHost game, int vehicle, float wait)
    {
        var prefs = Toolbox.DB.prefs;
        prefs.lastSelectedGameMode = 0;
        prefs.Set_LastSelectedLevelOfCurrentGameMode(0);
        prefs.lastSelectedVehicle = vehicle;
        Toolbox.GameManager.Load_GameScene(true, 2, 0f);
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.GamePlay && Toolbox.GameplayController.IsAlive() && Toolbox.GameplayController.selectedVehicleController.IsAlive(), 600, "the car on the track");
        var counter = new GameObject("StepCounter").AddComponent<StepCounter>();
        game.StepUntil(() => !SceneLoader.Instance._canvasGroup.gameObject.activeSelf, 600, "the overlay gone");
        game.StepSeconds(wait);
        Place(FinishAt() - 10f, 50f);
        var timer = Toolbox.GameplayController.runTimer;
        game.StepUntil(() => timer.Finished, 400, "the finish contact");
        return counter.steps;
    }

    static string Shown(string name) => EngineHost.FindAny(name).GetComponent<Text>().text;

    [Fact]
    public void A_run_is_timed_in_simulated_time_from_the_spawn_to_the_finish_contact_and_shown_while_driving_and_on_the_complete_panel()
    {
        using var game = GameHost.Boot();
        game.StepUntil(MenuPath.MenuReady, 600, "the menu");
        game.CloseAd();
        int steps = Run(game, 0, 1.5f);
        var timer = Toolbox.GameplayController.runTimer;
        Assert.True(Time.fixedDeltaTime > EngineHost.FrameTime);         // at most one step a frame: the contact's frame ends on the contact's step
        Assert.Equal((int)Math.Floor(steps * (double)Time.fixedDeltaTime * 100 + 1e-6), timer.Hundredths);
        Assert.InRange(timer.Hundredths, 150, 1500);                  // the wait, the overlay fading and the roll to the line
        string time = BestTimes.Format(timer.Hundredths);
        Assert.Equal(time, Shown("RunTimeText"));
        game.StepSeconds(1f);
        Assert.Equal(time, Shown("RunTimeText"));                       // stopped at the contact
        game.StepUntil(() => Toolbox.HUDListner.CompletePanel.activeSelf, 400, "the complete panel");
        game.CloseAd();
        Assert.Equal("TIME " + time + "   NEW BEST", Shown("CompleteTimeText"));
        Assert.Equal(timer.Hundredths, BestTimes.Get(0, 0, 0));
        Assert.Equal(timer.Hundredths, KeyValueStore.GetInt(BestTimes.Key(0, 0, 0)));
        Assert.DoesNotContain("best_time", KeyValueStore.GetString(DB.PrefsKey));   // its own keys, not the player record
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_better_run_replaces_the_best_of_its_level_and_car_and_a_worse_one_does_not()
    {
        var dir = GameHost.NewDataDir();
        using var game = GameHost.Boot(dir);
        game.StepUntil(MenuPath.MenuReady, 600, "the menu");
        game.CloseAd();

        Run(game, 0, 2f);
        int first = Toolbox.GameplayController.runTimer.Hundredths;
        Assert.True(Toolbox.GameplayController.runTimer.NewBest);

        Run(game, 0, 3f);                                               // slower: the best stays
        var timer = Toolbox.GameplayController.runTimer;
        Assert.False(timer.NewBest);
        Assert.Equal(first, BestTimes.Get(0, 0, 0));
        game.StepUntil(() => Toolbox.HUDListner.CompletePanel.activeSelf, 400, "the complete panel");
        game.CloseAd();
        Assert.Equal($"TIME {BestTimes.Format(timer.Hundredths)}   BEST {BestTimes.Format(first)}", Shown("CompleteTimeText"));

        Run(game, 1, 3f);                                               // another car has a best of its own
        Assert.True(Toolbox.GameplayController.runTimer.NewBest);
        Assert.Equal(first, BestTimes.Get(0, 0, 0));

        Run(game, 0, 0.5f);                                             // quicker: the new best
        Assert.Equal("BEST " + BestTimes.Format(first), Shown("BestTimeText"));
        timer = Toolbox.GameplayController.runTimer;
        Assert.True(timer.NewBest);
        Assert.True(timer.Hundredths < first);
        Assert.Equal(timer.Hundredths, BestTimes.Get(0, 0, 0));
        Assert.Empty(game.Errors);
    }

    // a time in hundredths and how it reads
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(6537, "1:05.37")]
    [InlineData(5999, "0:59.99")]
    [InlineData(360000, "60:00.00")]
    public void Times_read_as_minutes_seconds_and_hundredths(int hundredths, string shown) => Assert.Equal(shown, BestTimes.Format(hundredths));

    [Fact]
    public void A_best_time_the_store_refuses_is_lost_with_a_warning_and_the_old_best_stays()
    {
        using var game = GameHost.Boot();
        Assert.True(BestTimes.Offer(0, 1, 2, 5000));
        KeyValueStore.SimulateWriteFailure(13);     // the disk is full
        Assert.False(BestTimes.Offer(0, 1, 2, 4000));
        KeyValueStore.SimulateWriteFailure(0);
        Assert.Equal(5000, BestTimes.Get(0, 1, 2));
        KeyValueStore.SetString(BestTimes.Key(0, 1, 3), "fast");        // not a time: no best
        Assert.Null(BestTimes.Get(0, 1, 3));
        Assert.True(BestTimes.Offer(0, 1, 3, 4000));
    }
}
