/*
 * Covers what happens between launch and play: services registering, scenes replacing each other,
 * and the player record being created, loaded or rescued. StartupTests checks a running game and
 * the authored record, whose JSON key order is fixed. LoadRuleTests prepares a data folder, either
 * by a first run or by Seed, then boots on it and compares the record in memory with the text in
 * KeyValueStore. Two stored values steer the load: the first-run marker and the record's text, and
 * the tests go through their combinations.
 */
using Content.Data;
using Engine;
using Game.Common;
using Game.Progress;
using Game.Shell;
using Microsoft.Data.Sqlite;
using TestSupport;
using Xunit;

namespace Game.Tests;

public class StartupTests
{
    [Fact]
    public void The_game_boots_and_runs_without_errors()
    {
        using var game = GameHost.Boot();
        game.Step(300);
        Assert.Empty(game.Errors);
        Assert.True(Toolbox.GameManager.IsAlive() && Toolbox.Soundmanager.IsAlive() && Toolbox.DB.IsAlive() && Toolbox.AdIconHandler.IsAlive());
        Assert.Equal(60, Time.targetFrameRate);
        // The persistent scene outlives the switch between menu and gameplay, so the record does
        // too.
        Assert.Equal(Scenes.PersistentScene, Toolbox.DB.gameObject.scene);
    }

    [Fact]
    public void Scene_services_register_with_their_scene_and_stay_pointing_at_it_after_it_goes()
    {
        using var game = GameHost.Boot();
        Assert.Null(Toolbox.UIManager);
        Assert.Null(Toolbox.GameplayController);
        Assert.Null(Toolbox.HUDListner);
        game.StepUntil(() => Scenes.GetActiveScene().name == "MainStunt", 400);
        var menu = Toolbox.UIManager;
        Assert.True(menu.IsAlive());
        Toolbox.GameManager.Load_GameScene(true, 2, 0f);
        game.StepUntil(() => Scenes.GetActiveScene().name == "GamePlay", 400);
        // After a scene change the entry is neither null nor usable. Code that reads Toolbox has
        // to test IsAlive, since a plain reference check would accept the destroyed object.
        Assert.Same(menu, Toolbox.UIManager);          // nothing clears an entry
        Assert.True(menu.IsDestroyed);
        Toolbox.GameManager.Load_MenuScene(true);
        game.StepUntil(() => Scenes.GetActiveScene().name == "MainStunt", 400);
        // The entry changes when the reloaded menu scene registers its own manager over the old
        // one.
        Assert.NotSame(menu, Toolbox.UIManager);
        Assert.True(Toolbox.UIManager.IsAlive());
    }

    [Fact]
    public void The_stored_record_keeps_the_declared_key_order()
    {
        var text = PrefsJson.Write(AuthoredRecord.Create());
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        // EnumerateObject yields properties in document order, so comparing arrays checks the
        // order as well as the set of keys.
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(new[]
        {
            "gameAudio", "gameSound", "soundVolume", "musicVolume", "goldCoins", "soundMute", "modesautoscroller",
            "firstRun", "appRated", "userConsent", "lastLevelStartAnimation", "gamedata", "lastSelectedGameMode",
            "lastSelectedscenename", "mode2Unlocked", "lastSelectedVehicle", "vehiclesUnlocked", "dailyRewardDay",
            "dailyRewardTime", "dailyrewardclaimed", "scheduledNotificationId", "SelectedControltype",
        }, keys);
        var mode = doc.RootElement.GetProperty("gamedata")[0].EnumerateObject().Select(p => p.Name);
        Assert.Equal(new[] { "Name", "levelUnlocked", "levelstar", "lastselectedlevelofchapter", "modeunlocked" }, mode);
        Assert.StartsWith("{\"gameAudio\":true,\"gameSound\":true,", text);
        Assert.DoesNotContain(" ", text.Replace("\"Name\":\"", ""));
    }

    [Fact]
    public void The_authored_record_matches_the_content()
    {
        var p = AuthoredRecord.Create();
        Assert.Equal(6, p.gamedata.Length);
        Assert.True(p.vehiclesUnlocked.Length >= 7);
        for (int m = 0; m < p.gamedata.Length; m++)
        {
            // LevelCounts runs parallel to gamedata, and within a mode the unlocked and star
            // arrays have equal length. Adding a level means changing all of them.
            Assert.Equal(AuthoredRecord.LevelCounts[m], p.gamedata[m].levelUnlocked.Length);
            Assert.Equal(p.gamedata[m].levelUnlocked.Length, p.gamedata[m].levelstar.Length);
            // The first level of each mode starts open.
            Assert.True(p.gamedata[m].levelUnlocked[0]);
        }
    }
}

/// <summary>The load rule of the player record, over several runs of the game on one data folder.</summary>
public sealed class LoadRuleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets a folder of its own,
    /// removed in Dispose.
    /// </summary>
    readonly string dir = GameHost.NewDataDir();
    /// <summary>
    /// A file still in use must not turn a passed test into a failed one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void First_run_saves_the_authored_record_and_a_later_run_loads_it_back()
    {
        var game = GameHost.Boot(dir);
        Assert.Equal(1, KeyValueStore.GetInt(DB.FirstRunKey));
        var stored = KeyValueStore.GetString(DB.PrefsKey);
        Assert.Equal(PrefsJson.Write(AuthoredRecord.Create()), stored);
        Assert.Contains("\"firstRun\":true", stored);

        // change the record as play would, with stored arrays of other lengths
        var p = Toolbox.DB.prefs;
        // Two entries where the content has five, and below three vehicles where it has eight: on
        // loading, the stored entries stay and the authored ones fill the rest.
        p.gamedata[0].levelUnlocked = new[] { true, true };
        p.vehiclesUnlocked = new[] { true, false, true };
        // This field and the next are not among the record's JSON keys, so the values set here are
        // lost on quitting and come back as their defaults.
        p.nextDailyRewardTime = DateTime.Now;
        p.dynamicDailyRewardItemNumber1 = 3;
        p.musicVolume = 0.7f;
        game.QuitGame(); // quitting saves

        using var again = GameHost.Boot(dir);
        var q = Toolbox.DB.prefs;
        // arrays shorter than the content are extended with the authored entries
        Assert.Equal(new[] { true, true, false, false, false }, q.gamedata[0].levelUnlocked);
        Assert.Equal(new[] { true, false, true, false, false, false, false, false }, q.vehiclesUnlocked);
        Assert.Equal(0.7f, q.musicVolume);
        Assert.Equal(default, q.nextDailyRewardTime);
        Assert.Equal(-1, q.dynamicDailyRewardItemNumber1);
        // The store already holds the extended record, not the shorter arrays that were set before
        // quitting.
        Assert.Equal(KeyValueStore.GetString(DB.PrefsKey), PrefsJson.Write(q));
        Assert.False(SaveRecovery.HasNotice);
    }

    /// <summary>
    /// Writes the store as an earlier run would have left it. It must run before the boot, and it
    /// closes the store so that the game can open the same file.
    /// </summary>
    static void Seed(string dir, Action write)
    {
        KeyValueStore.Open(Path.Combine(dir, "prefs.db"));
        write();
        KeyValueStore.Close();
    }

    [Fact]
    public void A_stored_text_without_a_key_keeps_that_fields_default()
    {
        Seed(dir, () =>
        {
            // With the marker set, the boot counts as a later run and reads the stored text.
            KeyValueStore.SetInt(DB.FirstRunKey, 1);
            // One known key, set opposite to its authored value, and one unknown key that has to
            // be ignored; the other fields are absent.
            KeyValueStore.SetString(DB.PrefsKey, "{\"gameAudio\":false,\"unknownKey\":5}");
        });
        using var game = GameHost.Boot(dir);
        Assert.False(Toolbox.DB.prefs.gameAudio);
        Assert.Equal(0.4f, Toolbox.DB.prefs.musicVolume);
        Assert.Equal(AuthoredRecord.LevelCounts, Toolbox.DB.prefs.gamedata.Select(g => g.levelUnlocked.Length));
    }

    [Fact]
    public void A_marker_without_a_record_clears_first_run_and_saves()
    {
        Seed(dir, () => KeyValueStore.SetInt(DB.FirstRunKey, 1));
        using var game = GameHost.Boot(dir);
        // A true first run stores firstRun as true; a marker with no record beside it gives false,
        // which tells the two cases apart.
        Assert.False(Toolbox.DB.prefs.firstRun);
        Assert.Contains("\"firstRun\":false", KeyValueStore.GetString(DB.PrefsKey));
    }

    /// <summary>
    /// The first text is JSON cut off midway, the second is valid JSON with an array at its root
    /// where an object is needed. Both must take the same recovery path.
    /// </summary>
    [Theory]
    [InlineData("{\"gameAudio\":tru")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_stored_text_is_kept_aside_and_the_player_is_told(string text)
    {
        Seed(dir, () =>
        {
            KeyValueStore.SetInt(DB.FirstRunKey, 1);
            KeyValueStore.SetString(DB.PrefsKey, text);
        });
        var game = GameHost.Boot(dir);
        Assert.Equal(PrefsJson.Write(AuthoredRecord.Create()), PrefsJson.Write(Toolbox.DB.prefs));
        Assert.Single(game.Errors);
        Assert.True(SaveRecovery.HasNotice);
        game.QuitGame(); // the next save replaces "Prefs", but not the kept text

        // The game has quit, so the store is opened again to see what its last save left behind.
        KeyValueStore.Open(Path.Combine(dir, "prefs.db"));
        try
        {
            var stored = KeyValueStore.GetString(DB.PrefsKey);
            Assert.NotEqual(text, stored);
            Assert.True(PrefsJson.TryRead(stored, out _, out _));
            Assert.Contains(SaveRecovery.BackupKeyPrefix, SaveRecovery.Notice);
            // The notice names the backup key in double quotes, so splitting at the quotes leaves
            // the key at index 1. Rewording the notice must keep that key as its first quoted
            // part.
            var key = SaveRecovery.Notice.Split('"')[1];
            Assert.Equal(text, KeyValueStore.GetString(key));
        }
        finally { KeyValueStore.Close(); }
    }

    [Fact]
    public void A_store_file_of_random_bytes_is_kept_and_the_game_starts_fresh()
    {
        var junk = new byte[8192];
        // The fixed seed gives the same bytes on each run.
        new Random(42).NextBytes(junk);
        File.WriteAllBytes(Path.Combine(dir, "prefs.db"), junk);

        using var game = GameHost.Boot(dir);
        game.Step(60);
        var kept = Directory.GetFiles(dir).Where(f => File.Exists(f) && f.Contains("prefs.db.unreadable")).ToArray();
        Assert.Single(kept);
        // The damaged file is set aside byte for byte under a new name, while prefs.db starts
        // again as on a first run.
        Assert.Equal(junk, File.ReadAllBytes(kept[0]));
        Assert.Equal(1, KeyValueStore.GetInt(DB.FirstRunKey));
        Assert.Contains(Path.GetFileName(kept[0]), SaveRecovery.Notice);
        Assert.Equal(PrefsJson.Write(AuthoredRecord.Create()), KeyValueStore.GetString(DB.PrefsKey));
    }

    [Fact]
    public void The_current_level_key_is_created_on_first_read()
    {
        using var game = GameHost.Boot(dir);
        var up = new GameObject("prefs").AddComponent<UserPrefs>();
        // This read also writes: with no key stored it creates one holding 0 and logs a line, as
        // the next two checks show.
        Assert.Equal(0, up.Get_CurrentLevel());
        Assert.True(KeyValueStore.HasKey(UserPrefs.CurrentLevelKey));
        Assert.Contains("There is no currentLevel in Prefs. Initializing one.", game.Lines);
        up.Set_CurrentLevel(4);
        Assert.Equal(4, up.Get_CurrentLevel());
    }
}
