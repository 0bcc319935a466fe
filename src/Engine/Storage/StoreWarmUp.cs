using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// Readies the database library on a worker before the store opens: its native library loads and
/// the code of an open, a read and a transaction runs once, on a database in memory (no file is
/// touched), so the store's own open on the main thread finds it all ready. Nothing of the store's
/// state is read or written here.
/// </summary>
public static class StoreWarmUp
{
    /// <summary>Starts the warm-up on a worker and returns at once.</summary>
    public static void Start() => Task.Run(Run);

    static void Run()
    {
        try
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
            db.Open();
            Exec(db, "PRAGMA journal_mode=DELETE;");
            Exec(db, "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);");
            using (var tx = db.BeginTransaction())
            {
                using var c = db.CreateCommand();
                c.Transaction = tx;
                c.CommandText = "INSERT OR REPLACE INTO kv(key, kind, ival) VALUES($k, 0, 1);";
                c.Parameters.AddWithValue("$k", "warm");
                c.ExecuteNonQuery();
                tx.Commit();
            }
            using var read = db.CreateCommand();
            read.CommandText = "SELECT key, kind, ival, fval, sval FROM kv;";
            using var r = read.ExecuteReader();
            while (r.Read()) { _ = r.GetValue(0); _ = r.GetValue(2); _ = r.GetValue(3); _ = r.GetValue(4); }
        }
        catch (SqliteException) { }   // only a head start: the store's own open reports any trouble
    }

    static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }
}
