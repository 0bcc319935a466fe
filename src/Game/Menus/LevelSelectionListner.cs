#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;
using Game.Shell;


namespace Game.Menus;

/// <summary>
/// The level screen: one tile per level of the selected mode (child i of <see cref="content"/> is level i),
/// each with its number, its name and its state. A tile stores its level and moves on to the vehicle screen.
/// </summary>
public class LevelSelectionListner : Behaviour
{
    public Transform content;
    public Text coinsTxt;
    public int tileWidth = 379;
    public int tileSpacing = 40;

    public static readonly Color PlayColor = new(1f, 0.9215686f, 0.01568628f, 1f);
    public static readonly Color CompleteColor = new(0f, 1f, 0f, 1f);
    /// <summary>A locked tile's line: light enough to read through the tile's dimming cover.</summary>
    public static readonly Color LockColor = Color.Hex("#C9D6EA");

    UIManager Stack => GetComponentInParent<UIManager>();

    public override void OnEnable() => RefreshView();

    public void RefreshView()
    {
        var prefs = Toolbox.DB?.prefs;
        if (prefs == null || content == null) return;
        int count = prefs.Get_LengthOfLevelsOfCurrentGameMode();
        for (int i = 0; i < count && i < content.childCount; i++)
        {
            var child = content.GetChild(i);
            child.gameObject.SetActive(true);
            var tile = child.GetComponent<LevelButtonListner>();
            if (tile == null) continue;
            bool unlocked = prefs.Get_LevelUnlockStatusOfCurrentGameMode(i);
            tile.Lock_Status(!unlocked);
            if (unlocked && tile.buttonObj.IsAlive()) tile.buttonObj.SetActive(true);
            int last = prefs.Get_LastUnlockedLevelofCurrentGameMode();
            if (i == last)
            {
                tile.check_OutlineStatus(true);
                tile.Set_LevelstatusTxt("PLAY", PlayColor);
            }
            else if (i < last)
            {
                tile.Set_LevelstatusTxt("COMPLETE", CompleteColor);
                tile.check_OutlineStatus(false);
            }
            else
            {
                tile.Set_LevelstatusTxt(LockedLine(i), LockColor);
                tile.check_OutlineStatus(false);
            }
            tile.Set_LevleNameTxt((i + 1).ToString(), Color.white);
            tile.set_LevelName(Game.Level.LevelNames.Of(prefs.lastSelectedGameMode, i, prefs), Color.white);
            tile.Set_Medal(Game.Level.AuthorTimes.MedalsOf(prefs.lastSelectedGameMode, i) != null,
                Game.Level.AuthorTimes.BestMedal(prefs.lastSelectedGameMode, i, prefs.vehiclesUnlocked.Length));
        }
        // tiles beyond this mode's levels are not part of it
        for (int i = count; i < content.childCount; i++) content.GetChild(i).gameObject.SetActive(false);
        if (coinsTxt != null) coinsTxt.text = CoinText.Of(prefs.GoldCoins);
    }

    /// <summary>What a locked tile says: the level whose win opens it (each level opens the next).</summary>
    public static string LockedLine(int level) => $"AFTER LEVEL {level}";

    public void OnPress_LevelButton(GameObject button)
    {
        Stack?.ShowNextUI();
        if (content == null || button == null || Toolbox.DB == null) return;
        for (int i = 0; i < content.childCount; i++)
            if (content.GetChild(i).gameObject == button)
            {
                Toolbox.DB.prefs.Set_LastSelectedLevelOfCurrentGameMode(i);
                return;
            }
    }

    public void OnPress_Play()
    {
        MenuSounds.Play(s => s.PlayButtonMainMenuclick);
        var gm = Toolbox.GameManager;
        if (gm != null && gm.godirectlevelselectionfrommode && Toolbox.DB != null)
            gm.Loading_GameScene(true, Toolbox.DB.prefs.Get_LastSelectedGameModeSceneIndex());
        else Stack?.ShowNextUI();
    }

    /// <summary>Back always goes to the main menu, however the player came here.</summary>
    public void OnPress_Back()
    {
        MenuSounds.Play(s => s.BackButtonAnySelectionclick);
        Stack?.ShowUI(0);
    }
}
