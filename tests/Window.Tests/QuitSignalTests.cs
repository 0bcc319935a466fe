using System.Diagnostics;
using Microsoft.Data.Sqlite;
using TestSupport;
using Xunit;

namespace Window.Tests;

/// <summary>
/// Ctrl+C, a kill and a closed terminal end the real program as closing the window does: the
/// game quits, saves the player's record and the process exits 0.
/// </summary>
public class QuitSignalTests
{
    [Theory]
    [InlineData("SIGTERM", ChildProcess.SIGTERM)]
    [InlineData("SIGHUP", ChildProcess.SIGHUP)]
    [InlineData("SIGINT", ChildProcess.SIGINT)]
    public Task A_signal_quits_through_the_quit_save(string name, int signal) => SignalAndCheck(name, signal, "--headless");

    [DisplayFact]
    public Task A_kill_closes_the_window_through_the_quit_save() => SignalAndCheck("SIGTERM", ChildProcess.SIGTERM);

    /// <summary>Starts the program, sends <paramref name="signal"/> once it has booted, and checks the quit saved and the exit code is 0.</summary>
    static async Task SignalAndCheck(string name, int signal, params string[] args)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("stuntline-signal-").FullName;
        try
        {
            using var p = ChildProcess.StartDotnet(typeof(App.Program).Assembly.Location, new[] { "--data-dir", dir }.Concat(args));
            var log = Path.Combine(dir, "stuntline.log");
            // the log file opens inside the boot, after the signals are taken
            var waited = Stopwatch.StartNew();
            while (!File.Exists(log) && !p.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(50);
            Assert.True(File.Exists(log), "the game did not start: " + (p.HasExited ? await p.Errors : ""));
            p.Signal(signal);
            Assert.True(await p.WaitForExitAsync(TimeSpan.FromSeconds(60)), $"{name} did not end the game");

            Assert.True(p.ExitCode == 0, $"{name}: exit code {p.ExitCode}, {await p.Errors}");
            Assert.Contains("Quitting", File.ReadAllText(log));
            using var db = new SqliteConnection($"Data Source={Path.Combine(dir, "prefs.db")};Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT sval FROM kv WHERE key = 'Prefs'";
            Assert.Contains("\"gamedata\"", (string)cmd.ExecuteScalar());
            await p.Output;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
