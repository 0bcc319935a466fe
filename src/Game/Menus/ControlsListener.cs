/*
 * Rereads the stored control scheme on every enable or Refresh call, then switches one of two
 * pictures on and the third off.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Common;
using Game.Progress;

namespace Game.Menus;

/// <summary>Shows the picture of the on-screen controls that fit the stored scheme.</summary>
public class ControlsListener : Behaviour
{
    public GameObject Steering, Touch, Jyro;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        var prefs = Toolbox.DB?.prefs;
        // Without loaded prefs this counts as Touch, which shows Steering and hides Touch.
        bool touch = prefs == null || prefs.SelectedControltype == Controls.Touch;
        if (Steering.IsAlive()) Steering.SetActive(touch);
        if (Touch.IsAlive()) Touch.SetActive(!touch);
        if (Jyro.IsAlive()) Jyro.SetActive(false);
    }
}
