/*
 * Checks the service objects in the running game: the install tracker, the review prompt, the
 * privacy button and the older link manager. Results are read from what the game leaves behind,
 * namely its log lines, stored keys, the last opened address and the quit request. Conditions that
 * matter while the first scene starts, such as memory size or network state, are set through the
 * beforeFirstScene hook, since setting them after the boot would be too late. Where a test asks
 * for a text in the log, its exact wording, leading spaces included, is part of what is checked.
 */
using Content.Scenes;
using Engine;
using Engine.UI;
using Game.Common;
using Game.Menus;
using Game.Services;
using Game.Services.Legacy;
using Game.Services.Review;
using Game.Services.Tuning;
using Game.Shell;
using TestSupport;
using Xunit;
using static Game.Tests.LevelRunTests;

namespace Game.Tests;

/// <summary>Install tracking, the review prompt dialog, the privacy button and the older link manager, in the running game.</summary>
public class ServicesTests
{
    [Fact]
    public void The_install_is_tracked_at_start_and_each_return_to_the_foreground_connects_again()
    {
        // Both boots share this directory, so the connect count carries over: 1 at the first
        // start, 2 after the return to the foreground, 3 at the second start.
        var dir = GameHost.NewDataDir();
        using (var game = MenuPath.BootToMenu(dir))
        {
            Assert.Equal(1, KeyValueStore.GetInt(InstallTrackingManager.ConnectsKey));
            Assert.Contains("Install tracking: install recorded", game.Lines);
            Runtime.SetApplicationPaused(true);                               // the window loses focus: nothing
            Assert.Equal(1, KeyValueStore.GetInt(InstallTrackingManager.ConnectsKey));
            Runtime.SetApplicationPaused(false);                              // and regains it
            Assert.Equal(2, KeyValueStore.GetInt(InstallTrackingManager.ConnectsKey));
            // The log must agree with the stored count, one line for each connect, so the loss of
            // focus wrote none.
            Assert.Equal(2, game.Lines.Count(l => l == "Wexa Install Tracking is connecting..."));
            game.QuitGame();
        }
        using (var game = MenuPath.BootToMenu(dir))
        {
            Assert.Equal(3, KeyValueStore.GetInt(InstallTrackingManager.ConnectsKey));
            // The second start finds the earlier install on record and logs an app open in place
            // of an install.
            Assert.Contains("Install tracking: app open recorded", game.Lines);
        }
    }

    /// <summary>
    /// Looked up by name on each read and null when no dialog is found, so it serves both as a wait
    /// condition and as proof of closing.
    /// </summary>
    static GameObject Dialog => EngineHost.Find(ReviewDialog.Name);

    [Fact]
    public void The_third_level_start_shows_the_review_dialog_once_and_Rate_opens_the_store_page()
    {
        // Play(0), from LevelRunTests, already counts as the first level start; the two Start
        // calls make it three.
        using var game = Play(0);
        Assert.Contains("Prepare In App Rate Post", game.Lines);
        Start(game, 0);
        Assert.Null(Dialog);
        Start(game, 0);                                                         // the third start
        Assert.Contains(" In App Rate Try to show", game.Lines);
        game.Step(30);
        Assert.Null(Dialog);                                                    // never over a level being driven
        Toolbox.GameManager.Load_MenuScene(true);
        // The request made at the third start is held until the menu is up. The limit is 600
        // frames, 10 s of game time.
        game.StepUntil(() => Dialog != null, 600, "the review dialog on the menu");
        game.Step(5);
        if (GameHost.AdShowing) game.CloseAd();                                 // an ad may stand over it
        Assert.True(game.Click(ReviewDialog.RateButton));
        Assert.Null(Dialog);
        Assert.Equal(Toolbox.GameManager.Get_RateUsLink(), Platform.LastOpenedUrl);
        Assert.True(Toolbox.DB.prefs.appRated);

        // the request was used up: asking again in this run shows nothing
        AndroidInAppReviewController.ShowInAppRate();
        game.Step(10);
        Assert.Null(Dialog);
        // Still one line after the extra ask, so the count covers the whole run and not just the
        // last call.
        Assert.Equal(1, game.Lines.Count(l => l == " In App Rate Try to show"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Later_closes_the_dialog_and_a_failed_preparation_shows_nothing()
    {
        using var game = MenuPath.BootToMenu();
        // Asks directly, without the three level starts, so only the dialog itself is under test.
        AndroidInAppReviewController.ShowInAppRate();
        game.StepUntil(() => Dialog != null, 60, "the review dialog");
        Assert.True(game.Click(ReviewDialog.LaterButton));
        Assert.Null(Dialog);
        Assert.False(Toolbox.DB.prefs.appRated);

        // preparing without a store (no dialog to show it in): an error in the log, and the ask does nothing
        var review = AndroidInAppReviewController.Instance;
        // A frame passes after the listener is destroyed, so the preparation that follows runs
        // with it gone. Start is then called by hand because it already ran during the boot.
        EngineObject.Destroy(ReviewDialogListner.Instance.gameObject);
        game.Step();
        review.Start();
        game.Step(3);
        Assert.Contains(game.Lines, l => l == "Error when prepare android inapp rate: PlayStoreNotFound");
        // Emptying the log lets the last assertion compare the whole list: the ask may write its
        // one line and nothing else.
        game.Lines.Clear();
        AndroidInAppReviewController.ShowInAppRate();
        game.Step(3);
        Assert.Equal(new[] { " Show Android Rate API" }, game.Lines.ToArray());
    }

    [Fact]
    public void The_privacy_button_opens_its_address()
    {
        using var game = MenuPath.BootToMenu();
        var canvas = UIFactory.Canvas("PrivacyTest", 2000);
        var button = UIFactory.Button(canvas, "PrivacyTestButton", "PRIVACY", Color.white, new System.Numerics.Vector2(400, 100), 30);
        // The address is given to the component in code and must reach the platform unchanged.
        button.gameObject.AddComponent<ButtonPrivacy>().url = "https://stuntline.example/privacy";
        game.Step();
        Assert.True(game.Click("PrivacyTestButton"));
        Assert.Equal("https://stuntline.example/privacy", Platform.LastOpenedUrl);
    }

    /// <summary>
    /// The two cases sit on either side of the limit: 1000 MB switches the manager off, 1001 MB
    /// leaves it on.
    /// </summary>
    [Theory]
    [InlineData(1000, false)]
    [InlineData(1001, true)]
    public void The_older_link_manager_switches_itself_off_on_a_small_machine(int memoryMB, bool stays)
    {
        using var game = MenuPath.BootToMenu(beforeFirstScene: () => DeviceQueries.Pretend(new DeviceQueries.Answers(memoryMB)));
        Assert.Equal(stays, AdsManagerAAA.Instance.gameObject.activeSelf);
        // The search has to include inactive objects, or the 1000 MB case would find nothing.
        Assert.Same(AdsManagerAAA.Instance, EngineObject.FindObjectOfType<AdsManagerAAA>(includeInactive: true));
    }

    [Fact]
    public void A_second_link_manager_goes_but_still_keeps_the_screen_awake_when_online_and_the_links_and_exit_work()
    {
        // Being offline from the start leaves the first manager uninitialised and the sleep
        // setting untouched, so the later change to NeverSleep can be told apart.
        using var game = MenuPath.BootToMenu(beforeFirstScene: () => Platform.ReachabilityOverride = NetworkReachability.NotReachable);
        var first = AdsManagerAAA.Instance;
        Assert.False(first.isInitialized);
        Assert.Equal(ScreenSleep.SystemSetting, ScreenSleep.sleepTimeout);       // offline: left as the system has it

        Platform.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Instance is already taken, so this one is destroyed within two frames, yet its online
        // check has still set the sleep timeout by then.
        var second = new GameObject("SecondLinks").AddComponent<AdsManagerAAA>();
        game.Step(2);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AdsManagerAAA.Instance);
        Assert.Equal(ScreenSleep.NeverSleep, ScreenSleep.sleepTimeout);

        first.PrivacyLink = "https://stuntline.example/privacy";
        first.PrivacyPolicy();
        Assert.Equal("https://stuntline.example/privacy", Platform.LastOpenedUrl);
        first.RateUs();
        Assert.Equal(Toolbox.GameManager.Get_RateUsLink(), Platform.LastOpenedUrl);
        // ExitGame only raises a request that the test can read; the host goes on until the using
        // disposes it.
        first.ExitGame();
        Assert.True(Runtime.QuitRequested);
    }
}
