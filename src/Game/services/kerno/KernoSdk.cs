namespace Game.Services.Kerno;

/// <summary>What an ad event tells about the ad it concerns: the placement, and for failures a code and a message.</summary>
public readonly record struct KernoAdInfo(string placement, int code = 0, string message = "");

/// <summary>
/// One format's event channel of the mediation SDK. The SDK raises these on its own worker
/// thread, never on the game's main thread: a subscriber that touches the game must hand over.
/// </summary>
public sealed class KernoAdEvents
{
    public event Action<KernoAdInfo> OnAdClick, OnAdClose, OnAdLoad, OnAdLoadFail, OnAdShow, OnAdShowFail, OnAdReward, OnAdImpress;

    internal void RaiseClick(KernoAdInfo i) => OnAdClick?.Invoke(i);
    internal void RaiseClose(KernoAdInfo i) => OnAdClose?.Invoke(i);
    internal void RaiseLoad(KernoAdInfo i) => OnAdLoad?.Invoke(i);
    internal void RaiseLoadFail(KernoAdInfo i) => OnAdLoadFail?.Invoke(i);
    internal void RaiseShow(KernoAdInfo i) => OnAdShow?.Invoke(i);
    internal void RaiseShowFail(KernoAdInfo i) => OnAdShowFail?.Invoke(i);
    internal void RaiseReward(KernoAdInfo i) => OnAdReward?.Invoke(i);
    internal void RaiseImpress(KernoAdInfo i) => OnAdImpress?.Invoke(i);
}

public enum KernoBannerPosition { Top, Bottom }

/// <summary>The extras a load passes along (banner sizes and such); most loads pass none.</summary>
public sealed class KernoExtras : Dictionary<string, object>
{
    public const string BannerSize = "banner_size";
    public const string BannerSizeInPixels = "banner_size_pixel";
    public const string AdaptiveWidth = "adaptive_width";
    public const string AdaptiveOrientation = "adaptive_orientation";
}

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
