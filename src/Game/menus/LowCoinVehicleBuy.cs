using Engine;

namespace Game.Menus;

/// <summary>The low-coin panel: opened when a car costs more than the balance.</summary>
public class LowCoinVehicleBuy : Behaviour
{
    int curVehicle;

    public int CurVehicle { get => curVehicle; set => curVehicle = value; }

    public void OnPress_Close()
    {
        MenuSounds.Play(s => s.buttonPress);
        gameObject.SetActive(false);
    }
}
