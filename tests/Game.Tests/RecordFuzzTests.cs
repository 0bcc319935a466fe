using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using FsCheck;
using FsCheck.Fluent;
using Game.Progress;
using Microsoft.FSharp.Core;
using Xunit;

namespace Game.Tests;

/// <summary>
/// A bounded fuzz run of the record loader: seeded mutations of valid records (bytes flipped,
/// cut, doubled, spliced with other records' pieces). Nothing escapes as an exception, and
/// whatever it accepts can be written and read back the same. The run lasts three seconds.
/// And a property of the repair, checked over generated records: whatever it accepts is repaired in
/// one pass (written and read again, it needs no repair and writes the same text) and is safe to index.
/// </summary>
public class RecordFuzzTests
{
    [Fact]
    public void Mutated_records_never_throw_or_hang_and_what_is_accepted_round_trips()
    {
        var template = Content.Data.AuthoredRecord.Create();
        var seeds = new List<string> { PrefsJson.Write(template) };
        var rich = Content.Data.AuthoredRecord.Create();
        rich.gamedata[1].levelUnlocked[3] = true;
        rich.lastSelectedGameMode = 1;
        rich.musicVolume = 0.25f;
        seeds.Add(PrefsJson.Write(rich).Replace("{", "{\"extra\":[1,{\"a\":null}],", StringComparison.Ordinal));
        var rnd = new Random(424242);
        string[] pieces = { "null", "1e400", "-1", "2147483648", "\"\"", "[]", "{}", "true", "NaN", "\"x\"", "[null]", "9999999", "-0.0" };
        var clock = Stopwatch.StartNew();
        int accepted = 0, tried = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            var text = new StringBuilder(seeds[rnd.Next(seeds.Count)]);
            int edits = 1 + rnd.Next(4);
            for (int e = 0; e < edits && text.Length > 0; e++)
            {
                int at = rnd.Next(text.Length);
                switch (rnd.Next(5))
                {
                    case 0: text[at] = (char)rnd.Next(32, 127); break;
                    case 1: text.Remove(at, Math.Min(text.Length - at, 1 + rnd.Next(12))); break;
                    case 2: text.Insert(at, text.ToString(at, Math.Min(text.Length - at, rnd.Next(30)))); break;
                    case 3:
                    {
                        // a value swapped for something hostile
                        int colon = text.ToString().IndexOf(':', at);
                        if (colon < 0) break;
                        int end = colon + 1;
                        while (end < text.Length && text[end] is not (',' or '}')) end++;
                        text.Remove(colon + 1, end - colon - 1).Insert(colon + 1, pieces[rnd.Next(pieces.Length)]);
                        break;
                    }
                    default: text.Length = at; break;
                }
            }
            tried++;
            var input = text.ToString();
            if (!PrefsJson.TryRead(input, template, out var record, out _, out _) || record == null) continue;
            accepted++;
            var written = PrefsJson.Write(record);
            Assert.True(PrefsJson.TryRead(written, template, out var again, out _, out _), "a record the loader accepted could not be read back");
            Assert.Equal(written, PrefsJson.Write(again));
        }
        Assert.True(accepted > 0, $"none of {tried} mutations was accepted: the run tested nothing but rejection");
    }

    // ---- the repair is done in one pass ----

    /// <summary>One edit of a record's JSON tree: where (any member or element), what is done, with what.</summary>
    public readonly record struct Edit(int Where, int What, int With);

    /// <summary>
    /// Cases checked by default (CI); set STUNTLINE_RECORD_CASES for a longer run by hand, and
    /// STUNTLINE_RECORD_SEED to look at other records than the fixed seed's.
    /// </summary>
    static int Cases => int.TryParse(Environment.GetEnvironmentVariable("STUNTLINE_RECORD_CASES"), out var n) && n > 0 ? n : 400;
    static ulong Seed => ulong.TryParse(Environment.GetEnvironmentVariable("STUNTLINE_RECORD_SEED"), out var s) ? s : 20261225UL;

    [Fact]
    public void Whatever_the_repair_accepts_it_repairs_in_one_pass_and_leaves_safe_to_index()
    {
        var template = Content.Data.AuthoredRecord.Create();
        var rich = Content.Data.AuthoredRecord.Create();
        rich.gamedata[0].levelUnlocked[2] = true;
        rich.gamedata[0].levelstar[1] = 3;
        rich.lastSelectedVehicle = rich.vehiclesUnlocked.Length - 1;
        rich.extraKeys = new() { ["later"] = "{\"a\":[1,\"two\",null]}" };
        rich.gamedata[1].extraKeys = new() { ["modeLater"] = "true" };
        string[] starts = { PrefsJson.Write(template), PrefsJson.Write(rich) };

        var edit = from place in Gen.Choose(0, 10_000)
                   from kind in Gen.Choose(0, 5)
                   from piece in Gen.Choose(0, 10_000)
                   select new Edit(place, kind, piece);
        var record = from start in Gen.Choose(0, starts.Length - 1)
                     from count in Gen.Choose(1, 12)
                     from edits in Gen.ArrayOf(edit, count)
                     select (start, edits);
        // a failing case shrinks by dropping its edits one at a time
        var cases = Arb.From(record, c => Enumerable.Range(0, c.edits.Length).Select(i => (c.start, c.edits.Where((_, j) => j != i).ToArray())));
        int accepted = 0;
        var property = Prop.ForAll(cases, c =>
        {
            var text = Apply(starts[c.start], c.edits);
            if (!PrefsJson.TryRead(text, template, out var repaired, out _, out _)) return;
            accepted++;
            var written = PrefsJson.Write(repaired);
            Assert.True(PrefsJson.TryRead(written, template, out var again, out var repairs, out var error), error);
            Assert.True(repairs.Count == 0, $"the repaired record needed repairs again: {string.Join("; ", repairs)}\nfrom: {text}");
            Assert.Equal(written, PrefsJson.Write(again));
            SafeToIndex(repaired, template);
        });
        var config = Config.QuickThrowOnFailure.WithMaxTest(Cases).WithQuietOnSuccess(true)
            .WithReplay(FSharpOption<Replay>.Some(new Replay(new Rnd(Seed), FSharpOption<int>.None)));
        Check.One(config, property);
        Assert.True(accepted > Cases / 2, $"only {accepted} of {Cases} generated records were accepted: the property was hardly tested");
    }

    static void SafeToIndex(Prefs_Data p, Prefs_Data t)
    {
        Assert.Equal(t.gamedata.Length, p.gamedata.Length);
        Assert.Equal(t.vehiclesUnlocked.Length, p.vehiclesUnlocked.Length);
        Assert.InRange(p.lastSelectedGameMode, 0, p.gamedata.Length - 1);
        Assert.InRange(p.lastSelectedVehicle, 0, p.vehiclesUnlocked.Length - 1);
        for (int m = 0; m < t.gamedata.Length; m++)
        {
            Assert.Equal(t.gamedata[m].levelUnlocked.Length, p.gamedata[m].levelUnlocked.Length);
            Assert.Equal(p.gamedata[m].levelUnlocked.Length, p.gamedata[m].levelstar.Length);
            Assert.InRange(p.gamedata[m].lastselectedlevelofchapter, 0, p.gamedata[m].levelUnlocked.Length - 1);
            Assert.All(p.gamedata[m].levelstar, s => Assert.InRange(s, 0, PrefsJson.MaxStars));
        }
        Assert.True(float.IsFinite(p.soundVolume) && p.soundVolume is >= 0f and <= 1f);
        Assert.True(float.IsFinite(p.musicVolume) && p.musicVolume is >= 0f and <= 1f);
        Assert.True(Enum.IsDefined(p.SelectedControltype));
    }

    // Values a damaged or foreign record holds: every JSON kind, numbers past every range, texts JSON must escape.
    static readonly string[] Hostile =
    {
        "null", "true", "false", "0", "-1", "1", "3", "4", "0.5", "-0.0", "1e-7", "2147483647", "2147483648", "-2147483649",
        "9223372036854775807", "-9223372036854775809", "1e39", "1e400", "-1e400", "\"\"", "\"x\"", "\"1\"", "\"true\"",
        "\"\\u0000\\\"\\\\\"", "\"é✓\\n\"", "\"\\ud83d\\ude00\"", "\"\\ud800\"", "\"x\\udc00\"", "\"\ud800\"", "[]", "{}", "[null]", "[true,false,true]", "[1,2,3]",
        "{\"a\":[1,{\"b\":null}]}", "[[],[{}]]",
    };

    // names as they stand in the text, escapes and all (a lone surrogate, escaped or not, is not valid text)
    static readonly string[] UnknownNames = { "later", "gameaudio", "Name ", "", "é", "levelUnlocked2", "\\\"quoted\\\"", "gamedata.0", "\\ud800", "\udc00" };

    /// <summary>
    /// The JSON of <paramref name="start"/> with <paramref name="edits"/> made to its tree. The hostile
    /// values and names go in as markers and are put in the text as they are written above, so the text
    /// can hold what the JSON library itself would never write (1e400, a lone surrogate).
    /// </summary>
    static string Apply(string start, Edit[] edits)
    {
        JsonNode root = JsonNode.Parse(start);
        foreach (var e in edits)
        {
            var places = new List<(JsonNode parent, string name, int index, JsonNode node)>();
            Collect(root, places);
            if (places.Count == 0) break;
            var (parent, name, index, node) = places[e.Where % places.Count];
            JsonNode value = null;
            switch (e.What)
            {
                case 0: value = Piece(e.With); break;
                case 1:
                    if (parent is JsonObject po) po.Remove(name);
                    else ((JsonArray)parent).RemoveAt(index);
                    continue;
                case 2:
                    if (node is JsonArray grown)
                    {
                        // longer than the game's content, with copies of its own entries or foreign ones
                        for (int n = e.With % 40; n > 0; n--) grown.Add(grown.Count > 0 && n % 3 != 0 ? grown[n % grown.Count]?.DeepClone() : Piece(e.With + n));
                        continue;
                    }
                    value = Piece(e.With);
                    break;
                case 3:
                    var target = node as JsonObject ?? parent as JsonObject;
                    if (target == null) continue;
                    target[$"@@name{e.With % UnknownNames.Length}@@{e.With / UnknownNames.Length % 3}"] = Piece(e.With / 7);
                    continue;
                case 4:
                    // the other kind of container, holding the same values
                    value = node switch
                    {
                        JsonArray a => new JsonObject(a.Select((x, i) => KeyValuePair.Create(i.ToString(), x?.DeepClone()))),
                        JsonObject o => new JsonArray(o.Select(kv => kv.Value?.DeepClone()).ToArray()),
                        _ => new JsonArray(node?.DeepClone()),
                    };
                    break;
                default: value = Piece(3 + e.With % 15); break;   // a number of another size
            }
            if (parent is JsonObject obj) obj[name] = value;
            else ((JsonArray)parent)[index] = value;
        }
        var text = new StringBuilder(root.ToJsonString());
        for (int n = 0; n < Hostile.Length; n++) text.Replace($"\"@@piece{n}@@\"", Hostile[n]);
        for (int n = 0; n < UnknownNames.Length; n++) text.Replace($"\"@@name{n}@@", "\"" + UnknownNames[n]);
        return text.ToString();
    }

    static JsonNode Piece(int n) => JsonValue.Create($"@@piece{n % Hostile.Length}@@");

    static void Collect(JsonNode node, List<(JsonNode, string, int, JsonNode)> places)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, child) in o.ToArray()) { places.Add((o, name, -1, child)); Collect(child, places); }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++) { places.Add((a, null, i, a[i])); Collect(a[i], places); }
                break;
        }
    }
}
