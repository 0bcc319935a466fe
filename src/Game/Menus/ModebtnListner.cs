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

    /// <summary>A press on the tile as a chapter of the row: the level click, then the row's own handling.</summary>
    public void OnPress_chapterButton(GameObject button)
    {
        MenuSounds.Play(s => s.levelpress);
        GetComponentInParent<ChapterSelection>()?.OnPress_chapterButton(button);
    }

    public void OnPress_ChapterLockButton() => MenuSounds.Play(s => s.OnPresslockedbutton);

    public void OnPress_ChapterLock_ComingSoon() => MenuSounds.Play(s => s.OnPresslockedbutton);
}
