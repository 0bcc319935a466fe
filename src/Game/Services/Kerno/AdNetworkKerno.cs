#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Modules;
using Game.Services.Ads;

namespace Game.Services.Kerno;

/// <summary>The ad platform's identifiers of this app and of its four placements.</summary>
[Serializable]
public record struct KernoAdConfigs(string appId, string appKey, string interstitialId, string rewardId, string bannerId, string nativeid)
{
    public static KernoAdConfigs Desktop => new("stuntline-desktop", "local", "inter-1", "reward-1", "banner-1", "native-1");
}

public sealed class KernoInterstitialListeners
{
    public Action onClose, onLoadFail, onLoaded;
}

public sealed class KernoRewardListeners
{
    public Action<bool> onClose;
    public Action onLoadDone;
    /// <summary>Set by the reward event (on the SDK's thread), read when the video closes.</summary>
    public volatile bool isCanTakeReward;
}

public sealed class KernoNativeListeners
{
    public Action OnImpressed, OnLoaded, OnLoadFail;
}

public sealed class KernoBannerListeners
{
    public Action OnLoaded;
}

/// <summary>
/// The ad network of the mediation SDK: four formats with their own load state, a reload after
/// every show, native ads laid out from the screen size, and the SDK's events turned into the
/// callbacks the ad layer expects. The SDK raises its events on its own thread; the close events
/// (which run the game's callbacks) are handed to the main thread and run in the next frame,
/// while load results only flip the plain flags below where they arrive.
/// </summary>
public class AdNetworkKerno : BaseNetwork
{
    public KernoAdConfigs config = KernoAdConfigs.Desktop;
    public KernoAdConfigs testConfig = KernoAdConfigs.Desktop;
    /// <summary>The SDK this network drives; set before the object wakes (else a stand-in is made).</summary>
    public IKernoSdk sdk;

    public InterstitialListeners interstitialListeners;
    public volatile bool isInterstitialLoading, isInterstitialReady;
    public RewardListeners _rewardListeners;
    public volatile bool isRewardLoading;
    public volatile bool isBannerReady, isBannerShowed;
    public AdAnchor bannerAnchor;
    public volatile bool isNativeReady, isNativeLoading;

    KernoNativeView nativeView;
    KernoInterstitialListeners interstitialEvents;
    KernoRewardListeners rewardEvents;
    KernoNativeListeners nativeEvents;
    KernoBannerListeners bannerEvents;
    // fetched on the main thread while waking: the SDK's thread must never look it up in the scene
    ThreadDispatcher dispatcher;

    public override void Awake()
    {
        dispatcher = ThreadDispatcher.Instance;
        sdk ??= new SimulatedKernoSdk();
        AdLog.Info("Init Kerno Ad Network");
        sdk.Initialize(config.appId, config.appKey);
    }

    public override void OnDestroy() => (sdk as IDisposable)?.Dispose();

    /// <summary>Runs <paramref name="step"/> on the main thread in a later frame (any thread may call this).</summary>
    void OnMainThread(Action step)
    {
        if (dispatcher.IsAlive()) dispatcher.Enqueue(step);
        else Log.Error("An ad event was lost: there is no main-thread dispatcher.");
    }

    // ---- interstitial ----

    public override void LoadInterstitial()
    {
        AdLog.Info("Load Interstitial");
        if (isInterstitialLoading) { AdLog.Warn("Interstitial is loading..."); return; }
        isInterstitialLoading = true;
        isInterstitialReady = false;
        if (interstitialEvents == null)
        {
            interstitialEvents = new KernoInterstitialListeners
            {
                onLoaded = () => { isInterstitialLoading = false; isInterstitialReady = true; },
                onLoadFail = () => { isInterstitialLoading = false; isInterstitialReady = false; },
                onClose = () =>
                {
                    var l = interstitialListeners;
                    interstitialListeners = null;
                    AdManager.RunEach(l?.OnClose);
                },
            };
            var ev = sdk.InterstitialEvents;
            ev.OnAdClick += _ => { };
            ev.OnAdClose += _ => { AdLog.Info("Interstitial closed"); OnMainThread(interstitialEvents.onClose); };
            ev.OnAdShowFail += _ => { AdLog.Info("Interstitial fail to show"); OnMainThread(interstitialEvents.onClose); };
            ev.OnAdLoad += i => { AdLog.Info("Interstitial is loaded: " + i.placement); interstitialEvents.onLoaded(); };
            ev.OnAdLoadFail += i => { AdLog.Warn("Interstitial load fail: " + i.message + " -- " + i.code); interstitialEvents.onLoadFail(); };
            ev.OnAdShow += _ => AdLog.Info("Interstitial showed");
        }
        sdk.LoadInterstitial(config.interstitialId, new KernoExtras());
    }

    public override bool ShowInterstitial(InterstitialListeners listeners)
    {
        if (!sdk.IsInterstitialReady(config.interstitialId))
        {
            // not recorded: the ad layer closes this request itself, and a close of an ad still on
            // screen must not run it a second time
            AdLog.Warn("Interstitial is not ready!");
            LoadInterstitial();
            return false;
        }
        // a request made while another interstitial is on screen closes with it
        var pending = interstitialListeners;
        interstitialListeners = pending == null ? listeners : new InterstitialListeners { OnClose = pending.OnClose + listeners?.OnClose };
        sdk.ShowInterstitial(config.interstitialId);
        AdLog.Info("ShowInterstitial");
        LoadInterstitial(); // the next one loads while this one shows
        return true;
    }

    public override bool IsInterstitialReady() => sdk.IsInterstitialReady(config.interstitialId);

    // ---- rewarded video ----

    public override void LoadReward()
    {
        AdLog.Info("Load Reward video");
        if (isRewardLoading) { AdLog.Warn("Reward is loading..."); return; }
        isRewardLoading = true;
        if (rewardEvents == null)
        {
            rewardEvents = new KernoRewardListeners
            {
                onClose = earned =>
                {
                    var l = _rewardListeners;
                    _rewardListeners = null;
                    l?.OnClose?.Invoke(earned);
                },
                onLoadDone = () => isRewardLoading = false,
            };
            var ev = sdk.RewardEvents;
            ev.OnAdClick += _ => { };
            ev.OnAdReward += _ => rewardEvents.isCanTakeReward = true;
            ev.OnAdClose += _ =>
            {
                AdLog.Info("Video ads closed");
                OnMainThread(() =>
                {
                    rewardEvents.onClose(rewardEvents.isCanTakeReward);
                    rewardEvents.isCanTakeReward = false;
                });
            };
            ev.OnAdLoad += i => { AdLog.Info("Reward Video is loaded: \n" + i.placement); rewardEvents.onLoadDone(); };
            ev.OnAdLoadFail += i => { AdLog.Warn("Reward ads load fail: " + i.message); rewardEvents.onLoadDone(); };
        }
        sdk.LoadReward(config.rewardId, new KernoExtras());
    }

    /// <summary>
    /// Shows a rewarded video. With none ready the request stays recorded (its callback runs when
    /// the next video shown closes, unless a later request replaces it) and a load starts.
    /// </summary>
    public override bool ShowReward(RewardListeners listener)
    {
        _rewardListeners = listener;
        if (!sdk.IsRewardReady(config.rewardId))
        {
            AdLog.Warn("Reward video is not ready!");
            LoadReward();
            return false;
        }
        sdk.ShowReward(config.rewardId);
        AdLog.Info("Show Reward video");
        LoadReward();
        return true;
    }

    // ---- banner ----

    public override void ShowBanner(AdAnchor adAnchor)
    {
        AdLog.Info("Show banner ad");
        if (isBannerShowed)
        {
            sdk.ShowBanner(config.bannerId); // comes back at the edge it was first shown at
            return;
        }
        bannerAnchor = adAnchor;
        if (!isBannerReady) { LoadBanner(); return; }
        sdk.ShowBanner(config.bannerId, adAnchor == AdAnchor.Top ? KernoBannerPosition.Top : KernoBannerPosition.Bottom);
        isBannerShowed = true;
    }

    /// <summary>Several loads may be in flight; whichever finishes first shows the banner.</summary>
    void LoadBanner()
    {
        AdLog.Info("Load banner ad");
        if (bannerEvents == null)
        {
            bannerEvents = new KernoBannerListeners();
            // a banner shows as soon as it loads; the show itself touches only the SDK, so it may run on its thread
            bannerEvents.OnLoaded = () => { isBannerReady = true; ShowBanner(bannerAnchor); };
            var ev = sdk.BannerEvents;
            ev.OnAdClick += i => AdLog.Info("Banner onAdClick : " + i.placement);
            ev.OnAdClose += i => AdLog.Info("Banner onAdClose : " + i.placement);
            ev.OnAdImpress += i => AdLog.Info("Banner onAdImpress :" + i.placement);
            ev.OnAdLoad += i => { AdLog.Info("Banner onAdLoad :" + i.placement); bannerEvents.OnLoaded(); };
            ev.OnAdLoadFail += i => AdLog.Warn("Banner onAdLoadFail: " + i.placement + " --code:" + i.code + "--msg:" + i.message);
        }
        sdk.LoadBanner(config.bannerId, new KernoExtras
        {
            [KernoExtras.BannerSize] = (960, 150),
            [KernoExtras.BannerSizeInPixels] = true,
            [KernoExtras.AdaptiveWidth] = 960,
            [KernoExtras.AdaptiveOrientation] = "portrait",
        });
    }

    /// <summary>Hides the banner; it stays loaded and shown once, so the next show brings it back where it was.</summary>
    public override void HideBanner()
    {
        AdLog.Info("Hide banner ad");
        sdk.HideBanner(config.bannerId);
    }

    // ---- native ----

    public override void LoadNative()
    {
        AdLog.Info("Load native ad");
        if (isNativeLoading) { AdLog.Warn("Native is loading..."); return; }
        isNativeReady = false;
        isNativeLoading = true;
        if (nativeEvents == null)
        {
            nativeEvents = new KernoNativeListeners
            {
                OnImpressed = () => { },
                OnLoaded = () => { isNativeReady = true; isNativeLoading = false; },
                OnLoadFail = () => { isNativeReady = false; isNativeLoading = false; },
            };
            var ev = sdk.NativeEvents;
            ev.OnAdClick += i => AdLog.Info("Native ads is clicked: " + i.placement);
            ev.OnAdClose += i => AdLog.Info("Developer callback onAdClose :" + i.placement);
            ev.OnAdLoad += i => { AdLog.Info("Native ads is loaded: " + i.placement); nativeEvents.OnLoaded(); };
            ev.OnAdImpress += i => { AdLog.Info("Native ads is impressed: " + i.placement); nativeEvents.OnImpressed(); };
            ev.OnAdLoadFail += i => { AdLog.Warn("Native ads onAdLoadFail------: " + i.placement + " -- " + i.code + "--msg:" + i.message); nativeEvents.OnLoadFail(); };
        }
        sdk.LoadNative(config.nativeid, new KernoExtras());
    }

    public override bool ShowNative(AdAnchor anchor) => ShowNative(KernoNativeLayouts.Anchored(anchor, ScreenWidth, ScreenHeight));

    /// <summary>Each load serves one show: after a show the next load starts and native is not ready until it finishes.</summary>
    bool ShowNative(KernoNativeLayout layout)
    {
        AdLog.Info("Show native ad");
        if (!isNativeReady)
        {
            AdLog.Warn("Native ads is not ready!");
            LoadNative();
            return false;
        }
        nativeView = new KernoNativeView(config.nativeid, layout);
        sdk.RenderNative(config.nativeid, nativeView);
        LoadNative();
        return true;
    }

    public override void HideNative()
    {
        AdLog.Info("Hide native ad");
        if (nativeView != null) sdk.RemoveNative(config.nativeid, nativeView);
    }

    public override bool ShowNativeFullScreen()
    {
        var orient = AdManager.Instance != null ? AdManager.Instance.GameOrient : GameOrient.Landscape;
        return ShowNative(orient == GameOrient.Landscape
            ? KernoNativeLayouts.LandscapeFullScreen(ScreenWidth, ScreenHeight)
            : KernoNativeLayouts.PortraitFullScreen(ScreenWidth, ScreenHeight));
    }

    public override bool IsNativeReady() => isNativeReady;

    /// <summary>The native view on screen (kept so it can be removed), or null.</summary>
    public KernoNativeView NativeView => nativeView;

    static int ScreenWidth => (int)Input.screenSize.X;
    static int ScreenHeight => (int)Input.screenSize.Y;
}
