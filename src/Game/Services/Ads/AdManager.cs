#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Modules;

namespace Game.Services.Ads;

/// <summary>
/// The one entry point of the ad layer. It holds the network in use and adds what every network
/// needs around it: the strips under a banner, and the full-screen native overlay (a countdown,
/// then a close button) that stands in for an interstitial the network cannot show. Every
/// interstitial request ends in exactly one close callback: after the ad, after the overlay, or at
/// once when neither can be shown. It does no pacing of its own; the facade decides.
/// </summary>
public class AdManager : SingletonDontDestroyMono<AdManager>
{
    /// <summary>Identifier of the overlay's countdown animation.</summary>
    public const string CountdownTweenId = "AdManager.NativeCountdown";

    public BaseNetwork baseNetwork;
    /// <summary>The network of development builds; used when no other is set.</summary>
    public BaseNetwork editorNetwork;
    public GameOrient GameOrient = GameOrient.Landscape;
    public GameObject panelFullScreenNative;
    public Button buttonCloseNativeFullscreen;
    /// <summary>The countdown bar; its parent object is the countdown holder.</summary>
    public Image fullScreenNativeProgress;
    public float timeWaitFullScreenNative = 5f;
    public float timeWaitShowAds = 3f;
    public GameObject uiLoadingAds;
    public GameObject bannerHolderTop, bannerHolderBottom;
    /// <summary>What runs when the overlay is closed (every request that fell back to it, in order).</summary>
    public Action onCloseFullScreenNative;

    protected override void PostStart()
    {
        buttonCloseNativeFullscreen?.onClick.AddListener(OnClickButtonCloseNativeFullscreen);
    }

    public BaseNetwork GetNetwork() => baseNetwork.IsAlive() ? baseNetwork : editorNetwork.IsAlive() ? editorNetwork : null;

    /// <summary>Whether the overlay is up (counting down or waiting for its close button).</summary>
    public bool IsFullScreenNativeShowing => panelFullScreenNative.IsAlive() && panelFullScreenNative.activeSelf;

    // ---- interstitials ----

    /// <summary>Shows an interstitial, or the native overlay in its place, or nothing; <c>listeners.OnClose</c> runs exactly once in every case.</summary>
    public void ShowInterstitial(InterstitialListeners listeners)
    {
        listeners ??= new InterstitialListeners();
        var network = GetNetwork();
        if (network != null && network.ShowInterstitial(listeners)) return;
        // A request that falls back while the overlay is already up joins it: both close with it.
        var close = listeners.OnClose;
        onCloseFullScreenNative = onCloseFullScreenNative == null ? close : onCloseFullScreenNative + close;
        ShowNativeFullscreen();
    }

    public void LoadInterstitial() => GetNetwork()?.LoadInterstitial();

    // ---- rewarded videos ----

    /// <summary>Shows a rewarded video. When none is ready nothing shows and the callback is not called now.</summary>
    public void ShowReward(RewardListeners listeners) => GetNetwork()?.ShowReward(listeners);

    public void LoadReward() => GetNetwork()?.LoadReward();

    /// <summary>For a reward flow that grants the reward after a substitute interstitial: on a failed video, an interstitial whose close grants it.</summary>
    public void TryToSwitchToInterstititalWhenRewardFail(bool isSuccess, RewardListeners listeners)
    {
        if (isSuccess) return;
        ShowInterstitial(new InterstitialListeners { OnClose = () => listeners?.OnClose?.Invoke(true) });
    }

    // ---- banners ----

    public void ShowBanner(AdAnchor adAnchor)
    {
        SetStrips(adAnchor == AdAnchor.Top, adAnchor == AdAnchor.Bottom);
        GetNetwork()?.ShowBanner(adAnchor);
    }

    public void HideBanner()
    {
        GetNetwork()?.HideBanner();
        SetStrips(false, false);
    }

    void SetStrips(bool top, bool bottom)
    {
        if (bannerHolderTop.IsAlive()) bannerHolderTop.SetActive(top);
        if (bannerHolderBottom.IsAlive()) bannerHolderBottom.SetActive(bottom);
    }

    // ---- natives ----

    public void LoadNative() => GetNetwork()?.LoadNative();
    public void ShowNative(AdAnchor anchor) => GetNetwork()?.ShowNative(anchor);
    public void HideNative() => GetNetwork()?.HideNative();

    /// <summary>
    /// The overlay in place of an interstitial: the banner and any placed native go, the network
    /// shows its full-screen native, and the close button appears once the countdown has run out
    /// (on the real clock, so a paused game counts down too). Without a native ad the pending
    /// callback runs at once.
    /// </summary>
    public void ShowNativeFullscreen()
    {
        AdLog.Info("ShowNativeFullscreen");
        var network = GetNetwork();
        if (network == null || !network.IsNativeReady())
        {
            AdLog.Warn("Native full screen is not ready!");
            DoOnCloseFullScreenNative();
            return;
        }
        HideBanner();
        network.HideNative();
        network.ShowNativeFullScreen();
        if (panelFullScreenNative.IsAlive()) panelFullScreenNative.SetActive(true);
        var holder = CountdownHolder;
        if (holder.IsAlive()) holder.SetActive(true);
        if (buttonCloseNativeFullscreen.IsAlive()) buttonCloseNativeFullscreen.gameObject.SetActive(false);
        Tweens.Kill(CountdownTweenId);
        if (fullScreenNativeProgress.IsAlive())
        {
            fullScreenNativeProgress.fillAmount = 1f;
            Tweens.Fill(fullScreenNativeProgress, 0f, timeWaitFullScreenNative)
                .SetEase(Ease.Linear).SetUpdate(true).SetId(CountdownTweenId).OnComplete(OnCountdownDone);
        }
        else OnCountdownDone();
    }

    GameObject CountdownHolder => fullScreenNativeProgress.IsAlive() ? fullScreenNativeProgress.transform.parent?.gameObject : null;

    void OnCountdownDone()
    {
        if (buttonCloseNativeFullscreen.IsAlive()) buttonCloseNativeFullscreen.gameObject.SetActive(true);
        var holder = CountdownHolder;
        if (holder.IsAlive()) holder.SetActive(false);
    }

    /// <summary>The overlay's close button.</summary>
    public void OnClickButtonCloseNativeFullscreen()
    {
        Tweens.Kill(CountdownTweenId);
        if (panelFullScreenNative.IsAlive()) panelFullScreenNative.SetActive(false);
        GetNetwork()?.HideNative();
        DoOnCloseFullScreenNative();
    }

    /// <summary>Runs the overlay's pending callback, if any, and clears it first (a callback may ask for the next ad).</summary>
    public void DoOnCloseFullScreenNative()
    {
        var close = onCloseFullScreenNative;
        onCloseFullScreenNative = null;
        RunEach(close);
    }

    /// <summary>Runs every callback joined in <paramref name="callbacks"/>; one that fails is logged and the others still run.</summary>
    internal static void RunEach(Action callbacks)
    {
        if (callbacks == null) return;
        foreach (var d in callbacks.GetInvocationList())
        {
            try { ((Action)d).Invoke(); }
            catch (Exception e) { Log.Error($"An ad's close callback failed: {e}"); }
        }
    }
}
