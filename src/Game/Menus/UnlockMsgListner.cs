#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Shell;

namespace Game.Menus;

/// <summary>The unlock message: one picture of a list, and an Okay that removes the dialog for good.</summary>
public class UnlockMsgListner : Behaviour
{
    public Image img;
    public Sprite[] productImg = Array.Empty<Sprite>();

    public void EnableProduct(int _val)
    {
        if (img == null || _val < 0 || _val >= productImg.Length)
        {
            Log.Warning($"The unlock message has no picture {_val}.");
            return;
        }
        img.sprite = productImg[_val];
    }

    public void OnPress_Okay()
    {
        MenuSounds.Play(s => s.buttonPress);
        Destroy(gameObject);
    }
}
