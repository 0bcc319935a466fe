using Engine;

namespace Game.Progress;

/// <summary>
/// Holds the live player record and moves it to and from the key-value store. The record it starts
/// with is the authored one, set on the shell object when the first scene is built.
/// </summary>
public class DB : Behaviour
{
    public const string PrefsKey = "Prefs";
    public const string FirstRunKey = "FirstRun67";

    public Prefs_Data prefs = new();

    public Prefs_Data Prefs { get => prefs; set => prefs = value; }

    public override void Awake()
    {
        SaveRecovery.NoteRecoveredStoreFile();
        Initialize_Prefs();
    }

    /// <summary>First run: marks the store and saves the authored record. Later runs: loads the stored record.</summary>
    public void Initialize_Prefs()
    {
        if (KeyValueStore.GetInt(FirstRunKey, 0) == 0)
        {
            KeyValueStore.SetInt(FirstRunKey, 1);
            Save_Json_Prefs();
            return;
        }
        if (KeyValueStore.HasKey(PrefsKey))
        {
            Load_Json_Prefs();
            return;
        }
        if (prefs.firstRun)
        {
            prefs.firstRun = false;
            Save_Json_Prefs();
        }
    }

    public void Save_Json_Prefs()
    {
        if (prefs == null) return;
        KeyValueStore.SetString(PrefsKey, PrefsJson.Write(prefs));
    }

    /// <summary>
    /// Replaces the live record with the stored one. A stored text that cannot be read leaves the
    /// current record in use; the text itself is kept under a backup key first, so the next save
    /// cannot wipe it, and the player is told once.
    /// </summary>
    public void Load_Json_Prefs()
    {
        var text = KeyValueStore.GetString(PrefsKey, null);
        if (PrefsJson.TryRead(text, out var record, out var error))
        {
            prefs = record;
            return;
        }
        var backupKey = SaveRecovery.KeepUnreadableRecord(text ?? "");
        Log.Error($"The saved player record could not be read ({error}); it was kept under '{backupKey}' and the starting record is used.");
    }
}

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
