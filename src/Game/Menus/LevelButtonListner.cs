#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Progress;
using Game.Shell;

namespace Game.Menus;

/// <summary>A level tile: number, name, state word, the marker of the current level and the lock overlay.</summary>
public class LevelButtonListner : Behaviour
{
    public Text levelNoTxt;
    public Text levelStatusTxt;
    public GameObject Levelselected;
    public GameObject buttonObj;
    public GameObject lockObj;
    public Text LevelName;
    /// <summary>The best medal earned on the level: a badge in the medal's colour with its name (hidden on a level without medals).</summary>
    public Image medalIcon;
    public Text medalTxt;

    public void Set_Medal(bool hasMedals, Medal best)
    {
        if (medalIcon != null)
        {
            medalIcon.gameObject.SetActive(hasMedals);
            medalIcon.color = Medals.ColorOf(best);
        }
        if (medalTxt != null) medalTxt.text = best == Medal.None ? "" : Medals.Name(best);
    }

    public void Lock_Status(bool _val)
    {
        if (lockObj.IsAlive()) lockObj.SetActive(_val);
    }

    public void set_LevelName(string _Val, Color clr)
    {
        if (LevelName != null) LevelName.text = _Val;
    }

    public void Set_LevleNameTxt(string _val, Color clr)
    {
        if (levelNoTxt != null) levelNoTxt.text = _val;
    }

    public void Set_LevelstatusTxt(string _val, Color clr)
    {
        if (levelStatusTxt == null) return;
        levelStatusTxt.text = _val;
        levelStatusTxt.color = clr;
    }

    public void check_OutlineStatus(bool _val)
    {
        if (Levelselected.IsAlive()) Levelselected.SetActive(_val);
    }

    public void OnPress_LevelButton()
    {
        MenuSounds.Play(s => s.levelpress);
        GetComponentInParent<LevelSelectionListner>()?.OnPress_LevelButton(gameObject);
    }

    public void OnPress_LevelLockButton() => MenuSounds.Play(s => s.OnPresslockedbutton);
}
