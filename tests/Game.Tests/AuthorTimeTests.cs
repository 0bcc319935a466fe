using Game.Level;
using Game.Progress;
using Game.Tools;
using Xunit;

namespace Game.Tests;

/// <summary>The author time in the level files: written by the tool, read by the game, held to the autopilot's times by the level check.</summary>
public class AuthorTimeTests
{
    const string Old = "// a level\n{\n  \"name\": \"FIRST DRIVE\",\n  \"theme\": \"day\",\n  \"pieces\": [ { \"type\": \"straight\", \"length\": 120 } ]\n}\n";

    [Fact]
    public void The_author_time_goes_under_the_name_once_and_is_replaced_after_and_a_file_without_one_still_loads()
    {
        Assert.Equal(0f, LevelFile.Parse(Old, "old.json").authorTime);          // a level file of before: no author time, no medals
        var once = AuthorTimeText.With(Old, 5795);
        Assert.Equal(Old.Replace("\"FIRST DRIVE\",\n", "\"FIRST DRIVE\",\n  \"authorTime\": 57.95,\n"), once);
        Assert.Equal(57.95f, LevelFile.Parse(once, "new.json").authorTime);
        var twice = AuthorTimeText.With(once, 6003);
        Assert.Equal(once.Replace("57.95", "60.03"), twice);
        Assert.Equal(6003, AuthorTimes.ToHundredths(LevelFile.Parse(twice, "new.json").authorTime));
        Assert.Throws<LevelFileException>(() => LevelFile.Parse(once.Replace("57.95", "-3"), "bad.json"));
    }

    [Fact]
    public void Every_shipped_level_has_its_author_time_and_the_authors_ghost_of_that_run_driven_on_the_level_as_shipped()
    {
        using var game = TestSupport.GameHost.Boot();
        var levels = LevelCheck.Levels(Game.Common.Toolbox.DB.prefs);
        Assert.NotEmpty(levels);
        // a level changed since: run --write-author-times src/Content/Resources/Prefabs again
        foreach (var (m, l) in levels)
        {
            var author = AuthorTimes.Get(m, l);
            Assert.True(author != null, $"mode {m} level {l} has no author time");
            var ghost = GhostStore.LoadAuthor(m, l);
            Assert.True(ghost != null, $"mode {m} level {l} has no author's ghost");
            Assert.True(ghost.author && ghost.mode == m && ghost.level == l && ghost.hundredths == author, $"mode {m} level {l}: the ghost is not of the author's run");
            Assert.True(ghost.DrivenOn(AuthorTimes.LevelHash(m, l)), $"mode {m} level {l}: the author's ghost was driven on an earlier version of the level");
            Assert.InRange(ghost.Duration, author.Value / 100f - 0.5f, author.Value / 100f + 0.5f);
        }
        Assert.Empty(game.Errors);
    }

    static LevelCheckRun Done(int vehicle, int hundredths, int? author, bool everyCar = true) =>
        new() { mode = 0, level = 0, vehicle = vehicle, outcome = true, seconds = hundredths / 100f, hundredths = hundredths, authorTime = author, everyCar = everyCar };

    // the autopilot's best of the cars against an author time of 50 s (a margin of a second)
    [Theory]
    [InlineData(5000, 5000, true, null)]
    [InlineData(5000, 4900, true, null)]            // quicker, within the margin
    [InlineData(5000, 4899, true, "under")]         // a car beat the author time: stale
    [InlineData(5000, 5101, true, "over")]          // every car slower: stale
    [InlineData(5000, 5101, false, null)]           // only some cars drove: slower says nothing
    [InlineData(null, 5000, true, "no author time")]
    public void The_level_check_fails_a_level_whose_author_time_is_stale(int? author, int best, bool everyCar, string miss)
    {
        var runs = new List<LevelCheckRun> { Done(0, best + 300, author, everyCar), Done(7, best, author, everyCar) };
        var (_, misses) = LevelCheckReport.Level(runs);
        var found = misses.FirstOrDefault(m => m.Contains("author time", StringComparison.Ordinal));
        if (miss == null) Assert.Null(found);
        else Assert.Contains(miss, found);
    }
}
