/*
 * Drives real levels to their end and checks the panels that follow: the coins credited, the
 * levels unlocked, the scene each button leads to, and the revive offer. Most tests start a level
 * with Play, then move the car to just before the finish or off the road, and step frames until
 * the panel in question is active. Balances are compared with one read before the ending, since
 * payment happens as a panel opens and not as its numbers count up. Play, Place, FinishAt, Layout,
 * Car and Start come from LevelRunTests through the static using.
 */
using Engine;
using Game.Common;
using Game.Progress;
using Game.Results;
using Game.Services;
using Game.Shell;
using TestSupport;
using Xunit;
using static Game.Tests.LevelRunTests;

namespace Game.Tests;

/// <summary>The result panels: what they count, what they pay, where they lead.</summary>
public class ResultsTests
{
    /// <summary>
    /// Sets the car down 10 short of the finish and lets it cross by itself, so the completion goes
    /// through the game's own finish contact. The ad must be closed before a test can go on to
    /// press the panel's buttons.
    /// </summary>
    static void Finish(GameHost game)
    {
        Place(FinishAt() - 10f, 50f);
        game.StepUntil(() => Toolbox.HUDListner.CompletePanel.activeSelf, 400, "the complete panel");
        game.CloseAd();                                           // the full-screen ad that opens with the panel
    }

    /// <summary>
    /// The first two rows are the lowest and highest draws (300 + 100 = 400, 499 + 299 = 798). In
    /// the third, neither 311 nor 107 is a multiple of twenty, so a count in steps of twenty must
    /// cut its last step short: 300 is followed by 311, not 320.
    /// </summary>
    [Theory]
    [InlineData(300, 100, "300", "100", "400")]
    [InlineData(499, 299, "499", "299", "798")]
    [InlineData(311, 107, "311", "107", "418")]
    public void The_reward_is_credited_before_the_count_up_which_shows_it_in_steps_of_twenty_and_ends_on_what_was_paid(int objective, int second, string shownObjective, string shownSecond, string shownTotal)
    {
        using var game = Play(0);
        // Has to be set before the level is finished, because the draw is already paid when the
        // panel is first seen.
        LevelCompleteListner.FixedDraws = (objective, second);
        int before = Toolbox.DB.prefs.GoldCoins;
        Finish(game);
        var panel = Toolbox.HUDListner.CompletePanel.GetComponent<LevelCompleteListner>();
        Assert.Equal(before + objective + second, Toolbox.DB.prefs.GoldCoins);       // at once
        // The total is still blank while the coins are already in the balance, so leaving the
        // panel early cannot cost the player the reward.
        Assert.Equal("", panel.totalCoinsTxt.text);
        Assert.Equal(before + objective + second, KeyValueStore.GetInt("currency_type_0")); // and in the store
        game.StepSeconds(4f);
        Assert.Equal((shownObjective, shownSecond, shownTotal), (panel.ObjectiveBonusTxt.text, panel.HeadshotBonusTxt.text, panel.totalCoinsTxt.text));
        Assert.Equal(before + objective + second, Toolbox.DB.prefs.GoldCoins);       // credited once
    }

    /// <summary>
    /// Levels 0 up to the frontier are opened first, then the selected one is completed. With 0 and
    /// 0, level 1 opens; with 0 and 2, level 1 is open already and level 3 must stay shut; index 4
    /// has no level after it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]    // the frontier level: the next one opens
    [InlineData(0, 2, false)]   // an earlier level again: nothing
    [InlineData(4, 4, false)]   // the mode's last level: nothing
    public void Completing_the_frontier_level_unlocks_exactly_the_next(int selected, int frontier, bool unlocks)
    {
        var p = Content.Data.AuthoredRecord.Create();
        for (int l = 0; l <= frontier; l++) p.gamedata[0].levelUnlocked[l] = true;
        p.Set_LastSelectedLevelOfCurrentGameMode(selected);
        // Copied because the unlock changes the array in place; a plain reference would show no
        // difference afterwards.
        var before = (bool[])p.gamedata[0].levelUnlocked.Clone();
        Assert.Equal(unlocks, p.Unlock_AfterCompletingSelectedLevel());
        // Counting all open levels also catches a wrong level being opened, which a look at the
        // next index alone would miss.
        int opened = p.gamedata[0].levelUnlocked.Count(u => u) - before.Count(u => u);
        Assert.Equal(unlocks ? 1 : 0, opened);
        if (unlocks) Assert.True(p.gamedata[0].levelUnlocked[frontier + 1]);
    }

    [Fact]
    public void Three_nexts_in_a_row_open_the_menu_on_the_vehicle_screen_and_home_starts_the_count_again()
    {
        using var game = Play(0);
        void FinishAndPress(string button)
        {
            Finish(game);
            Assert.True(game.Click(button));
        }
        FinishAndPress("CompleteNextButton");
        // The scene's name changes before the level can be played, so the wait also asks for a
        // living car and for the loading scene to be gone.
        game.StepUntil(() => Scenes.GetActiveScene().name == GameScenes.GamePlay && Toolbox.GameplayController.selectedVehicleController.IsAlive() && SceneLoader.Instance.LoadingScene == null, 900);
        Assert.Equal(1, Toolbox.DB.prefs.Get_LastSelectedLevelOfCurrentGameMode());
        Assert.True(Toolbox.DB.prefs.gamedata[0].levelUnlocked[1]);

        FinishAndPress("CompleteMenuButton"); // Home: back to the menu, the count starts again
        game.StepUntil(() => Scenes.GetActiveScene().name == GameScenes.MainStunt && SceneLoader.Instance.LoadingScene == null, 900);
        Assert.Equal(0, StaticCounter.TotalCompleteGame);

        // Three full rounds are needed because Home cleared the count. Had the first Next still
        // counted, the second round would be the third in a row and lead to the menu, and the wait
        // for the next level would fail.
        for (int i = 0; i < 3; i++)
        {
            Start(game, Toolbox.DB.prefs.Get_LastSelectedLevelOfCurrentGameMode());
            FinishAndPress("CompleteNextButton");
            if (i < 2)
            {
                game.StepUntil(() => Scenes.GetActiveScene().name == GameScenes.GamePlay && SceneLoader.Instance.LoadingScene == null, 900, "the next level");
                Assert.False(Toolbox.GameManager.directShowVehicleSelectionOnMenu);
            }
        }
        game.StepUntil(() => Scenes.GetActiveScene().name == GameScenes.MainStunt && SceneLoader.Instance.LoadingScene == null, 900, "the menu");
        Assert.Equal(0, StaticCounter.TotalCompleteGame);
        // An active menu scene is not enough: its screens must exist before their visibility can
        // be read.
        game.StepUntil(() => MenuPath.MenuReady() && Toolbox.UIManager.IsAlive() && EngineHost.FindAny("VehicleSelectionScreen") != null, 600, "the menu's screens");
        game.Step(2);
        var ui = Toolbox.UIManager;
        Assert.True(EngineHost.FindAny("VehicleSelectionScreen").activeInHierarchy, "the menu opens on the vehicle screen");
        Assert.False(EngineHost.FindAny("MainMenuScreen").activeInHierarchy);
        Assert.Equal(ui.shopIndex, ui.curUiIndex);
        Assert.False(Toolbox.GameManager.directShowVehicleSelectionOnMenu); // used up by this opening
    }

    [Fact]
    public void The_real_draw_pays_300_to_499_and_100_to_299_and_the_panel_shows_exactly_that()
    {
        // No fixed draws are set here, so the amounts vary from run to run and the checks compare
        // the balance with the panel's own two fields. Both ends of each range count as valid.
        using var game = Play(0);
        int before = Toolbox.DB.prefs.GoldCoins;
        Finish(game);
        var panel = Toolbox.HUDListner.CompletePanel.GetComponent<LevelCompleteListner>();
        Assert.InRange(panel.ObjectiveBonus, 300, 499);
        Assert.InRange(panel.HeadshotBonus, 100, 299);
        Assert.Equal(before + panel.ObjectiveBonus + panel.HeadshotBonus, Toolbox.DB.prefs.GoldCoins);
        game.StepSeconds(4f);
        Assert.Equal((panel.ObjectiveBonus + panel.HeadshotBonus).ToString(), panel.totalCoinsTxt.text);
    }

    [Fact]
    public void A_fail_is_scheduled_once_however_many_game_over_zones_the_car_touches_and_its_jingle_plays_once()
    {
        using var game = Play(1);
        var gc = Toolbox.GameplayController;
        gc.isRevived = true; // no revive offer: straight to the fail panel
        gc.lives = -1;
        int texts = 0;
        // Counts only the events that show the text, so one that hides it does not distort the
        // result.
        Game.Modules.EventManager.Instance.AddListener<RunMissionFailText>(e => { if (e.visible) texts++; });
        gc.LevelFail_Delay(1.5f);
        game.StepSeconds(0.5f);
        // Comes half a second into the first delay of 1.5 s, while that fail is still pending. A
        // second schedule would show up as two texts, two jingles or two openings.
        gc.LevelFail_Delay(1.5f);                                 // a second zone on the way down
        game.StepUntil(() => Toolbox.HUDListner.FailPanel.activeSelf, 200, "the fail panel");
        var sounds = Toolbox.Soundmanager;
        Assert.Equal(1, sounds.soundSource.playingOneShots.Count(c => c == sounds.levelFail));
        Assert.Equal(1, texts);
        Assert.Equal(1, gc.FailPanelsOpened);
        // Nothing may remain queued once the panel is open, or it would be opened again later.
        Assert.False(gc.IsInvoking(nameof(gc.LevelFailHandling)));
    }

    [Fact]
    public void A_failed_level_pays_its_consolation_once_as_the_panel_opens_even_when_left_at_once()
    {
        using var game = Play(1);
        Toolbox.GameplayController.isRevived = true; // no revive offer: straight to the fail panel
        int before = Toolbox.DB.prefs.GoldCoins;
        var s = Layout.At(60f);
        // Moves the car sideways past the edge of the road, 6 beyond the width given there, so
        // that it falls and fails by the game's own rules.
        Car.transform.position = s.position + s.right * (s.width + 6f);
        game.StepUntil(() => Toolbox.HUDListner.FailPanel.activeSelf, 400, "the fail panel");
        var panel = Toolbox.HUDListner.FailPanel.GetComponent<LevelFailListner>();
        // Checked as soon as the panel is active; the 1.8 s that follow let the shown figure reach
        // 100 without a second payment.
        Assert.Equal(before + 100, Toolbox.DB.prefs.GoldCoins);
        game.StepSeconds(1.8f);
        Assert.Equal("100", panel.cashearnedTxt.text);
        Assert.Equal(before + 100, Toolbox.DB.prefs.GoldCoins);

        // again, pressing Retry at once: still paid, once
        game.CloseAd();
        Assert.True(game.Click("FailRestartButton"));
        game.StepUntil(() => Scenes.GetActiveScene().name == GameScenes.GamePlay && Toolbox.GameplayController.selectedVehicleController.IsAlive() && SceneLoader.Instance.LoadingScene == null, 900);
        Assert.Equal(1, Toolbox.DB.prefs.Get_LastSelectedLevelOfCurrentGameMode());
        // Set again for the run after Retry, so that this failure too skips the offer.
        Toolbox.GameplayController.isRevived = true;
        s = Layout.At(60f);
        Car.transform.position = s.position + s.right * (s.width + 6f);
        game.StepUntil(() => Toolbox.HUDListner.FailPanel.activeSelf, 400, "the fail panel again");
        game.CloseAd();
        Assert.True(game.Click("FailRestartButton"));
        // Checked right after the click and once more two seconds later: the second 100 is neither
        // lost by leaving early nor paid twice.
        Assert.Equal(before + 200, Toolbox.DB.prefs.GoldCoins);
        game.StepSeconds(2f);
        Assert.Equal(before + 200, Toolbox.DB.prefs.GoldCoins);
    }

    /// <summary>
    /// Puts the car off the road as in the fail test, and clears its speed so that it drops there
    /// instead of flying on.
    /// </summary>
    static void IntoTheLake()
    {
        var s = Layout.At(60f);
        Car.transform.position = s.position + s.right * (s.width + 6f);
        Car.Rigid.velocity = System.Numerics.Vector3.Zero;
    }

    /// <summary>
    /// The two rows sit on either side of the price: 100 coins buy the revive and leave 0, while 99
    /// are one short and stay untouched.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void The_revive_offer_takes_exactly_its_price_and_the_car_drives_on_from_the_save_point(int coins, bool revives)
    {
        using var game = Play(1);
        var gc = Toolbox.GameplayController;
        var hud = Toolbox.HUDListner;
        Toolbox.DB.prefs.GoldCoins = coins;
        IntoTheLake();
        game.StepUntil(() => hud.RevivePanel.activeSelf, 300, "the revive offer");
        Assert.True(hud.MissionFailtext.activeSelf);
        // The game nearly stands still under the offer: at 0.03, one simulated second takes about
        // 33 real ones, so the pending fail hardly advances while the player decides.
        Assert.Equal(0.03f, Time.timeScale, 3);
        // Looked up before the click, since a successful press closes the panel; it serves only to
        // name what lies over the button if the click fails.
        var covering = Engine.UI.UITest.HitAt(EngineHost.Find("ReviveUseCoinsButton"));
        Assert.True(game.Click("ReviveUseCoinsButton"), $"covered by {covering?.name} under {covering?.transform.parent?.name}");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(hud.RevivePanel.activeSelf);
        if (revives)
        {
            Assert.Equal(0, Toolbox.DB.prefs.GoldCoins);
            Assert.True(gc.isRevived && !gc.levelFail);
            Assert.True(hud.PlayerHudCanvas.activeSelf);
            // Long enough for the pending fail to have run out if the revive had not cancelled it.
            game.StepSeconds(3f);
            Assert.False(hud.FailPanel.activeSelf, "the pending fail was taken back");
            Assert.True(Car.transform.position.Y > -1f, "back on the road");
            // The spent coins must be gone from the store too, not just from the record in memory.
            Assert.Equal(0, KeyValueStore.GetInt("currency_type_0"));

            // a second failure: no offer, the fail panel at once after the delay
            IntoTheLake();
            game.StepUntil(() => hud.MissionFailtext.activeSelf, 300);
            Assert.False(hud.RevivePanel.activeSelf);
            game.StepUntil(() => hud.FailPanel.activeSelf, 120, "the fail panel");
        }
        else
        {
            // Without enough coins the offer closes, time runs at full speed again and the fail
            // already scheduled goes ahead.
            Assert.Equal(99, Toolbox.DB.prefs.GoldCoins);
            Assert.Equal("Not enough coins", EngineHost.Find("NotEnoughCoins").GetComponent<Engine.UI.Text>().text);
            Assert.False(gc.isRevived);
            game.StepUntil(() => hud.FailPanel.activeSelf, 200, "the fail panel after the pending fail");
        }
    }

    [Fact]
    public void The_revive_ring_drains_in_about_eight_seconds_of_real_time_whatever_the_frame_rate_then_the_fail_panel_opens()
    {
        using var game = Play(1);
        var hud = Toolbox.HUDListner;
        IntoTheLake();
        game.StepUntil(() => hud.RevivePanel.activeSelf, 300, "the revive offer");
        var listner = hud.RevivePanel.GetComponent<Game.Results.ReviveListner>();
        // 144 frames a second: the ring still lasts 500 sixtieths of a second
        int frames = 0;
        // 500 sixtieths are about 8.33 s, or 1200 frames at this rate. A ring drained by a fixed
        // amount per frame would be empty after 500 frames, about 3.5 s, and one following the
        // slowed game time would reach the cap of 20 s; both fall outside the range below.
        while (hud.RevivePanel.activeSelf && frames < 144 * 20) { Runtime.Frame(1f / 144f); frames++; }
        Assert.InRange(frames / 144f, 8.0f, 8.6f);
        Assert.True(hud.FailPanel.activeSelf);
        // The slowdown must end with the offer also when nobody presses a button.
        Assert.Equal(1f, Time.timeScale);
    }
}
