using Engine;
using Game.Shell;

namespace Game.Hud;

/// <summary>
/// The level complete and level failed panels for now: they show the outcome and take the player
/// back to the menu (once, however often the button is pressed).
/// </summary>
public class ResultPanel : Behaviour
{
    bool leaving;

    public void OnPress_Menu()
    {
        if (leaving) return;
        leaving = true;
        var sounds = Toolbox.Soundmanager;
        sounds?.PlaySound(sounds.GameUIclicks);
        Toolbox.GameManager?.Load_MenuScene(true);
    }
}
