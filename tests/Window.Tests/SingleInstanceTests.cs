using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Window.Tests;

/// <summary>Two copies of the game on one data folder: the second says so and leaves; the first keeps its saves.</summary>
public class SingleInstanceTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_exits_2_and_the_first_keeps_its_store()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("stuntline-twice-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(App.Program).Assembly.Location, "--headless", "--data-dir", dir }) psi.ArgumentList.Add(a);
            using var first = Process.Start(psi)!;
            var firstOut = first.StandardOutput.ReadToEndAsync();
            var firstErr = first.StandardError.ReadToEndAsync();
            var store = Path.Combine(dir, "prefs.db");
            var waited = Stopwatch.StartNew();
            while (!File.Exists(store) && !first.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(50);
            Assert.True(File.Exists(store), "the first copy did not start: " + (first.HasExited ? await firstErr : ""));

            var error = new StringWriter();
            var old = Console.Error;
            Console.SetError(error);
            int rc;
            try { rc = App.Program.Main(new[] { "--headless", "--data-dir", dir, "--frames", "5" }); }
            finally { Console.SetError(old); }
            Assert.Equal(2, rc);
            Assert.Contains("already running", error.ToString());
            Assert.False(first.HasExited);

            Assert.Equal(0, kill(first.Id, 15));
            await first.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(60)).Token);
            Assert.Equal(0, first.ExitCode);
            Assert.Empty(Directory.GetFiles(dir, "prefs.db.unreadable-*"));
            using var db = new SqliteConnection($"Data Source={store};Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT sval FROM kv WHERE key = 'Prefs'";
            Assert.Contains("\"gamedata\"", (string)cmd.ExecuteScalar());
            await firstOut;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
