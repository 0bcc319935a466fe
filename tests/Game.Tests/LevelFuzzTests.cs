using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;
using Game.Level;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>
/// A seeded fuzz run of the level loader over mutations of the shipped level files: numbers pushed
/// to extremes, pieces and zones dropped, doubled, multiplied and shuffled, types and strings
/// swapped, values of the wrong kind, the text cut short. Every case is either laid out within the
/// level limits or refused with a level file error; nothing else escapes and nothing hangs. Some of
/// the accepted cases are built in full and stepped, with nothing in the log. CI runs 500 cases;
/// STUNTLINE_FUZZ_CASES asks for more, STUNTLINE_FUZZ_SEED for another sequence.
/// </summary>
public class LevelFuzzTests
{
    static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int v) && v > 0 ? v : fallback;

    static List<(string name, string text)> ShippedLevels()
    {
        var asm = typeof(Content.GameBoot).Assembly;
        var levels = new List<(string, string)>();
        foreach (var name in asm.GetManifestResourceNames().Where(n => Regex.IsMatch(n, @"Levels_Mode\d+[./]\d+\.json$")).OrderBy(n => n, StringComparer.Ordinal))
        {
            using var reader = new StreamReader(asm.GetManifestResourceStream(name)!);
            levels.Add((name, reader.ReadToEnd()));
        }
        return levels;
    }

    [Fact]
    public void Mutated_level_files_are_laid_out_within_the_limits_or_refused_with_a_level_file_error()
    {
        int cases = Setting("STUNTLINE_FUZZ_CASES", 500);
        int seed = Setting("STUNTLINE_FUZZ_SEED", 7331);
        var shipped = ShippedLevels();
        Assert.True(shipped.Count >= 10, $"only {shipped.Count} shipped levels found");
        foreach (var (name, text) in shipped) LevelBuilder.LayOut(text, name); // each as it stands is good

        using var host = EngineHost.WithScene(_ => { });
        var rnd = new Random(seed);
        int accepted = 0, refused = 0, built = 0;
        for (int n = 0; n < cases; n++)
        {
            var (name, original) = shipped[rnd.Next(shipped.Count)];
            var text = Mutate(original, rnd);
            string where = $"case {n} of seed {seed} (from {name})";
            var clock = Stopwatch.StartNew();
            (LevelFile level, TrackLayout layout) laid = default;
            Exception fault = null;
            try { laid = LevelBuilder.LayOut(text, name); }
            catch (Exception e) { fault = e; }
            clock.Stop();
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"{where} took {clock.Elapsed.TotalSeconds:0.0} s:\n{text}");
            if (fault is LevelFileException) { refused++; continue; }
            Assert.True(fault == null, $"{where}: {fault?.GetType().Name} escaped the loader: {fault}\n{text}");

            accepted++;
            WithinLimits(laid.level, laid.layout, where);
            // every tenth accepted case is built in full and stepped: what the loader lets through, the builder builds
            if (accepted % 10 != 1) continue;
            int errors = host.Errors.Count;
            GameObject root = null;
            try { root = LevelBuilder.Build(text, name); }
            catch (Exception e) { fault = e; }
            Assert.True(fault == null && root != null, $"{where}: the build of an accepted level failed: {fault}\n{text}");
            host.Step(3);
            Assert.True(host.Errors.Count == errors, $"{where}: the built level logged errors:\n{string.Join("\n", host.Errors.Skip(errors))}\n{text}");
            EngineObject.DestroyImmediate(root);
            built++;
        }
        Assert.True(accepted >= cases / 10 && refused >= cases / 10 && built > 0,
            $"{accepted} accepted ({built} built) and {refused} refused of {cases}: the run tried too little of one side");
    }

    static void WithinLimits(LevelFile level, TrackLayout layout, string where)
    {
        Assert.InRange(level.pieces.Count, 1, LevelFile.MaxPieces);
        // the limit is checked on the pieces' lengths worked out ahead: the laid-out line is within a little of it
        Assert.InRange(layout.Length, LevelFile.MinTrackLength * 0.98f, LevelFile.MaxTrackLength * 1.02f);
        Assert.True(layout.samples.Count <= LevelFile.MaxTrackLength * 1.1f + 60 * LevelFile.MaxPieces, $"{where}: {layout.samples.Count} samples");
        foreach (var s in layout.samples)
            Assert.True(float.IsFinite(s.position.X + s.position.Y + s.position.Z) && s.position.Length() < 2f * LevelFile.MaxTrackLength
                && float.IsFinite(s.forward.X + s.forward.Y + s.forward.Z) && float.IsFinite(s.up.X + s.up.Y + s.up.Z) && float.IsFinite(s.speed),
                $"{where}: a sample out of bounds at {s.distance} m: {s}");
        foreach (var z in level.zones) Assert.InRange(z.at, 0f, layout.Length + 0.02f);
    }

    // ---- the mutations ----

    static readonly JsonDocumentOptions readOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static readonly double[] extremes = { 0, -0.0, -1, 1, 0.25, -1e9, 1e9, 1e30, -1e30, 3.4e38, 1e39, 1e-30, 2147483648, -2147483649, 7, 12, 40, 360, 2000, 6001 };
    static readonly string[] words =
    {
        "", "left", "right", "both", "x", "xyz", "q", "day", "night", "noon", "water", "grass", "straight", "curve", "banked", "ramp",
        "jump", "loop", "plank", "halfpipe", "bridge", "tunnel", "spiral", "coin", "finish", "save", "gameover", "rotation", "sky", "trees", "rocks",
        new string('w', 3000),
    };
    static readonly string[] fields =
    {
        "length", "radius", "angle", "bank", "rise", "height", "gap", "landing", "width", "speed", "at", "piece", "offset", "count", "spacing",
        "value", "seed", "spread", "elevation", "type", "direction", "side", "sky", "axis", "theme", "ground", "name", "pieces", "zones", "scenery", "teleport",
    };
    static readonly string[] levelFields = { "name", "theme", "ground", "width", "elevation", "pieces", "zones", "scenery" };
    static readonly string[] texts = { "type", "direction", "side", "sky", "axis", "theme", "ground", "name" };
    static readonly string[] lists = { "pieces", "zones", "scenery" };

    /// <summary>A change or a few to the file's tree, then now and again to its text.</summary>
    static string Mutate(string original, Random rnd)
    {
        if (rnd.Next(8) == 0) return MutateText(original, rnd); // comments and all, as written
        var root = JsonNode.Parse(original, documentOptions: readOptions)!.AsObject();
        int edits = rnd.Next(3) == 0 ? 2 + rnd.Next(4) : 1;
        for (int e = 0; e < edits; e++)
            switch (rnd.Next(8))
            {
                case 0: case 1: Number(root, rnd); break;
                case 2: List(root, rnd); break;
                case 3:
                    if (Item(root, rnd) is JsonObject item) item["type"] = Pick(words, rnd);
                    break;
                case 4:
                {
                    var target = rnd.Next(4) == 0 ? root : Item(root, rnd) as JsonObject;
                    if (target == null) break;
                    target[rnd.Next(5) == 0 ? Pick(fields, rnd) : Pick(texts, rnd)] = Pick(words, rnd);
                    break;
                }
                case 5: case 6:
                {
                    // a value of the wrong kind, a field gone, or one nobody knows
                    bool whole = rnd.Next(2) == 0;
                    var target = whole ? root : Item(root, rnd) as JsonObject;
                    if (target == null) break;
                    string field = Pick(whole ? levelFields : fields, rnd);
                    switch (rnd.Next(4))
                    {
                        case 0: target.Remove(field); break;
                        case 1: target[field] = null; break;
                        case 2: target[field] = new JsonArray(); break;
                        default: target[field] = JsonValue.Create(rnd.Next(2) == 0); break;
                    }
                    break;
                }
                default:
                {
                    // a zone placed from a piece that may not be there
                    var zones = root["zones"] as JsonArray;
                    if (zones is not { Count: > 0 } || zones[rnd.Next(zones.Count)] is not JsonObject zone) break;
                    zone["piece"] = rnd.Next(-1, ((root["pieces"] as JsonArray)?.Count ?? 0) + 3);
                    zone["at"] = Math.Round(rnd.NextDouble() * 200, 1);
                    break;
                }
            }
        var text = root.ToJsonString();
        return rnd.Next(6) == 0 ? MutateText(text, rnd) : text;
    }

    static T Pick<T>(T[] from, Random rnd) => from[rnd.Next(from.Length)];

    /// <summary>A piece, a zone or a group of scenery, at random; null when the list is empty or gone.</summary>
    static JsonNode Item(JsonObject root, Random rnd) =>
        root[Pick(lists, rnd)] is JsonArray { Count: > 0 } list ? list[rnd.Next(list.Count)] : null;

    static void Number(JsonObject root, Random rnd)
    {
        var numbers = new List<(JsonNode parent, string field)>();
        void Walk(JsonNode node)
        {
            if (node is JsonObject o)
                foreach (var (k, v) in o.ToList())
                {
                    if (v is JsonValue value && value.GetValueKind() == JsonValueKind.Number) numbers.Add((o, k));
                    else if (v != null) Walk(v);
                }
            else if (node is JsonArray a)
                foreach (var v in a) if (v != null) Walk(v);
        }
        Walk(root);
        if (numbers.Count == 0) return;
        var (parent, field) = numbers[rnd.Next(numbers.Count)];
        double was = double.Parse(parent[field]!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);
        double now = rnd.Next(7) switch
        {
            0 or 1 => extremes[rnd.Next(extremes.Length)],
            2 => -was,
            3 => Math.Round(was * (rnd.NextDouble() * 6 - 1), 2),
            4 => was * Math.Pow(10, rnd.Next(1, 5)),
            _ => Math.Round(was * (0.5 + rnd.NextDouble()), 2),
        };
        parent.AsObject()[field] = JsonValue.Create(now);
    }

    static void List(JsonObject root, Random rnd)
    {
        if (root[Pick(lists, rnd)] is not JsonArray list || list.Count == 0) return;
        int i = rnd.Next(list.Count);
        switch (rnd.Next(5))
        {
            case 0: list.RemoveAt(i); break;
            case 1: list.Insert(rnd.Next(list.Count + 1), list[i]?.DeepClone()); break;
            case 2:
            {
                int j = rnd.Next(list.Count);
                var a = list[i]?.DeepClone();
                list[i] = list[j]?.DeepClone();
                list[j] = a;
                break;
            }
            case 3:
            {
                // many of one: a few, about as many as a level may have, or far more
                int copies = rnd.Next(3) switch { 0 => rnd.Next(2, 40), 1 => rnd.Next(40, 320), _ => rnd.Next(300, 2000) };
                for (int k = 0; k < copies; k++) list.Add(list[i]?.DeepClone());
                break;
            }
            default: list.Clear(); break;
        }
    }

    static string MutateText(string text, Random rnd)
    {
        if (text.Length == 0) return text;
        int at = rnd.Next(text.Length);
        return rnd.Next(4) switch
        {
            0 => text[..at],
            1 => text.Remove(at, Math.Min(text.Length - at, 1 + rnd.Next(20))),
            2 => text.Insert(at, text.Substring(at, Math.Min(text.Length - at, rnd.Next(60)))),
            // numbers JSON has no words for
            _ => Regex.Replace(text, @"(?<=:\s*)-?\d+(\.\d+)?", m => rnd.Next(6) == 0 ? Pick(new[] { "NaN", "Infinity", "-Infinity", "\"NaN\"", "1e999" }, rnd) : m.Value),
        };
    }
}
