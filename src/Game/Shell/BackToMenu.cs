using Engine;
using Game.Common;
using VehicleKit;

namespace Game.Shell;

/// <summary>Takes the player back to the menu on Esc or from a button (once).</summary>
public class BackToMenu : Behaviour
{
    bool leaving;

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Go();
    }

    public void Go()
    {
        if (leaving || !Toolbox.GameManager.IsAlive()) return;
        leaving = true;
        DriverInputs.Clear();
        Toolbox.GameManager.Load_MenuScene(true);
    }
}
