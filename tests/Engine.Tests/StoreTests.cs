/*
 * Exercises KeyValueStore against real files, covering what survives a reopen, what happens to
 * files it cannot use, and how failed writes are reported. The store is static, so one open file
 * is shared by all calls, and each test opens it on a temporary directory of its own. Values are
 * written, the store is closed, and the same path is opened again, which proves that they came
 * from the file and not from memory. Every test closes the store in its finally block before
 * deleting the directory, so that no file is still held open and no state reaches the next test.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public class StoreTests
{
    // durable false: a tool run's scratch copy, written without waiting for the disk
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Values_survive_a_reopen_and_kinds_do_not_mix(bool durable)
    {
        var dir = Directory.CreateTempSubdirectory("stuntline-store-").FullName;
        var path = Path.Combine(dir, "prefs.db");
        try
        {
            KeyValueStore.Open(path, durable);
            KeyValueStore.SetInt("i", 7);
            KeyValueStore.SetFloat("f", 0.25f);
            KeyValueStore.SetString("s", "héllo \"quoted\"");
            // Written and then deleted, so the reopen below also proves that a deletion reaches
            // the file.
            KeyValueStore.SetString("gone", "x");
            KeyValueStore.DeleteKey("gone");
            KeyValueStore.Close();
            // the store stays one file: nothing beside it to leave behind when it is copied or set aside
            Assert.Equal(new[] { "prefs.db" }, Directory.GetFiles(dir).Select(Path.GetFileName));

            // Opened without the durable argument whichever way the file was written: the mode
            // affects how writes are done, not whether the file can be read later.
            KeyValueStore.Open(path);
            Assert.Equal(7, KeyValueStore.GetInt("i"));
            Assert.Equal(0.25f, KeyValueStore.GetFloat("f"));
            Assert.Equal("héllo \"quoted\"", KeyValueStore.GetString("s"));
            Assert.False(KeyValueStore.HasKey("gone"));
            Assert.Equal(-1, KeyValueStore.GetInt("f", -1)); // a float is not an integer
            Assert.Null(KeyValueStore.RecoveredFile);
        }
        finally { KeyValueStore.Close(); Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_a_fresh_store_starts()
    {
        var dir = Directory.CreateTempSubdirectory("stuntline-store-").FullName;
        var path = Path.Combine(dir, "prefs.db");
        // Random bytes from a fixed seed: the same non-database content on each run, kept in
        // memory to compare with the file that was set aside.
        var junk = new byte[4096];
        new Random(5).NextBytes(junk);
        File.WriteAllBytes(path, junk);
        try
        {
            KeyValueStore.Open(path);
            Assert.NotNull(KeyValueStore.RecoveredFile);
            // The damaged file must survive byte for byte, under a new name in the same directory,
            // so its owner can still try to rescue it.
            Assert.Equal(junk, File.ReadAllBytes(KeyValueStore.RecoveredFile));
            Assert.Equal(dir, Path.GetDirectoryName(KeyValueStore.RecoveredFile));
            // The replacement has to be a working store at the old path, so a value is written and
            // read back through a reopen.
            KeyValueStore.SetInt("x", 1);
            KeyValueStore.Close();
            KeyValueStore.Open(path);
            Assert.Equal(1, KeyValueStore.GetInt("x"));
        }
        finally { KeyValueStore.Close(); Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each row pairs an SQLite result code (13 full, 8 read-only, 10 I/O error, 5 busy) with a
    /// piece of the readable reason that the caller must receive.
    /// </summary>
    [Theory]
    [InlineData(13, "disk is full")]
    [InlineData(8, "no permission")]
    [InlineData(10, "disk reported an error")]
    [InlineData(5, "Another program")]
    public void A_failed_write_is_not_kept_and_its_caller_learns_why(int sqliteCode, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("stuntline-store-").FullName;
        var path = Path.Combine(dir, "prefs.db");
        var failures = new List<(string key, string why)>();
        // Kept in a variable so that the finally block removes the very same delegate. WriteFailed
        // is static, and a listener left behind would go on receiving failures from later tests.
        Action<string, string> listener = (k, why) => failures.Add((k, why));
        KeyValueStore.WriteFailed += listener;
        try
        {
            KeyValueStore.Open(path);
            KeyValueStore.SetInt("coins", 5);
            KeyValueStore.SetString("gone", "x");
            // The simulated failure stays on until it is set to 0, so this one call makes all
            // three writes below fail: an overwrite, a new key and a deletion.
            KeyValueStore.SimulateWriteFailure(sqliteCode);
            Assert.False(KeyValueStore.SetInt("coins", 9));
            Assert.False(KeyValueStore.SetString("new", "y"));
            Assert.False(KeyValueStore.DeleteKey("gone"));
            Assert.Equal(5, KeyValueStore.GetInt("coins"));              // memory holds what the file holds
            Assert.False(KeyValueStore.HasKey("new"));
            Assert.True(KeyValueStore.HasKey("gone"));
            // One report for each failed write, in the order of the calls.
            Assert.Equal(new[] { "coins", "new", "gone" }, failures.Select(f => f.key));
            Assert.All(failures, f => Assert.Contains(reason, f.why));
            Assert.Contains(reason, KeyValueStore.LastWriteError);

            KeyValueStore.SimulateWriteFailure(0);                       // the next write tries again, and takes
            Assert.True(KeyValueStore.SetInt("coins", 9));
            Assert.Null(KeyValueStore.LastWriteError);
            KeyValueStore.Close();
            // The reopen shows that the file agrees with memory: the retried 9 is there, and the
            // key whose write failed was not saved late.
            KeyValueStore.Open(path);
            Assert.Equal(9, KeyValueStore.GetInt("coins"));
            Assert.False(KeyValueStore.HasKey("new"));
        }
        finally { KeyValueStore.WriteFailed -= listener; KeyValueStore.Close(); Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_file_that_cannot_be_opened_for_another_reason_is_left_in_place_and_writes_report_it()
    {
        var dir = Directory.CreateTempSubdirectory("stuntline-store-").FullName;
        var path = Path.Combine(dir, "prefs.db");
        Directory.CreateDirectory(path);                                 // something the store cannot open, yet not a damaged file
        File.WriteAllText(Path.Combine(path, "inside"), "theirs");
        try
        {
            KeyValueStore.Open(path);
            // Only a damaged file is moved aside. Here OpenError carries the problem instead, and
            // the directory with its contents must be untouched.
            Assert.Null(KeyValueStore.RecoveredFile);
            Assert.NotNull(KeyValueStore.OpenError);
            Assert.Equal("theirs", File.ReadAllText(Path.Combine(path, "inside")));
            Assert.Empty(Directory.GetFileSystemEntries(dir, "*.unreadable-*"));
            Assert.False(KeyValueStore.SetInt("x", 1));
            Assert.Equal(0, KeyValueStore.GetInt("x"));
        }
        finally { KeyValueStore.Close(); Directory.Delete(dir, true); }
    }

    [Fact]
    public void Values_a_field_cannot_hold_read_as_the_default()
    {
        var dir = Directory.CreateTempSubdirectory("stuntline-store-").FullName;
        var path = Path.Combine(dir, "prefs.db");
        try
        {
            // Opening and closing once creates the file with its kv table, which the raw insert
            // below needs.
            KeyValueStore.Open(path);
            KeyValueStore.Close();
            using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                // The second column tells the kinds apart: 0 with a whole number, 1 with a float.
                // 99999999999 is above the int limit of 2147483647 and 1e300 is above the float
                // limit of about 3.4e38, so both must read as the caller's default. The row "ok"
                // shows that rows inserted this way are otherwise read normally.
                cmd.CommandText = "INSERT INTO kv VALUES ('big', 0, 99999999999, NULL, NULL), ('huge', 1, NULL, 1e300, NULL), ('ok', 0, 3, NULL, NULL);";
                cmd.ExecuteNonQuery();
            }
            KeyValueStore.Open(path);
            Assert.Equal(-1, KeyValueStore.GetInt("big", -1));
            Assert.Equal(0.5f, KeyValueStore.GetFloat("huge", 0.5f));
            Assert.Equal(3, KeyValueStore.GetInt("ok"));
        }
        finally { KeyValueStore.Close(); Directory.Delete(dir, true); }
    }
}
