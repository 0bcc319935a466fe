using Engine;
using Game.Common;
using Game.Shell;

namespace Game.Menus;

/// <summary>The controls panel: the driving keys (rebindable), the gamepad's buttons and the on-screen scheme.</summary>
public class ControlsPanelListner : Behaviour
{
    public void OnPress_ResetKeys()
    {
        MenuSounds.Play(s => s.buttonPress);
        DesktopSettings.ResetBindings(); // the gamepad's buttons too
    }

    public void OnPress_Close()
    {
        MenuSounds.Play(s => s.buttonPress);
        gameObject.SetActive(false);
    }
}
