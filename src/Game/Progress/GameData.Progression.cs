
namespace Game.Progress;

public partial class GameData
{
    /// <summary>The level before the first locked one: -1 when level 0 is locked, the last level when all are open.</summary>
    public int GetlastUnlockedLevel()
    {
        for (int i = 0; i < levelUnlocked.Length; i++)
            if (!levelUnlocked[i]) return i - 1;
        return levelUnlocked.Length - 1;
    }
}
