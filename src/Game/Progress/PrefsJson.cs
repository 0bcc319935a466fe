/*
 * Turns the player record into its stored JSON text and back, and produces a cheaper form of the
 * same record for noticing changes. The writing entry points end in one private Write, where a
 * null heldApart selects the stored text and a list selects the change-check form. Reading runs
 * from TryRead through surrogate clean-up and parsing to Reader.Record, which starts from the
 * template's values, overwrites them key by key, settles the arrays and clamps the indexes last,
 * because their ranges are the array lengths. The key names stand both in Key and in the Reader's
 * switch labels, so a new field must be added to both, and to the template copy in Record, to
 * survive a round trip.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Text;
using System.Text.Json;

namespace Game.Progress;

/// <summary>
/// The stored text of the player record: compact JSON, keys in declaration order, then the keys this
/// version does not know, written back as they were read. Reading checks every value against its
/// type and range and repairs what it can (each repair is a line in <c>repairs</c>), taking the
/// fallback from a template record (the authored one): a missing or mistyped value takes the
/// template's, an index is clamped into range, a short array is extended with the template's
/// entries and a long one cut to the game's content (the template's length, when it has any).
/// Only a text that is not a JSON object at all cannot be read as a record.
/// </summary>
public static class PrefsJson
{
    /// <summary>How the record is written: compact, with text as it is (no escaping beyond what JSON needs).</summary>
    public static readonly JsonWriterOptions WriterOptions = new() { Indented = false, SkipValidation = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Gives the full stored text; 2048 bytes is only the starting size, and the buffer grows for a
    /// longer record.
    /// </summary>
    public static string Write(Prefs_Data p)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(2048);
        // The writer is flushed and disposed before the buffer is read; bytes still held in the
        // writer would otherwise be missing from the text.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions)) Write(p, w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The record's property names, encoded once: the change check writes the record every frame.</summary>
    static class Key
    {
        /// <summary>
        /// These names are the stored format: renaming one makes older texts lose that value into
        /// the unknown keys, unless the Reader's matching case still accepts the old name.
        /// </summary>
        public static readonly JsonEncodedText gameAudio = E("gameAudio");
        public static readonly JsonEncodedText gameSound = E("gameSound");
        public static readonly JsonEncodedText soundVolume = E("soundVolume");
        public static readonly JsonEncodedText musicVolume = E("musicVolume");
        public static readonly JsonEncodedText goldCoins = E("goldCoins");
        public static readonly JsonEncodedText soundMute = E("soundMute");
        public static readonly JsonEncodedText modesautoscroller = E("modesautoscroller");
        public static readonly JsonEncodedText firstRun = E("firstRun");
        public static readonly JsonEncodedText appRated = E("appRated");
        public static readonly JsonEncodedText userConsent = E("userConsent");
        public static readonly JsonEncodedText lastLevelStartAnimation = E("lastLevelStartAnimation");
        public static readonly JsonEncodedText gamedata = E("gamedata");
        public static readonly JsonEncodedText Name = E("Name");
        public static readonly JsonEncodedText levelUnlocked = E("levelUnlocked");
        public static readonly JsonEncodedText levelstar = E("levelstar");
        public static readonly JsonEncodedText lastselectedlevelofchapter = E("lastselectedlevelofchapter");
        public static readonly JsonEncodedText modeunlocked = E("modeunlocked");
        public static readonly JsonEncodedText lastSelectedGameMode = E("lastSelectedGameMode");
        public static readonly JsonEncodedText lastSelectedscenename = E("lastSelectedscenename");
        public static readonly JsonEncodedText mode2Unlocked = E("mode2Unlocked");
        public static readonly JsonEncodedText lastSelectedVehicle = E("lastSelectedVehicle");
        public static readonly JsonEncodedText vehiclesUnlocked = E("vehiclesUnlocked");
        public static readonly JsonEncodedText dailyRewardDay = E("dailyRewardDay");
        public static readonly JsonEncodedText dailyRewardTime = E("dailyRewardTime");
        public static readonly JsonEncodedText dailyrewardclaimed = E("dailyrewardclaimed");
        public static readonly JsonEncodedText scheduledNotificationId = E("scheduledNotificationId");
        public static readonly JsonEncodedText SelectedControltype = E("SelectedControltype");
        /// <summary>
        /// Appears only in the change-check form, where it carries the number of unknown keys; the
        /// stored text writes those keys under their own names.
        /// </summary>
        public static readonly JsonEncodedText extras = E("#unknown keys");

        /// <summary>
        /// Uses the writer's own encoder so that a pre-encoded name is escaped by the same rules as
        /// the rest of the text.
        /// </summary>
        static JsonEncodedText E(string name) => JsonEncodedText.Encode(name, WriterOptions.Encoder);
    }

    /// <summary>Writes the record to <paramref name="w"/> (and flushes it).</summary>
    public static void Write(Prefs_Data p, Utf8JsonWriter w) => Write(p, w, null);

    /// <summary>
    /// The change check's form of the record, written every frame: every value a game component changes,
    /// but not the texts (mode names, scene name, reward time) and the kept unknown keys, which can be
    /// as long as a stored text could make them. Those are added to <paramref name="heldApart"/> instead
    /// (the texts themselves, each unknown-key table with its count in the output), to be compared by
    /// reference: the cost is the same for a record of any size, and nothing is allocated.
    /// </summary>
    public static void WriteForChangeCheck(Prefs_Data p, Utf8JsonWriter w, List<object> heldApart)
    {
        // The list is reused between calls, so it must hold only this pass's objects. They are
        // added in writing order (each mode's name and key table, then the scene name, the reward
        // time and the record's own key table), which lets two passes be compared position by
        // position.
        heldApart.Clear();
        Write(p, w, heldApart);
    }

    /// <summary>
    /// Both forms share this one body, so a value added here takes part in the stored text and in
    /// the change check together. Text and WriteExtras are the two places where the forms differ.
    /// </summary>
    static void Write(Prefs_Data p, Utf8JsonWriter w, List<object> heldApart)
    {
        {
            // With WriterOptions the writer does not check structure, so a start call without its
            // matching end call would give broken JSON instead of an exception.
            w.WriteStartObject();
            w.WriteBoolean(Key.gameAudio, p.gameAudio);
            w.WriteBoolean(Key.gameSound, p.gameSound);
            // JSON has no NaN or infinity and the writer throws on them, so a volume that is not
            // finite is written as a plain default: 1 here, 0.4 for the music.
            w.WriteNumber(Key.soundVolume, float.IsFinite(p.soundVolume) ? p.soundVolume : 1f);
            w.WriteNumber(Key.musicVolume, float.IsFinite(p.musicVolume) ? p.musicVolume : 0.4f);
            w.WriteNumber(Key.goldCoins, p.goldCoins);
            w.WriteBoolean(Key.soundMute, p.soundMute);
            w.WriteBoolean(Key.modesautoscroller, p.modesautoscroller);
            w.WriteBoolean(Key.firstRun, p.firstRun);
            w.WriteBoolean(Key.appRated, p.appRated);
            w.WriteBoolean(Key.userConsent, p.userConsent);
            w.WriteNumber(Key.lastLevelStartAnimation, p.lastLevelStartAnimation);
            w.WriteStartArray(Key.gamedata);
            // A null array is written as an empty one, and a null entry still becomes a complete
            // object with an empty name, empty arrays, 0 and false. Later modes therefore keep
            // their positions, which are how the reader matches them to the template.
            foreach (var g in p.gamedata ?? Array.Empty<GameData>())
            {
                w.WriteStartObject();
                Text(w, Key.Name, g?.Name, heldApart);
                w.WriteStartArray(Key.levelUnlocked);
                foreach (var b in g?.levelUnlocked ?? Array.Empty<bool>()) w.WriteBooleanValue(b);
                w.WriteEndArray();
                w.WriteStartArray(Key.levelstar);
                foreach (var s in g?.levelstar ?? Array.Empty<int>()) w.WriteNumberValue(s);
                w.WriteEndArray();
                w.WriteNumber(Key.lastselectedlevelofchapter, g?.lastselectedlevelofchapter ?? 0);
                w.WriteBoolean(Key.modeunlocked, g?.modeunlocked ?? false);
                WriteExtras(w, g?.extraKeys, heldApart);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber(Key.lastSelectedGameMode, p.lastSelectedGameMode);
            Text(w, Key.lastSelectedscenename, p.lastSelectedscenename, heldApart);
            w.WriteBoolean(Key.mode2Unlocked, p.mode2Unlocked);
            w.WriteNumber(Key.lastSelectedVehicle, p.lastSelectedVehicle);
            w.WriteStartArray(Key.vehiclesUnlocked);
            foreach (var b in p.vehiclesUnlocked ?? Array.Empty<bool>()) w.WriteBooleanValue(b);
            w.WriteEndArray();
            w.WriteNumber(Key.dailyRewardDay, p.dailyRewardDay);
            Text(w, Key.dailyRewardTime, p.dailyRewardTime, heldApart);
            w.WriteBoolean(Key.dailyrewardclaimed, p.dailyrewardclaimed);
            w.WriteNumber(Key.scheduledNotificationId, p.scheduledNotificationId);
            w.WriteNumber(Key.SelectedControltype, (int)p.SelectedControltype);
            WriteExtras(w, p.extraKeys, heldApart);
            w.WriteEndObject();
        }
        // Pushes the buffered bytes to the output, so a caller that keeps its writer open can read
        // the result as soon as this returns.
        w.Flush();
    }

    /// <summary>
    /// In the stored form null and the empty text come out alike, and reading gives back the empty
    /// text. In the change-check form the string goes into the list and the key gets a JSON null,
    /// so the output does not grow with the text's length.
    /// </summary>
    static void Text(Utf8JsonWriter w, JsonEncodedText key, string value, List<object> heldApart)
    {
        if (heldApart == null) { w.WriteString(key, value ?? ""); return; }
        heldApart.Add(value ?? "");
        w.WriteNull(key);
    }

    /// <summary>
    /// The stored form writes the unknown keys directly into the object that is open, after its
    /// known keys, so they land at the level they were read from.
    /// </summary>
    static void WriteExtras(Utf8JsonWriter w, Dictionary<string, string> extras, List<object> heldApart)
    {
        if (heldApart != null)
        {
            // the game never changes them at run time: the table and its size stand for its contents
            heldApart.Add(extras);
            // Minus 1 marks a missing table and 0 an empty one. The count reveals a key added to
            // or removed from the same table, which comparing references alone would not show; a
            // null table also puts a null into the list.
            w.WriteNumber(Key.extras, extras?.Count ?? -1);
            return;
        }
        if (extras == null) return;
        foreach (var (name, raw) in extras)
        {
            w.WritePropertyName(name);
            // The kept JSON text goes out unparsed, so a number stored as 1.50 stays 1.50 and
            // nested objects keep their layout.
            w.WriteRawValue(raw);
        }
    }

    /// <summary>Parses a stored text without a template (the fallbacks are a new record's values).</summary>
    public static bool TryRead(string text, out Prefs_Data record, out string error)
        => TryRead(text, null, out record, out _, out error);

    /// <summary>
    /// Parses a stored text, repairing it against <paramref name="template"/>; false (and a reason)
    /// only when the text is not a JSON object.
    /// </summary>
    public static bool TryRead(string text, Prefs_Data template, out Prefs_Data record, out List<string> repairs, out string error)
    {
        // On failure the record stays null, while the repairs list exists on every path and may
        // already hold the surrogate line.
        record = null;
        error = null;
        repairs = new List<string>();
        if (string.IsNullOrWhiteSpace(text)) { error = "the text is empty"; return false; }
        JsonDocument doc;
        // Must come before parsing: the parser encodes the text as UTF-8, which has no form for
        // half a pair, and the catch below takes only JsonException.
        if (HasLoneSurrogate(text))
        {
            // not text at all (half of a character pair): JSON cannot even be read from it
            text = string.Create(text.Length, text, static (span, t) => { t.AsSpan().CopyTo(span); ReplaceLoneSurrogates(span); });
            repairs.Add("the text held half characters (lone surrogates); they were replaced with \uFFFD");
        }
        // The document owns pooled memory and is disposed on leaving the block below. The Reader
        // copies everything it keeps into strings, numbers and new arrays, so the record stays
        // valid afterwards.
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { error = e.Message; return false; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "the text is not a JSON object"; return false; }
            // Without a template the fallbacks come from a new record; wherever that leaves an
            // authored array empty, no stored entries are cut from the matching one.
            record = new Reader(template ?? new Prefs_Data(), repairs).Record(doc.RootElement);
            return true;
        }
    }

    /// <summary>
    /// Does the reading for one TryRead call. Its checking helpers take the target by reference,
    /// already holding the fallback: an unusable value leaves the target alone and adds a repair
    /// line, a usable one overwrites it.
    /// </summary>
    sealed class Reader
    {
        /// <summary>
        /// The template is only read. Its arrays are copied into the new record, not shared, so
        /// later play cannot alter the template.
        /// </summary>
        readonly Prefs_Data t;
        readonly List<string> repairs;

        public Reader(Prefs_Data template, List<string> repairs) { t = template; this.repairs = repairs; }

        void Fix(string what) => repairs.Add(what);

        public Prefs_Data Record(JsonElement root)
        {
            // Every scalar starts at the template's value, so a key missing from the text needs no
            // further step and leaves no repair line. The two arrays stay null until the loop is
            // done.
            var p = new Prefs_Data
            {
                gameAudio = t.gameAudio, gameSound = t.gameSound, soundVolume = t.soundVolume, musicVolume = t.musicVolume,
                goldCoins = t.goldCoins, soundMute = t.soundMute, modesautoscroller = t.modesautoscroller, firstRun = t.firstRun,
                appRated = t.appRated, userConsent = t.userConsent, lastLevelStartAnimation = t.lastLevelStartAnimation,
                lastSelectedGameMode = t.lastSelectedGameMode, lastSelectedscenename = t.lastSelectedscenename ?? "",
                mode2Unlocked = t.mode2Unlocked, lastSelectedVehicle = t.lastSelectedVehicle, dailyRewardDay = t.dailyRewardDay,
                dailyRewardTime = t.dailyRewardTime ?? "", dailyrewardclaimed = t.dailyrewardclaimed,
                scheduledNotificationId = t.scheduledNotificationId, SelectedControltype = t.SelectedControltype,
                gamedata = null, vehiclesUnlocked = null,
            };
            // Held back until the loop ends, because a missing key must still get the template's
            // array. If a key occurs twice, the last occurrence is used.
            JsonElement? modes = null, vehicles = null;
            foreach (var m in root.EnumerateObject())
            {
                // Has to run before the switch, because reading m.Name throws for a name that
                // cannot be decoded.
                if (!Named(m, "")) continue;
                var v = m.Value;
                switch (m.Name)
                {
                    case "gameAudio": Bool(v, m.Name, ref p.gameAudio); break;
                    case "gameSound": Bool(v, m.Name, ref p.gameSound); break;
                    case "soundVolume": Volume(v, m.Name, ref p.soundVolume); break;
                    case "musicVolume": Volume(v, m.Name, ref p.musicVolume); break;
                    case "goldCoins": Int(v, m.Name, ref p.goldCoins, 0, int.MaxValue); break;
                    case "soundMute": Bool(v, m.Name, ref p.soundMute); break;
                    case "modesautoscroller": Bool(v, m.Name, ref p.modesautoscroller); break;
                    case "firstRun": Bool(v, m.Name, ref p.firstRun); break;
                    case "appRated": Bool(v, m.Name, ref p.appRated); break;
                    case "userConsent": Bool(v, m.Name, ref p.userConsent); break;
                    case "lastLevelStartAnimation": Int(v, m.Name, ref p.lastLevelStartAnimation, int.MinValue, int.MaxValue); break;
                    case "gamedata": modes = v; break;
                    // Accepts the whole int range for now: the real limit is the number of modes,
                    // known only after the loop, and the keys may come in any order.
                    // lastSelectedVehicle is handled the same way.
                    case "lastSelectedGameMode": Int(v, m.Name, ref p.lastSelectedGameMode, int.MinValue, int.MaxValue); break;
                    case "lastSelectedscenename": Str(v, m.Name, ref p.lastSelectedscenename); break;
                    case "mode2Unlocked": Bool(v, m.Name, ref p.mode2Unlocked); break;
                    case "lastSelectedVehicle": Int(v, m.Name, ref p.lastSelectedVehicle, int.MinValue, int.MaxValue); break;
                    case "vehiclesUnlocked": vehicles = v; break;
                    case "dailyRewardDay": Int(v, m.Name, ref p.dailyRewardDay, 0, int.MaxValue); break;
                    case "dailyRewardTime": Str(v, m.Name, ref p.dailyRewardTime); break;
                    case "dailyrewardclaimed": Bool(v, m.Name, ref p.dailyrewardclaimed); break;
                    case "scheduledNotificationId": Int(v, m.Name, ref p.scheduledNotificationId, int.MinValue, int.MaxValue); break;
                    case "SelectedControltype":
                        // An enum field cannot be passed as a ref int, so the value goes through a
                        // local that starts at the template's control type. A number outside Touch
                        // to Gyro ends at the nearer of the two.
                        int c = (int)t.SelectedControltype;
                        Int(v, m.Name, ref c, (int)Controls.Touch, (int)Controls.Gyro);
                        p.SelectedControltype = (Controls)c;
                        break;
                    default: Keep(ref p.extraKeys, m); break;
                }
            }
            // From here the order matters: each array gets its final length first, then the index
            // into it is clamped.
            p.gamedata = Modes(modes);
            var authoredVehicles = t.vehiclesUnlocked ?? Array.Empty<bool>();
            // Flags fills a short array up and Trim cuts a long one, so together they give exactly
            // the template's length whenever that is not 0.
            p.vehiclesUnlocked = Trim(Flags(vehicles, authoredVehicles, "vehiclesUnlocked"), authoredVehicles.Length, "vehiclesUnlocked", "vehicles");
            // With 5 modes, a stored 7 becomes 4 and a stored -1 becomes 0.
            p.lastSelectedGameMode = Index(p.lastSelectedGameMode, p.gamedata.Length, "lastSelectedGameMode");
            p.lastSelectedVehicle = Index(p.lastSelectedVehicle, p.vehiclesUnlocked.Length, "lastSelectedVehicle");
            return p;
        }

        /// <summary>
        /// Matches stored entries to the template's by position, not by name. When the template has
        /// modes, the result has exactly as many.
        /// </summary>
        GameData[] Modes(JsonElement? stored)
        {
            var authored = t.gamedata ?? Array.Empty<GameData>();
            var list = new List<GameData>();
            if (stored is { ValueKind: JsonValueKind.Array } a)
            {
                // Counts stored entries, not accepted ones. The two differ only without authored
                // modes, where an entry that is not an object is dropped; the repair lines keep
                // naming the position in the stored text.
                int n = 0;
                foreach (var e in a.EnumerateArray())
                {
                    var fallback = n < authored.Length ? authored[n] : null;
                    // A game that knows its modes has exactly those: an entry past them is dropped with its contents.
                    if (authored.Length > 0 && n >= authored.Length)
                    {
                        // One line covers all the surplus entries, then the loop stops: with 5
                        // authored and 7 stored modes, entries 0 to 4 are read and the sixth ends
                        // it.
                        Fix($"gamedata has {a.GetArrayLength()} modes, the game has {authored.Length}; the extra ones were dropped");
                        break;
                    }
                    if (e.ValueKind == JsonValueKind.Object) list.Add(Mode(e, fallback, n));
                    else if (fallback != null) { Fix($"gamedata[{n}] is not a mode entry; the starting one is used"); list.Add(Clone(fallback)); }
                    else Fix($"gamedata[{n}] is not a mode entry; it was dropped");
                    n++;
                }
            }
            else if (stored != null) Fix("gamedata is not an array; the starting modes are used");
            else if (authored.Length > 0) Fix("gamedata is missing; the starting modes are used");
            if (list.Count < authored.Length)
            {
                // Reported only when some modes were read; a missing key or a value of the wrong
                // kind already has its own line above.
                if (list.Count > 0) Fix($"gamedata has {list.Count} modes; the missing ones start as new");
                for (int m = list.Count; m < authored.Length; m++) list.Add(Clone(authored[m]));
            }
            return list.ToArray();
        }

        /// <summary>
        /// Reads one mode entry over its fallback, which is null only when the template has no
        /// modes; a blank GameData then supplies the defaults.
        /// </summary>
        GameData Mode(JsonElement e, GameData fallback, int n)
        {
            var f = fallback ?? new GameData();
            var g = new GameData { Name = f.Name ?? "", lastselectedlevelofchapter = f.lastselectedlevelofchapter, modeunlocked = f.modeunlocked };
            JsonElement? unlocked = null, stars = null;
            // Prefix for the repair lines, such as "gamedata[2].", so that a line names the exact
            // place in the stored text.
            string at = $"gamedata[{n}].";
            foreach (var m in e.EnumerateObject())
            {
                if (!Named(m, at)) continue;
                switch (m.Name)
                {
                    case "Name": Str(m.Value, at + m.Name, ref g.Name); break;
                    case "levelUnlocked": unlocked = m.Value; break;
                    case "levelstar": stars = m.Value; break;
                    case "lastselectedlevelofchapter": Int(m.Value, at + m.Name, ref g.lastselectedlevelofchapter, int.MinValue, int.MaxValue); break;
                    case "modeunlocked": Bool(m.Value, at + m.Name, ref g.modeunlocked); break;
                    default: Keep(ref g.extraKeys, m); break;
                }
            }
            var authoredFlags = f.levelUnlocked ?? Array.Empty<bool>();
            // The level count is settled here first, because both the stars array and the last
            // selected level are sized by it. For example, with 10 authored levels, 12 stored
            // flags are cut to 10, and the stars then get 10 entries.
            g.levelUnlocked = Flags(unlocked, authoredFlags, at + "levelUnlocked");
            // A mode the starting record knows has exactly its levels: there is nothing to play past them.
            if (fallback != null) g.levelUnlocked = Trim(g.levelUnlocked, authoredFlags.Length, at + "levelUnlocked", "levels");
            g.levelstar = Stars(stars, f.levelstar ?? Array.Empty<int>(), g.levelUnlocked.Length, at + "levelstar");
            g.lastselectedlevelofchapter = Index(g.lastselectedlevelofchapter, g.levelUnlocked.Length, at + "lastselectedlevelofchapter");
            return g;
        }

        /// <summary>
        /// Returns a new array at least as long as the authored one; cutting is left to Trim. With
        /// authored true, false, false and stored true, 5, the result is true, false, false with
        /// two repair lines: one for the 5, one for the missing third entry.
        /// </summary>
        bool[] Flags(JsonElement? stored, bool[] authored, string name)
        {
            var list = new List<bool>();
            if (stored is { ValueKind: JsonValueKind.Array } a)
            {
                foreach (var x in a.EnumerateArray())
                {
                    // The index of the entry about to be added, since every stored entry adds
                    // exactly one flag. A bad entry past the authored ones becomes false, that is,
                    // locked.
                    int i = list.Count;
                    if (x.ValueKind is JsonValueKind.True or JsonValueKind.False) list.Add(x.GetBoolean());
                    else { Fix($"{name}[{i}] is not true or false; the starting value is used"); list.Add(i < authored.Length && authored[i]); }
                }
            }
            else if (stored != null) Fix($"{name} is not an array; the starting values are used");
            if (list.Count < authored.Length)
            {
                // Skipped when the key is missing or is not an array: the first is filled without
                // a line, the second has been reported already.
                if (stored is { ValueKind: JsonValueKind.Array }) Fix($"{name} has {list.Count} entries, {authored.Length} are needed; the missing ones start as new");
                for (int i = list.Count; i < authored.Length; i++) list.Add(authored[i]);
            }
            return list.ToArray();
        }

        /// <summary>
        /// Cuts <paramref name="flags"/> to the <paramref name="count"/> entries the game has; a count of 0
        /// means the starting record does not say (nothing is cut).
        /// </summary>
        bool[] Trim(bool[] flags, int count, string name, string what)
        {
            // Trim never lengthens an array; when nothing has to be cut, it hands back the same
            // one.
            if (count == 0 || flags.Length <= count) return flags;
            Fix($"{name} has {flags.Length} entries, the game has {count} {what}; the extra ones were dropped");
            return flags[..count];
        }

        /// <summary>
        /// The result's length is the settled number of levels, whatever the stored array's length,
        /// so stars and flags can be walked with one index.
        /// </summary>
        int[] Stars(JsonElement? stored, int[] authored, int length, string name)
        {
            var result = new int[length];
            // Filled before reading, so an entry that is not a usable number keeps the authored
            // stars, or 0 where the template has none.
            for (int i = 0; i < length; i++) result[i] = i < authored.Length ? authored[i] : 0;
            if (stored is { ValueKind: JsonValueKind.Array } a)
            {
                int i = 0;
                foreach (var x in a.EnumerateArray())
                {
                    if (i >= length) { Fix($"{name} has more entries than levels; the extra ones were dropped"); break; }
                    // A number out of range is clamped, not discarded: 5 becomes 3 and -1 becomes
                    // 0.
                    Int(x, $"{name}[{i}]", ref result[i], 0, MaxStars);
                    i++;
                }
                if (a.GetArrayLength() < length) Fix($"{name} has {a.GetArrayLength()} entries, {length} are needed; the missing ones start at 0");
            }
            else if (stored != null) Fix($"{name} is not an array; the starting values are used");
            return result;
        }

        int Index(int value, int count, string name)
        {
            // The inner Max keeps the upper bound from falling below 0: with a count of 0, Clamp
            // would otherwise get a maximum of -1 and throw. An empty array therefore gives index
            // 0, and callers must still check the length before using it.
            int clamped = Math.Clamp(value, 0, Math.Max(0, count - 1));
            if (clamped != value) Fix($"{name} {value} is outside 0..{count - 1}; it was set to {clamped}");
            return clamped;
        }

        void Bool(JsonElement v, string name, ref bool field)
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) field = v.GetBoolean();
            else Fix($"{name} is not true or false; the starting value is used");
        }

        void Str(JsonElement v, string name, ref string field)
        {
            // A JSON null is not a string either, so it keeps the starting text and a null never
            // reaches the field.
            if (v.ValueKind != JsonValueKind.String) { Fix($"{name} is not a text; the starting value is used"); return; }
            try { field = v.GetString(); }
            catch (InvalidOperationException) { Fix($"{name} escapes half a character (a lone surrogate); the starting value is used"); }
        }

        /// <summary>Whether the member's name can be read as text; one escaping half a character is dropped.</summary>
        bool Named(JsonProperty m, string at)
        {
            try
            {
                // The name is decoded when it is read, so this discarded read exists only to
                // trigger the exception.
                _ = m.Name;
                return true;
            }
            catch (InvalidOperationException)
            {
                Fix($"{at}a key escaping half a character (a lone surrogate) was dropped with its value");
                return false;
            }
        }

        void Volume(JsonElement v, string name, ref float field)
        {
            // Both sizes are tested because 1e300 is finite as a double but infinite as a float,
            // and would otherwise be clamped to full volume instead of being refused.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || !float.IsFinite((float)d))
            {
                Fix($"{name} is not a usable number; the starting value is used");
                return;
            }
            float f = Math.Clamp((float)d, 0f, 1f);
            // Compared with the float, not the double: 0.4 changes slightly when narrowed, and
            // comparing with d would report a repair for an ordinary volume.
            if (f != (float)d) Fix($"{name} {d} is outside 0..1; it was set to {f}");
            field = f;
        }

        void Int(JsonElement v, string name, ref int field, int min, int max)
        {
            if (v.ValueKind != JsonValueKind.Number) { Fix($"{name} is not a number; the starting value is used"); return; }
            // The normal path: a whole number within range is taken without a repair line.
            if (v.TryGetInt32(out var i) && i >= min && i <= max) { field = i; return; }
            if (!v.TryGetDouble(out var d) || !double.IsFinite(d)) { Fix($"{name} is not a usable number; the starting value is used"); return; }
            // Reached by whole numbers out of range and by numbers written with a fraction or
            // exponent: 2.9 becomes 2, and 150.0 becomes 150, with a repair line even though
            // nothing is lost. Clamping comes before the cast, and a double holds both int limits
            // exactly, so 99999999999 coins become 2147483647 without overflow.
            int clamped = (int)Math.Clamp(Math.Truncate(d), min, max);
            Fix($"{name} {v.GetRawText()} does not fit its range; it was set to {clamped}");
            field = clamped;
        }

        static void Keep(ref Dictionary<string, string> extras, JsonProperty m)
        {
            // The table is made at the first unknown key, so null means there were none. Ordinal
            // comparison keeps keys that differ only in case apart, and a repeated key keeps its
            // last value.
            extras ??= new Dictionary<string, string>(StringComparer.Ordinal);
            extras[m.Name] = m.Value.GetRawText();
        }

        /// <summary>
        /// Copies an authored mode with its own arrays and key table, so progress made in the
        /// record does not write into the template. The last selected level is clamped without a
        /// repair line, since the value is the template's and not the stored text's.
        /// </summary>
        static GameData Clone(GameData g) => new()
        {
            Name = g.Name ?? "",
            levelUnlocked = (bool[])(g.levelUnlocked ?? Array.Empty<bool>()).Clone(),
            levelstar = (int[])(g.levelstar ?? Array.Empty<int>()).Clone(),
            lastselectedlevelofchapter = Math.Clamp(g.lastselectedlevelofchapter, 0, Math.Max(0, (g.levelUnlocked?.Length ?? 0) - 1)),
            modeunlocked = g.modeunlocked,
            extraKeys = g.extraKeys == null ? null : new Dictionary<string, string>(g.extraKeys, StringComparer.Ordinal),
        };
    }

    /// <summary>
    /// A high half directly followed by a low half is a valid pair and is skipped whole; a high
    /// half followed by anything else, a low half on its own or a high half at the end counts as
    /// lone.
    /// </summary>
    static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return true;
        }
        return false;
    }

    /// <summary>
    /// Walks by the same pairing rule as HasLoneSurrogate, and the two must stay in step, or text
    /// could be reported as broken and left so. For high, high, low, the first is replaced and the
    /// pair after it is kept.
    /// </summary>
    static void ReplaceLoneSurrogates(Span<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            // One character replaces one, so the length stays the same and the work can be done in
            // place in the span of the new string.
            text[i] = '\uFFFD';
        }
    }

    /// <summary>The most stars a level can be given.</summary>
    public const int MaxStars = 3;
}
