using Content.Data;
using Engine;
using Game.Common;
using Game.Menus;
using Game.Modules;
using Game.Progress;
using Game.Results;
using TestSupport;
using Xunit;
using Xunit.Abstractions;
using static Game.Tests.LevelRunTests;

namespace Game.Tests;

/// <summary>
/// What the game pays against what the cars cost: a simulation of three players on the real payouts
/// and prices (it prints when each car is theirs), and the balance's one clamped sum through the menus.
/// </summary>
public class EconomyTests(ITestOutputHelper output)
{
    /// <summary>How a simulated player plays: every play a win, a win with every video offered, or two lost runs before each win.</summary>
    public enum Player { WinsOnly, EveryVideo, TwoFailsPerWin }

    /// <summary>Plays in a day: a session of half an hour or so. A gift is claimed as each day starts.</summary>
    const int PlaysPerDay = 6;

    static int MeanWin => (LevelCompleteListner.ObjectiveMin + LevelCompleteListner.ObjectiveMax - 1
                           + LevelCompleteListner.SecondMin + LevelCompleteListner.SecondMax - 1) / 2;
    static int MeanVideo => (int)ButtonBonusCoin.Amounts.Average();

    /// <summary>Levels of the modes a new player can open: the campaign.</summary>
    static int OpenLevels => AuthoredRecord.LevelCounts.Where((_, m) => AuthoredRecord.ModeUnlocked[m]).Sum();

    /// <summary>
    /// One player on the mean payouts: after each play the cheapest car not yet owned is bought while
    /// the balance covers it (the video player first watches the low-coin panel's video, once a play,
    /// when it does not); each day starts with the gift (the video player also takes tomorrow's gift by
    /// video when it is offered). Returns, per car, the play and the win on which it became the
    /// player's, and whether it was bought or given.
    /// </summary>
    static (int play, int win, bool gift)[] Simulate(Player who, int[] prices, int maxPlays = 1000)
    {
        int n = prices.Length;
        var owned = new bool[n];
        owned[0] = true;
        var when = new (int, int, bool)[n];
        long coins = 0;
        int giftDay = 0, wins = 0, play = 0;
        void Gift()
        {
            int k = Array.IndexOf(DailyRewardTable.VehicleDays, giftDay);
            int car = k switch { 0 => DailyRewardTable.Firstdynamicreward, 1 => DailyRewardTable.Seconndynamicreward, 2 => DailyRewardTable.Thirddynamicreward, _ => -1 };
            if (car >= 0 && !owned[car]) { owned[car] = true; when[car] = (play, wins, true); }
            else coins += DailyRewardTable.dailyReward[giftDay];
            giftDay = (giftDay + 1) % DailyRewardTable.dailyReward.Length;
        }
        while (!owned.All(o => o) && play < maxPlays)
        {
            if (play % PlaysPerDay == 0)
            {
                Gift();
                if (who == Player.EveryVideo && giftDay <= 5) Gift();   // tomorrow's gift by video, once a day
            }
            play++;
            if (who == Player.TwoFailsPerWin && play % 3 != 0) coins += LevelFailListner.Consolation;
            else { wins++; coins += who == Player.EveryVideo ? 2 * MeanWin : MeanWin; }
            bool watched = false;
            while (Enumerable.Range(0, n).Where(i => !owned[i]).OrderBy(i => prices[i]).FirstOrDefault(-1) is int next and >= 0)
            {
                if (coins < prices[next] && who == Player.EveryVideo && !watched) { coins += MeanVideo; watched = true; }
                if (coins < prices[next]) break;
                coins -= prices[next];
                owned[next] = true;
                when[next] = (play, wins, false);
            }
        }
        for (int i = 0; i < n; i++) if (!owned[i]) when[i] = (-1, -1, false);
        return when;
    }

    [Fact]
    public void Cars_come_every_few_wins_early_on_and_the_best_at_about_the_end_of_the_campaign()
    {
        var prices = VehicleCatalog.All.Select(v => v.Price).ToArray();
        var runs = Enum.GetValues<Player>().ToDictionary(p => p, p => Simulate(p, prices));
        output.WriteLine($"a win pays {MeanWin} on average, a lost run {LevelFailListner.Consolation}, a video {MeanVideo}; {PlaysPerDay} plays a day; {OpenLevels} open levels");
        output.WriteLine("| car | price | wins only: play (win) | every video: play (win) | two fails per win: play (win) |");
        output.WriteLine("|---|---|---|---|---|");
        for (int v = 1; v < prices.Length; v++)
            output.WriteLine($"| {VehicleCatalog.All[v].Name} | {prices[v]} | " + string.Join(" | ", runs.Values.Select(r =>
                r[v].play < 0 ? "never" : $"{r[v].play} ({r[v].win}){(r[v].gift ? " gift" : "")}")) + " |");

        var winsOnly = runs[Player.WinsOnly];
        Assert.All(runs.Values, r => Assert.All(r, w => Assert.True(w.play >= 0, "every car can be had")));
        // early on a new car every 2 to 5 wins, for the first four cars
        var early = winsOnly.Skip(1).Select(w => w.win).Order().Take(4).Prepend(0).ToArray();
        for (int i = 1; i < early.Length; i++) Assert.InRange(early[i] - early[i - 1], 2, 5);
        // the best car at about the end of the campaign: every open level won once, with the daily gifts
        int best = Array.IndexOf(prices, prices.Max());
        Assert.InRange(winsOnly[best].win, (int)(OpenLevels * 0.8), (int)Math.Ceiling(OpenLevels * 1.25));
        // no gift hands out a car above the middle of the range
        var median = prices.Order().ElementAt(prices.Length / 2);
        foreach (var car in new[] { DailyRewardTable.Firstdynamicreward, DailyRewardTable.Seconndynamicreward, DailyRewardTable.Thirddynamicreward })
            Assert.True(prices[car] <= median, $"the gift of {VehicleCatalog.All[car].Name} ({prices[car]}) is above the middle of the prices ({median})");
    }

    static void Finish(GameHost game)
    {
        Place(FinishAt() - 10f, 50f);
        game.StepUntil(() => Toolbox.HUDListner.CompletePanel.activeSelf, 400, "the complete panel");
        game.CloseAd();
    }

    [Fact]
    public void Credits_at_the_top_of_the_range_stop_there_and_never_wrap()
    {
        var dir = GameHost.NewDataDir();
        using (var game = Play(0, dir))
        {
            var prefs = Toolbox.DB.prefs;
            prefs.GoldCoins = CurrencySystem.MaxBalance - 10;
            Finish(game);
            Assert.Equal(CurrencySystem.MaxBalance, prefs.GoldCoins);
            Assert.True(game.Click("Complete2xButton"));       // the reward once more, by video
            Assert.True(game.Click(Content.Scenes.AdPlaceholders.RewardClose));
            game.Step(2);
            Assert.Equal(CurrencySystem.MaxBalance, prefs.GoldCoins);
            Assert.Equal(CurrencySystem.MaxBalance, KeyValueStore.GetInt(CurrencySystem.GetTypeKeyPref(0)));
            game.QuitGame();
        }
        using (var game = MenuPath.BootToMenu(dir))
        {
            var prefs = Toolbox.DB.prefs;
            Assert.Equal(CurrencySystem.MaxBalance, prefs.GoldCoins);
            Assert.True(game.Click("DailyGiftButton"));
            Assert.True(game.Click("DailyRewardClaimButton"));     // the first day's 50 coins
            Assert.Equal(CurrencySystem.MaxBalance, prefs.GoldCoins);
            Assert.True(game.Click("DailyRewardCloseButton"));
            Assert.True(game.Click("MoreCoinsButton"));
            Assert.True(game.Click("FreeCoinsButton"));
            Assert.True(game.Click(Content.Scenes.AdPlaceholders.RewardClose));
            game.Step(2);
            Assert.Equal(CurrencySystem.MaxBalance, prefs.GoldCoins);
            // and taking coins never goes below nothing: a price larger than the balance takes none
            prefs.GoldCoins = 5;
            Assert.False(prefs.SpendCoins(6));
            Assert.True(prefs.SpendCoins(5));
            Assert.Equal(0, prefs.GoldCoins);
            Assert.Empty(game.UnexpectedErrors);
        }
    }

    [Fact]
    public void Buying_a_car_already_owned_changes_nothing()
    {
        using var game = MenuPath.BootToMenu();
        var prefs = Toolbox.DB.prefs;
        prefs.vehiclesUnlocked[1] = true;
        prefs.GoldCoins = 10_000;
        Assert.True(game.Click("PlayButton"));
        Assert.True(game.Click("LevelButton1"));
        Assert.True(game.Click("NextVehicleButton"));
        Assert.True(EngineHost.FindAny("VehiclePlayButton").activeSelf);
        Assert.False(EngineHost.FindAny("BuyVehicleButton").activeSelf);
        // the buy button is hidden for an owned car; its handler, reached anyway, sells nothing
        EngineHost.FindComponent<VehicleSelectionListner>().OnPress_UnlockVehicle();
        game.Step(2);
        Assert.Equal(10_000, prefs.GoldCoins);
        Assert.True(prefs.vehiclesUnlocked[1]);
        Assert.False(Toolbox.UIManager.LowCoinUnlockCar_Panel.activeSelf);
        Assert.False(EngineHost.FindAny("UnlockMessagePanel")?.activeInHierarchy ?? false);
        Assert.True(EngineHost.FindAny("VehiclePlayButton").activeSelf);
    }
}
