using Engine;
using Engine.UI;
using Game.Common;
using Game.Progress;
using Game.Results;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The daily gift, claimed through the main menu's DAILY GIFT button on a clock the test sets: the
/// seven-day cycle, the wait of a day that survives a restart, a clock set back, tomorrow's gift by
/// video, and the vehicle days. A test that sets <see cref="moving"/> has a clock that runs on in
/// real time from the moment it sets, as a player's clock does.
/// </summary>
public class DailyRewardTests
{
    static readonly DateTime Start = new(2026, 3, 14, 9, 30, 0);
    DateTime now = Start;
    System.Diagnostics.Stopwatch moving;
    DateTime Clock() => moving == null ? now : now + moving.Elapsed;

    /// <summary>Sets the clock to <paramref name="time"/> and lets it run on from there.</summary>
    void SetClock(DateTime time)
    {
        now = time;
        moving = System.Diagnostics.Stopwatch.StartNew();
    }

    static Prefs_Data Prefs => Toolbox.DB.prefs;

    GameHost BootToMenu(string dir = null, Action beforeFirstScene = null)
    {
        var game = GameHost.Boot(dir, () =>
        {
            DailyRewardTable.Clock = Clock;
            beforeFirstScene?.Invoke();
        });
        MenuPath.ReachMenu(game);
        return game;
    }

    static void OpenPanel(GameHost game)
    {
        Assert.True(game.Click("DailyGiftButton"));
        Assert.True(EngineHost.FindAny("DailyRewardPanel").activeInHierarchy);
    }

    static bool Shown(string name) => EngineHost.FindAny(name).activeInHierarchy;
    static DailyRewardBtnListner Tile(int day) => EngineHost.FindAny("DayTile" + day).GetComponent<DailyRewardBtnListner>();
    static string Countdown => EngineHost.FindAny("DailyRewardTimeText").GetComponent<Text>().text;

    [Fact]
    public void A_new_player_claims_the_first_day_and_waits_a_day_for_the_next()
    {
        using var game = BootToMenu();
        Assert.Equal("Ready", Countdown);
        int coins = Prefs.GoldCoins;
        OpenPanel(game);
        Assert.True(Shown("DailyRewardClaimButton"));
        Assert.False(Shown("DailyRewardCloseButton"));
        Assert.Equal("Claim", Tile(1).statusTxt.text);
        Assert.Equal("50 coins", Tile(1).coinsTxt.text);

        Assert.True(game.Click("DailyRewardClaimButton"));
        Assert.Equal(coins + 50, Prefs.GoldCoins);
        Assert.Equal(1, Prefs.dailyRewardDay);
        Assert.Equal("Claimed", Tile(1).statusTxt.text);
        Assert.Equal("50 coins", Tile(1).coinsTxt.text);
        Assert.True(Tile(1).claimedImg.activeSelf);
        Assert.Equal("Locked", Tile(2).statusTxt.text);
        Assert.False(Shown("DailyRewardClaimButton"));
        Assert.Equal(Start.AddDays(1), DailyRewardTable.ReadStored());
        Assert.Contains("\"dailyRewardDay\":1", KeyValueStore.GetString(DB.PrefsKey).Replace(" ", ""));

        Assert.True(game.Click("DailyRewardCloseButton"));
        Assert.False(Shown("DailyRewardPanel"));
        Assert.Equal("24H 0M 0S", Countdown);
        now = Start.AddSeconds(2);
        game.StepSeconds(1.1f);
        Assert.Equal("23H 59M 58S", Countdown);
    }

    [Fact]
    public void Each_tile_refresh_writes_its_error_lines_and_the_claim_its_next_time_to_the_games_log()
    {
        using var game = BootToMenu();
        var errorsBefore = game.Errors.Count;
        OpenPanel(game);
        // day 1 claimable, days 2-7 locked: one error-level line per tile, in tile order
        Assert.Equal(new[] { "Equal", "More", "More", "More", "More", "More", "More" }, game.Errors.Skip(errorsBefore));

        int linesBefore = game.Lines.Count;
        errorsBefore = game.Errors.Count;
        Assert.True(game.Click("DailyRewardClaimButton"));
        var claim = game.Lines.Skip(linesBefore).ToList();
        string timeLine = "Next Day Reward Video. TIME = " + Start.AddDays(1);
        // the next time is written before the tiles are refreshed: day 1 claimed, the rest locked
        Assert.Equal(timeLine, claim.First(l => l.StartsWith("Next Day", StringComparison.Ordinal)));
        Assert.True(claim.IndexOf(timeLine) < claim.IndexOf("Less"));
        Assert.Equal(new[] { "Less", "More", "More", "More", "More", "More", "More" }, game.Errors.Skip(errorsBefore));

        // the same lines stand in the log file in the data folder
        using var reader = new StreamReader(new FileStream(Log.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var file = reader.ReadToEnd();
        Assert.Contains("[error] Equal", file);
        Assert.Contains("[error] Less", file);
        Assert.Contains(timeLine, file);
    }

    [Fact]
    public void A_watched_video_makes_the_next_gift_claimable_now_and_a_skipped_one_does_not()
    {
        var dir = GameHost.NewDataDir();
        using (var first = BootToMenu(dir))
        {
            OpenPanel(first);
            Assert.False(Shown("DailyRewardVideoButton"));       // not while a gift waits to be claimed
            Assert.True(first.Click("DailyRewardClaimButton"));
            Assert.False(Shown("DailyRewardVideoButton"));       // on this stopped clock a whole day to wait (a running one: see below)
            first.QuitGame();
        }
        now = Start.AddHours(3);
        using var game = BootToMenu(dir);
        OpenPanel(game);
        Assert.True(Shown("DailyRewardVideoButton"));            // less than a day to wait
        int coins = Prefs.GoldCoins;

        Assert.True(game.Click("DailyRewardVideoButton"));
        Assert.True(game.Click(Content.Scenes.AdPlaceholders.RewardSkip));
        game.Step(2);
        Assert.False(Shown("DailyRewardClaimButton"));
        Assert.Equal(Start.AddDays(1), DailyRewardTable.ReadStored());

        Assert.True(game.Click("DailyRewardVideoButton"));
        Assert.True(game.Click(Content.Scenes.AdPlaceholders.RewardClose));
        game.Step(2);
        Assert.True(Shown("DailyRewardClaimButton"));
        Assert.False(Shown("DailyRewardVideoButton"));
        Assert.Equal("Claim", Tile(2).statusTxt.text);
        Assert.Equal(now, DailyRewardTable.ReadStored());         // kept: a restart offers it too
        Assert.True(game.Click("DailyRewardClaimButton"));
        Assert.Equal(2, Prefs.dailyRewardDay);
        // day 2 is a car day: the first gift car, still locked on a fresh record, instead of coins
        Assert.True(Prefs.vehiclesUnlocked[DailyRewardTable.Firstdynamicreward]);
        Assert.Equal(coins, Prefs.GoldCoins);
        Assert.Empty(game.UnexpectedErrors);
    }

    [Fact]
    public void The_seventh_gift_starts_the_cycle_again()
    {
        using var game = BootToMenu();
        Prefs.dailyRewardDay = 6;
        int coins = Prefs.GoldCoins;
        OpenPanel(game);
        Assert.Equal("Claim", Tile(7).statusTxt.text);
        Assert.True(game.Click("DailyRewardClaimButton"));
        Assert.Equal(coins + 750, Prefs.GoldCoins);
        Assert.Equal(0, Prefs.dailyRewardDay);
        Assert.Equal(-1, Prefs.dynamicDailyRewardItemNumber1);
        for (int day = 1; day <= 7; day++) Assert.Equal("Locked", Tile(day).statusTxt.text);
    }

    // hours after the claim the game starts again (negative: the clock was set back), whether the stored time is damaged, the countdown then
    [Theory]
    [InlineData(23, false, "1H 0M 0S")]
    [InlineData(24, false, "Ready")]
    [InlineData(-2, false, "24H 0M 0S")]      // set back: a day from now, not at once
    [InlineData(-24 * 30, false, "24H 0M 0S")]
    [InlineData(1, true, "Ready")]
    public void A_restart_keeps_the_wait_and_a_clock_set_back_never_shortens_it(int hoursLater, bool damaged, string countdown)
    {
        bool offered = countdown == "Ready";
        var dir = GameHost.NewDataDir();
        var first = BootToMenu(dir);
        OpenPanel(first);
        Assert.True(first.Click("DailyRewardClaimButton"));
        first.QuitGame();

        now = Start.AddHours(hoursLater);
        using var game = BootToMenu(dir, () => { if (damaged) KeyValueStore.SetString(DailyRewardTable.NextTimeKey, "next tuesday"); });
        Assert.Equal(1, Prefs.dailyRewardDay);
        OpenPanel(game);
        Assert.Equal(offered, Shown("DailyRewardClaimButton"));
        Assert.Equal(!offered, Shown("DailyRewardCloseButton"));
        Assert.Equal(offered ? "Claim" : "Locked", Tile(2).statusTxt.text);
        Assert.Equal(countdown, Countdown);
        if (!offered)
        {
            Assert.True(DailyRewardTable.ReadStored() <= now.AddDays(1));
            return;
        }
        Assert.True(game.Click("DailyRewardClaimButton"));
        Assert.Equal(2, Prefs.dailyRewardDay);
        Assert.Equal(now.AddDays(1), DailyRewardTable.ReadStored());
    }

    [Fact]
    public void Tomorrows_gift_by_video_comes_once_a_day_and_the_gift_after_it_waits_for_the_next_day()
    {
        var dir = GameHost.NewDataDir();
        SetClock(Start);
        using (var game = BootToMenu(dir))
        {
            OpenPanel(game);
            Assert.True(game.Click("DailyRewardClaimButton"));
            game.Step(2);
            // the clock has run on: just under a day to wait, and the video offers tomorrow's gift
            Assert.True(Shown("DailyRewardVideoButton"));
            Assert.Equal("TOMORROW'S GIFT NOW", EngineHost.FindAny("DailyRewardVideoButton").GetComponentInChildren<Text>().text);
            Assert.True(game.Click("DailyRewardVideoButton"));
            Assert.True(game.Click(Content.Scenes.AdPlaceholders.RewardClose));
            game.Step(2);
            Assert.True(game.Click("DailyRewardClaimButton"));
            Assert.Equal(2, Prefs.dailyRewardDay);
            game.Step(2);
            Assert.False(Shown("DailyRewardVideoButton"));        // not a second time today
            Assert.False(Shown("DailyRewardClaimButton"));
            Assert.True(game.Click("DailyRewardCloseButton"));
            Assert.StartsWith("23H 59M", Countdown);
            game.QuitGame();
        }
        // later the same day, and a minute before the day is up: the third gift and the video stay locked
        foreach (var later in new[] { TimeSpan.FromHours(5), TimeSpan.FromDays(1) - TimeSpan.FromMinutes(1) })
        {
            SetClock(Start + later);
            using var game = BootToMenu(dir);
            OpenPanel(game);
            game.Step(2);
            Assert.False(Shown("DailyRewardClaimButton"));
            Assert.False(Shown("DailyRewardVideoButton"));
            Assert.Equal("Locked", Tile(3).statusTxt.text);
            game.QuitGame();
        }
        SetClock(Start.AddDays(1).AddSeconds(5));
        using (var game = BootToMenu(dir))
        {
            OpenPanel(game);
            Assert.True(game.Click("DailyRewardClaimButton"));
            Assert.Equal(3, Prefs.dailyRewardDay);
            game.Step(2);
            Assert.True(Shown("DailyRewardVideoButton"));         // a new day, a new video
            Assert.Empty(game.UnexpectedErrors);
        }
    }

    // how far the clock is set back after a claim, in minutes: a minute, an hour, a week
    [Theory]
    [InlineData(1)]
    [InlineData(60)]
    [InlineData(7 * 24 * 60)]
    public void A_clock_set_back_after_a_claim_opens_nothing_in_the_session_or_after_a_restart(int minutesBack)
    {
        var dir = GameHost.NewDataDir();
        SetClock(Start);
        using (var game = BootToMenu(dir))
        {
            OpenPanel(game);
            Assert.True(game.Click("DailyRewardClaimButton"));
            Assert.True(game.Click("DailyRewardCloseButton"));
            SetClock(Clock().AddMinutes(-minutesBack));
            Assert.True(game.Click("DailyGiftButton"));            // the panel closes and the countdown looks again
            Assert.True(game.Click("DailyRewardCloseButton"));
            Assert.NotEqual("Ready", Countdown);
            game.StepSeconds(1.1f);
            Assert.Matches("^2[34]H ", Countdown);                  // a day at most, never more, never nothing
            game.QuitGame();
        }
        using (var game = BootToMenu(dir))
        {
            Assert.NotEqual("Ready", Countdown);
            OpenPanel(game);
            Assert.False(Shown("DailyRewardClaimButton"));
            Assert.Equal("Locked", Tile(2).statusTxt.text);
            Assert.True(DailyRewardTable.ReadStored() <= Clock().AddDays(1));
            game.QuitGame();
        }
        // a day later on the clock as it now stands, the gift opens as it would have
        SetClock(now.AddDays(1).AddMinutes(1));
        using (var game = BootToMenu(dir))
        {
            OpenPanel(game);
            Assert.True(game.Click("DailyRewardClaimButton"));
            Assert.Equal(2, Prefs.dailyRewardDay);
        }
    }

    // day index, the vehicle it gives, whether the player owns it already, the coins it pays then
    [Theory]
    [InlineData(1, DailyRewardTable.Firstdynamicreward, false, 0)]
    [InlineData(3, DailyRewardTable.Seconndynamicreward, false, 0)]
    [InlineData(5, DailyRewardTable.Thirddynamicreward, true, 550)]
    [InlineData(3, DailyRewardTable.Seconndynamicreward, true, 260)]
    public void A_vehicle_day_unlocks_its_car_or_pays_coins_when_it_is_owned(int day, int vehicle, bool owned, int paid)
    {
        using var game = BootToMenu();
        Prefs.dailyRewardDay = day;
        Prefs.vehiclesUnlocked[vehicle] = owned;
        int coins = Prefs.GoldCoins;
        OpenPanel(game);
        var name = Tile(day + 1).transform.Find("VehicleName")?.GetComponent<Text>();
        Assert.False(string.IsNullOrWhiteSpace(name?.text));
        Assert.True(Tile(day + 1).IsDynamicRewrad);

        Assert.True(game.Click("DailyRewardClaimButton"));
        Assert.True(Prefs.vehiclesUnlocked[vehicle]);
        Assert.Equal(coins + paid, Prefs.GoldCoins);
        Assert.Equal(day + 1, Prefs.dailyRewardDay);
    }
}
