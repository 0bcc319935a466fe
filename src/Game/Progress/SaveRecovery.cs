#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;

namespace Game.Progress;

/// <summary>
/// Remembers that saved data had to be set aside, so the player is told once, in a game dialog,
/// where it was kept. The notice is itself stored, so it survives a quit before the dialog shows.
/// </summary>
public static class SaveRecovery
{
    public const string NoticeKey = "pendingSaveNotice";
    public const string BackupKeyPrefix = "Prefs_unreadable_";

    /// <summary>Keeps an unreadable record text under a new backup key and records a notice; returns the key, or null when the store could not write it.</summary>
    public static string KeepUnreadableRecord(string text)
    {
        string key = BackupKeyPrefix + DateTime.Now.ToString("yyyyMMdd-HHmmss");
        for (int n = 2; KeyValueStore.HasKey(key); n++) key = BackupKeyPrefix + DateTime.Now.ToString("yyyyMMdd-HHmmss") + "-" + n;
        if (!KeyValueStore.SetString(key, text)) return null;
        AddNotice($"Your saved progress could not be read, so the game started from the beginning. The old data was kept in the save file under \"{key}\".");
        return key;
    }

    /// <summary>Turns a store file that was set aside at start-up into a notice.</summary>
    public static void NoteRecoveredStoreFile()
    {
        var kept = KeyValueStore.RecoveredFile;
        if (kept == null) return;
        AddNotice($"Your save file could not be read, so the game started from the beginning. The old file was kept as \"{kept}\".");
        KeyValueStore.AcknowledgeRecovery();
    }

    static void AddNotice(string text)
    {
        var old = KeyValueStore.GetString(NoticeKey, "");
        KeyValueStore.SetString(NoticeKey, string.IsNullOrEmpty(old) ? text : old + "\n" + text);
    }

    public static bool HasNotice => !string.IsNullOrEmpty(KeyValueStore.GetString(NoticeKey, ""));

    /// <summary>The pending notice (empty when none); the dialog that shows it calls <see cref="Acknowledge"/>.</summary>
    public static string Notice => KeyValueStore.GetString(NoticeKey, "");

    public static void Acknowledge() => KeyValueStore.DeleteKey(NoticeKey);
}
