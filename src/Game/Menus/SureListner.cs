using Engine;
using Game.Shell;

namespace Game.Menus;

/// <summary>A yes-or-no dialog: either answer reports itself and closes; what it confirms is wired by the layout.</summary>
public class SureListner : Behaviour
{
    public void OnPress_Yes()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Design("Sure_Press_Yes");
        gameObject.SetActive(false);
    }

    public void OnPress_No()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Design("Sure_Press_No");
        gameObject.SetActive(false);
    }
}
