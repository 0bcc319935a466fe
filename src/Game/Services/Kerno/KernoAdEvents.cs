#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"


namespace Game.Services.Kerno;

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
