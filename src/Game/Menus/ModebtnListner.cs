#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Shell;

namespace Game.Menus;

/// <summary>A mode tile (or chapter tile): its name and its lock overlay.</summary>
public class ModebtnListner : Behaviour
{
    public GameObject lockObj;
    public Text Nametxt;

    public void Lock_Status(bool value)
    {
        if (lockObj.IsAlive()) lockObj.SetActive(value);
    }

    public void Set_Nameofmode(string name)
    {
        if (Nametxt != null) Nametxt.text = name;
    }

    public void OnPress_ChapterLockButton() => MenuSounds.Play(s => s.OnPresslockedbutton);

    public void OnPress_ChapterLock_ComingSoon() => MenuSounds.Play(s => s.OnPresslockedbutton);
}
