#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;


namespace Game.Progress;

/// <summary>
/// Holds the live player record and moves it to and from the key-value store. The record it starts
/// with is the authored one, set on the shell object when the first scene is built; it is also the
/// template a damaged stored record is repaired from. When the store cannot write, the player is told
/// once, in the game's message dialog, and every later save point tries again.
/// </summary>
public class DB : Behaviour, IDisposable
{
    public const string PrefsKey = "Prefs";
    public const string FirstRunKey = "FirstRun67";
    public const string CannotSaveTitle = "CANNOT SAVE";

    public Prefs_Data prefs = new();

    public Prefs_Data Prefs { get => prefs; set => prefs = value; }

    /// <summary>Whether the player has been told this session that progress cannot be saved.</summary>
    public bool toldCannotSave;
    string pendingCannotSave;
    // A stored text that is not a record and could not be backed up yet: no save may replace it until it is.
    string unsavedUnreadableText;
    string lastWrittenText;
    // The change check: the record's values as they are now, written every frame into the same buffer,
    // against the same at the last save; its texts and unknown keys are compared by reference instead.
    readonly System.Buffers.ArrayBufferWriter<byte> probe = new(1024);
    System.Text.Json.Utf8JsonWriter probeWriter;
    readonly List<object> probeHeldApart = new(), savedHeldApart = new();
    byte[] savedProbe = Array.Empty<byte>();

    /// <summary>How many bytes the last change check wrote (it runs every frame, so it stays small whatever the record holds).</summary>
    public int ChangeCheckBytes => probe.WrittenCount;

    public override void Awake()
    {
        KeyValueStore.WriteFailed += OnWriteFailed;
        Scenes.sceneLoaded += OnSceneLoaded;
        SaveRecovery.NoteRecoveredStoreFile();
        // a store that cannot be opened or written is known at once: the player is told on the menu, before any save fails
        if ((KeyValueStore.OpenError ?? KeyValueStore.ReadOnlyReason) is string cannot) OnWriteFailed(null, cannot);
        Initialize_Prefs();
        Game.Modules.CurrencySystem.CheckStored(0);   // the coins are loaded with the record, and checked as it is
        if (prefs != null) prefs.nextDailyRewardTime = DailyRewardTable.ReadStored();
    }

    public override void OnDestroy()
    {
        KeyValueStore.WriteFailed -= OnWriteFailed;
        Scenes.sceneLoaded -= OnSceneLoaded;
        Dispose();
    }

    /// <summary>Lets go of the change check's writer (the object's destruction does it).</summary>
    public void Dispose()
    {
        probeWriter?.Dispose();
        probeWriter = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// First run means the store holds no player record: the starting record is saved. Otherwise the
    /// stored record is loaded (and repaired); a stored record is never replaced by the starting one.
    /// </summary>
    public void Initialize_Prefs()
    {
        if (!KeyValueStore.HasKey(PrefsKey))
        {
            // A marker without a record: an earlier run got as far as the marker, so this is not the very first run.
            if (KeyValueStore.GetInt(FirstRunKey, 0) == 1) prefs.firstRun = false;
            KeyValueStore.SetInt(FirstRunKey, 1);
            Save_Json_Prefs();
            return;
        }
        Load_Json_Prefs();
        if (KeyValueStore.GetInt(FirstRunKey, 0) != 1) KeyValueStore.SetInt(FirstRunKey, 1);
    }

    /// <summary>Writes the live record; false when the store could not keep it (the player has been told).</summary>
    public bool Save_Json_Prefs()
    {
        if (prefs == null) return false;
        Game.Modules.CurrencySystem.SaveUnsaved();
        lastWrittenText = PrefsJson.Write(prefs);
        Probe();
        savedProbe = probe.WrittenSpan.ToArray();
        savedHeldApart.Clear();
        savedHeldApart.AddRange(probeHeldApart);
        if (unsavedUnreadableText != null)
        {
            if (SaveRecovery.KeepUnreadableRecord(unsavedUnreadableText) == null) return false;
            unsavedUnreadableText = null;
        }
        return KeyValueStore.SetString(PrefsKey, lastWrittenText);
    }

    // Any change to the live record (a setting, an unlock, a selection) is written by the end of its frame.
    // After a failed write the same text is not tried again every frame: the next change or save point does.
    public override void LateUpdate()
    {
        if (prefs == null) return;
        Probe();
        if (!probe.WrittenSpan.SequenceEqual(savedProbe) || !HeldApartUnchanged()) Save_Json_Prefs();
    }

    void Probe()
    {
        probe.ResetWrittenCount();
        if (probeWriter == null) probeWriter = new System.Text.Json.Utf8JsonWriter(probe, PrefsJson.WriterOptions);
        else probeWriter.Reset(probe);
        PrefsJson.WriteForChangeCheck(prefs, probeWriter, probeHeldApart);
    }

    bool HeldApartUnchanged()
    {
        if (probeHeldApart.Count != savedHeldApart.Count) return false;
        for (int i = 0; i < probeHeldApart.Count; i++)
        {
            object now = probeHeldApart[i], saved = savedHeldApart[i];
            if (ReferenceEquals(now, saved)) continue;
            // a text given anew with the same value: compared once, then by reference again
            if (now is string a && saved is string b && a == b) { savedHeldApart[i] = a; continue; }
            return false;
        }
        return true;
    }

    /// <summary>
    /// Replaces the live record with the stored one, repaired against the current (starting) record:
    /// each repair is logged and the repaired record is written back. A stored text that is not a
    /// record at all leaves the current record in use; the text itself is kept under a backup key
    /// first, so the next save cannot wipe it, and the player is told once.
    /// </summary>
    public void Load_Json_Prefs()
    {
        var text = KeyValueStore.GetString(PrefsKey, null);
        if (PrefsJson.TryRead(text, prefs, out var record, out var repairs, out var error))
        {
            prefs = record;
            if (repairs.Count == 0) return;
            foreach (var r in repairs) Log.Warning("Saved player record: " + r + ".");
            Save_Json_Prefs();
            return;
        }
        if (text == null) error = "the stored value is not a text";
        var backupKey = SaveRecovery.KeepUnreadableRecord(text ?? "");
        Log.Error($"The saved player record could not be read ({error}); " +
                  (backupKey != null ? $"it was kept under '{backupKey}'" : "it stays in place until it can be backed up") + " and the starting record is used.");
        if (backupKey == null) unsavedUnreadableText = text ?? "";
        else Save_Json_Prefs();
    }

    void OnWriteFailed(string key, string reason)
    {
        if (toldCannotSave || pendingCannotSave != null) return;
        pendingCannotSave = "Your progress cannot be saved right now. " + reason + " The game keeps playing and will try again at the next save point.";
        var active = Scenes.GetActiveScene();
        if (active != null && active.buildIndex > 0) ShowCannotSave();
    }

    void OnSceneLoaded(Scene scene)
    {
        // The notice about set-aside saves has this scene's dialog; ours waits for the next one.
        if (pendingCannotSave == null || scene.buildIndex <= 0 || SaveRecovery.HasNotice) return;
        ShowCannotSave();
    }

    void ShowCannotSave()
    {
        var messages = Game.Common.Toolbox.Messages;
        if (messages == null || !messages.CanShowMessage) return;
        messages.ShowMessage(pendingCannotSave, CannotSaveTitle);
        Log.Warning($"Told the player ({CannotSaveTitle}): {pendingCannotSave}");
        pendingCannotSave = null;
        toldCannotSave = true;
    }
}
