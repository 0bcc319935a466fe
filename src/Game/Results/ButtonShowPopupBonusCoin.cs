using Engine;
using Engine.UI;
using Game.Common;

namespace Game.Results;

/// <summary>Opens the low-coin panel (with its free-coins video) from anywhere in the menu.</summary>
public class ButtonShowPopupBonusCoin : Behaviour
{
    public override void Start() => GetComponent<Button>()?.onClick.AddListener(Open);

    void Open()
    {
        var panel = Toolbox.UIManager?.LowCoinUnlockCar_Panel;
        if (panel.IsAlive()) panel.SetActive(true);
    }
}
