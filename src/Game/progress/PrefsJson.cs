/*
 * Turns a player record into one line of JSON and back. Write emits the keys in a fixed order
 * through a forward-only writer, while TryRead parses the text, walks whatever keys it finds and
 * copies matching values into a new Prefs_Data. ReadGameData, ReadArray and ReadString serve
 * TryRead alone and signal a bad shape by throwing, which TryRead turns into false plus a message.
 * The key names are repeated as literals on both sides, so a new or renamed field must be changed
 * in both.
 */
using System.Text;
using System.Text.Json;

namespace Game.Progress;

/// <summary>
/// The stored text of the player record: compact JSON, keys in declaration order. Reading starts
/// from a newly constructed record and takes each key that is present; unknown keys are ignored.
/// A text that is not JSON, or holds a value of the wrong kind, cannot be read as a record.
/// </summary>
public static class PrefsJson
{
    /// <summary>
    /// Null strings and null arrays inside the record are written as "" and [], so they come back
    /// from TryRead as empty rather than null. A null record itself throws.
    /// </summary>
    public static string Write(Prefs_Data p)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteBoolean("gameAudio", p.gameAudio);
            w.WriteBoolean("gameSound", p.gameSound);
            w.WriteNumber("soundVolume", p.soundVolume);
            w.WriteNumber("musicVolume", p.musicVolume);
            w.WriteNumber("goldCoins", p.goldCoins);
            w.WriteBoolean("soundMute", p.soundMute);
            w.WriteBoolean("modesautoscroller", p.modesautoscroller);
            w.WriteBoolean("firstRun", p.firstRun);
            w.WriteBoolean("appRated", p.appRated);
            w.WriteBoolean("userConsent", p.userConsent);
            w.WriteNumber("lastLevelStartAnimation", p.lastLevelStartAnimation);
            w.WriteStartArray("gamedata");
            // A null entry still becomes a full object with an empty name, empty arrays, 0 and
            // false. This keeps later entries at their index and keeps the text readable, since
            // ReadGameData rejects a JSON null.
            foreach (var g in p.gamedata ?? Array.Empty<GameData>())
            {
                w.WriteStartObject();
                w.WriteString("Name", g?.Name ?? "");
                w.WriteStartArray("levelUnlocked");
                foreach (var b in g?.levelUnlocked ?? Array.Empty<bool>()) w.WriteBooleanValue(b);
                w.WriteEndArray();
                w.WriteStartArray("levelstar");
                foreach (var s in g?.levelstar ?? Array.Empty<int>()) w.WriteNumberValue(s);
                w.WriteEndArray();
                w.WriteNumber("lastselectedlevelofchapter", g?.lastselectedlevelofchapter ?? 0);
                w.WriteBoolean("modeunlocked", g?.modeunlocked ?? false);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("lastSelectedGameMode", p.lastSelectedGameMode);
            w.WriteString("lastSelectedscenename", p.lastSelectedscenename ?? "");
            w.WriteBoolean("mode2Unlocked", p.mode2Unlocked);
            w.WriteNumber("lastSelectedVehicle", p.lastSelectedVehicle);
            w.WriteStartArray("vehiclesUnlocked");
            foreach (var b in p.vehiclesUnlocked ?? Array.Empty<bool>()) w.WriteBooleanValue(b);
            w.WriteEndArray();
            w.WriteNumber("dailyRewardDay", p.dailyRewardDay);
            w.WriteString("dailyRewardTime", p.dailyRewardTime ?? "");
            w.WriteBoolean("dailyrewardclaimed", p.dailyrewardclaimed);
            w.WriteNumber("scheduledNotificationId", p.scheduledNotificationId);
            // Stored as the enum's number, so renumbering the members of Controls would change the
            // meaning of saved texts.
            w.WriteNumber("SelectedControltype", (int)p.SelectedControltype);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Parses a stored text; false (and a reason) when it is not a readable record.</summary>
    public static bool TryRead(string text, out Prefs_Data record, out string error)
    {
        // Both results start as null; record is set only after every key has been read, so a
        // failure halfway never hands out a partly filled record.
        record = null;
        error = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "the text is empty"; return false; }
        try
        {
            // The document is disposed on leaving the block, which is why values are copied out
            // into strings, numbers and arrays rather than kept as elements.
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "the text is not a JSON object"; return false; }
            var p = new Prefs_Data();
            // Names match case-sensitively, and if a key occurs twice the later value wins. A key
            // that is absent leaves the value the constructor gave, which is how texts saved
            // before a field existed still load.
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                var v = m.Value;
                switch (m.Name)
                {
                    case "gameAudio": p.gameAudio = v.GetBoolean(); break;
                    case "gameSound": p.gameSound = v.GetBoolean(); break;
                    case "soundVolume": p.soundVolume = v.GetSingle(); break;
                    case "musicVolume": p.musicVolume = v.GetSingle(); break;
                    // GetInt32 accepts only whole numbers that fit: 2500 is read, while 2.5 or
                    // 3000000000 throws FormatException and the whole text is refused.
                    case "goldCoins": p.goldCoins = v.GetInt32(); break;
                    case "soundMute": p.soundMute = v.GetBoolean(); break;
                    case "modesautoscroller": p.modesautoscroller = v.GetBoolean(); break;
                    case "firstRun": p.firstRun = v.GetBoolean(); break;
                    case "appRated": p.appRated = v.GetBoolean(); break;
                    case "userConsent": p.userConsent = v.GetBoolean(); break;
                    case "lastLevelStartAnimation": p.lastLevelStartAnimation = v.GetInt32(); break;
                    case "gamedata": p.gamedata = ReadArray(v, ReadGameData); break;
                    case "lastSelectedGameMode": p.lastSelectedGameMode = v.GetInt32(); break;
                    case "lastSelectedscenename": p.lastSelectedscenename = ReadString(v); break;
                    case "mode2Unlocked": p.mode2Unlocked = v.GetBoolean(); break;
                    case "lastSelectedVehicle": p.lastSelectedVehicle = v.GetInt32(); break;
                    case "vehiclesUnlocked": p.vehiclesUnlocked = ReadArray(v, e => e.GetBoolean()); break;
                    case "dailyRewardDay": p.dailyRewardDay = v.GetInt32(); break;
                    case "dailyRewardTime": p.dailyRewardTime = ReadString(v); break;
                    case "dailyrewardclaimed": p.dailyrewardclaimed = v.GetBoolean(); break;
                    case "scheduledNotificationId": p.scheduledNotificationId = v.GetInt32(); break;
                    // The cast does not check that the number is a defined member of Controls.
                    case "SelectedControltype": p.SelectedControltype = (Controls)v.GetInt32(); break;
                }
            }
            record = p;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // JsonException comes from malformed text, InvalidOperationException from a getter
            // used on the wrong kind (GetBoolean on a number), and FormatException from numbers
            // that do not fit or from the helpers below. Any other exception passes through to the
            // caller.
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads one gamedata entry by the same rules as the outer record: missing keys keep
    /// constructor values, unknown keys are skipped. A throw here fails the entire read, not just
    /// this entry.
    /// </summary>
    static GameData ReadGameData(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a mode entry is not an object");
        var g = new GameData();
        foreach (var m in e.EnumerateObject())
        {
            switch (m.Name)
            {
                case "Name": g.Name = ReadString(m.Value); break;
                case "levelUnlocked": g.levelUnlocked = ReadArray(m.Value, x => x.GetBoolean()); break;
                case "levelstar": g.levelstar = ReadArray(m.Value, x => x.GetInt32()); break;
                case "lastselectedlevelofchapter": g.lastselectedlevelofchapter = m.Value.GetInt32(); break;
                case "modeunlocked": g.modeunlocked = m.Value.GetBoolean(); break;
            }
        }
        return g;
    }

    /// <summary>
    /// Accepts a JSON null as null; a number, boolean, object or array makes GetString throw.
    /// </summary>
    static string ReadString(JsonElement e) => e.ValueKind == JsonValueKind.Null ? null : e.GetString();

    /// <summary>
    /// Converts each element with the given reader, keeping order. For example, [true,false] with
    /// GetBoolean gives a two-element array, [] gives an empty one, and a single bad element throws
    /// and discards the rest.
    /// </summary>
    static T[] ReadArray<T>(JsonElement e, Func<JsonElement, T> read)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException("expected an array");
        var list = new List<T>(e.GetArrayLength());
        foreach (var x in e.EnumerateArray()) list.Add(read(x));
        return list.ToArray();
    }
}
