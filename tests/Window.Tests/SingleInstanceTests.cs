/*
 * Starts one headless copy as a child process, then calls Main twice inside the test process on
 * the same data folder, once headless and once windowed. Both calls must return 2 and write a
 * message to standard error while the child keeps running. The child is then ended by SIGTERM and
 * its store opened to see that the saves are there. Console.Error and DISPLAY belong to the whole
 * process, so both are put back in finally blocks.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using TestSupport;
using Xunit;

namespace Window.Tests;

/// <summary>Two copies of the game on one data folder: the second says so and leaves; the first keeps its saves.</summary>
public class SingleInstanceTests
{
    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_exits_2_and_the_first_keeps_its_store()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("stuntline-twice-").FullName;
        try
        {
            using var first = ChildProcess.StartDotnet(typeof(App.Program).Assembly.Location, new[] { "--headless", "--data-dir", dir });
            var store = Path.Combine(dir, "prefs.db");
            // The store file is the sign that the first copy is up. The wait also ends if the
            // child exits or 60 seconds pass, so a failed start reaches the assert below instead
            // of hanging.
            var waited = Stopwatch.StartNew();
            while (!File.Exists(store) && !first.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(50);
            Assert.True(File.Exists(store), "the first copy did not start: " + (first.HasExited ? await first.Errors : ""));

            var error = new StringWriter();
            var old = Console.Error;
            Console.SetError(error);
            int rc;
            try { rc = App.Program.Main(new[] { "--headless", "--data-dir", dir, "--frames", "5" }); }
            finally { Console.SetError(old); }
            Assert.Equal(2, rc);
            Assert.Contains("already running", error.ToString());
            Assert.False(first.HasExited);

            // a windowed second copy is refused before it reaches for a display, a window or the sound
            error.GetStringBuilder().Clear();
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            Console.SetError(error);
            // With DISPLAY gone, a copy that went on to open a window would have cause to complain
            // about it, so an error text without that word shows the refusal came first.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            try { rc = App.Program.Main(new[] { "--data-dir", dir, "--frames", "5" }); }
            finally
            {
                Environment.SetEnvironmentVariable("DISPLAY", display);
                Console.SetError(old);
            }
            Assert.Equal(2, rc);
            Assert.Contains("already running", error.ToString());
            Assert.DoesNotContain("DISPLAY", error.ToString());

            first.Signal(ChildProcess.SIGTERM);
            Assert.True(await first.WaitForExitAsync(TimeSpan.FromSeconds(60)), "SIGTERM did not end the first copy");
            Assert.Equal(0, first.ExitCode);
            Assert.Empty(Directory.GetFiles(dir, "prefs.db.unreadable-*"));
            // Without pooling, disposing the connection closes the file, which happens before the
            // finally block deletes the folder.
            using var db = new SqliteConnection($"Data Source={store};Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT sval FROM kv WHERE key = 'Prefs'";
            Assert.Contains("\"gamedata\"", (string)cmd.ExecuteScalar());
            await first.Output;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
