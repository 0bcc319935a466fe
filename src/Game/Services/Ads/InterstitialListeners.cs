#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"


namespace Game.Services.Ads;

/// <summary>What a full-screen ad request wants to hear: <see cref="OnClose"/> runs once, when the ad (or what stood in for it) is over.</summary>
public class InterstitialListeners
{
    public Action OnClose;
}
