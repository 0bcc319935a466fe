using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Window.Tests;

/// <summary>
/// Ctrl+C, a kill and a closed terminal end the real program as closing the window does: the
/// game quits, saves the player's record and the process exits 0.
/// </summary>
public class QuitSignalTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGHUP", 1)]
    [InlineData("SIGINT", 2)]
    public Task A_signal_quits_through_the_quit_save(string name, int signal) => SignalAndCheck(name, signal, "--headless");

    [DisplayFact]
    public Task A_kill_closes_the_window_through_the_quit_save() => SignalAndCheck("SIGTERM", 15);

    /// <summary>Starts the program, sends <paramref name="signal"/> once it has booted, and checks the quit saved and the exit code is 0.</summary>
    static async Task SignalAndCheck(string name, int signal, params string[] args)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("stuntline-signal-").FullName;
        try
        {
            var program = typeof(App.Program).Assembly.Location;
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { program, "--data-dir", dir }.Concat(args)) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            var log = Path.Combine(dir, "stuntline.log");
            // the log file opens inside the boot, after the signals are taken
            var waited = Stopwatch.StartNew();
            while (!File.Exists(log) && !p.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(50);
            Assert.True(File.Exists(log), "the game did not start: " + (p.HasExited ? await stderr : ""));
            Assert.Equal(0, kill(p.Id, signal));
            using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
            {
                try { await p.WaitForExitAsync(timeout.Token); }
                catch (OperationCanceledException) { p.Kill(); Assert.Fail($"{name} did not end the game"); }
            }

            Assert.True(p.ExitCode == 0, $"{name}: exit code {p.ExitCode}, {await stderr}");
            Assert.Contains("Quitting", File.ReadAllText(log));
            using var db = new SqliteConnection($"Data Source={Path.Combine(dir, "prefs.db")};Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT sval FROM kv WHERE key = 'Prefs'";
            Assert.Contains("\"gamedata\"", (string)cmd.ExecuteScalar());
            await stdout;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
