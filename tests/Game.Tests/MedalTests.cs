/*
 * Checks how an author time becomes medal limits, how a run's time picks a medal, and how medals
 * and save point splits reach the screen. Times are whole hundredths of a second throughout. The
 * arithmetic and formatting tests call Medals and BestTimes directly; the others start a level
 * with Play, put the car just before a save point or the finish, and step the game until the timer
 * or a panel reaches the awaited state. They then compare the shown text with values from Medals
 * and BestTimes. The run timer belongs to the current run, so it is fetched again after each
 * Start.
 */
using Engine;
using Engine.UI;
using Game.Common;
using Game.Progress;
using TestSupport;
using Xunit;
using static Game.Tests.LevelRunTests;

namespace Game.Tests;

/// <summary>Medals from a level's author time, and the time at each save point against the best run's.</summary>
public class MedalTests
{
    // an author time of 52.34 s: bronze 1.5x = 78.51 -> 79 s, silver 1.2x = 62.808 -> 63 s,
    // gold 1.06x = 55.4804 -> 56 s, the author medal at 52.34 s, the ace 3% under: 50.76 s
    [Theory]
    [InlineData(5600, Medal.Gold)]          // exactly on the gold time
    [InlineData(5601, Medal.Silver)]        // one hundredth over it
    [InlineData(6300, Medal.Silver)]
    [InlineData(6301, Medal.Bronze)]
    [InlineData(7900, Medal.Bronze)]
    [InlineData(7901, Medal.None)]
    [InlineData(5234, Medal.Author)]
    [InlineData(5235, Medal.Gold)]
    [InlineData(5076, Medal.Ace)]
    [InlineData(5077, Medal.Author)]
    [InlineData(1, Medal.Ace)]
    public void A_time_earns_the_best_medal_whose_time_it_is_within(int hundredths, Medal medal)
    {
        var m = Medals.From(5234)!.Value;
        // Bronze, silver and gold round up to a whole second, but the ace limit drops its
        // fraction: 5234 x 0.97 = 5076.98 gives 5076.
        Assert.Equal((7900, 6300, 5600, 5234, 5076), (m.bronze, m.silver, m.gold, m.author, m.ace));
        Assert.Equal(medal, m.Of(hundredths));
        // Adding one works only while the Medal enum runs from None up to Ace without gaps: a time
        // of 7901 earns None, and its next medal is Bronze.
        Assert.Equal(medal == Medal.Ace ? null : medal + 1, m.Next(hundredths));
    }

    [Fact]
    public void A_medal_time_already_on_a_whole_second_stays_there_and_a_level_without_an_author_time_has_no_medals()
    {
        // Exact products guard the rounding up: a result a hair over 53 s would turn gold into
        // 5400.
        var m = Medals.From(5000)!.Value;            // 1.2 x 50 s is 60 s exactly, 1.06 x 50 s is 53 s exactly
        Assert.Equal((7500, 6000, 5300), (m.bronze, m.silver, m.gold));
        Assert.Null(Medals.From(null));
        Assert.Null(Medals.From(0));
    }

    [Fact]
    public void The_complete_panel_shows_the_medal_of_the_run_with_the_next_one_and_the_level_tile_the_best_medal_of_any_car()
    {
        using var game = Play(0);
        var medals = Game.Level.AuthorTimes.MedalsOf(0, 0)!.Value;      // the shipped level's author time
        Place(FinishAt() - 10f, 50f);
        var timer = Toolbox.GameplayController.runTimer;
        game.StepUntil(() => timer.Finished, 400, "the finish contact");
        var earned = medals.Of(timer.Hundredths);                         // a roll to the line beats every medal
        Assert.Equal(Medal.Ace, earned);
        game.StepUntil(() => Toolbox.HUDListner.CompletePanel.activeSelf, 400, "the complete panel");
        Assert.Equal("ACE MEDAL", Shown("CompleteMedalText"));

        Toolbox.GameManager.Load_MenuScene(true);
        game.StepUntil(MenuPath.MenuReady, 600, "the menu");
        game.CloseAd();
        // Written after the run, because its ace time would otherwise still stand for this car,
        // and before Play opens the level tiles that show it.
        KeyValueStore.SetInt(BestTimes.Key(0, 0, 0), medals.gold + 1);   // one hundredth over gold with one car...
        KeyValueStore.SetInt(BestTimes.Key(0, 0, 3), medals.bronze);     // ...and bronze with another
        // The limit is the first level's, so the blank tile below holds only while the second
        // level's bronze time, if it has one, is no longer than that.
        KeyValueStore.SetInt(BestTimes.Key(0, 1, 2), medals.bronze + 1); // nothing on the second level
        Assert.True(game.Click("PlayButton"));
        Assert.Equal("SILVER", Shown("LevelTile1/MedalText"));
        Assert.Equal(Medals.ColorOf(Medal.Silver), EngineHost.FindAny("LevelTile1").transform.FindDeep("MedalIcon").GetComponent<Image>().color);
        Assert.Equal("", Shown("LevelTile2/MedalText"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_hud_shows_the_best_medal_still_in_reach_as_the_time_runs()
    {
        using var game = Play(0);
        var medals = Game.Level.AuthorTimes.MedalsOf(0, 0)!.Value;
        var timer = Toolbox.GameplayController.runTimer;
        Assert.Equal("ACE " + BestTimes.Format(medals.ace), Shown("MedalTargetText"));
        // Strictly greater, since a time equal to the ace limit still earns the ace.
        game.StepUntil(() => timer.Hundredths > medals.ace, 6000, "the ace time passed");
        game.Step();
        Assert.Equal("AUTHOR " + BestTimes.Format(medals.author), Shown("MedalTargetText"));
    }

    static string Shown(string name)
    {
        // A slash narrows the search to one parent, needed for names such as MedalText that repeat
        // on each level tile; parts after the second are ignored.
        var parts = name.Split('/');
        var found = EngineHost.FindAny(parts[0]).transform;
        if (parts.Length > 1) found = found.FindDeep(parts[1]);
        return found.GetComponent<Text>().text;
    }

    /// <summary>Rolls the car at 50 km/h from 15 m before the first save point after waiting <paramref name="wait"/> s, then over the finish.</summary>
    static void DriveThroughFirstSave(GameHost game, float wait)
    {
        game.StepSeconds(wait);
        // The smallest track distance picks the first save point, whatever order the tag search
        // returns them in.
        var save = GameObject.FindGameObjectsWithTag("SavePoint").Select(s => Layout.samples[Layout.Nearest(s.transform.position)].distance).Min();
        Place(save - 15f, 50f);
        var timer = Toolbox.GameplayController.runTimer;
        game.StepUntil(() => timer.Splits.Count == 1, 200, "the save point");
        game.Step(2);
        // Jumping from the first save point to the finish leaves the run with a single split,
        // which the callers' one-element comparisons rely on.
        Place(FinishAt() - 10f, 50f);
        game.StepUntil(() => timer.Finished, 400, "the finish contact");
    }

    [Fact]
    public void Each_save_point_shows_the_time_against_the_best_run_and_the_complete_panel_lists_them()
    {
        using var game = Play(0);
        DriveThroughFirstSave(game, 1f);
        var first = Toolbox.GameplayController.runTimer;
        Assert.True(first.NewBest);
        int split = first.Splits[0];
        Assert.Equal(new[] { split }, BestTimes.GetSplits(0, 0, 0));     // kept with the best run under its own key

        Start(game, 0);
        game.Step();
        Assert.Equal(new[] { split }, Toolbox.GameplayController.runTimer.BestSplits);
        DriveThroughFirstSave(game, 2f);                                     // a second later at the save point
        var second = Toolbox.GameplayController.runTimer;
        int delta = second.Splits[0] - split;
        // The second run waited 2 s instead of 1 s, so about 100 is expected, with slack for
        // differences in stepping.
        Assert.InRange(delta, 80, 140);
        Assert.False(second.NewBest);
        Assert.Equal(new[] { split }, BestTimes.GetSplits(0, 0, 0));         // a worse run keeps the best run's splits
        game.StepUntil(() => Toolbox.HUDListner.CompletePanel.activeSelf, 400, "the complete panel");
        game.CloseAd();
        Assert.Equal("SPLITS  " + BestTimes.FormatDelta(delta), Shown("CompleteSplitsText"));
        Assert.Equal(Game.Hud.SplitLabel.Behind, EngineHost.FindAny("CompleteSplitsText").GetComponent<Text>().color);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_split_on_the_hud_is_green_ahead_and_red_behind_and_goes_after_a_few_seconds()
    {
        using var game = Play(0);
        DriveThroughFirstSave(game, 3f);
        Start(game, 0);
        // Waiting 1 s against the best run's 3 s puts this run about 2 s ahead. The approach is
        // repeated here because DriveThroughFirstSave would drive on to the finish before the
        // label could be read.
        game.StepSeconds(1f);
        var save = GameObject.FindGameObjectsWithTag("SavePoint").Select(s => Layout.samples[Layout.Nearest(s.transform.position)].distance).Min();
        Place(save - 15f, 50f);
        var timer = Toolbox.GameplayController.runTimer;
        game.StepUntil(() => timer.Splits.Count == 1, 200, "the save point");
        game.Step(2);
        var label = EngineHost.FindAny("SplitText").GetComponent<Text>();
        Assert.True(label.enabled);
        Assert.StartsWith("-", label.text);
        Assert.Equal(Game.Hud.SplitLabel.Ahead, label.color);
        Assert.Equal(BestTimes.FormatDelta(timer.SplitDelta(0)!.Value), label.text);
        game.StepSeconds(3.2f);
        Assert.False(label.enabled);
    }

    /// <summary>
    /// Zero takes a plus sign. In the last case 6537 is one minute and 537 hundredths; C# division
    /// would leave a minus on both parts, so the sign must be written once, in front.
    /// </summary>
    [Theory]
    [InlineData(-125, "-1.25")]
    [InlineData(40, "+0.40")]
    [InlineData(0, "+0.00")]
    [InlineData(-6537, "-1:05.37")]
    public void A_split_reads_as_seconds_ahead_or_behind(int hundredths, string shown) => Assert.Equal(shown, BestTimes.FormatDelta(hundredths));
}
