/*
 * Checks the saved player record, the coin store and the game manager's small helpers. The
 * progression tests mostly build a record in memory with chosen unlock flags, call its methods and
 * read the flags or the selected level back, with no game running. The tests that need resources,
 * events or the global Toolbox boot a game first. Levels and modes count from 0, and the record's
 * current mode decides which mode's data its methods work on.
 */
using Content.Data;
using Engine;
using Game.Common;
using Game.Modules;
using Game.Progress;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Game.Tests;

public class ProgressionTests
{
    /// <summary>
    /// Builds six modes with the same flags, of which mode 3 is locked. The flags are cloned per
    /// mode, so unlocking a level in one changes neither the other modes nor the test case's own
    /// array. The selected level is set only in the chosen mode.
    /// </summary>
    static Prefs_Data Record(bool[] unlocked, int selected = 0, int mode = 0)
    {
        var p = new Prefs_Data { lastSelectedGameMode = mode, gamedata = new GameData[6] };
        for (int m = 0; m < 6; m++)
            p.gamedata[m] = new GameData { levelUnlocked = (bool[])unlocked.Clone(), levelstar = new int[unlocked.Length], modeunlocked = m != 3 };
        p.gamedata[mode].lastselectedlevelofchapter = selected;
        return p;
    }

    /// <summary>
    /// The first levels are open and the rest locked: Open(5, 3) gives true, true, true, false,
    /// false.
    /// </summary>
    static bool[] Open(int total, int open) => Enumerable.Range(0, total).Select(i => i < open).ToArray();

    /// <summary>The completion rule applied by the level complete screen.</summary>
    static void Complete(Prefs_Data p)
    {
        // With 5 levels and 3 open, completing level 2 has s = 2 and u = 2, and 2 is below 4, so
        // level 3 opens. Completing level 1 returns early as a replay. Level 4 has no successor,
        // and the length check stops it.
        int s = p.Get_LastSelectedLevelOfCurrentGameMode(), u = p.Get_LastUnlockedLevelofCurrentGameMode();
        if (s < u) return;
        if (s < p.Get_LengthOfLevelsOfCurrentGameMode() - 1) p.Unlock_NextLevelOfCurrentGameMode();
    }

    /// <summary>
    /// The last unlocked level is the end of the open run that starts at level 0. A locked level 0
    /// therefore gives -1 even when later levels are open, and the next one to unlock is then -1 +
    /// 1 = 0.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        // flags, selected level, expected last unlocked before, expected flags after completing the selected level
        new object[] { Open(5, 3), 2, 2, Open(5, 4) },                        // the newest level opens the next
        new object[] { Open(5, 3), 1, 2, Open(5, 3) },                        // a replay opens nothing
        new object[] { Open(5, 5), 4, 4, Open(5, 5) },                        // the last level opens nothing
        new object[] { new[] { false, true, true }, 0, -1, new[] { true, true, true } }, // level 0 locked: it is the one unlocked
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Completing_a_level_unlocks_only_the_next_new_one(bool[] flags, int selected, int lastUnlocked, bool[] after)
    {
        var p = Record(flags, selected);
        // The record's method and the mode data's own method must agree on the answer.
        Assert.Equal(lastUnlocked, p.Get_LastUnlockedLevelofCurrentGameMode());
        Assert.Equal(lastUnlocked, p.gamedata[0].GetlastUnlockedLevel());
        if (lastUnlocked < 0) p.Unlock_NextLevelOfCurrentGameMode();
        else Complete(p);
        Assert.Equal(after, p.gamedata[0].levelUnlocked);
    }

    /// <summary>
    /// A stored 5 or 6 in a mode of 5 levels reads back as 4, the last valid index, so callers can
    /// index with the result.
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(6, 4)]
    [InlineData(2, 2)]
    public void The_selected_level_reads_back_inside_the_mode(int stored, int read)
        => Assert.Equal(read, Record(Open(5, 5), stored).Get_LastSelectedLevelOfCurrentGameMode());

    [Fact]
    public void Next_after_the_last_level_replays_it_and_a_chosen_level_is_always_the_one_played()
    {
        var p = Record(Open(5, 5), 4);
        // The argument is a step to move by, while the Set method further down takes the level
        // itself. From 4, one step on must still read 4, however often it is repeated.
        p.Change_LastSelectedLevelOfCurrentGameMode(1);   // Next on the last level
        Assert.Equal(4, p.Get_LastSelectedLevelOfCurrentGameMode());
        p.Change_LastSelectedLevelOfCurrentGameMode(1);   // and again
        Assert.Equal(4, p.Get_LastSelectedLevelOfCurrentGameMode());
        p.Set_LastSelectedLevelOfCurrentGameMode(1);      // the level selection still takes
        Assert.Equal(1, p.Get_LastSelectedLevelOfCurrentGameMode());
        p.gamedata[0].lastselectedlevelofchapter = 99;    // even after an out-of-range stored value
        p.Set_LastSelectedLevelOfCurrentGameMode(2);
        Assert.Equal(2, p.Get_LastSelectedLevelOfCurrentGameMode());
    }

    /// <summary>
    /// Mode 2 has a scene of its own, while modes 0 and 4 share one.
    /// </summary>
    [Theory]
    [InlineData(2, "HighwayRacer", 3)]
    [InlineData(4, "Gameplay", 2)]
    [InlineData(0, "Gameplay", 2)]
    public void Each_mode_records_its_gameplay_scene(int mode, string scene, int index)
    {
        var p = Record(Open(3, 1), 0, mode);
        // Asking for the index also writes the scene name into the record, so the name can be
        // checked only after this call.
        Assert.Equal(index, p.Get_LastSelectedGameModeSceneIndex());
        Assert.Equal(scene, p.lastSelectedscenename);
    }

    /// <summary>
    /// Neighbouring levels can share a name, as 3 and 4 do, and an index of -1 still gets a name
    /// instead of an exception. A new, empty record is enough because the name depends on the
    /// index.
    /// </summary>
    [Theory]
    [InlineData(0, "TRAINER EXPERT")]
    [InlineData(3, "SHARP & NARROW")]
    [InlineData(4, "SHARP & NARROW")]
    [InlineData(5, "JUMP & RIDE")]
    [InlineData(17, "ASPHALT TRACKS")]
    [InlineData(18, "RACING LEGENDS")]
    [InlineData(-1, "RACING LEGENDS")]
    public void Level_names(int index, string name) => Assert.Equal(name, new Prefs_Data().Get_CurGameLevelName(index));

    [Fact]
    public void Mode_names_and_unlocks()
    {
        var p = Record(Open(3, 1));
        // Numbers outside the six modes, here 6 and -1, fall back to the name of mode 0.
        Assert.Equal(new[] { "TrainerMode", "MasterMode", "EndlessMode", "MultiplayerMode", "HighwayMode", "FreeMode", "TrainerMode", "TrainerMode" },
            new[] { 0, 1, 2, 3, 4, 5, 6, -1 }.Select(p.Get_CurGameModeName));
        Assert.False(p.Get_ModeUnlockStatus(3));
        // Mode 7 lies past the six entries, and it reads as unlocked instead of failing on the
        // index.
        Assert.True(p.Get_ModeUnlockStatus(7));
        Assert.False(p.AreAllVehiclesUnlocked() && p.vehiclesUnlocked.Length > 0);
    }

    [Fact]
    public void Every_level_of_the_authored_record_has_its_data_record()
    {
        // Walks the authored record's own lengths, so a level added there without a matching data
        // record fails here. The game is booted first because the records come through Resources.
        using var game = GameHost.Boot();
        var p = AuthoredRecord.Create();
        for (int m = 0; m < p.gamedata.Length; m++)
            for (int l = 0; l < p.gamedata[m].levelUnlocked.Length; l++)
                Assert.NotNull(Resources.Load<LevelsData>(LevelsData.RecordPath(m, l)));
        // A level that does not exist gives null, not an exception.
        Assert.Null(Resources.Load<LevelsData>(LevelsData.RecordPath(0, 99)));
        Assert.Equal("ScriptableObj/LevelsData/LevelMode1/4", LevelsData.RecordPath(1, 4));
        Assert.Equal("Prefabs/Levels_Mode1/4", LevelsData.TemplatePath(1, 4));
    }
}

/// <summary>
/// Follows one balance through sets, a refused and an accepted withdrawal and a reward, and
/// compares the announcements with the whole list at the end.
/// </summary>
public class CoinTests
{
    [Fact]
    public void Coins_are_kept_in_the_store_and_every_change_is_announced()
    {
        using var game = GameHost.Boot();
        var seen = new List<(int type, int amount, int total)>();
        // Added before the first change, so the list holds the announcements in order from the
        // start.
        EventManager.Instance.AddListener<OnCurrencyChange>(e => seen.Add((e.type, e.amount, e.total)));
        var p = Toolbox.DB.prefs;

        Assert.Equal(0, CurrencySystem.GetCurrency(0));
        Assert.True(CurrencySystem.IsEnoughCurrency(0, 0));
        // The property writes through to the key-value store; the field of nearly the same name
        // stays 0 and does not hold the balance.
        p.GoldCoins = 250;
        Assert.Equal(250, KeyValueStore.GetInt("currency_type_0"));
        Assert.Equal(0, p.goldCoins);
        CurrencySystem.SetCurrency(0, 40);
        bool? result = null;
        // The callback runs before WithDraw returns, so the result can be read on the next line.
        // With 40 coins, taking 50 is refused and the balance stays.
        CurrencySystem.WithDraw(0, 50, ok => result = ok);
        Assert.False(result);
        Assert.Equal(40, p.GoldCoins);
        // 40 + 10 makes exactly 50, and a withdrawal of the whole balance is allowed, leaving 0.
        CurrencySystem.AddCurrency(0, 10);
        CurrencySystem.WithDraw(0, 50, ok => result = ok);
        Assert.True(result);
        Toolbox.GameManager.Freecoins_Onwatchvieo();
        Assert.Equal(100, p.GoldCoins);
        // Setting a balance is announced with amount 0 and the new total, a withdrawal with a
        // negative amount. The refused withdrawal has no entry.
        Assert.Equal(new[] { (0, 0, 250), (0, 0, 40), (0, 10, 50), (0, -50, 0), (0, 100, 100) }, seen);   // a credit is announced as the amount it added
    }
}

/// <summary>
/// Checks the manager's helpers by what they log or return, with the platform's network state
/// forced by an override.
/// </summary>
public class GameManagerTests
{
    [Fact]
    public void Diagnostic_lines_and_mode_names()
    {
        using var game = GameHost.Boot();
        var gm = Toolbox.GameManager;
        Toolbox.DB.prefs.userConsent = true;
        // Spaces in names become underscores in the logged line. The wording differs by event: a
        // completion ends in "Level_4", a start in "Lvl_0".
        gm.FBAnalytic_EventDesign("Main Menu Press Next");
        gm.FBAnalytic_EventLevel_Complete("Master Mode", 4);
        gm.FBAnalytic_EventLevel_Started("MasterMode", 0);
        gm.FBAnalytic_EventLevel_Fail("MasterMode", 2);
        gm.FBAnalytic_EventDesign(null); // a failure inside is logged, never thrown
        Assert.Contains("Analytic | Main_Menu_Press_Next", game.Lines);
        Assert.Contains("Analytic | Lvl_complete_Mode_Master_Mode_Level_4", game.Lines);
        Assert.Contains("Analytic | Level_started_Mode_MasterMode_Lvl_0", game.Lines);
        Assert.Contains("Analytic | Lvl_Fail_Mode_MasterMode_Level_2", game.Lines);
        Assert.Contains(game.Lines, l => l.StartsWith("Analytic | Error in Analytics: "));

        // The manager reads the current mode from the stored record, so each number is written
        // there first; 6 and -1 fall back to the first mode's name.
        foreach (var (mode, name) in new[] { (0, "TrainerMode"), (6, "TrainerMode"), (-1, "TrainerMode"), (5, "FreeMode") })
        {
            Toolbox.DB.prefs.lastSelectedGameMode = mode;
            Assert.Equal(name, gm.Get_CurGameModeName());
        }
        // Only the ending is checked: the link must carry the application's own identifier.
        Assert.EndsWith("?id=" + Platform.Identifier, gm.Get_RateUsLink());
        Platform.ReachabilityOverride = NetworkReachability.NotReachable;
        Assert.False(gm.IsNetworkAvailable());
        // A mobile data connection counts as being online, not only a local network.
        Platform.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.True(gm.NetworkAvailability());
    }
}
