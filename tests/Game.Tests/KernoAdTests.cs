using Engine;
using Game.Services;
using Game.Services.Ads;
using Game.Services.Kerno;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The mediation ad network in the real game, over the in-process SDK whose events come on its
/// own worker thread: readiness and reloads, the hand-over of close callbacks to the main thread,
/// banners and natives, and the native layouts' numbers.
/// </summary>
public class KernoAdTests
{
    /// <summary>Boots with the mediation network chosen in the settings, its SDK quick (no load or show time).</summary>
    static GameHost Boot(out SimulatedKernoSdk sdk, float loadSeconds = 0f, float showSeconds = 0f)
    {
        var made = new SimulatedKernoSdk { loadSeconds = loadSeconds, showSeconds = showSeconds, fillRate = 1f };
        sdk = made;
        var game = GameHost.Boot(beforeFirstScene: () =>
        {
            KeyValueStore.SetInt(AdNetworkChoice.Key, (int)AdNetworkKind.Kerno);
            AdNetworkChoice.SdkFactory = () => made;
        });
        game.StepUntil(MenuPath.MenuReady, 600, "the menu");
        Settle(game, made);
        return game;
    }

    static AdNetworkKerno Network => (AdNetworkKerno)AdManager.Instance.GetNetwork();

    /// <summary>Lets every SDK event due so far arrive, and the frames after it hand its callbacks over.</summary>
    static void Settle(GameHost game, SimulatedKernoSdk sdk)
    {
        for (int i = 0; i < 5; i++) { Assert.True(sdk.WaitIdle()); game.Step(2); }
    }

    static int Count(SimulatedKernoSdk sdk, string call) => sdk.Calls.Count(c => c == call);

    [Fact]
    public void The_settings_choice_puts_the_mediation_network_in_and_it_loads_at_start()
    {
        using var game = Boot(out var sdk);
        Assert.IsType<AdNetworkKerno>(AdManager.Instance.GetNetwork());
        Assert.Equal("Initialize " + KernoAdConfigs.Desktop.appId, sdk.Calls[0]);
        Assert.True(Network.isInterstitialReady && Network.IsNativeReady());
        Assert.Contains("[Ads] Init Kerno Ad Network", game.Lines);

        // switching back in the settings hands the next request to the placeholder cards
        AdNetworkChoice.Select(AdNetworkKind.Placeholder);
        Assert.IsType<EditorAdNetwork>(AdManager.Instance.GetNetwork());
        Assert.Equal(0, KeyValueStore.GetInt(AdNetworkChoice.Key));
    }

    [Fact]
    public void An_interstitial_close_raised_on_the_SDK_thread_runs_its_callback_on_the_main_thread_in_the_next_frame_once()
    {
        using var game = Boot(out var sdk);
        int mainThread = Environment.CurrentManagedThreadId;
        int closed = 0, closedOnThread = -1, closedInFrame = -1;
        int loadsBefore = Count(sdk, "LoadInterstitial inter-1");

        GameServicesController.Instance.ShowInterstitial(() => { closed++; closedOnThread = Environment.CurrentManagedThreadId; closedInFrame = Time.frameCount; });
        Assert.Equal(loadsBefore + 1, Count(sdk, "LoadInterstitial inter-1"));   // the next one loads while this one shows
        Assert.True(sdk.WaitIdle());                                             // the SDK has raised the close on its thread
        Assert.NotEqual(mainThread, sdk.LastEventThreadId);
        Assert.Equal(0, closed);
        int frame = Time.frameCount;

        game.Step();
        Assert.Equal(1, closed);
        Assert.Equal(mainThread, closedOnThread);
        Assert.Equal(frame + 1, closedInFrame);
        Settle(game, sdk);
        game.Step(30);
        Assert.Equal(1, closed);
        Assert.Contains("[Ads] Interstitial closed", game.Lines);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_still_closes_once_and_one_asked_for_with_none_ready_loads_exactly_once()
    {
        using var game = Boot(out var sdk, loadSeconds: 0.3f);
        sdk.failNextShows = 1;
        int closed = 0;
        Assert.True(Network.ShowInterstitial(new InterstitialListeners { OnClose = () => closed++ }));
        Settle(game, sdk);
        Assert.Equal(1, closed);
        Assert.Contains("[Ads] Interstitial fail to show", game.Lines);

        // nothing ready (the reload is still on its way): not shown, one load, the second ask finds it loading
        var fresh = new SimulatedKernoSdk { loadSeconds = 5f, fillRate = 1f };
        var go = AdNetworkChoice.AddNetwork(null, fresh);
        game.Lines.Clear();
        Assert.False(go.ShowInterstitial(new InterstitialListeners { OnClose = () => closed++ }));
        Assert.False(go.ShowInterstitial(new InterstitialListeners { OnClose = () => closed++ }));
        Assert.Equal(1, Count(fresh, "LoadInterstitial inter-1"));
        Assert.Equal(2, game.Lines.Count(l => l == "[Ads] Interstitial is not ready!"));
        Assert.Contains(game.Lines, l => l.EndsWith("Interstitial is loading..."));
        Assert.Equal(1, closed);                                                 // the ad layer, not this network, closes those
        fresh.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_video_pays_only_when_the_reward_event_came_before_the_close(bool watchedToTheEnd)
    {
        using var game = Boot(out var sdk);
        var paid = new List<bool>();
        GameServicesController.Instance.ShowReward(p => paid.Add(p));           // first use: nothing loaded yet
        Assert.Empty(paid);
        Settle(game, sdk);
        Assert.Empty(paid);                                                      // the request stays, the video loads

        sdk.rewardEarned = watchedToTheEnd;
        int mainThread = Environment.CurrentManagedThreadId, onThread = -1;
        GameServicesController.Instance.ShowReward(p => { paid.Add(p); onThread = Environment.CurrentManagedThreadId; });
        Settle(game, sdk);
        Assert.Equal(new[] { watchedToTheEnd }, paid);
        Assert.Equal(mainThread, onThread);
    }

    [Fact]
    public void The_first_banner_loads_then_shows_where_it_was_asked_for_and_comes_back_there_after_a_hide()
    {
        using var game = Boot(out var sdk);
        var network = Network;
        network.ShowBanner(AdAnchor.Top);
        Assert.Equal(1, Count(sdk, "LoadBanner banner-1"));
        Assert.Equal((960, 150), sdk.LastBannerExtras[KernoExtras.BannerSize]);
        Settle(game, sdk);
        Assert.Equal(1, Count(sdk, "ShowBanner banner-1 Top"));
        Assert.True(network.isBannerShowed);

        // the menu asked for its banner as it opened: count the showings from here
        int again = Count(sdk, "ShowBanner banner-1 again");
        network.HideBanner();
        network.ShowBanner(AdAnchor.Bottom);
        Assert.Equal(again + 1, Count(sdk, "ShowBanner banner-1 again"));
        Assert.Equal(0, Count(sdk, "ShowBanner banner-1 Bottom"));
    }

    [Fact]
    public void A_native_load_serves_one_show_and_a_failed_load_leaves_nothing_ready()
    {
        using var game = Boot(out var sdk, loadSeconds: 0.2f);
        var network = Network;
        Assert.True(network.IsNativeReady());
        Assert.True(network.ShowNative(AdAnchor.Left));
        Assert.Equal(KernoNativeLayouts.Anchored(AdAnchor.Left, (int)Input.screenSize.X, (int)Input.screenSize.Y), network.NativeView.layout);
        Assert.False(network.IsNativeReady());                                  // until the next load is in
        Settle(game, sdk);
        Assert.True(network.IsNativeReady());

        sdk.fillRate = 0f;
        Assert.True(network.ShowNative(AdAnchor.Bottom));
        Settle(game, sdk);
        Assert.False(network.IsNativeReady() || network.isNativeLoading);
        Assert.Contains(game.Lines, l => l.Contains("Native ads onAdLoadFail------: native-1 -- 204--msg:no fill"));
        Assert.False(network.ShowNative(AdAnchor.Bottom));                       // not ready: a new load instead
        Assert.True(network.isNativeLoading);
        network.HideNative();
        Assert.Contains("RemoveNative native-1", sdk.Calls);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void With_the_mediation_network_the_road_from_the_menu_into_a_level_and_its_result_runs_on_its_ads()
    {
        using var game = Boot(out var sdk);
        Assert.True(game.Click("PlayButton"));
        Assert.True(game.Click("LevelButton1"));
        int shows = Count(sdk, "ShowInterstitial inter-1");
        Assert.True(game.Click("VehiclePlayButton"));
        Assert.Equal(shows + 1, Count(sdk, "ShowInterstitial inter-1"));       // the ad before the level, from the SDK
        Settle(game, sdk);
        game.StepUntil(() => Scenes.GetActiveScene().name == Game.Common.GameScenes.GamePlay && Game.Common.Toolbox.GameplayController.IsAlive(), 900, "the level, once the SDK's ad closed");

        // the result panel asks for the left native beside it and a full-screen ad
        Game.Common.Toolbox.GameplayController.LevelCompleteHandling();
        game.StepUntil(() => Game.Common.Toolbox.HUDListner.CompletePanel.activeSelf, 400, "the complete panel");
        Settle(game, sdk);
        Assert.Contains("RenderNative native-1", sdk.Calls);
        Assert.Equal(shows + 2, Count(sdk, "ShowInterstitial inter-1"));
        Assert.Empty(game.Errors);
    }

    // element: x, y, width, height, text size
    [Theory]
    [InlineData("Top", "frame", 96, 54, 1728, 432, 17)]
    [InlineData("Left", "frame", 96, 54, 768, 972, 17)]
    [InlineData("Right", "frame", 1056, 54, 768, 972, 17)]
    [InlineData("Bottom", "frame", 96, 594, 1728, 432, 17)]
    [InlineData("Left", "main image", 19, 58, 730, 486, 17)]
    [InlineData("Left", "app icon", 19, 568, 138, 138, 17)]
    [InlineData("Left", "title", 176, 568, 573, 48, 12)]
    [InlineData("Left", "description", 176, 628, 573, 69, 9)]
    [InlineData("Left", "button", 19, 745, 730, 204, 18)]
    [InlineData("Left", "ad logo", 648, 0, 120, 50, 25)]
    [InlineData("Top", "button", 43, 539, 1642, -155, 40)]   // a strip this flat leaves the button no room
    [InlineData("Portrait", "frame", 0, 108, 1920, 972, 17)]
    [InlineData("Portrait", "app icon", 720, 417, 480, 480, 17)]
    [InlineData("Portrait", "title", 240, 926, 1440, 216, 38)]
    [InlineData("Portrait", "button", 144, 1517, 1632, 312, 57)]
    [InlineData("Landscape", "frame", 0, 162, 1920, 918, 17)]
    [InlineData("Landscape", "main image", 57, 45, 864, 826, 17)]
    [InlineData("Landscape", "app icon", 1138, 45, 321, 321, 17)]
    [InlineData("Landscape", "description", 1138, 548, 725, 128, 13)]
    [InlineData("Landscape", "button", 1138, 703, 725, 168, 33)]
    [InlineData("Landscape", "ad logo", 1800, 0, 120, 50, 25)]
    public void Native_layouts_on_a_1920_by_1080_screen(string layout, string element, int x, int y, int width, int height, int size)
    {
        var l = layout switch
        {
            "Portrait" => KernoNativeLayouts.PortraitFullScreen(1920, 1080),
            "Landscape" => KernoNativeLayouts.LandscapeFullScreen(1920, 1080),
            _ => KernoNativeLayouts.Anchored(Enum.Parse<AdAnchor>(layout), 1920, 1080),
        };
        var box = l.Elements().Single(e => e.name == element).box;
        Assert.Equal((x, y, width, height, size), (box.x, box.y, box.width, box.height, box.textSize));
        Assert.False(box.usePixels);
    }
}
