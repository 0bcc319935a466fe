#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Common;
using Game.Modules;
using Game.Services.Ads;
using Game.Services.RemoteConfig;

namespace Game.Services;

/// <summary>
/// The game's only doorway to advertising: the game's ad moments become requests on the ad layer,
/// the ad switch is applied, and a caller that gives no close callback gets one that does nothing.
/// Ads are off when the player switched them off (a saved setting), when the program was started
/// with ads off, or when the remote settings say so. Off, a full-screen request closes at once and
/// no banner or native ad is placed; a rewarded video the player asks for still plays.
/// </summary>
public class GameServicesController : SingletonDontDestroyMono<GameServicesController>
{
    /// <summary>Key of the player's saved "no ads" setting in the store.</summary>
    public const string DisableAdKey = "isDisableAd";

    static bool adsOffForRun;

    static GameServicesController() => EngineStatics.RegisterReset(() => adsOffForRun = false);

    /// <summary>Ads off for this run only (the program's option), whatever is saved.</summary>
    public static bool AdsOffForRun { get => adsOffForRun; set => adsOffForRun = value; }

    /// <summary>The player's own "no ads" setting, saved in the store at once.</summary>
    public static bool isDisableAd
    {
        get => KeyValueStore.GetInt(DisableAdKey, 0) == 1;
        set => KeyValueStore.SetInt(DisableAdKey, value ? 1 : 0);
    }

    /// <summary>Whether ads are off now: the player's setting, this run's option or the remote settings (read afresh).</summary>
    public static bool AdsAreOff => adsOffForRun || isDisableAd || GameRemoteConfigManager.Current.isDisableAd;

    // what was asked for since start-up, shown or not (the ad switch decides after the count)
    public int InterstitialRequests { get; private set; }
    public int NativeRequests { get; private set; }
    public int BannerRequests { get; private set; }
    public int RewardRequests { get; private set; }

    static readonly Action NoClose = () => { };

    protected override void PostStart()
    {
        // the frame-rate target is the player's cap from the settings (60 unless they chose another)
        Time.targetFrameRate = Game.Common.DesktopSettings.FrameCap > 0 ? Game.Common.DesktopSettings.FrameCap : -1;
        var ads = AdManager.Instance;
        if (ads == null) return;
        ads.LoadInterstitial();
        ads.LoadNative();
    }

    /// <summary>A full-screen ad; <paramref name="onClose"/> runs exactly once, when it is over (at once when ads are off or none can be shown).</summary>
    public void ShowInterstitial(Action onClose = null)
    {
        InterstitialRequests++;
        var ads = AdManager.Instance;
        if (AdsAreOff || ads == null)
        {
            onClose?.Invoke();
            return;
        }
        ads.ShowInterstitial(new InterstitialListeners { OnClose = onClose ?? NoClose });
    }

    public void ShowBanner()
    {
        BannerRequests++;
        if (AdsAreOff) return;
        AdManager.Instance?.ShowBanner(AdAnchor.Top);
    }

    /// <summary>
    /// The native ad beside a result panel: the banner goes, the native comes in on the left. Unlike
    /// the rewarded video, which the player asks for, the native obeys the ad switch: a player who
    /// turned ads off (or a run with ads off) must not be shown one beside every result.
    /// </summary>
    public void ShowNative()
    {
        NativeRequests++;
        var ads = AdManager.Instance;
        if (ads == null) return;
        ads.HideBanner();
        if (!AdsAreOff) ads.ShowNative(AdAnchor.Left);
    }

    /// <summary>Takes the native ad away; the banner stays hidden until a scene that shows one starts.</summary>
    public void HideNative() => AdManager.Instance?.HideNative();

    /// <summary>
    /// A rewarded video: <paramref name="onClose"/> gets true when the reward was earned. With no
    /// video ready nothing shows and the callback is not called now.
    /// </summary>
    public void ShowReward(Action<bool> onClose)
    {
        RewardRequests++;
        var ads = AdManager.Instance;
        if (ads == null) onClose?.Invoke(false); // no ad layer at all: the request ends unpaid instead of hanging
        else ads.ShowReward(new RewardListeners { OnClose = onClose });
    }
}

/// <summary>The splash step of the first scene: loads its scene behind the overlay and asks for a full-screen ad as the overlay hides.</summary>
public class ShowSplashAds : Behaviour
{
    public SceneReference scene = new();
    public float duration = 2f;

    static readonly Action ShowInterstitialOnHide = () => GameServicesController.Instance?.ShowInterstitial();

    public override void Start() => SceneLoader.Instance?.LoadScene(scene, duration, ShowInterstitialOnHide);
}

/// <summary>Shows the banner when its scene starts.</summary>
public class AutoShowBanner : Behaviour
{
    public override void Start() => GameServicesController.Instance?.ShowBanner();
}
