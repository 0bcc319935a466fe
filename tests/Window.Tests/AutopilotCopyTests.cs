using System.Diagnostics;
using App;
using TestSupport;
using Xunit;

namespace Window.Tests;

/// <summary>
/// The autopilot's copies of the saves: a killed run leaves its copy behind, and the next run
/// removes it, but never the copy of a run still going.
/// </summary>
public class AutopilotCopyTests
{
    static readonly string Temp = Path.GetTempPath();

    static string[] CopiesOf(int pid) => Directory.GetDirectories(Temp, $"{AutopilotCopies.Prefix}{pid}-*");

    static string Plant(string name, DateTime? touched = null)
    {
        var folder = Path.Combine(Temp, name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "prefs.db"), "a copy");
        if (touched is { } t) Directory.SetLastWriteTimeUtc(folder, t);
        return folder;
    }

    static int Autopilot(string dataDir)
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try { return Program.Main(new[] { "--autopilot", "--headless", "--mode", "0", "--level", "0", "--vehicle", "0", "--data-dir", dataDir }); }
        finally { Console.SetOut(old); }
    }

    [Fact]
    public async Task The_next_run_removes_the_copies_of_killed_runs_and_keeps_those_of_runs_still_going()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("stuntline-autopilot-saves-").FullName;
        var planted = new List<string>();
        using var other = Process.Start(new ProcessStartInfo("sleep", "120") { UseShellExecute = false })!;
        try
        {
            // a real run, killed while it drives: its copy stays behind
            string killedCopy;
            using (var killed = ChildProcess.StartDotnet(typeof(Program).Assembly.Location,
                       new[] { "--autopilot", "--headless", "--mode", "0", "--level", "0", "--vehicle", "0", "--data-dir", dir }))
            {
                var waited = Stopwatch.StartNew();
                while (CopiesOf(killed.Id).Length == 0 && !killed.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(10);
                killedCopy = Assert.Single(CopiesOf(killed.Id));
                killed.Signal(ChildProcess.SIGKILL);
                Assert.True(await killed.WaitForExitAsync(TimeSpan.FromSeconds(30)));
            }
            Assert.True(Directory.Exists(killedCopy), "the killed run's copy was left behind");
            planted.Add(killedCopy);

            var goingElsewhere = Plant(AutopilotCopies.FolderName(other.Id, AutopilotCopies.StartStamp(other)));
            using var me = Process.GetCurrentProcess();
            var goingHere = Plant(AutopilotCopies.FolderName(me.Id, AutopilotCopies.StartStamp(me)));
            // this process's id, but another start: an earlier owner that had the same id
            var earlierOwner = Plant(AutopilotCopies.FolderName(me.Id, "1"));
            // the earlier naming, without the owner: only a folder untouched for long counts as left behind
            var oldUnnamed = Plant(AutopilotCopies.Prefix + Guid.NewGuid().ToString("N"), DateTime.UtcNow - AutopilotCopies.UnnamedOwnerAge - TimeSpan.FromHours(1));
            var freshUnnamed = Plant(AutopilotCopies.Prefix + Guid.NewGuid().ToString("N"));
            planted.AddRange(new[] { goingElsewhere, goingHere, earlierOwner, oldUnnamed, freshUnnamed });

            Assert.Equal(0, Autopilot(dir));

            foreach (var gone in new[] { killedCopy, earlierOwner, oldUnnamed }) Assert.False(Directory.Exists(gone), $"{gone} was left");
            foreach (var kept in new[] { goingElsewhere, goingHere, freshUnnamed })
            {
                Assert.True(Directory.Exists(kept), $"{kept} was removed");
                Assert.True(File.Exists(Path.Combine(kept, "prefs.db")));
            }
            // and the run's own copy went when it ended
            Assert.Equal(new[] { goingHere }, CopiesOf(me.Id));
        }
        finally
        {
            other.Kill();
            foreach (var f in planted.Append(dir)) try { Directory.Delete(f, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
        }
    }
}
