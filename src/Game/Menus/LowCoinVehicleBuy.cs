#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Shell;

namespace Game.Menus;

/// <summary>The low-coin panel: opened when a car costs more than the balance, or from the coin badge; it offers coins for a video.</summary>
public class LowCoinVehicleBuy : Behaviour
{
    int curVehicle;
    /// <summary>The panel's free-coins video; a payout closes the panel.</summary>
    public Game.Results.ButtonBonusCoin bonusCoin;

    public override void OnEnable()
    {
        if (bonusCoin == null) return;
        // the button forgets its listeners after each payout: listen again at every showing
        bonusCoin.OnDone.Remove(Close);
        bonusCoin.OnDone.Add(Close);
    }

    void Close() => gameObject.SetActive(false);

    public int CurVehicle { get => curVehicle; set => curVehicle = value; }

    public void OnPress_Close()
    {
        MenuSounds.Play(s => s.buttonPress);
        gameObject.SetActive(false);
    }
}
