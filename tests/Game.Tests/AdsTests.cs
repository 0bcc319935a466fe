/*
 * Boots the headless game, asks for ads through GameServicesController and reads the outcome from
 * three places: which named panels are showing, how often a callback ran, and what the game
 * logged. A full-screen request tries the interstitial first, falls back to a native ad under a
 * countdown overlay, and closes at once when neither is ready or ads are off. Rewarded videos
 * report through a bool whether they pay. The fill flags on the ad network choose the path, so a
 * test sets them after booting and before making its request.
 */
using Content.Scenes;
using Engine;
using Engine.UI;
using Game.Common;
using Game.Results;
using Game.Services;
using Game.Services.Ads;
using Game.Shell;
using TestSupport;
using Xunit;
using static Game.Tests.LevelRunTests;

namespace Game.Tests;

/// <summary>
/// The ads through the game's facade, with the desktop network's placeholder panels: what shows,
/// what closes it, and that every request ends in exactly one callback.
/// </summary>
public class AdsTests
{
    /// <summary>
    /// Looked up again at each use, so these follow the instances of the game booted by the running
    /// test.
    /// </summary>
    static GameServicesController Ads => GameServicesController.Instance;
    static EditorAdNetwork Network => (EditorAdNetwork)AdManager.Instance.GetNetwork();
    /// <summary>
    /// Tells shown from hidden by whether Find gives an object; a test that needs a panel before it
    /// is shown uses FindAny instead.
    /// </summary>
    static bool Showing(string name) => EngineHost.Find(name) != null;

    public enum Closes { ByItsButton, ByTheOverlayAfterTheCountdown, AtOnce }

    /// <summary>
    /// The rows walk down the order of choice: interstitial, then native, then nothing. The last
    /// has both ads ready, so only the off switch can explain its immediate close.
    /// </summary>
    [Theory]
    [InlineData("interstitial ready", true, true, false, Closes.ByItsButton)]
    [InlineData("falls back to a native", false, true, false, Closes.ByTheOverlayAfterTheCountdown)]
    [InlineData("neither ready", false, false, false, Closes.AtOnce)]
    [InlineData("ads off", true, true, true, Closes.AtOnce)]
    public void A_full_screen_request_ends_in_exactly_one_close(string what, bool interstitial, bool native, bool adsOff, Closes closes)
    {
        using var game = MenuPath.BootToMenu();
        Network.interstitialFill = interstitial;
        Network.nativeFill = native;
        GameServicesController.AdsOffForRun = adsOff;
        int closed = 0;

        Ads.ShowInterstitial(() => closed++);
        switch (closes)
        {
            case Closes.AtOnce:
                Assert.Equal(1, closed);                                  // before the request returns
                Assert.False(GameHost.AdShowing, what);
                break;
            case Closes.ByItsButton:
                game.Step(60);
                // Sixty steps without a callback show that the interstitial waits for its button
                // and does not time out.
                Assert.Equal(0, closed);
                Assert.True(Showing(AdPlaceholders.InterstitialPanel));
                game.CloseAd();
                break;
            case Closes.ByTheOverlayAfterTheCountdown:
                Assert.True(Showing(AdPlaceholders.NativeOverlay));
                Assert.True(Showing("AdNativeBottom"));
                game.CloseAd();                                           // steps the clock through the countdown
                break;
        }
        Assert.Equal(1, closed);
        // Six seconds outlast the five second countdown, so a timer left running would show up
        // here as a second callback.
        game.StepSeconds(6f);
        Assert.Equal(1, closed);
        Assert.False(GameHost.AdShowing);
        Assert.True(game.Click("PlayButton"), "the menu takes presses again");
        // The log tells the paths apart: the fallback line appears whenever the interstitial is
        // missing and ads are on, and the "not ready" line joins it only when the native is
        // missing too.
        Assert.Equal(!interstitial && !adsOff, game.Lines.Contains("[Ads] ShowNativeFullscreen"));
        Assert.Equal(!interstitial && !native && !adsOff, game.Lines.Contains("[Ads] Native full screen is not ready!"));
        Assert.Empty(game.Errors);                                        // having no ad to show is no fault of the game
    }

    [Fact]
    public void The_native_overlay_hides_the_banner_and_the_side_native_and_counts_down_five_real_seconds_before_it_can_close()
    {
        using var game = MenuPath.BootToMenu();
        Network.interstitialFill = false;
        Ads.ShowBanner();
        Assert.True(Showing("AdBannerTop") && Showing("BannerStripTop"));
        int closed = 0;
        // Asking for the side native also takes down the banner and its strip, before any
        // full-screen ad is involved.
        Ads.ShowNative();                                                 // as a result panel asks: the native first
        Assert.True(Showing("AdNativeLeft"));
        Assert.False(Showing("AdBannerTop") || Showing("BannerStripTop"));
        Ads.ShowInterstitial(() => closed++);

        Assert.False(Showing("AdNativeLeft"));                            // the side native makes way
        Assert.True(Showing("AdNativeBottom") && Showing(AdPlaceholders.NativeOverlay));
        var bar = AdManager.Instance.fullScreenNativeProgress;
        Assert.Equal(1f, bar.fillAmount);
        Time.timeScale = 0f;                                              // a paused game counts down too
        game.StepSeconds(4.9f);
        Assert.False(Showing(AdPlaceholders.NativeOverlayClose));
        // The bar runs from 1 down to 0 over five seconds, so after 4.9 about 0.1 / 5 = 0.02 is
        // left.
        Assert.InRange(bar.fillAmount, 0.005f, 0.05f);
        game.Click(AdPlaceholders.NativeOverlay);                         // a press beside the button closes nothing
        Assert.True(Showing(AdPlaceholders.NativeOverlay));
        // Brings the total to 5.1 seconds, just past the end: the close button replaces the
        // countdown, but the callback still waits for the press.
        game.StepSeconds(0.2f);
        Assert.True(Showing(AdPlaceholders.NativeOverlayClose));
        Assert.False(Showing("Countdown"));
        Assert.Equal(0, closed);

        Assert.True(game.Click(AdPlaceholders.NativeOverlayClose));
        Assert.Equal(1, closed);
        Assert.False(Showing(AdPlaceholders.NativeOverlay) || Showing("AdNativeBottom") || Showing("AdBannerTop"));
        Time.timeScale = 1f;
    }

    [Fact]
    public void Requests_made_while_an_ad_is_showing_each_end_in_one_callback()
    {
        using var game = MenuPath.BootToMenu();
        var calls = new List<string>();

        // two full-screen requests on one panel: both close with it, once each, in order
        Ads.ShowInterstitial(() => calls.Add("first"));
        // Joins the panel already up, so one close has to answer both callbacks.
        Ads.ShowInterstitial(() => calls.Add("second"));
        Assert.Empty(calls);
        game.CloseAd();
        Assert.Equal(new[] { "first", "second" }, calls);

        // two fallbacks on one overlay, the second while it counts down
        calls.Clear();
        Network.interstitialFill = false;
        Ads.ShowInterstitial(() => calls.Add("third"));
        game.StepSeconds(2f);
        // Arrives two seconds into the countdown and must share the overlay already showing; a
        // single CloseAd then ends both requests.
        Ads.ShowInterstitial(() => calls.Add("fourth"));
        game.CloseAd();
        Assert.Equal(new[] { "third", "fourth" }, calls);

        // a second rewarded video asked for while one plays: the earlier request ends unpaid at once
        calls.Clear();
        Ads.ShowReward(paid => calls.Add("reward one " + paid));
        // Replacing the video answers the first request with false inside this call, before the
        // second has any result.
        Ads.ShowReward(paid => calls.Add("reward two " + paid));
        Assert.Equal(new[] { "reward one False" }, calls);
        Assert.True(game.Click(AdPlaceholders.RewardClose));
        Assert.Equal(new[] { "reward one False", "reward two True" }, calls);

        // a full-screen request while the rewarded video plays shows over it and closes on its own
        calls.Clear();
        // Filled again so that the request below gets the interstitial panel and not the native
        // overlay of the steps before.
        Network.interstitialFill = true;
        Ads.ShowReward(paid => calls.Add("reward " + paid));
        Ads.ShowInterstitial(() => calls.Add("interstitial"));
        game.CloseAd();
        Assert.Equal(new[] { "interstitial" }, calls);
        // The video outlives the interstitial closed above it, and skipping reports false where
        // the close button reported true.
        Assert.True(game.Click(AdPlaceholders.RewardSkip));
        Assert.Equal(new[] { "interstitial", "reward False" }, calls);
        game.StepSeconds(6f);
        Assert.Equal(2, calls.Count);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Both buttons follow the same path up to the end of the video; only the press at the end
    /// decides whether coins are added.
    /// </summary>
    [Theory]
    [InlineData(AdPlaceholders.RewardClose, true)]
    [InlineData(AdPlaceholders.RewardSkip, false)]
    public void The_result_panel_brings_its_ads_and_its_2x_video_pays_only_when_watched(string button, bool pays)
    {
        using var game = Play(0);
        Ads.ShowBanner();
        // Counts are taken before the finish and compared as differences, since reaching the level
        // may already have made requests.
        int natives = Ads.NativeRequests, interstitials = Ads.InterstitialRequests, rewards = Ads.RewardRequests;
        // Starts a short way before the finish, so the complete panel comes up within the 400
        // steps allowed.
        Place(FinishAt() - 10f, 50f);
        game.StepUntil(() => Toolbox.HUDListner.CompletePanel.activeSelf, 400, "the complete panel");
        Assert.Equal((natives + 1, interstitials + 1), (Ads.NativeRequests, Ads.InterstitialRequests));
        Assert.True(Showing(AdPlaceholders.InterstitialPanel) && Showing("AdNativeLeft"));
        Assert.False(Showing("AdBannerTop"));
        // Click returns false when something covers the button, which is how these tests check
        // that an ad takes the input.
        Assert.False(game.Click("CompleteNextButton"));                   // the full-screen ad is in the way
        game.CloseAd();
        Assert.True(Showing("AdNativeLeft"));                             // the side native stays beside the panel
        Assert.True(Engine.UI.UITest.IsPressable(EngineHost.Find("CompleteNextButton")), "the side native covers the panel's buttons");

        game.StepSeconds(4f);                                             // the count-up
        var panel = Toolbox.HUDListner.CompletePanel.GetComponent<LevelCompleteListner>();
        // Read after the count-up has had its time, so the level's own reward cannot be mistaken
        // for the video's payment.
        int before = Toolbox.DB.prefs.GoldCoins;
        Assert.True(game.Click("Complete2xButton"));
        Assert.Equal(rewards + 1, Ads.RewardRequests);
        Assert.True(Showing(AdPlaceholders.RewardPanel));
        Assert.Equal(before, Toolbox.DB.prefs.GoldCoins);                 // nothing before the video ends
        var video = EngineHost.FindComponent<PlaceholderVideo>();
        game.StepSeconds(video.seconds / 2f);
        Assert.InRange(video.bar.fillAmount, 0.4f, 0.6f);                 // the bar plays the video's time
        Assert.Equal(video.playingLine, video.line.text);
        // The extra 0.1 second carries the clock past the end despite rounding in the two halves.
        game.StepSeconds(video.seconds / 2f + 0.1f);
        Assert.Equal((1f, video.endedLine), (video.bar.fillAmount, video.line.text)); // full when the line says to close
        Assert.True(game.Click(button));
        Assert.False(Showing(AdPlaceholders.RewardPanel));
        Assert.Equal(pays ? before + panel.coinsReward : before, Toolbox.DB.prefs.GoldCoins);
        // The 2x button goes away once it has paid, and stays on offer after a skip.
        Assert.Equal(!pays, EngineHost.Find("Complete2xButton") != null);
        game.Step();
        Assert.Equal(pays, panel.doubledTxt.isActiveAndEnabled);
        if (pays)
        {
            // an honest sum: the doubling on a line of its own, the lines adding up to the total
            static int Shown(Text t) => int.Parse(t.text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(panel.coinsReward, Shown(panel.doubledTxt));
            Assert.Equal(Shown(panel.ObjectiveBonusTxt) + Shown(panel.HeadshotBonusTxt) + Shown(panel.doubledTxt), Shown(panel.totalCoinsTxt));
            // and the buttons close up: no hole where 2x was
            static Rect At(string name) => UINavigation.ScreenBounds(EngineHost.Find(name).GetComponent<RectTransform>());
            // Compares the two gaps in the button row: RESTART to NEXT may be at most twice HOME
            // to RESTART, which a space left for the removed button would exceed.
            var (home, restart, next) = (At("CompleteMenuButton"), At("CompleteRestartButton"), At("CompleteNextButton"));
            Assert.InRange(next.xMin - restart.xMax, 0f, 2f * (restart.xMin - home.xMax)); // the focused NEXT stands a little larger
        }

        Assert.True(game.Click("CompleteNextButton"));
        Assert.False(Showing("AdNativeLeft"));                            // leaving the panel takes the native away
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_splash_shows_its_ad_over_the_menu_and_closing_it_hands_the_menu_over()
    {
        using var game = GameHost.Boot();
        game.StepUntil(() => GameHost.AdShowing, 400, "the splash's ad");
        Assert.Equal(1, Ads.InterstitialRequests);
        Assert.Equal(GameScenes.MainStunt, Scenes.GetActiveScene().name);
        // The menu counts as ready while the ad is still over it, so the refused press below is
        // due to the ad and not to loading.
        game.StepUntil(MenuPath.MenuReady, 120, "the overlay gone");
        Assert.False(game.Click("PlayButton"));                           // the ad takes the press
        Assert.True(GameHost.AdShowing);
        Assert.True(Network.IsInterstitialShowing);
        game.CloseAd();
        Assert.True(game.Click("PlayButton"));
        // Still one request: handing over to the menu does not ask for another ad.
        Assert.Equal(1, Ads.InterstitialRequests);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_house_ad_never_advertises_a_car_the_player_owns()
    {
        using var game = MenuPath.BootToMenu();
        var owned = Toolbox.DB.prefs.vehiclesUnlocked;
        // Passing true finds the card while its panel is still hidden.
        var card = EngineHost.FindComponent<PlaceholderCard>(true);
        // Keeps each car's catalogue index, because the owned array is indexed in the same order.
        // Cars priced at zero are left out.
        var forSale = Content.Data.VehicleCatalog.All.Select((v, i) => (v, i)).Where(e => e.v.Price > 0).ToArray();
        Assert.True(forSale.Length >= 2);
        for (int k = 0; k < owned.Length; k++) owned[k] = true;
        owned[forSale[1].i] = false;                                      // one car left to buy
        // Repeated so that a card which moves on to another car at each showing would be caught.
        for (int shown = 0; shown < 3; shown++)
        {
            Ads.ShowInterstitial();
            game.Step();
            Assert.Equal(forSale[1].v.Name, card.title.text);
            game.CloseAd();
        }
        owned[forSale[1].i] = true;                                       // the whole garage owned: no car at all
        Ads.ShowInterstitial();
        game.Step();
        // With no car left to offer, Shown is -1 and the title must be something other than a
        // car's name.
        Assert.Equal(-1, card.Shown);
        Assert.DoesNotContain(card.title.text, forSale.Select(e => e.v.Name));
        game.CloseAd();
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_placeholders_are_kept_across_scene_loads_and_draw_above_everything()
    {
        using var game = MenuPath.BootToMenu();
        var panel = EngineHost.FindAny(AdPlaceholders.InterstitialPanel);
        Toolbox.GameManager.Load_GameScene(true, 2, 0f);
        game.StepUntil(() => Scenes.GetActiveScene().name == GameScenes.GamePlay, 600, "the level");
        // The same object, not just one of the same name, so the panel survived the load and was
        // not rebuilt.
        Assert.Same(panel, EngineHost.FindAny(AdPlaceholders.InterstitialPanel));
        // Takes the highest sorting order among the other canvases, hidden ones included. The ad
        // manager's own canvases are left out, as is the navigation ring's, which is allowed above
        // the ads.
        int highest = EngineObject.FindObjectsOfType<Canvas>(true).Where(c => !c.transform.IsChildOf(AdManager.Instance.transform) && c.gameObject.name != UINavigation.RingCanvas).Max(c => c.sortingOrder);
        Assert.True(panel.GetComponent<Canvas>().sortingOrder > highest);
        Ads.ShowInterstitial();                                           // no callback: still closes cleanly
        game.CloseAd();
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void With_ads_off_the_flows_go_on_without_a_single_ad_and_the_players_setting_is_saved()
    {
        // Both boots share this directory, which is how the second game can read the setting the
        // first one saved. The first is disposed before the second starts.
        var dir = GameHost.NewDataDir();
        try
        {
            using (var game = GameHost.Boot(dir))
            {
                MenuPath.ReachMenu(game);
                Assert.False(GameServicesController.isDisableAd);
                GameServicesController.isDisableAd = true;                // as the settings screen will
            }
            using (var game = GameHost.Boot(dir))
            {
                Assert.True(GameServicesController.isDisableAd);
                game.StepUntil(MenuPath.MenuReady, 600, "the menu");
                Assert.Equal(0, Ads.InterstitialRequests);                 // the plain loader opened the menu: nothing asked
                Assert.False(GameHost.AdShowing);
                Ads.ShowBanner();
                Ads.ShowNative();
                Assert.False(Showing("AdBannerTop") || Showing("AdNativeLeft"));
                Assert.True(game.Click("PlayButton"));
                Assert.True(game.Click("LevelButton1"));
                Assert.True(game.Click("VehiclePlayButton"));               // straight into the level
                // Waits for the loader's overlay to go as well as for the scene, since the scene
                // becomes active while the overlay may still cover it.
                game.StepUntil(() => Scenes.GetActiveScene().name == GameScenes.GamePlay && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf, 600, "the level");
                // A request is counted even when ads are off, so the count shows that the flow
                // asked and still went on without an ad.
                Assert.Equal(1, Ads.InterstitialRequests);                 // asked before the level, and closed at once
                Assert.False(GameHost.AdShowing);
                Assert.Empty(game.Errors);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_promoted_games_open_only_web_addresses()
    {
        using var game = MenuPath.BootToMenu();
        var promoted = Toolbox.AdIconHandler;
        Assert.True(promoted.Count > 0);
        Assert.All(promoted.GameLinks, l => Assert.StartsWith("https://", l));
        // Only entry 0 may open. Indexes 1 to 3 are refused for what they hold (a file path, a
        // script, an empty string), while 4 and -1 lie outside the array and must return false
        // without throwing.
        promoted.GameLinks = new[] { "https://stuntline.example/more", "file:///etc/passwd", "javascript:alert(1)", "" };
        Assert.True(promoted.OpenLink(0));
        Assert.Equal("https://stuntline.example/more", Platform.LastOpenedUrl);
        foreach (int i in new[] { 1, 2, 3, 4, -1 }) Assert.False(promoted.OpenLink(i));
        // Unchanged after the refusals, so none of them reached the platform's open call.
        Assert.Equal("https://stuntline.example/more", Platform.LastOpenedUrl);
    }
}
