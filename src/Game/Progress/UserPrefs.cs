/*
 * Reads and writes one integer in the key-value store; the first read of a missing key also stores
 * 0, so a plain read can itself change the store.
 */
using Engine;

namespace Game.Progress;

/// <summary>Small accessor of the "currentLevel" key.</summary>
public class UserPrefs : Behaviour
{
    public const string CurrentLevelKey = "currentLevel";

    public int Get_CurrentLevel()
    {
        if (!KeyValueStore.HasKey(CurrentLevelKey))
        {
            Log.Info("There is no currentLevel in Prefs. Initializing one.");
            KeyValueStore.SetInt(CurrentLevelKey, 0);
            return 0;
        }
        return KeyValueStore.GetInt(CurrentLevelKey);
    }

    public void Set_CurrentLevel(int val) => KeyValueStore.SetInt(CurrentLevelKey, val);
}
