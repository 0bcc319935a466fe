using Engine;

namespace Game.Services.Ads;

/// <summary>
/// One ad network as the ad layer sees it. A show returns whether something was put on screen;
/// a shown interstitial runs its listener's close callback itself when it is over.
/// </summary>
public abstract class BaseNetwork : Behaviour
{
    public abstract bool ShowInterstitial(InterstitialListeners listeners);
    public abstract void LoadInterstitial();
    public abstract bool ShowReward(RewardListeners listener);
    public abstract void LoadReward();
    public abstract void ShowBanner(AdAnchor adAnchor);
    public abstract void HideBanner();
    public abstract bool IsInterstitialReady();
    public abstract void LoadNative();
    public abstract bool ShowNative(AdAnchor anchor);
    public abstract void HideNative();
    public abstract bool ShowNativeFullScreen();
    public abstract bool IsNativeReady();
}
