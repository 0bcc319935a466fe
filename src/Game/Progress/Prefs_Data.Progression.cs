using Engine;

namespace Game.Progress;

// Modes, levels and the choice of gameplay scene, as operations of the player record.
public partial class Prefs_Data
{
    GameData CurrentMode => gamedata[lastSelectedGameMode];

    /// <summary>Writes this record at once when it is the game's live record (a change that matters was made).</summary>
    void Persist()
    {
        var db = Game.Common.Toolbox.DB;
        if (db.IsAlive() && ReferenceEquals(db.prefs, this)) db.Save_Json_Prefs();
    }

    /// <summary>The selected level of the current mode, never at or above its number of levels (-1 only for a mode without levels).</summary>
    public int Get_LastSelectedLevelOfCurrentGameMode()
    {
        var m = CurrentMode;
        int length = m.levelUnlocked.Length;
        return m.lastselectedlevelofchapter >= length ? length - 1 : m.lastselectedlevelofchapter;
    }

    /// <summary>
    /// Chooses a level of the current mode. A level outside the mode is brought back inside, and the
    /// choice always takes, whatever was stored before, so the level chosen is the level played.
    /// </summary>
    public void Set_LastSelectedLevelOfCurrentGameMode(int level)
    {
        var m = CurrentMode;
        m.lastselectedlevelofchapter = Math.Clamp(level, 0, Math.Max(0, m.levelUnlocked.Length - 1));
        Persist();
    }

    /// <summary>
    /// Moves the selected level by <paramref name="val"/> (the complete screen's Next and Home add 1).
    /// The stored value stays within 0 to the number of levels; the number of levels itself reads back
    /// as the last level, so Next after the last level plays it again.
    /// </summary>
    public void Change_LastSelectedLevelOfCurrentGameMode(int val)
    {
        var m = CurrentMode;
        long next = (long)m.lastselectedlevelofchapter + val;
        m.lastselectedlevelofchapter = (int)Math.Clamp(next, 0, m.levelUnlocked.Length);
        Persist();
    }

    public int Get_LengthOfLevelsOfCurrentGameMode() => CurrentMode.levelUnlocked.Length;

    public int Get_LastUnlockedLevelofCurrentGameMode() => CurrentMode.GetlastUnlockedLevel();

    public int Get_LastUnlockedLevelOfGameMode(int mode) => gamedata[mode].GetlastUnlockedLevel();

    public bool AreAllLevelsUnlocked()
    {
        foreach (var b in CurrentMode.levelUnlocked) if (!b) return false;
        return true;
    }

    public void Unlock_NextLevelOfCurrentGameMode()
    {
        if (AreAllLevelsUnlocked()) return;
        CurrentMode.levelUnlocked[Get_LastUnlockedLevelofCurrentGameMode() + 1] = true;
        Persist();
    }

    public bool Get_LevelUnlockStatusOfCurrentGameMode(int level) => CurrentMode.levelUnlocked[level];

    /// <summary>Whether a mode is playable; modes beyond the record's entries count as unlocked.</summary>
    public bool Get_ModeUnlockStatus(int mode)
    {
        if (mode >= gamedata.Length) return true;
        return gamedata[mode].modeunlocked;
    }

    public string Get_CurGameModeName(int index) => index switch
    {
        1 => Constants.gameModeName_Mode2,
        2 => Constants.gameModeName_Mode3,
        3 => Constants.gameModeName_Mode4,
        4 => Constants.gameModeName_Mode5,
        5 => Constants.gameModeName_Mode6,
        _ => Constants.gameModeName_Mode1,
    };

    public string Get_CurGameLevelName(int index) => index switch
    {
        0 => Constants.gameLevel1,
        1 => Constants.gameLevel2,
        2 => Constants.gameLevel3,
        3 => Constants.gameLevel4,
        4 => Constants.gameLevel4,
        5 => Constants.gameLevel5,
        6 => Constants.gameLevel6,
        7 => Constants.gameLevel7,
        8 => Constants.gameLevel8,
        9 => Constants.gameLevel9,
        10 => Constants.gameLevel10,
        11 => Constants.gameLevel11,
        12 => Constants.gameLevel12,
        13 => Constants.gameLevel13,
        14 => Constants.gameLevel14,
        15 => Constants.gameLevel15,
        16 => Constants.gameLevel16,
        17 => Constants.gameLevel17,
        _ => Constants.gameLevel18,
    };

    /// <summary>Records the current mode's gameplay scene name and returns its build position.</summary>
    public int Get_LastSelectedGameModeSceneIndex()
    {
        if (lastSelectedGameMode == Constants.gameModeIndex_Mode3)
        {
            lastSelectedscenename = Constants.scenename_HighwayracerGameplay;
            return Constants.sceneIndex_GameMode3;
        }
        lastSelectedscenename = Constants.scenename_Gameplay;
        return Constants.sceneIndex_GameMode1;
    }

    public bool AreAllVehiclesUnlocked()
    {
        foreach (var b in vehiclesUnlocked) if (!b) return false;
        return true;
    }
}
