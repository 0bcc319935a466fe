#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Services.Tuning;


namespace Game.Services.Legacy;

public enum AdsPosition { TopLeft = 0, TopRight = 1, BottomLeft = 2, BottomRight = 3 }

/// <summary>
/// The older ad and link manager. Its ad operations do nothing any more (the ad layer serves the
/// ads); what it still does is the link and exit buttons, and at start: a machine with 1000 MB of
/// memory or less switches the manager off, only the first one is kept, and when online the
/// screen is kept from sleeping.
/// </summary>
public class AdsManagerAAA : Behaviour
{
    static AdsManagerAAA current;
    static AdsManagerAAA() => EngineStatics.RegisterReset(() => current = null);
    public static AdsManagerAAA Instance => current;

    public AdsPosition NativeAdsPosition = AdsPosition.BottomLeft;
    public bool isTestAds, ShowDefaultBanner;
    public string TestBannerID = "test-banner", TestMediumRectangleID = "test-medium-rectangle", TestInterstitalID = "test-interstitial", TestRewardedInterstitialID = "test-rewarded-interstitial";
    public string TestQuentaID = "00000000";
    public string BannerID, MediumRectangleID, InterstitalID, RewardedInterstitialID, QuentaAdID;
    public string MoreGamesLink = "", RateUsLink = "", PrivacyLink = "";
    public bool isInitialized;
    public string RewardType;
    public int Reward;
    public string placementIdRewarded = "rewardedVideo";

    public override void Start()
    {
        if (DeviceQueries.SystemMemoryMB <= 1000) gameObject.SetActive(false); // the rest still runs
        isInitialized = false;
        if (current != null) Destroy(gameObject);
        else
        {
            current = this;
            DontDestroyOnLoad(gameObject);
        }
        if (Platform.Reachability != NetworkReachability.NotReachable)
        {
            isInitialized = true;
            ScreenSleep.sleepTimeout = ScreenSleep.NeverSleep;
        }
    }

    public void RateUs() => Platform.OpenUrl(RateUsLink);
    public void MoreGames() => Platform.OpenUrl(MoreGamesLink);
    public void PrivacyPolicy() => Platform.OpenUrl(PrivacyLink);
    public void ExitGame() => Platform.Quit();
    public void NextScene() => Scenes.LoadScene(1);

    public void RequestAndLoadInterstitialAd() { }
    public void RequestAndLoadRewardedInterstitialAd() { }
    public void ShowBanner(string name) { }
    public void DestroyBannerAd() { }
    public void HideBannerAd() { }
    public void ShowMediumRectangle() { }
    public void HideMediumRectangleAd() { }
    public void LoadMediumRectangle() { }
    public void LoadInterstitialAds() { }
    public void ShowInterstitialAd() { }
    public void DestroyInterstitialAd() { }
    public void ShowRewardedInterstitialAd() { }
    public void ShowRewardedInterstitialAd(string rewardType, int reward) { }
    public void ShowInterstitialQuentaAds() { }
    public void ShowRewardedQuentaAds() { }
    public void ShowRewardedQuentaAds(string rewardType, int reward) { }

    public void HandleOnMediumBannerAdLoaded() => Log.Info("MediumBanner:Loaded");
    public void HandleOnAdLoaded() => Log.Info("HandleAdLoaded event received");
    public void HandleOnAdOpened() => Log.Info("HandleAdOpened event received");
    public void HandleOnAdClosed() => Log.Info("HandleAdClosed event received");
    public void HandleOnAdLeavingApplication() => Log.Info("HandleAdLeavingApplication event received");
}

/// <summary>A marker the older scenes put beside the manager; it does nothing.</summary>
public class Show_Quenta_InterstitialAd : Behaviour { }
