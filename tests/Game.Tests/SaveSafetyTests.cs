/*
 * Drives the real game in process against a save store prepared in a temporary folder, and checks
 * what the game makes of it. A test seeds the store through KeyValueStore or with raw SQL, boots
 * GameHost on that folder, steps to the menu, and then compares three views: the live record in
 * Toolbox.DB.prefs, the text held under DB.PrefsKey, and the dialog shown to the player. Where
 * persistence matters, it ends that run and boots a second one on the same folder. KeyValueStore,
 * Toolbox and SaveRecovery are reached through static members, so seeding has to close the store
 * before a boot, and one run has to end before the next begins.
 */
using Content.Data;
using Engine;
using Game.Common;
using Game.Menus;
using Game.Modules;
using Game.Progress;
using Game.Shell;
using Microsoft.Data.Sqlite;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The game against damaged, foreign and unwritable saves: it always reaches the menu with a record
/// that is safe to index, keeps whatever it cannot read, and never writes over anything it could read.
/// </summary>
public sealed class SaveSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every row of a theory asks for its
    /// own folder and a damaged store cannot leak into the next case.
    /// </summary>
    readonly string dir = GameHost.NewDataDir();
    string StorePath => Path.Combine(dir, GameIdentity.StoreFileName);
    /// <summary>
    /// An IOException, such as a file still held open, must not turn a passed test into a failed
    /// one. UnauthorizedAccessException is not an IOException and would get through, so a test that
    /// takes permissions away has to give them back first.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>A player's record with real progress and a key a later version of the game added.</summary>
    static string ProgressText()
    {
        // Levels 0 to 2 are open and level 3 is closed. Later tests lean on that: index 2 shows
        // that the progress was read, and index 3 is the one they open to show that a change was
        // saved.
        var p = AuthoredRecord.Create();
        p.firstRun = false;
        p.gamedata[0].levelUnlocked = new[] { true, true, true, false, false };
        p.gamedata[0].levelstar = new[] { 3, 2, 0, 0, 0 };
        p.vehiclesUnlocked[2] = true;
        p.extraKeys = new() { ["futureFeature"] = "{\"a\":[1,2]}" };
        return PrefsJson.Write(p);
    }

    /// <summary>
    /// Closes the store even when the write throws. The game opens the same file at boot, and some
    /// tests read or alter its bytes directly, so the seeding handle must be gone by then.
    /// </summary>
    void SeedStore(Action write)
    {
        KeyValueStore.Open(StorePath);
        try { write(); }
        finally { KeyValueStore.Close(); }
    }

    /// <summary>
    /// Writes what a returning player has: a first-run marker of 1, a record and 500 coins. Passing
    /// null stores the good record from ProgressText; any other text is stored as it is, broken or
    /// not. The balances expected later (525, 510, 501) all start from this 500.
    /// </summary>
    void SeedProgress(string prefsText = null) => SeedStore(() =>
    {
        KeyValueStore.SetInt(DB.FirstRunKey, 1);
        KeyValueStore.SetString(DB.PrefsKey, prefsText ?? ProgressText());
        KeyValueStore.SetInt(CurrencySystem.GetTypeKeyPref(0), 500);
    });

    /// <summary>
    /// Reaches the file behind KeyValueStore's back, for rows and tables the store would not write
    /// itself. Pooling is off so that disposing the connection really closes the file instead of
    /// leaving a pooled handle on it. SQLite creates the file if it does not exist yet.
    /// </summary>
    void Sql(string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Makes an SQL text literal by doubling each single quote: it's becomes 'it''s'.
    /// </summary>
    static string Quote(string s) => "'" + s.Replace("'", "''") + "'";

    /// <summary>
    /// Call this straight after a boot, before looking at dialogs or clicking menu buttons. It
    /// answers the privacy question, waits for the menu, and closes the ad, in the order in which
    /// they appear.
    /// </summary>
    static void ToMenu(GameHost game)
    {
        // a store that cannot keep anything cannot keep the privacy answer either: the question comes again
        game.Step(2);
        // The question is absent when an earlier run has stored the answer, so a missing button is
        // not a failure here.
        if (GameHost.Find("PrivacyYesButton") != null) Assert.True(game.Click("PrivacyYesButton"));
        // Both conditions are needed: the menu scene can be the active one while the loader's
        // canvas still covers it. The wait gives up after 400 steps.
        game.StepUntil(() => Scenes.GetActiveScene().name == GameScenes.MainStunt && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf, 400, "the menu");
        if (GameHost.AdShowing) game.CloseAd();                   // the splash's ad stands over the menu and its dialogs (not after the privacy question)
    }

    /// <summary>Through the real screens to the level list: the menus index the record as they build it.</summary>
    static void OpenLevelSelection(GameHost game)
    {
        Assert.True(game.Click("PlayButton"));
        game.StepUntil(() => GameObject.Find("LevelSelectionScreen") != null, 120, "the level selection");
        // A bad index while the screen is built would show up as a logged exception, not
        // necessarily as a missing screen, so the error log is checked as well.
        Assert.DoesNotContain(game.Errors, e => e.Contains("Exception"));
    }

    static MessageListner Dialog() => Toolbox.GameManager.MessagePopup.GetComponent<MessageListner>();
    /// <summary>
    /// Visibility is tested along with the header because the text component can be read while the
    /// popup is hidden, and would then match a message that is no longer shown.
    /// </summary>
    static bool DialogShows(string header) => Dialog().gameObject.activeInHierarchy && Dialog().HeaderTxt.text == header;

    /// <summary>Every index the menus and levels use is inside its array, and the record can be written.</summary>
    static void AssertSafeToIndex(Prefs_Data p)
    {
        // The expected lengths come from a fresh starting record and not from constants, so the
        // check follows the game's content when modes, levels or vehicles are added.
        var a = AuthoredRecord.Create();
        Assert.Equal(a.gamedata.Length, p.gamedata.Length);
        Assert.InRange(p.lastSelectedGameMode, 0, p.gamedata.Length - 1);
        Assert.Equal(a.vehiclesUnlocked.Length, p.vehiclesUnlocked.Length);
        Assert.InRange(p.lastSelectedVehicle, 0, p.vehiclesUnlocked.Length - 1);
        for (int m = 0; m < a.gamedata.Length; m++)
        {
            var g = p.gamedata[m];
            Assert.NotNull(g);
            Assert.Equal(a.gamedata[m].levelUnlocked.Length, g.levelUnlocked.Length);
            // Stars and unlock flags are parallel arrays, indexed by the same level number, so a
            // difference in length would put one of them out of range.
            Assert.Equal(g.levelUnlocked.Length, g.levelstar.Length);
            Assert.InRange(g.lastselectedlevelofchapter, 0, g.levelUnlocked.Length - 1);
        }
        // A stored number such as 1e39 is valid JSON but too large for a float and can become
        // infinity, so range repair has to be visible here too.
        Assert.True(float.IsFinite(p.soundVolume) && float.IsFinite(p.musicVolume));
        Assert.True(Enum.IsDefined(p.SelectedControltype));
        // Reading the written text back proves that the repaired record will not itself be
        // rejected by the next run.
        Assert.True(PrefsJson.TryRead(PrefsJson.Write(p), out _, out _));
    }

    // ---- damaged files ----

    public enum Outcome { SetAside, KeptInPlace }

    /// <summary>
    /// SetAside means the game moves the file to a name with ".unreadable-" in it and starts a new
    /// store; KeptInPlace means it opens the file as it stands. Zero bytes belongs to the second
    /// group because SQLite treats an empty file as an empty database.
    /// </summary>
    public static IEnumerable<object[]> DamagedFiles() => new[]
    {
        new object[] { "zero bytes", Outcome.KeptInPlace },
        new object[] { "random bytes", Outcome.SetAside },
        new object[] { "truncated", Outcome.SetAside },
        new object[] { "header byte flipped", Outcome.SetAside },
        new object[] { "table page flipped", Outcome.SetAside },
        new object[] { "foreign kv layout", Outcome.SetAside },
        new object[] { "foreign table beside", Outcome.KeptInPlace },
        new object[] { "rows of the wrong type", Outcome.KeptInPlace },
    };

    /// <summary>
    /// Builds the named damage at StorePath and returns the resulting bytes, which the test later
    /// compares with the file that was set aside.
    /// </summary>
    byte[] Damage(string kind)
    {
        switch (kind)
        {
            case "zero bytes": File.WriteAllBytes(StorePath, Array.Empty<byte>()); break;
            case "random bytes":
                var junk = new byte[8192];
                // The fixed seed gives the same junk in every run, so a failure can be repeated.
                new Random(7).NextBytes(junk);
                File.WriteAllBytes(StorePath, junk);
                break;
            case "truncated":
                SeedProgress();
                // Keeps only the first 4096 bytes of a good file, so the start of the database is
                // intact but the rest of what it describes is gone.
                File.WriteAllBytes(StorePath, File.ReadAllBytes(StorePath)[..4096]);
                break;
            case "header byte flipped":
            case "table page flipped":
                SeedProgress();
                var bytes = File.ReadAllBytes(StorePath);
                // Offset 3 lies inside the text that opens every SQLite file, so the file stops
                // being recognised as a database. Offset 4096 lies beyond the header, so that
                // damage is only met when the content is read. XOR with 0xFF inverts all eight
                // bits, so the byte is certain to change.
                bytes[kind == "header byte flipped" ? 3 : 4096] ^= 0xFF;
                File.WriteAllBytes(StorePath, bytes);
                break;
            // A table with the store's own table name but other columns: the file is a sound
            // database, yet the store cannot use it and must not alter it.
            case "foreign kv layout": Sql("CREATE TABLE kv (a INTEGER, b TEXT); INSERT INTO kv VALUES (1, 'theirs');"); break;
            case "foreign table beside":
                SeedProgress();
                Sql("CREATE TABLE settings (name TEXT, value TEXT); INSERT INTO settings VALUES ('theme', 'dark');");
                break;
            case "rows of the wrong type":
                // A table without the store's constraints, holding rows the store never writes.
                Sql("CREATE TABLE kv (key TEXT, kind INTEGER, ival INTEGER, fval REAL, sval TEXT);" +
                    "INSERT INTO kv VALUES (NULL, 0, 1, NULL, NULL);" +
                    "INSERT INTO kv VALUES ('nokind', NULL, 1, NULL, NULL);" +
                    "INSERT INTO kv VALUES ('currency_type_0', 0, 'lots', NULL, NULL);" +
                    "INSERT INTO kv VALUES (X'00FF', 2, NULL, NULL, 'blob key');" +
                    "INSERT INTO kv VALUES ('FirstRun67', 2, NULL, NULL, 'yes');" +
                    $"INSERT INTO kv VALUES ('Prefs', 2, NULL, NULL, {Quote(ProgressText())});");
                break;
            // A misspelt or newly added kind fails loudly here instead of testing an undamaged
            // file.
            default: throw new ArgumentException(kind);
        }
        return File.ReadAllBytes(StorePath);
    }

    /// <summary>
    /// Follows one damaged file through two runs. The first run must reach the menu, either
    /// preserving the file under a new name and saying so or using it in place without a message;
    /// the second must start with no notice at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_store_file_never_stops_the_game_and_is_never_written_over(string kind, Outcome expected)
    {
        // The bytes are captured before the boot, since a file kept in place may be written to by
        // the game afterwards.
        var damaged = Damage(kind);
        bool readableProgress = kind is "foreign table beside" or "rows of the wrong type";

        var game = GameHost.Boot(dir);
        ToMenu(game);
        AssertSafeToIndex(Toolbox.DB.prefs);
        // SQLite can leave a rollback journal beside a database under the same name plus
        // "-journal". Such a companion is not a second backup, so it is left out of the count.
        var kept = Directory.GetFiles(dir, GameIdentity.StoreFileName + ".unreadable-*").Where(f => !f.EndsWith("-journal")).ToArray();
        Assert.Equal(expected == Outcome.SetAside ? 1 : 0, kept.Length);

        if (kept.Length == 1)
        {
            // The copy has to match byte for byte, so that whatever could still be recovered from
            // it is there, and the dialog has to name it so that the player can find it.
            Assert.Equal(damaged, File.ReadAllBytes(kept[0]));
            Assert.True(DialogShows("SAVED DATA"));
            Assert.Contains(Path.GetFileName(kept[0]), Dialog().messageTxt.text);
            Assert.True(game.Click("OkayButton"));
        }
        else
        {
            Assert.False(Toolbox.GameManager.MessagePopup.activeSelf);
        }
        if (readableProgress)
        {
            Assert.Equal(new[] { true, true, true, false, false }, Toolbox.DB.prefs.gamedata[0].levelUnlocked);
            Assert.Contains("\"futureFeature\":{\"a\":[1,2]}", KeyValueStore.GetString(DB.PrefsKey));
            // Only the coin row differs between the two readable cases. The foreign table leaves
            // the seeded 500 alone, while the wrongly typed row holds the text 'lots', which
            // cannot be a balance and counts as 0.
            Assert.Equal(kind == "foreign table beside" ? 500 : 0, CurrencySystem.GetCurrency(0));
        }
        OpenLevelSelection(game);
        game.QuitGame();

        // Told once: the next run starts quietly, and whatever else was in the file is still there.
        using var again = GameHost.Boot(dir);
        ToMenu(again);
        Assert.False(Toolbox.GameManager.MessagePopup.activeSelf);
        Assert.False(SaveRecovery.HasNotice);
        if (readableProgress) Assert.True(Toolbox.DB.prefs.gamedata[0].levelUnlocked[2]);
        if (kind == "foreign table beside")
        {
            // The store is closed under the running game so that the file can be opened directly,
            // to read a table KeyValueStore has no access to.
            KeyValueStore.Close();
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM settings WHERE name = 'theme';";
            Assert.Equal("dark", cmd.ExecuteScalar());
        }
    }

    // ---- damaged records inside a good file ----

    public static IEnumerable<object[]> DamagedRecords() => new[]
    {
        // what is wrong, the stored text (with "%" for the rest of a good record)
        new object[] { "wrong types", "{\"gameAudio\":false,\"goldCoins\":\"many\",\"gamedata\":5,\"soundVolume\":\"loud\",\"lastSelectedVehicle\":null,\"vehiclesUnlocked\":{\"a\":1},\"dailyRewardTime\":7}" },
        new object[] { "numbers out of range", "{\"gameAudio\":false,\"lastSelectedGameMode\":99,\"lastSelectedVehicle\":-4,\"musicVolume\":1e39,\"soundVolume\":-3,\"goldCoins\":99999999999,\"SelectedControltype\":7,\"dailyRewardDay\":1.5}" },
        new object[] { "null and short arrays", "{\"gameAudio\":false,\"gamedata\":[{\"levelUnlocked\":[true,true],\"levelstar\":[9,\"x\"],\"lastselectedlevelofchapter\":1e30},null],\"vehiclesUnlocked\":[true]}" },
        new object[] { "too many levels", "{\"gameAudio\":false,\"gamedata\":[{\"levelUnlocked\":[true,true,true,true,true,true,true,true,true],\"levelstar\":[],\"lastselectedlevelofchapter\":8}]}" },
        new object[] { "too many modes and vehicles", TooManyModesAndVehicles() },
        new object[] { "half characters", "{\"gameAudio\":false,\"lastSelectedscenename\":\"\\ud800\",\"\\udc00key\":1,\"gamedata\":[{\"Name\":\"x\\udbff\",\"levelUnlocked\":[true]}],\"later\":\"\\ud800\"}" },
    };

    /// <summary>Every array longer than the game's content, and each selection on an entry past it.</summary>
    static string TooManyModesAndVehicles()
    {
        // The authored modes stay in front and 40 extra ones follow, with the last one selected;
        // likewise vehicle 299 of 300 is selected. Cutting the arrays without also moving the
        // selections would therefore leave both selections out of range.
        var p = AuthoredRecord.Create();
        p.gameAudio = false;
        p.gamedata = p.gamedata.Concat(Enumerable.Range(0, 40).Select(n => new GameData { Name = "extra" + n, levelUnlocked = new[] { true }, levelstar = new[] { 3 }, modeunlocked = true })).ToArray();
        p.lastSelectedGameMode = p.gamedata.Length - 1;
        p.vehiclesUnlocked = Enumerable.Repeat(true, 300).ToArray();
        p.lastSelectedVehicle = 299;
        return PrefsJson.Write(p);
    }

    /// <summary>
    /// Each row sets gameAudio to false beside its damage, which serves as the witness that one bad
    /// field does not cost the player the good ones. The repair has to appear in memory, in the log
    /// and in the stored text, without the set-aside notice.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_is_repaired_kept_and_safe_to_index(string what, string text)
    {
        // The description only labels the case in the test list; the discard marks the parameter
        // as used.
        _ = what;
        SeedProgress(text);
        using var game = GameHost.Boot(dir);
        ToMenu(game);
        var p = Toolbox.DB.prefs;
        AssertSafeToIndex(p);
        Assert.False(p.gameAudio);                                   // what was good is kept
        Assert.Equal(500, CurrencySystem.GetCurrency(0));
        Assert.True(p.gamedata[0].levelUnlocked[0]);
        Assert.False(SaveRecovery.HasNotice);                        // nothing was set aside
        Assert.Contains(game.Lines, l => l.Contains("Saved player record:"));
        Assert.Equal(PrefsJson.Write(p), KeyValueStore.GetString(DB.PrefsKey)); // the repair is written back

        // The game can be played on it: the level list opens.
        OpenLevelSelection(game);
        // Uses the repaired record the way play does: the level reported as last unlocked is
        // selected, and the selection read back must be an unlocked level.
        p.Set_LastSelectedLevelOfCurrentGameMode(p.Get_LastUnlockedLevelofCurrentGameMode());
        Assert.True(p.Get_LevelUnlockStatusOfCurrentGameMode(p.Get_LastSelectedLevelOfCurrentGameMode()));
    }

    /// <summary>
    /// Shows the filling rule with numbers: stars [3] become [3,0,0,0,0], and two unlock flags
    /// become five. Existing entries keep their places and the missing tail comes from the starting
    /// record. The record is checked right after the boot, so the repair must not depend on
    /// reaching the menu.
    /// </summary>
    [Fact]
    public void Short_arrays_are_extended_from_the_starting_record_and_keep_their_entries()
    {
        SeedProgress("{\"gamedata\":[{\"Name\":\"Mine\",\"levelUnlocked\":[true,true],\"levelstar\":[3],\"lastselectedlevelofchapter\":1,\"modeunlocked\":true,\"x\":1}],\"vehiclesUnlocked\":[true,false,true]}");
        using var game = GameHost.Boot(dir);
        var p = Toolbox.DB.prefs;
        var a = AuthoredRecord.Create();
        Assert.Equal("Mine", p.gamedata[0].Name);
        Assert.Equal(new[] { true, true, false, false, false }, p.gamedata[0].levelUnlocked);
        Assert.Equal(new[] { 3, 0, 0, 0, 0 }, p.gamedata[0].levelstar);
        Assert.Equal(1, p.gamedata[0].lastselectedlevelofchapter);
        // Wrapping the remaining modes in otherwise equal records lets the writer's text compare
        // them field by field. They were missing from the stored text entirely and must equal the
        // starting ones.
        Assert.Equal(PrefsJson.Write(new Prefs_Data { gamedata = a.gamedata[1..] }), PrefsJson.Write(new Prefs_Data { gamedata = p.gamedata[1..] }));
        Assert.Equal(new[] { true, false, true, false, false, false, false, false }, p.vehiclesUnlocked);
        Assert.Contains("\"x\":1", KeyValueStore.GetString(DB.PrefsKey));
    }

    /// <summary>
    /// Takes an oversized record past the menu into a level, because a selection that looks valid
    /// in the menu must also yield a vehicle that drives. With the eight vehicles of the starting
    /// record, the stored selection 999 becomes 7.
    /// </summary>
    [Fact]
    public void A_record_with_a_thousand_vehicles_and_the_last_selected_is_cut_to_the_game_and_the_level_gets_a_car()
    {
        var hostile = AuthoredRecord.Create();
        hostile.firstRun = false;
        int cars = hostile.vehiclesUnlocked.Length;
        hostile.vehiclesUnlocked = Enumerable.Repeat(true, 1000).ToArray();
        hostile.lastSelectedVehicle = 999;
        SeedProgress(PrefsJson.Write(hostile));

        using var game = GameHost.Boot(dir);
        MenuPath.ReachMenu(game);
        Assert.Contains(game.Lines, l => l.Contains("Saved player record: vehiclesUnlocked has 1000 entries"));
        var p = Toolbox.DB.prefs;
        Assert.Equal(cars, p.vehiclesUnlocked.Length);
        Assert.Equal(cars - 1, p.lastSelectedVehicle);                // the nearest car the game has
        Assert.Equal(PrefsJson.Write(p), KeyValueStore.GetString(DB.PrefsKey));

        MenuPath.PlayFromMenu(game);
        // Waits for the controller, its car and the end of the loading canvas together; taking the
        // start position earlier could measure a car that is not yet in play.
        game.StepUntil(() => Toolbox.GameplayController.IsAlive() && Toolbox.GameplayController.selectedVehicleController.IsAlive()
            && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf, 900, "the car on the track");
        Assert.InRange(p.lastSelectedVehicle, 0, cars - 1);
        var car = Toolbox.GameplayController.selectedVehicleController;
        var start = car.transform.position;
        game.StepSeconds(3f);
        Assert.True(car.IsAlive() && Toolbox.GameplayController.IsAlive());
        Assert.NotEqual(start, car.transform.position);              // the run goes on: the car moves
        Assert.DoesNotContain(game.Errors, e => e.Contains("vehicle template") || e.Contains("Exception"));
    }

    // ---- the coin balance ----

    public static IEnumerable<object[]> StoredBalances() => new[]
    {
        // the row as the file holds it (kind 0 whole number, 1 number, 2 text), the balance used, what the warning names
        new object[] { "kind = 0, ival = -500", 0, "-500" },
        new object[] { "kind = 0, ival = 9223372036854775807", int.MaxValue, "9223372036854775807" },
        new object[] { "kind = 0, ival = 2147483648", int.MaxValue, "2147483648" },
        new object[] { "kind = 2, ival = NULL, sval = 'lots'", 0, "the text \"lots\"" },
        new object[] { "kind = 1, ival = NULL, fval = 250.75", 250, "250.75" },
        new object[] { "kind = 0, ival = 1234", 1234, null },
    };

    /// <summary>
    /// The row text is the SET part of an UPDATE on the seeded coin row, so each case replaces the
    /// 500 with a raw value. The warning must quote the stored value and the one used instead; a
    /// null name means the value was good and nothing may be logged. For example, 250.75 is used as
    /// 250, and 2147483648, one above int.MaxValue, as int.MaxValue.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredBalances))]
    public void A_stored_coin_balance_is_checked_when_it_loads_and_coins_added_stop_at_the_top(string row, int used, string named)
    {
        SeedProgress();
        Sql($"UPDATE kv SET {row} WHERE key = {Quote(CurrencySystem.GetTypeKeyPref(0))};");
        using var game = GameHost.Boot(dir);
        var warning = game.Lines.Where(l => l.Contains("stored balance of currency 0")).ToList();
        if (named == null) Assert.Empty(warning);
        else Assert.Contains($"is {named}, not a whole number in 0..{int.MaxValue}; {used} is used", Assert.Single(warning));
        ToMenu(game);
        var p = Toolbox.DB.prefs;
        Assert.Equal(used, p.GoldCoins);
        // The default of -1 cannot equal an expected balance, so a missing row would fail the test
        // instead of passing as zero.
        Assert.Equal(used, KeyValueStore.GetInt(CurrencySystem.GetTypeKeyPref(0), -1));   // written back as a balance

        // a reward on top of a full purse stops at the top instead of wrapping to a debt
        p.GoldCoins += 100;
        // The sum is made in long because int.MaxValue + 100 would overflow in the expectation
        // itself. From 1234 the result is 1334; from int.MaxValue it stays there.
        Assert.Equal((int)Math.Min((long)used + 100, int.MaxValue), p.GoldCoins);
        CurrencySystem.AddCurrency(0, int.MaxValue);
        Assert.Equal(int.MaxValue, p.GoldCoins);
        p.GoldCoins -= int.MaxValue;
        p.GoldCoins -= 5;                                           // spending past nothing leaves nothing
        Assert.Equal(0, p.GoldCoins);
        Assert.DoesNotContain(game.Errors, e => e.Contains("Exception"));
    }

    // ---- first run ----

    public static IEnumerable<object[]> Markers() => new[]
    {
        new object[] { "missing" }, new object[] { "zero" }, new object[] { "text" }, new object[] { "float" },
    };

    /// <summary>
    /// The record alone decides whether this is a returning player. The marker is left out, set to
    /// 0, or stored as text or float, and the record must stay the same character for character
    /// through two boots.
    /// </summary>
    [Theory]
    [MemberData(nameof(Markers))]
    public void A_good_record_is_never_replaced_by_the_starting_one_whatever_the_first_run_marker(string marker)
    {
        var text = ProgressText();
        SeedStore(() =>
        {
            // Writes the record without SeedProgress, which would also store a proper marker. The
            // "missing" case matches none of the conditions below, so no marker is written.
            KeyValueStore.SetString(DB.PrefsKey, text);
            if (marker == "zero") KeyValueStore.SetInt(DB.FirstRunKey, 0);
            if (marker == "text") KeyValueStore.SetString(DB.FirstRunKey, "1");
            if (marker == "float") KeyValueStore.SetFloat(DB.FirstRunKey, 1f);
        });
        var game = GameHost.Boot(dir);
        Assert.Equal(text, KeyValueStore.GetString(DB.PrefsKey));
        Assert.True(Toolbox.DB.prefs.gamedata[0].levelUnlocked[2]);
        game.QuitGame();
        using var again = GameHost.Boot(dir);
        Assert.Equal(text, KeyValueStore.GetString(DB.PrefsKey));
    }

    // ---- writes that fail ----

    public static IEnumerable<object[]> WriteFailures() => new[]
    {
        new object[] { 13, "disk is full" },
        new object[] { 8, "no permission" },
    };

    /// <summary>
    /// The codes are SQLite's own results, 13 for a full disk and 8 for a read-only database, and
    /// each must lead to its own wording in the dialog. The test then lets writing succeed again
    /// and checks that the changes made meanwhile reach the next run.
    /// </summary>
    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void When_the_store_cannot_write_the_player_is_told_once_and_nothing_is_lost(int sqliteCode, string reason)
    {
        SeedProgress();
        var game = GameHost.Boot(dir);
        ToMenu(game);
        // Taken before writes begin to fail, as the reference for what the store must go on
        // returning while they do.
        var stored = KeyValueStore.GetString(DB.PrefsKey);
        KeyValueStore.SimulateWriteFailure(sqliteCode);

        var p = Toolbox.DB.prefs;
        p.GoldCoins += 25;                          // a coin change: refused by the disk, kept for the session
        Assert.Equal(525, p.GoldCoins);
        // The live balance and the stored one now differ on purpose: the player keeps 525 for the
        // session, while the store still reports the 500 it really holds.
        Assert.Equal(500, KeyValueStore.GetInt(CurrencySystem.GetTypeKeyPref(0)));
        Assert.True(DialogShows(DB.CannotSaveTitle));
        Assert.Contains(reason, Dialog().messageTxt.text);
        Assert.True(game.Click("OkayButton"));

        p.Set_LastSelectedLevelOfCurrentGameMode(2);  // more changes: still refused, not told again
        p.gamedata[0].levelUnlocked[3] = true;
        game.Step(5);
        Assert.False(Toolbox.GameManager.MessagePopup.activeSelf);
        Assert.False(Toolbox.DB.Save_Json_Prefs());
        Assert.Equal(stored, KeyValueStore.GetString(DB.PrefsKey));   // memory holds what the file holds
        Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));

        // Zero ends the simulated failure. One successful save must then carry the level, the
        // selection and also the coins, which are kept under their own key outside the record.
        KeyValueStore.SimulateWriteFailure(0);        // the disk recovers: the next save point writes everything
        Assert.True(Toolbox.DB.Save_Json_Prefs());
        game.QuitGame();

        using var again = GameHost.Boot(dir);
        Assert.Equal(525, CurrencySystem.GetCurrency(0));
        Assert.True(Toolbox.DB.prefs.gamedata[0].levelUnlocked[3]);
        Assert.Equal(2, Toolbox.DB.prefs.gamedata[0].lastselectedlevelofchapter);
    }

    /// <summary>
    /// Here writing fails during the first run itself, so neither a repair nor a backup can be
    /// stored. The game must hold back from replacing a record it could not preserve, whether that
    /// record is readable or not.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_store_that_refuses_every_write_from_the_start_loses_nothing(bool readableRecord)
    {
        // The unreadable text breaks off in the middle of "true", so it is not valid JSON and no
        // field can be taken from it.
        var text = readableRecord ? ProgressText() : "{\"gameAudio\":tru";
        SeedProgress(text);
        var game = GameHost.Boot(dir, () => KeyValueStore.SimulateWriteFailure(13));
        ToMenu(game);
        AssertSafeToIndex(Toolbox.DB.prefs);
        Toolbox.DB.prefs.gamedata[0].levelUnlocked[4] = true;  // a change the disk refuses
        game.Step(2);
        Assert.True(DialogShows(DB.CannotSaveTitle));
        Assert.Contains("disk is full", Dialog().messageTxt.text);
        game.QuitGame();
        Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));

        // The disk has room again: the record is as it was (an unreadable one is backed up only now, and the player told).
        using var again = GameHost.Boot(dir);
        // Equality with the original text also shows that level 4, opened while the disk refused
        // writes, did not reach the store by some other way.
        if (readableRecord) Assert.Equal(text, PrefsJson.Write(Toolbox.DB.prefs));
        else
        {
            // The notice quotes the backup's key, so splitting at double quotes puts that key at
            // index 1. The unreadable text must be stored under it unchanged.
            var key = SaveRecovery.Notice.Split('"')[1];
            Assert.Equal(text, KeyValueStore.GetString(key));
        }
        Assert.Equal(500, CurrencySystem.GetCurrency(0));
    }

    /// <summary>
    /// A directory stands where the store file should be, so opening fails although no save is
    /// damaged. The game must play on without a store and report that it cannot save, not treat the
    /// path as an unreadable file.
    /// </summary>
    [Fact]
    public void A_store_that_cannot_be_opened_is_left_alone_and_the_player_is_told()
    {
        Directory.CreateDirectory(StorePath);                  // not a damaged file: nothing to set aside
        File.WriteAllText(Path.Combine(StorePath, "theirs"), "keep");
        using var game = GameHost.Boot(dir);
        ToMenu(game);
        AssertSafeToIndex(Toolbox.DB.prefs);
        Assert.True(DialogShows(DB.CannotSaveTitle));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(StorePath, "theirs")));
        // Lists directories as well as files, because setting this path aside would have produced
        // a renamed directory that GetFiles does not return.
        Assert.Empty(Directory.GetFileSystemEntries(dir, "*.unreadable-*"));
    }

    /// <summary>
    /// Changes a level, coins, a setting and a vehicle, then allows a single frame. Only that frame
    /// can have saved them, since the run is disposed without QuitGame; seeing all four in the next
    /// run shows that saving does not wait for quitting.
    /// </summary>
    [Fact]
    public void Progress_is_on_disk_as_soon_as_it_is_made_not_only_at_quit()
    {
        SeedProgress();
        var game = GameHost.Boot(dir);
        ToMenu(game);
        var p = Toolbox.DB.prefs;
        p.Unlock_NextLevelOfCurrentGameMode();                 // a level completed: level 4 opens
        p.GoldCoins += 10;
        p.gameSound = false;                                   // a setting, changed by a menu
        p.vehiclesUnlocked[5] = true;                          // a vehicle bought
        game.Step(1);
        game.Dispose();                                        // the process ends without quitting

        using var again = GameHost.Boot(dir);
        var q = Toolbox.DB.prefs;
        Assert.True(q.gamedata[0].levelUnlocked[3]);
        Assert.Equal(510, q.GoldCoins);
        Assert.False(q.gameSound);
        Assert.True(q.vehiclesUnlocked[5]);
    }

    /// <summary>
    /// Checks two demands that pull against each other: the per-frame look for changes must stay
    /// cheap with a huge unknown value in the record, yet it must notice each kind of change,
    /// namely a plain field, a text, an array element and a replaced dictionary.
    /// </summary>
    [Fact]
    public void A_huge_unknown_key_is_not_written_out_by_every_frame_and_every_change_still_reaches_the_disk()
    {
        var record = AuthoredRecord.Create();
        record.firstRun = false;
        var huge = "\"" + new string('x', 50 << 20) + "\"";          // 50 MB a later version of the game wrote
        record.extraKeys = new() { ["fromALaterVersion"] = huge };
        SeedProgress(PrefsJson.Write(record));
        using var game = GameHost.Boot(dir);
        game.Step(3);
        var db = Toolbox.DB;
        // The lower bound of 1 shows that the check did run; the upper one, 16384 bytes, is far
        // below the 52,428,800 characters of the unknown value.
        Assert.InRange(db.ChangeCheckBytes, 1, 16 * 1024);            // the frame's check left the 50 MB out

        static string Stored() => KeyValueStore.GetString(DB.PrefsKey);
        var p = db.prefs;
        p.gameSound = false;                                          // a setting
        game.Step(1);
        Assert.Contains("\"gameSound\":false", Stored());
        p.dailyRewardTime = "2026-01-02 10:00";                        // a text, given anew
        game.Step(1);
        Assert.Contains("\"dailyRewardTime\":\"2026-01-02 10:00\"", Stored());
        p.gamedata[1].Name = "Mine";                                  // a text inside a mode
        // The array object stays the same and only an element changes, so a check that compared
        // references alone would miss it.
        p.gamedata[1].levelstar[0] = 2;                               // an array changed in place
        game.Step(1);
        Assert.Contains("{\"Name\":\"Mine\",\"levelUnlocked\"", Stored());
        // If the stored text cannot be read, -1 is compared instead, which fails the test with a
        // plain mismatch.
        Assert.Equal(2, PrefsJson.TryRead(Stored(), out var back, out _) ? back.gamedata[1].levelstar[0] : -1);
        // Builds a new dictionary from the old one and adds to it, so the huge entry must be
        // written again along with the small one. The next check expects the added key at the very
        // end of the record.
        p.extraKeys = new(p.extraKeys) { ["added"] = "1" };           // the unknown keys replaced
        game.Step(1);
        Assert.EndsWith(",\"added\":1}", Stored());
        Assert.Contains("\"fromALaterVersion\":" + huge, Stored());
        Assert.InRange(db.ChangeCheckBytes, 1, 16 * 1024);
    }

    // ---- saves the game may only read ----

    public static IEnumerable<object[]> ReadOnlySaves() => new[]
    {
        new object[] { "a read-only folder, with a read-only lock file from an earlier run" },
        new object[] { "a read-only folder without a lock file" },        // the lock is kept in the runtime folder
        new object[] { "a read-only save file in a writable folder" },
    };

    /// <summary>
    /// The player's own saves, in a folder or a file the game may only read: the game starts and plays on
    /// them, tells the player once that nothing can be saved, changes no file there, and a second copy on
    /// the same folder is still refused. As root (who may write anywhere) the program runs as nobody.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadOnlySaves))]
    public void Saves_the_game_may_only_read_are_played_on_the_player_is_told_once_and_they_are_left_alone(string what)
    {
        // Unix permission bits do not exist on Windows, where setting them throws, so the test
        // ends there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        bool folder = what.Contains("read-only folder");
        SeedProgress();
        // The privacy answer is stored beforehand because it could not be saved once the folder is
        // read-only, and the question would then stand in the way of the menu.
        SeedStore(() => KeyValueStore.SetInt(PrivacyPolicyListner.AnsweredKey, 1));   // a returning player
        var lockFile = Path.Combine(dir, DataFolderLock.FileName);
        if (what.Contains("lock file from")) File.WriteAllBytes(lockFile, Array.Empty<byte>());
        OrdinaryUser.AssertReachable(dir);
        OrdinaryUser.GiveAway(dir);
        // A folder needs the execute bits to be entered, so it gets read and execute (octal 555),
        // while a file gets read only (444). Without execute, the game could not reach the save at
        // all, which would be another case than the one meant here.
        const UnixFileMode readable = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        const UnixFileMode enterable = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        if (File.Exists(lockFile)) File.SetUnixFileMode(lockFile, readable);
        if (folder) File.SetUnixFileMode(dir, readable | enterable);
        else File.SetUnixFileMode(StorePath, readable);
        var before = Files();
        try
        {
            using var player = new OrdinaryUser.Session();
            // Root is not held back by permission bits, so playing in this process would not meet
            // the refusal. The game is then started as a separate program under the ordinary user.
            if (OrdinaryUser.RunningAsRoot) PlayInTheProgram(player);
            else PlayInThisProcess(player);
        }
        finally
        {
            // Runs even after a failed check, because the folder could not be deleted at the end
            // of the test while it was still read-only.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (File.Exists(StorePath)) File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        var after = Files();
        // Comparing the names first catches a file that was added or removed, such as a journal or
        // a new lock; the loop below then compares the contents.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.SequenceEqual(after[name]), $"{name} was changed");

        // everything in a read-only folder; the save file itself beside a writable folder's lock and log
        Dictionary<string, byte[]> Files() => (folder ? Directory.GetFiles(dir) : new[] { StorePath })
            .ToDictionary(Path.GetFileName, File.ReadAllBytes);
    }

    /// <summary>
    /// Picks the log lines that record this one message, so that a test can count how often the
    /// player was told even after the dialog has closed.
    /// </summary>
    static string[] ToldLines(IEnumerable<string> lines) => lines.Where(l => l.Contains($"Told the player ({DB.CannotSaveTitle})")).ToArray();

    /// <summary>
    /// Has the game's objects at hand, so it can check the record, the dialog and the session's
    /// changes directly. The second copy is started while this game is still running, because the
    /// refusal it expects comes from the folder being in use.
    /// </summary>
    void PlayInThisProcess(OrdinaryUser.Session player)
    {
        using var game = GameHost.Boot(dir);
        ToMenu(game);
        var p = Toolbox.DB.prefs;
        Assert.True(p.gamedata[0].levelUnlocked[2]);                       // progress is read
        Assert.Equal(500, p.GoldCoins);
        Assert.True(DialogShows(DB.CannotSaveTitle));                      // told on the menu, before any save failed
        Assert.Contains("no permission", Dialog().messageTxt.text);
        Assert.True(game.Click("OkayButton"));
        p.GoldCoins += 1;                                                  // play: the changes are kept for the session
        p.gamedata[0].levelUnlocked[3] = true;
        game.Step(5);
        OpenLevelSelection(game);
        Assert.Equal(501, p.GoldCoins);
        Assert.False(Toolbox.GameManager.MessagePopup.activeSelf);         // told once
        Assert.Single(ToldLines(game.Lines));

        using var second = player.Start("--headless", "--frames", "5", "--data-dir", dir);
        // Exit code 2 together with the message tells a refusal from a crash or from a normal run
        // of five frames, and shows that the folder's lock works even though nothing can be
        // written there.
        Assert.Equal(2, second.Exit());
        Assert.Contains("already running", second.Output);
        game.QuitGame();
    }

    /// <summary>
    /// Only the program's output and exit code can be seen from here, so the checks of the
    /// in-process variant are made on log lines. The first copy must have told the player before
    /// the second starts, which shows that it is up and using the folder.
    /// </summary>
    void PlayInTheProgram(OrdinaryUser.Session player)
    {
        using var first = player.Start("--headless", "--data-dir", dir);  // runs until it is asked to quit
        first.WaitFor("Told the player");
        using (var second = player.Start("--headless", "--frames", "5", "--data-dir", dir))
        {
            Assert.Equal(2, second.Exit());
            Assert.Contains("already running", second.Output);
        }
        first.WaitFor("Told the player");                                   // still running, told no more
        Assert.Equal(0, first.Quit());
        var lines = first.Output.Split('\n');
        Assert.Contains("no permission", Assert.Single(ToldLines(lines)));
        Assert.Contains(lines, l => l.Contains("Quitting"));
        // A line about repairs or an unreadable record would mean that the good save was misread
        // because of its permissions.
        Assert.DoesNotContain(lines, l => l.Contains("Saved player record") || l.Contains("could not be read") || l.Contains("Exception"));
    }

    // ---- a saved record reads back as itself ----

    [Fact]
    public void A_saved_record_loads_back_the_same_unknown_keys_included()
    {
        // The seed is fixed so that a failing record comes up again in the next run.
        var rng = new Random(20261223);
        var template = AuthoredRecord.Create();
        for (int n = 0; n < 200; n++)
        {
            var p = RandomRecord(rng, template);
            var text = PrefsJson.Write(p);
            Assert.True(PrefsJson.TryRead(text, template, out var back, out var repairs, out var error), error);
            // The texts are compared after reading, but a repair that happened to give the same
            // text would go unnoticed, so the list of repairs must be empty as well.
            Assert.Empty(repairs);
            Assert.Equal(text, PrefsJson.Write(back));
        }

        // and through the game: saved by one run, loaded by the next
        var q = RandomRecord(rng, template);
        SeedProgress(PrefsJson.Write(q));
        using var game = GameHost.Boot(dir);
        Assert.Equal(PrefsJson.Write(q), PrefsJson.Write(Toolbox.DB.prefs));
        Assert.DoesNotContain(game.Lines, l => l.Contains("Saved player record:"));
    }

    /// <summary>
    /// Makes a record that is random but valid: array lengths follow the template, selections lie
    /// inside their arrays and stars stay within 0..MaxStars. A value outside these limits would be
    /// repaired on reading, and the round trip would fail for the wrong reason.
    /// </summary>
    static Prefs_Data RandomRecord(Random r, Prefs_Data t)
    {
        bool B() => r.Next(2) == 1;
        // Quotes, backslash, newline, braces and characters beyond ASCII are included because they
        // test the escaping. Lengths run from 0 to 11, so empty texts occur too.
        const string chars = "aZ 09\"\\é✓\n{}";
        string S() => new string(Enumerable.Range(0, r.Next(12)).Select(_ => chars[r.Next(chars.Length)]).ToArray());
        // Values in extraKeys are raw JSON text, not plain strings, which is why a text needs its
        // own quotes. They are written here without spaces, since the test compares the output
        // character by character. A null dictionary covers a mode without unknown keys.
        var modes = t.gamedata.Select(g => new GameData
        {
            Name = S(),
            levelUnlocked = g.levelUnlocked.Select(_ => B()).ToArray(),
            levelstar = g.levelstar.Select(_ => r.Next(PrefsJson.MaxStars + 1)).ToArray(),
            lastselectedlevelofchapter = r.Next(g.levelUnlocked.Length),
            modeunlocked = B(),
            extraKeys = B() ? null : new() { ["m" + r.Next(100)] = r.Next(3) switch { 0 => "null", 1 => "[1,\"two\",{\"3\":false}]", _ => r.Next().ToString() } },
        }).ToList();
        var vehicles = Enumerable.Range(0, t.vehiclesUnlocked.Length).Select(_ => B()).ToArray();
        return new Prefs_Data
        {
            gameAudio = B(), gameSound = B(), soundVolume = (float)r.NextDouble(), musicVolume = r.Next(2),
            goldCoins = r.Next(), soundMute = B(), modesautoscroller = B(), firstRun = B(), appRated = B(), userConsent = B(),
            lastLevelStartAnimation = r.Next(int.MinValue, int.MaxValue), gamedata = modes.ToArray(),
            lastSelectedGameMode = r.Next(modes.Count), lastSelectedscenename = S(), mode2Unlocked = B(),
            lastSelectedVehicle = r.Next(vehicles.Length), vehiclesUnlocked = vehicles, dailyRewardDay = r.Next(),
            dailyRewardTime = S(), dailyrewardclaimed = B(), scheduledNotificationId = r.Next(int.MinValue, int.MaxValue),
            SelectedControltype = (Controls)r.Next(3),
            extraKeys = B() ? null : new() { ["future" + r.Next(10)] = "{\"deep\":[true,1.5e300,\"x\"]}", ["also"] = "\"text\"" },
        };
    }
}
