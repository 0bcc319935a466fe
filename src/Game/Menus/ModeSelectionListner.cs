#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;
using Game.Modules;
using Game.Progress;
using Game.Shell;
using Game.Visuals;


namespace Game.Menus;

/// <summary>
/// The mode screen: one tile per mode (child i of <see cref="content"/> is mode i), locked modes under
/// their lock overlay, the selected one highlighted. A tile sends the player to the mode's levels;
/// the endless mode goes straight into the game.
/// </summary>
public class ModeSelectionListner : Behaviour
{
    public Text coinstext;
    public Transform content;
    /// <summary>One tile per mode, by mode number; the selected mode's tile shines.</summary>
    public List<GameObject> ModesItem = new();
    /// <summary>Kept by the layout; nothing reads it.</summary>
    public List<GameObject> EnableItem = new();
    public List<GameObject> Hover = new();
    public List<GameObject> Locked = new();

    UIManager Stack => GetComponentInParent<UIManager>();

    public override void OnEnable() => Refresh();

    public override void OnDisable() => CancelInvoke();

    void Refresh()
    {
        var prefs = Toolbox.DB?.prefs;
        if (prefs == null) return;
        ShowHover(prefs.lastSelectedGameMode);
        // a showing only switches the selected tile's shine on: a tile selected before keeps its own
        SetShine(prefs.lastSelectedGameMode, true);
        if (content != null)
            for (int i = 0; i < content.childCount; i++)
            {
                var tile = content.GetChild(i).GetComponent<ModebtnListner>();
                if (tile == null) continue;
                bool locked = !prefs.Get_ModeUnlockStatus(i);
                tile.Lock_Status(locked);
                // a locked tile's lock says why in that line's place
                tile.Set_Nameofmode(locked ? "" : i == Level.EndlessTier.Mode ? EndlessLine(prefs) ?? ProgressLine(prefs, i) : ProgressLine(prefs, i));
            }
        if (coinstext != null) coinstext.text = CoinText.Of(CurrencySystem.GetCurrency(0));
    }

    /// <summary>A tile's small line: how many of the mode's levels are open ("2 of 5 levels open"); none for a mode without levels.</summary>
    static string ProgressLine(Prefs_Data prefs, int mode)
    {
        if (mode < 0 || mode >= prefs.gamedata.Length) return "";
        var open = prefs.gamedata[mode].levelUnlocked;
        return open.Length == 0 ? "" : $"{open.Count(u => u)} of {open.Length} levels open";
    }

    /// <summary>The endless tile's line: the tier it plays and that tier's best distance, once there is one.</summary>
    static string EndlessLine(Prefs_Data prefs)
    {
        var g = prefs.gamedata[Level.EndlessTier.Mode];
        int level = Math.Clamp(g.lastselectedlevelofchapter, 0, Math.Max(0, g.levelUnlocked.Length - 1));
        float best = Level.EndlessRunController.BestDistance(level);
        return best > 0f ? $"TIER {level + 1}   BEST {Hud.DistanceReadout.Metres(best)}" : null;
    }

    void ShowHover(int mode)
    {
        foreach (var h in Hover)
            if (h.IsAlive()) h.SetActive(false);
        if (mode >= 0 && mode < Hover.Count && Hover[mode].IsAlive()) Hover[mode].SetActive(true);
    }

    void SetShine(int mode, bool on)
    {
        if (mode < 0 || mode >= ModesItem.Count || !ModesItem[mode].IsAlive()) return;
        var shine = ModesItem[mode].GetComponent<UIShine>();
        if (shine != null) shine.enabled = on;
    }

    public void OnPress_Mode(int mode)
    {
        MenuSounds.Play(s => s.PrivacyPolicyPress);
        ShowHover(mode);
        for (int i = 0; i < ModesItem.Count; i++) SetShine(i, false);
        SetShine(mode, true);
        var prefs = Toolbox.DB?.prefs;
        if (prefs == null) return;
        prefs.lastSelectedGameMode = mode;
        switch (mode)
        {
            case 0: case 1: case 3: case 4: case 5: case 6:
                Stack?.ShowNextUI();
                break;
            case Constants.gameModeIndex_Mode3:
                Toolbox.GameManager?.Loading_GameScene(true, prefs.Get_LastSelectedGameModeSceneIndex());
                break;
        }
        MenuSounds.Event(Toolbox.GameManager?.Get_CurGameModeName() ?? "");
    }

    public void OnPress_Back()
    {
        MenuSounds.Design("ModeSelection_OnPress_Back");
        MenuSounds.Event("ModeSelection_OnPress_Back");
        MenuSounds.Play(s => s.BackButtonAnySelectionclick);
        Stack?.ShowPrevUI();
    }

    /// <summary>The start button: acts on the mode already selected, after the loading pause.</summary>
    public void OnPress_StartMission()
    {
        MenuSounds.Play(s => s.GameUIclicks);
        MenuSounds.Event("ModeSelection_Press_Shop");
        var gm = Toolbox.GameManager;
        var prefs = Toolbox.DB?.prefs;
        if (gm == null || prefs == null) return;
        int mode = prefs.lastSelectedGameMode;
        if (mode == 0)
        {
            gm.godirectlevelselectionfrommode = false;
            gm.loading_Delay(5f);
            Invoke(nameof(Delay_Due_to_Ad), 5f);
        }
        else if (mode == 11) gm.Loading_GameScene(true, prefs.Get_LastSelectedGameModeSceneIndex());
        else if (mode >= 1 && mode <= 12)
        {
            gm.loading_Delay(5f);
            gm.godirectlevelselectionfrommode = true;
            Invoke(nameof(LevelSelection_Menu), 5.01f);
        }
    }

    public void Delay_Due_to_Ad()
    {
        Stack?.ShowNextUI();
        MenuSounds.Play(s => s.OnPressCompaignMode);
    }

    public void LevelSelection_Menu()
    {
        Stack?.DirectShowLevelSelection();
        MenuSounds.Play(s => s.OnPressCompaignMode);
    }

    public void OnPress_Mode2()
    {
        MenuSounds.Play(s => s.OnPresslockedbutton);
        Invoke(nameof(Popupsound), 0.3f);
    }

    public void OnPress_ModeLockButton() => MenuSounds.Play(s => s.OnPresslockedbutton);

    public void Popupsound() => MenuSounds.Play(s => s.OnAnyPopupAppear);

    /// <summary>Opens every mode: each lock overlay goes and the tile under it takes presses.</summary>
    public void ModeLockCheck()
    {
        foreach (var cover in Locked)
        {
            if (!cover.IsAlive()) continue;
            var tile = cover.transform.parent?.gameObject.GetComponent<Button>();
            if (tile != null) tile.interactable = true;
            cover.SetActive(false);
        }
    }

    public void scrollerback() { }
}
