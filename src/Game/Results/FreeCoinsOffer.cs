using Engine;
using Engine.UI;

namespace Game.Results;

/// <summary>
/// The shop's free-coins offer, a small panel: its watch button takes one press each time the panel
/// shows (a second press, before the panel has gone, asks for no second video), and that press
/// closes the panel and asks for the rewarded video whose amount the panel offers.
/// </summary>
public class FreeCoinsOffer : Behaviour
{
    /// <summary>The panel's message handling (its freeze and its two buttons); set by the layout.</summary>
    public WatchVideoListner? panel;
    /// <summary>The amount on offer and its payout; set by the layout.</summary>
    public ButtonBonusCoin? bonus;
    /// <summary>The watch button's one press; set by the layout.</summary>
    public UIButtonOneTouch? watch;

    public override void OnEnable()
    {
        if (watch == null) return;
        watch.OnTouch.RemoveAllListeners();
        if (panel != null) watch.OnTouch.AddListener(panel.OnPress_WatchVideo);
        if (bonus != null) watch.OnTouch.AddListener(bonus.OnClickButton);
    }
}
