/*
 * Handles both answers to the rating request: each reports itself and ends in Close, which hands
 * over to the HUD's complete panel.
 */
using Engine;
using Game.Common;
using Game.Shell;

namespace Game.Menus;

/// <summary>The rating dialog after a level: whichever way it closes, the level complete panel shows.</summary>
public class RateUsListner : Behaviour
{
    public void OnPress_Rate()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Design("RateUs_Pressed");
        MenuSounds.Event("RateUs_Pressed");
        // Set on the press itself, whether or not the store page opens.
        if (Toolbox.DB != null) Toolbox.DB.prefs.appRated = true;
        if (Toolbox.GameManager != null) Platform.OpenUrl(Toolbox.GameManager.Get_RateUsLink());
        Close();
    }

    public void OnPress_Close()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Event("RateUs_Closed");
        MenuSounds.Design("RateUs_Closed");
        Close();
    }

    public void Close()
    {
        var hud = Toolbox.HUDListner;
        // The liveness checks let the dialog close even without a HUD.
        if (hud.IsAlive() && hud.CompletePanel.IsAlive()) hud.CompletePanel.SetActive(true);
        gameObject.SetActive(false);
    }
}
