#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Common;
using Game.Shell;

namespace Game.Menus;

/// <summary>
/// The chapter row of the mode screen: one button per mode. An open chapter moves on to its
/// levels; while the training mode is selected each chapter but the last two shows its mode's lock.
/// </summary>
public class ChapterSelection : Behaviour
{
    public Transform content;

    UIManager Stack => GetComponentInParent<UIManager>();

    public override void OnEnable()
    {
        var prefs = Toolbox.DB?.prefs;
        if (prefs == null || content == null || prefs.lastSelectedGameMode != 0) return;
        for (int i = 0; i < content.childCount - 2; i++)
            content.GetChild(i).GetComponent<ModebtnListner>()?.Lock_Status(!prefs.Get_ModeUnlockStatus(i));
    }

    /// <summary>
    /// A press on an open chapter moves on to its levels. The row's tiles are the mode tiles too,
    /// and the mode screen's own handling of the press runs first: once that has moved the screen
    /// on, the row is no longer on show and the press moves nothing further.
    /// </summary>
    public void OnPress_chapterButton(GameObject button)
    {
        MenuSounds.Design("ChapSelection_Press_Play");
        if (button == null || content == null || button.transform.parent != content) return;
        if (!gameObject.activeInHierarchy) return;
        Stack?.ShowNextUI();
    }

    public void OnPress_Play()
    {
        MenuSounds.Play(s => s.PlayButtonMainMenuclick);
        MenuSounds.Design("ChapSelection_Press_Play");
        MenuSounds.Event("ChapSelection_Press_Play");
        Stack?.ShowNextUI();
    }

    public void OnPress_Back()
    {
        MenuSounds.Design("ChapSelection_OnPress_Back");
        MenuSounds.Event("ChapSelection_OnPress_Back");
        MenuSounds.Play(s => s.BackButtonAnySelectionclick);
        Stack?.ShowPrevUI();
    }

    /// <summary>Reports the press; the layout opens the daily reward panel beside it.</summary>
    public void OnPress_DailyReward()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Design("ModeSelection_Press_DailyReward");
        MenuSounds.Event("ModeSelection_Press_DailyReward");
    }

    public void ModeUnlockCheck() { }
}
