using Engine;
using Game.Common;
using Game.Modules;
using Game.Progress;
using Game.Services;
using Game.Services.Analytics;
using Game.Services.Kerno;
using Game.Services.Legacy;
using Game.Services.RemoteConfig;
using Game.Services.Review;
using Game.Services.Tuning;
using Game.Shell;

namespace Content.Scenes;

/// <summary>The first scene: the shell object with the registry and its services, and the persistent managers.</summary>
public static class FirstScene
{
    /// <summary>Seconds the splash's progress bar runs before the menu shows.</summary>
    public const float SplashDuration = 2f;

    public static void Build(Scene scene)
    {
        var shell = new GameObject("GameShell");
        shell.AddComponent<Toolbox>();
        shell.AddComponent<GameManager>();
        ShellAudio.Equip(shell, shell.AddComponent<SoundsManager>());
        var db = shell.AddComponent<DB>();
        db.prefs = Data.AuthoredRecord.Create();
        shell.AddComponent<UserPrefs>(); // the level being played, under its own key beside the record
        var promoted = shell.AddComponent<AdIconHandler>();
        promoted.GameLinks = new[] { GameLinks.DefaultStoreDetailsAddress + GameIdentity.Identifier, GameLinks.DefaultMoreGamesAddress };
        promoted.GameIcon = new[] { Ui.CarPictures.For(7), Ui.CarPictures.For(4) };
        shell.GetComponent<GameManager>().MessagePopup = MessageDialog.Build();

        new GameObject("ThreadDispatcher").AddComponent<ThreadDispatcher>();
        var remote = new GameObject("RemoteConfig");
        remote.AddComponent<GameRemoteConfigManager>().defaultRemoteConfigProvider = remote.AddComponent<HttpRemoteConfigProvider>();
        ShellAudio.BuildSharedSoundManager();
        var ads = AdPlaceholders.Build();
        AdNetworkChoice.SurfaceFactory = KernoAdSurface.Build;
        AdNetworkChoice.Apply(ads); // the network chosen in the settings
        new GameObject("GameServices").AddComponent<GameServicesController>();

        var analytics = new GameObject("Analytics");
        var controller = analytics.AddComponent<GameAnalyticsController>();
        controller._analytics = analytics.AddComponent<MarloAnalytics>();
        controller.quentaAnalytics = analytics.AddComponent<QuentaAnalytics>();
        new GameObject("InstallTracking").AddComponent<InstallTrackingManager>();
        new GameObject("InAppReview").AddComponent<AndroidInAppReviewController>();
        ReviewDialog.Build(shell.transform);
        new GameObject("RenderSettings").AddComponent<RenderSettingsManager>();
        var legacy = new GameObject("AdsManagerAAA");
        var links = legacy.AddComponent<AdsManagerAAA>();
        legacy.AddComponent<Show_Quenta_InterstitialAd>(); // kept beside the manager, as the older scenes had it
        links.RateUsLink = shell.GetComponent<GameManager>().Get_RateUsLink();
        links.MoreGamesLink = GameLinks.MoreGamesAddress;
        links.PrivacyLink = GameLinks.PrivacyPolicyAddress;
        LoadingOverlay.Build();
        DevOverlay.Build();
        PopupDialogs.Build();
        LoadingScreens.Register();

        // the first start asks the privacy question before anything else; its answer loads the menu
        if (!Game.Menus.PrivacyPolicyListner.Answered)
        {
            PrivacyDialog.Build();
            return;
        }
        if (GameServicesController.AdsOffForRun || GameServicesController.isDisableAd)
        {
            // with ads off there is no ad for the splash to ask for: the plain loader opens the menu
            var plain = new GameObject("Splash").AddComponent<SceneAutoLoadOnStart>();
            plain.scene = new SceneReference(GameScenes.MainStunt);
            plain.duration = SplashDuration;
            return;
        }
        var splash = new GameObject("Splash").AddComponent<ShowSplashAds>();
        splash.scene = new SceneReference(GameScenes.MainStunt);
        splash.duration = SplashDuration;
    }
}
