#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;

namespace Game.Results;

/// <summary>One day tile of the daily gift panel: the parts the panel shows and hides.</summary>
public class DailyRewardBtnListner : Behaviour
{
    public GameObject claimedImg;
    public GameObject claimNowObj;
    public Text statusTxt;
    public Text coinsTxt;
    public GameObject statusbar;
    public GameObject coinsTxtbar;
    public bool IsDynamicRewrad;
}
