

namespace Game.Services.Kerno;

/// <summary>
/// The ad mediation SDK as the adapter uses it: initialise once, then per format is-ready, load,
/// show (banners: show at an edge, show again, hide; natives: render a view, remove it), with the
/// results arriving later as events on the format's channel.
/// </summary>
public interface IKernoSdk
{
    void Initialize(string appId, string appKey);

    KernoAdEvents InterstitialEvents { get; }
    KernoAdEvents RewardEvents { get; }
    KernoAdEvents BannerEvents { get; }
    KernoAdEvents NativeEvents { get; }

    bool IsInterstitialReady(string placement);
    void LoadInterstitial(string placement, KernoExtras extras);
    void ShowInterstitial(string placement);

    bool IsRewardReady(string placement);
    void LoadReward(string placement, KernoExtras extras);
    void ShowReward(string placement);

    void LoadBanner(string placement, KernoExtras extras);
    void ShowBanner(string placement, KernoBannerPosition position);
    void ShowBanner(string placement);
    void HideBanner(string placement);

    void LoadNative(string placement, KernoExtras extras);
    void RenderNative(string placement, KernoNativeView view);
    void RemoveNative(string placement, KernoNativeView view);
}
