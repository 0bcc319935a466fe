#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;

namespace Game.Services.Ads;

/// <summary>
/// The desktop build's ad network: placeholder panels in the game's own UI instead of an ad
/// service, so that every ad flow (a close, a reward earned or skipped, a native placement) runs
/// as it would with real ads. Every show is accepted; <see cref="interstitialFill"/> and
/// <see cref="nativeFill"/> say whether the network has an ad to give, to see the fallbacks.
/// </summary>
public class EditorAdNetwork : BaseNetwork
{
    public GameObject panelInterstitial;
    public GameObject panelReward;
    public Button buttonCloseInterstitial;
    public Button buttonCloseReward;
    public Button buttonSkipReward;
    public GameObject nativeTop, nativeBottom, nativeLeft;
    public GameObject bannerTop, bannerBottom;

    /// <summary>False: the network has no interstitial to show (the ad layer falls back to a native).</summary>
    public bool interstitialFill = true;
    /// <summary>False: the network has no native ad (a fallback closes at once).</summary>
    public bool nativeFill = true;

    /// <summary>Close callbacks of the interstitial on screen: every request made while it shows closes with it.</summary>
    Action onCloseInterstitial;
    Action<bool> onCloseReward;

    public override void Start()
    {
        buttonCloseInterstitial?.onClick.AddListener(OnPress_CloseInterstitial);
        buttonCloseReward?.onClick.AddListener(() => CloseReward(true));
        buttonSkipReward?.onClick.AddListener(() => CloseReward(false));
    }

    public bool IsInterstitialShowing => panelInterstitial.IsAlive() && panelInterstitial.activeSelf;
    public bool IsRewardShowing => panelReward.IsAlive() && panelReward.activeSelf;

    public override bool ShowInterstitial(InterstitialListeners listeners)
    {
        if (!interstitialFill) return false;
        Show(panelInterstitial);
        var close = listeners?.OnClose;
        if (close != null) onCloseInterstitial = onCloseInterstitial == null ? close : onCloseInterstitial + close;
        return true;
    }

    public override bool ShowReward(RewardListeners listener)
    {
        // one video on screen pays one request: an earlier one still waiting ends unpaid
        var earlier = onCloseReward;
        onCloseReward = listener?.OnClose;
        Show(panelReward);
        earlier?.Invoke(false);
        return true;
    }

    public override bool ShowNative(AdAnchor anchor)
    {
        if (!nativeFill) return false;
        switch (anchor)
        {
            case AdAnchor.Left: Show(nativeLeft); break;
            case AdAnchor.Top: Show(nativeTop); break;
            case AdAnchor.Bottom: Show(nativeBottom); break;
        }
        return true;
    }

    public override void HideNative()
    {
        Hide(nativeBottom);
        Hide(nativeTop);
        Hide(nativeLeft);
    }

    public override bool ShowNativeFullScreen() => ShowNative(AdAnchor.Bottom);

    public override bool IsInterstitialReady() => false;
    public override bool IsNativeReady() => nativeFill;

    public override void ShowBanner(AdAnchor adAnchor)
    {
        if (adAnchor == AdAnchor.Top) Show(bannerTop);
        else Hide(bannerTop);
        if (adAnchor == AdAnchor.Bottom) Show(bannerBottom);
        else Hide(bannerBottom);
    }

    public override void HideBanner()
    {
        Hide(bannerTop);
        Hide(bannerBottom);
    }

    public override void LoadInterstitial() { }
    public override void LoadReward() { }
    public override void LoadNative() { }

    // ---- the placeholders' buttons ----

    public void OnPress_CloseInterstitial()
    {
        Hide(panelInterstitial);
        var close = onCloseInterstitial;
        onCloseInterstitial = null;
        AdManager.RunEach(close);
    }

    void CloseReward(bool earned)
    {
        Hide(panelReward);
        var close = onCloseReward;
        onCloseReward = null;
        close?.Invoke(earned);
    }

    static void Show(GameObject go) { if (go.IsAlive()) go.SetActive(true); }
    static void Hide(GameObject go) { if (go.IsAlive()) go.SetActive(false); }
}
