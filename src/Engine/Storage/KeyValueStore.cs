using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The persistent key-value store of the game (integers, floats and texts), one SQLite file.
/// Every write is its own committed transaction, so a crash never loses a write that returned.
/// A file that is not a readable store is moved aside under a new name, never deleted, and a
/// fresh store is started; <see cref="RecoveredFile"/> then tells where the old file went.
/// </summary>
public static class KeyValueStore
{
    enum Kind { Int = 0, Float = 1, Text = 2 }

    static SqliteConnection conn;
    static readonly Dictionary<string, (Kind kind, long i, double f, string s)> cache = new(StringComparer.Ordinal);

    public static string FilePath { get; private set; }
    /// <summary>Where an unreadable store file was kept, when the last open had to set one aside; otherwise null.</summary>
    public static string RecoveredFile { get; private set; }
    public static bool IsOpen => conn != null;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>.</summary>
    public static void Open(string path)
    {
        Close();
        FilePath = path;
        RecoveredFile = null;
        try
        {
            OpenAndLoad(path);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            Close(keepPath: true);
            RecoveredFile = SetAside(path);
            Log.Error($"The saved data file '{path}' could not be read ({e.Message}); it was kept as '{RecoveredFile}' and a fresh store was started.");
            OpenAndLoad(path);
        }
    }

    static void OpenAndLoad(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        conn = new SqliteConnection(cs);
        conn.Open();
        Exec("PRAGMA journal_mode=DELETE;");
        Exec("PRAGMA synchronous=FULL;");
        using (var check = conn.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException("integrity check: " + result);
        }
        Exec("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);");
        cache.Clear();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM kv;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var kind = (Kind)r.GetInt32(1);
            cache[r.GetString(0)] = (kind,
                r.IsDBNull(2) ? 0 : r.GetInt64(2),
                r.IsDBNull(3) ? 0 : r.GetDouble(3),
                r.IsDBNull(4) ? null : r.GetString(4));
        }
    }

    static string SetAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss");
        string target = path + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + ".unreadable-" + stamp + "-" + n;
        File.Move(path, target);
        foreach (var extra in new[] { "-journal", "-wal", "-shm" })
            if (File.Exists(path + extra)) File.Move(path + extra, target + extra);
        return target;
    }

    static void Exec(string sql)
    {
        using var c = conn.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    public static void Close() => Close(false);

    static void Close(bool keepPath)
    {
        conn?.Dispose();
        conn = null;
        cache.Clear();
        if (!keepPath) FilePath = null;
    }

    /// <summary>Forgets the recovery notice once the player has been told.</summary>
    public static void AcknowledgeRecovery() => RecoveredFile = null;

    // ---- reads ----

    public static bool HasKey(string key) => key != null && cache.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0)
        => key != null && cache.TryGetValue(key, out var v) && v.kind == Kind.Int ? (int)v.i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => key != null && cache.TryGetValue(key, out var v) && v.kind == Kind.Float ? (float)v.f : defaultValue;

    public static string GetString(string key, string defaultValue = "")
        => key != null && cache.TryGetValue(key, out var v) && v.kind == Kind.Text ? v.s ?? "" : defaultValue;

    // ---- writes ----

    public static void SetInt(string key, int value) => Put(key, Kind.Int, value, 0, null);
    public static void SetFloat(string key, float value) => Put(key, Kind.Float, 0, value, null);
    public static void SetString(string key, string value) => Put(key, Kind.Text, 0, 0, value ?? "");

    static void Put(string key, Kind kind, long i, double f, string s)
    {
        if (key == null) return;
        if (cache.TryGetValue(key, out var old) && old.kind == kind && old.i == i && old.f.Equals(f) && old.s == s) return;
        cache[key] = (kind, i, f, s);
        if (conn == null) return;
        try
        {
            using var c = conn.CreateCommand();
            c.CommandText = "INSERT INTO kv(key, kind, ival, fval, sval) VALUES($k, $kind, $i, $f, $s) " +
                            "ON CONFLICT(key) DO UPDATE SET kind=excluded.kind, ival=excluded.ival, fval=excluded.fval, sval=excluded.sval;";
            c.Parameters.AddWithValue("$k", key);
            c.Parameters.AddWithValue("$kind", (int)kind);
            c.Parameters.AddWithValue("$i", i);
            c.Parameters.AddWithValue("$f", f);
            c.Parameters.AddWithValue("$s", (object)s ?? DBNull.Value);
            c.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Error($"Saving '{key}' failed: {e.Message}");
        }
    }

    public static void DeleteKey(string key)
    {
        if (key == null || !cache.Remove(key) || conn == null) return;
        try
        {
            using var c = conn.CreateCommand();
            c.CommandText = "DELETE FROM kv WHERE key = $k;";
            c.Parameters.AddWithValue("$k", key);
            c.ExecuteNonQuery();
        }
        catch (SqliteException e) { Log.Error($"Deleting '{key}' failed: {e.Message}"); }
    }

    public static void DeleteAll()
    {
        cache.Clear();
        if (conn == null) return;
        try { Exec("DELETE FROM kv;"); }
        catch (SqliteException e) { Log.Error($"Clearing the store failed: {e.Message}"); }
    }

    /// <summary>Writes are committed as they happen; this exists for callers that ask for a save explicitly.</summary>
    public static void Save() { }
}
