using Engine;
using Game.Services.Ads;

namespace Game.Services;

/// <summary>
/// Takes the banner away when its scene starts: on the desktop the banner's place at the top of the
/// screen is where the driving HUD shows the level, the lives and its messages.
/// </summary>
public class AutoHideBanner : Behaviour
{
    public override void Start() => AdManager.Instance?.HideBanner();
}
