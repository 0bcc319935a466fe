

namespace Game.Progress;

public partial class Prefs_Data
{
    /// <summary>
    /// After the selected level of the current mode is completed: the next level opens when the
    /// player finished the frontier level (not a replayed earlier one) and it was not the mode's last.
    /// Returns whether a level was unlocked.
    /// </summary>
    public bool Unlock_AfterCompletingSelectedLevel()
    {
        int level = Get_LastSelectedLevelOfCurrentGameMode();
        if (level < Get_LastUnlockedLevelofCurrentGameMode() || level >= Get_LengthOfLevelsOfCurrentGameMode() - 1) return false;
        Unlock_NextLevelOfCurrentGameMode();
        return true;
    }
}
