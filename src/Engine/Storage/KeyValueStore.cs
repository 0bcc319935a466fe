using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The persistent key-value store of the game (integers, floats and texts), one SQLite file.
/// Every write is its own committed transaction, so a crash never loses a write that returned true.
/// A write that fails is not kept in memory: the previous value stays, the call returns false and
/// <see cref="WriteFailed"/> tells why. Only a file that is not a database (or fails the integrity
/// check) is moved aside under a new name, never deleted, and a fresh store started;
/// <see cref="RecoveredFile"/> then tells where the old file went. Any other error on open
/// (permission, disk full, I/O) leaves the file where it is: <see cref="OpenError"/> tells why,
/// and every write fails until the next open.
/// </summary>
public static class KeyValueStore
{
    enum Kind { Int = 0, Float = 1, Text = 2 }

    // SQLite's primary result codes the store tells apart.
    const int SqliteCorrupt = 11, SqliteNotADb = 26, SqliteFull = 13, SqlitePerm = 3, SqliteReadOnly = 8,
              SqliteIoErr = 10, SqliteCantOpen = 14, SqliteBusy = 5, SqliteLocked = 6, SqliteAuth = 23;

    static SqliteConnection? conn;   // none while closed, or when the last open failed
    static readonly Dictionary<string, (Kind kind, long i, double f, string? s)> cache = new(StringComparer.Ordinal);   // s: only texts have one
    static int simulatedFailure;

    static KeyValueStore() => EngineStatics.RegisterReset(() => { WriteFailed = null; LastWriteError = null; });

    /// <summary>The store's file; null while closed.</summary>
    public static string? FilePath { get; private set; }
    /// <summary>Where an unreadable store file was kept, when the last open had to set one aside; otherwise null.</summary>
    public static string? RecoveredFile { get; private set; }
    /// <summary>Why the last open could not use the file (it was left where it is); null when it opened.</summary>
    public static string? OpenError { get; private set; }
    /// <summary>
    /// Why the store, open and read, cannot be written (a save file or a folder the game may only read),
    /// in a sentence for the player; null when a write could be made when it opened. Writes are still
    /// tried: they fail until the file or the folder may be written.
    /// </summary>
    public static string? ReadOnlyReason { get; private set; }
    /// <summary>Why the last write failed, in a sentence for the player; null once a write succeeds again.</summary>
    public static string? LastWriteError { get; private set; }
    /// <summary>Raised for every write that failed: the key (none when the whole store was being cleared) and why, in a sentence for the player.</summary>
    public static event Action<string?, string>? WriteFailed;
    public static bool IsOpen => conn != null;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. Not <paramref name="durable"/>: a
    /// scratch copy no one reads after the run, whose writes are not waited onto the disk (the
    /// rollback journal kept in memory, no syncs); a crash may then leave the file unusable.
    /// </summary>
    public static void Open(string path, bool durable = true)
    {
        Close();
        FilePath = path;
        RecoveredFile = null;
        OpenError = null;
        ReadOnlyReason = null;
        LastWriteError = null;
        try
        {
            OpenAndLoad(path, durable);
            ProbeWrite(conn, path);
            // a file set aside by an earlier run that never got to tell the player (a tool scene's run)
            var earlier = GetString(SetAsideKey, "");
            if (!string.IsNullOrEmpty(earlier)) RecoveredFile = earlier;
            return;
        }
        catch (Exception e) when (IsUnreadableFile(e))
        {
            Close(keepPath: true);
            try
            {
                RecoveredFile = SetAside(path);
                Log.Error($"The saved data file '{path}' could not be read ({e.Message}); it was kept as '{RecoveredFile}' and a fresh store was started.");
                OpenAndLoad(path, durable);
                ProbeWrite(conn, path);
                // kept in the fresh store until the player has been told, whichever scene this run shows
                SetString(SetAsideKey, RecoveredFile);
                return;
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException)
            {
                Failed(path, again);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Failed(path, e);
        }

        static void Failed(string path, Exception e)
        {
            Close(keepPath: true);
            OpenError = Describe(e);
            Log.Error($"The saved data file '{path}' could not be opened ({e.Message}); it was left as it is and nothing will be saved this session.");
        }
    }

    /// <summary>Only these mean the file itself is not a usable store; anything else is the machine's trouble, not the file's.</summary>
    static bool IsUnreadableFile(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => (s.SqliteErrorCode & 0xff) is SqliteNotADb or SqliteCorrupt,
        _ => false,
    };

    [MemberNotNull(nameof(conn))]
    static void OpenAndLoad(string path, bool durable)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        conn = new SqliteConnection(cs);
        conn.Open();
        // A rollback journal with full syncs, not WAL: the writes are few and small, so WAL buys nothing,
        // and this way the store stays one file (nothing left behind in -wal/-shm when it is copied or
        // set aside) and a store in a folder the game may not write to can still be read.
        Exec(conn, durable ? "PRAGMA journal_mode=DELETE;" : "PRAGMA journal_mode=MEMORY;");
        Exec(conn, durable ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=OFF;");
        using (var check = conn.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException("integrity check: " + result);
        }
        if (HasForeignTable(conn)) throw new InvalidDataException("the file holds a 'kv' table of another layout");
        Exec(conn, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);");
        cache.Clear();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM kv;";
        using var r = cmd.ExecuteReader();
        int skipped = 0;
        while (r.Read())
        {
            // Rows this store did not write (a NULL key or kind, a value of another type) are left in the file and not used.
            if (r.GetValue(0) is not string key || r.GetValue(1) is not long k || k < 0 || k > 2) { skipped++; continue; }
            var kind = (Kind)k;
            object iv = r.GetValue(2), fv = r.GetValue(3), sv = r.GetValue(4);
            switch (kind)
            {
                case Kind.Int when iv is long i: cache[key] = (kind, i, 0, null); break;
                case Kind.Float when fv is double f: cache[key] = (kind, 0, f, null); break;
                case Kind.Float when fv is long fl: cache[key] = (kind, 0, fl, null); break;
                case Kind.Text when sv is string t: cache[key] = (kind, 0, 0, t); break;
                default: skipped++; break;
            }
        }
        if (skipped > 0) Log.Warning($"The saved data file '{path}' holds {skipped} row(s) the game cannot use; they were left as they are.");
    }

    /// <summary>
    /// Finds out at once whether the store can be written: a row is written in a transaction that is
    /// rolled back (the journal is made and removed, the file itself is not touched), so a save file or a
    /// folder the game may only read is known before the first save fails.
    /// </summary>
    static void ProbeWrite(SqliteConnection db, string path)
    {
        try
        {
            using var tx = db.BeginTransaction();
            using (var c = db.CreateCommand())
            {
                c.Transaction = tx;
                c.CommandText = "INSERT OR REPLACE INTO kv(key, kind, ival) VALUES('store.writeProbe', 0, 0);";
                c.ExecuteNonQuery();
            }
            tx.Rollback();
        }
        catch (SqliteException e)
        {
            ReadOnlyReason = Describe(e);
            Log.Warning($"The saved data file '{path}' can be read but not written ({e.Message}); progress cannot be saved until it can.");
        }
    }

    static bool HasForeignTable(SqliteConnection db)
    {
        using var c = db.CreateCommand();
        c.CommandText = "SELECT name FROM pragma_table_info('kv');";
        using var r = c.ExecuteReader();
        var columns = new List<string?>();
        while (r.Read()) columns.Add(r.GetValue(0) as string);
        if (columns.Count == 0) return false;
        return !(columns.Contains("key") && columns.Contains("kind") && columns.Contains("ival") && columns.Contains("fval") && columns.Contains("sval"));
    }

    static string SetAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + ".unreadable-" + stamp + "-" + n;
        File.Move(path, target);
        foreach (var extra in new[] { "-journal", "-wal", "-shm" })
            if (File.Exists(path + extra)) File.Move(path + extra, target + extra);
        return target;
    }

    /// <summary>Why a store operation failed, in a sentence the player can act on.</summary>
    static string Describe(Exception e)
    {
        if (e is UnauthorizedAccessException) return "The game is not allowed to write to its data folder (no permission).";
        if (e is IOException) return "The disk reported an error (" + e.Message + ").";
        if (e is not SqliteException s) return e.Message;
        return (s.SqliteErrorCode & 0xff) switch
        {
            SqliteFull => "The disk is full.",
            SqlitePerm or SqliteReadOnly or SqliteCantOpen or SqliteAuth => "The game is not allowed to write to its data folder (no permission).",
            SqliteIoErr => "The disk reported an error while writing.",
            SqliteBusy or SqliteLocked => "Another program is using the save file.",
            _ => "The save file could not be written (" + s.Message + ").",
        };
    }

    static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    public static void Close() => Close(false);

    static void Close(bool keepPath)
    {
        conn?.Dispose();
        conn = null;
        cache.Clear();
        simulatedFailure = 0;
        if (!keepPath) FilePath = null;
    }

    /// <summary>Forgets the recovery notice once the player has been told.</summary>
    public static void AcknowledgeRecovery()
    {
        RecoveredFile = null;
        if (HasKey(SetAsideKey)) DeleteKey(SetAsideKey);
    }

    /// <summary>Where a file set aside is remembered until <see cref="AcknowledgeRecovery"/>.</summary>
    public const string SetAsideKey = "store.setAside";

    /// <summary>
    /// Makes every write fail as SQLite would with <paramref name="sqliteErrorCode"/> (13 disk full,
    /// 8 read-only) until the store is closed; 0 stops it. For exercising the failure path.
    /// </summary>
    public static void SimulateWriteFailure(int sqliteErrorCode) => simulatedFailure = sqliteErrorCode;

    // ---- reads ----

    public static bool HasKey(string key) => key != null && cache.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0)
        => key != null && cache.TryGetValue(key, out var v) && v.kind == Kind.Int && v.i >= int.MinValue && v.i <= int.MaxValue ? (int)v.i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => key != null && cache.TryGetValue(key, out var v) && v.kind == Kind.Float && float.IsFinite((float)v.f) ? (float)v.f : defaultValue;

    public static string GetString(string key, string defaultValue = "")
        => key != null && cache.TryGetValue(key, out var v) && v.kind == Kind.Text ? v.s ?? "" : defaultValue;

    /// <summary>
    /// The value under <paramref name="key"/> as the file holds it, whatever its kind: a <see cref="long"/>,
    /// a <see cref="double"/> or a <see cref="string"/>; null when absent. For checking a value the typed
    /// reads would quietly replace with their default (a whole number past the 32-bit range, a text).
    /// </summary>
    public static object? GetStored(string key)
    {
        if (key == null || !cache.TryGetValue(key, out var v)) return null;
        return v.kind switch { Kind.Int => v.i, Kind.Float => v.f, _ => v.s ?? "" };
    }

    // ---- writes: true when the value is on disk ----

    public static bool SetInt(string key, int value) => Put(key, Kind.Int, value, 0, null);
    public static bool SetFloat(string key, float value) => Put(key, Kind.Float, 0, value, null);
    public static bool SetString(string key, string? value) => Put(key, Kind.Text, 0, 0, value ?? "");

    static bool Put(string key, Kind kind, long i, double f, string? s)
    {
        if (key == null) return false;
        if (cache.TryGetValue(key, out var old) && old.kind == kind && old.i == i && old.f.Equals(f) && old.s == s) return true;
        return Write($"Saving '{key}'", key, c =>
        {
            // Delete then insert (one transaction) rather than an upsert, so a file whose kv table lacks the
            // key constraint (written by something else) still takes writes, and a key has one row after.
            c.CommandText = "DELETE FROM kv WHERE key = $k; INSERT INTO kv(key, kind, ival, fval, sval) VALUES($k, $kind, $i, $f, $s);";
            c.Parameters.AddWithValue("$k", key);
            c.Parameters.AddWithValue("$kind", (int)kind);
            c.Parameters.AddWithValue("$i", i);
            c.Parameters.AddWithValue("$f", f);
            c.Parameters.AddWithValue("$s", (object?)s ?? DBNull.Value);
        }, () => cache[key] = (kind, i, f, s));
    }

    public static bool DeleteKey(string key)
    {
        if (key == null || !cache.ContainsKey(key)) return true;
        return Write($"Deleting '{key}'", key, c =>
        {
            c.CommandText = "DELETE FROM kv WHERE key = $k;";
            c.Parameters.AddWithValue("$k", key);
        }, () => cache.Remove(key));
    }

    public static bool DeleteAll()
        => Write("Clearing the store", null, c => c.CommandText = "DELETE FROM kv;", cache.Clear);

    /// <summary>Runs one write; the in-memory copy changes only once the file has it.</summary>
    static bool Write(string what, string? key, Action<SqliteCommand> build, Action apply)
    {
        if (conn == null)
        {
            if (OpenError == null) { apply(); return true; }   // no file was asked for: the store lives in memory
            return Fail(what, key, OpenError);
        }
        try
        {
            if (simulatedFailure != 0) throw new SqliteException("simulated failure", simulatedFailure);
            using var tx = conn.BeginTransaction();
            using (var c = conn.CreateCommand())
            {
                c.Transaction = tx;
                build(c);
                c.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (SqliteException e)
        {
            return Fail(what, key, Describe(e), e.Message);
        }
        apply();
        LastWriteError = null;
        return true;
    }

    static bool Fail(string what, string? key, string reason, string? detail = null)
    {
        LastWriteError = reason;
        Log.Error($"{what} failed: {detail ?? reason}");
        WriteFailed?.Invoke(key, reason);
        return false;
    }

    /// <summary>Writes are committed as they happen; this exists for callers that ask for a save explicitly.</summary>
    public static void Save() { }
}
