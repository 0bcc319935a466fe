#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;

namespace Game.Menus;

/// <summary>The message dialog: a heading, a message and an Okay button.</summary>
public class MessageListner : Behaviour, IMessageDialog
{
    public Text messageTxt;
    public Text HeaderTxt;

    /// <summary>Shows the dialog with <paramref name="_str"/> as the message and <paramref name="str"/> as the heading.</summary>
    public void UpdateTxt(string _str, string str)
    {
        gameObject.SetActive(true);
        if (messageTxt != null) messageTxt.text = _str ?? "";
        if (HeaderTxt != null) HeaderTxt.text = str ?? "";
    }

    public void OnPress_Okay()
    {
        var gm = Toolbox.GameManager;
        Toolbox.Soundmanager?.PlaySound(Toolbox.Soundmanager.buttonPress);
        gameObject.SetActive(false);
        gm?.OnMessageClosed();
        if (gm != null && gm.reviveplayer)
        {
            if (Toolbox.GameplayController.IsAlive())
            {
                Time.timeScale = 1f;
                Toolbox.GameplayController.LevelFailHandling();
            }
            gm.reviveplayer = false;
        }
    }
}
