#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"


namespace Game.Services.Ads;

/// <summary>What a rewarded video request wants to hear: <see cref="OnClose"/> gets true only when the reward was earned.</summary>
public class RewardListeners
{
    public Action<bool> OnClose;
}
