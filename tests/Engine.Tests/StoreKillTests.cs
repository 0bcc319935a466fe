using System.Text.Json;
using Microsoft.Data.Sqlite;
using TestSupport;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// The power cut, 200 times: a process that saves a changing record in a loop is killed at random
/// moments. Every reopen finds a sound file and a whole record, the old one or the new one, never less.
/// </summary>
public class StoreKillTests
{
    static string ChildPath()
    {
        // the child is built beside this assembly's own build: tests/StoreKillChild/bin/<configuration>/<framework>/
        var here = Path.GetDirectoryName(typeof(StoreKillTests).Assembly.Location)!;
        var framework = Path.GetFileName(here);
        var configuration = Path.GetFileName(Path.GetDirectoryName(here)!);
        return Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", "StoreKillChild", "bin", configuration, framework, "StoreKillChild.dll"));
    }

    [Fact]
    public async Task Two_hundred_kills_at_random_moments_never_damage_the_store_or_lose_a_saved_record()
    {
        if (!OperatingSystem.IsLinux()) return;
        var child = ChildPath();
        Assert.True(File.Exists(child), $"the kill test's child is not built: {child}");
        var dir = Directory.CreateTempSubdirectory("store-kill-").FullName;
        var store = Path.Combine(dir, "prefs.db");
        var rnd = new Random(20261223);
        int last = 0;
        try
        {
            for (int round = 0; round < 200; round++)
            {
                using var p = ChildProcess.StartDotnet(child, new[] { store }, readOutput: false);
                var ready = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                Assert.Equal("ready", ready);
                await Task.Delay(rnd.Next(0, 40));
                p.Signal(ChildProcess.SIGKILL);
                await p.WaitForExitAsync();

                using var db = new SqliteConnection($"Data Source={store};Pooling=False");
                db.Open();
                using (var check = db.CreateCommand())
                {
                    check.CommandText = "PRAGMA integrity_check";
                    Assert.Equal("ok", (string)check.ExecuteScalar());
                }
                using var read = db.CreateCommand();
                read.CommandText = "SELECT sval FROM kv WHERE key = 'Prefs'";
                var text = read.ExecuteScalar() as string;
                if (text == null) { Assert.Equal(0, last); continue; } // killed before its first save
                int n = JsonDocument.Parse(text).RootElement.GetProperty("n").GetInt32();
                Assert.True(n >= last, $"round {round}: the record went back from {last} to {n}");
                last = n;
            }
            Assert.True(last > 0, "the child never saved");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
