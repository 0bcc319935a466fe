/*
 * Runs the quit confirmation: both buttons click, report their event and hide the dialog, and Yes
 * alone goes on to quit through the platform.
 */
using Engine;
using Game.Shell;

namespace Game.Menus;

/// <summary>The quit confirmation dialog.</summary>
public class QuitListner : Behaviour
{
    public void OnPress_Yes()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Event("Quit_Press_Yes");
        gameObject.SetActive(false);
        Platform.Quit();
    }

    public void OnPress_No()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Event("Quit_Press_No");
        gameObject.SetActive(false);
    }
}
