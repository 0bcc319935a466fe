using System.Diagnostics;
using System.Text;
using Game.Progress;
using Xunit;

namespace Game.Tests;

/// <summary>
/// A bounded fuzz run of the record loader: seeded mutations of valid records (bytes flipped,
/// cut, doubled, spliced with other records' pieces). Nothing escapes as an exception, and
/// whatever it accepts can be written and read back the same. The run lasts three seconds.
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
}
