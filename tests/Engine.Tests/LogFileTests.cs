using System.Text.RegularExpressions;
using Engine;
using TestSupport;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// The log file holds everything logged in the process: what came before the first boot (the
/// window, the font, the sound) and what came between a shutdown and the next boot, each line
/// once and in order.
/// </summary>
public class LogFileTests
{
    static readonly Regex Stamp = new(@"^\d\d:\d\d:\d\d\.\d{3} ");

    /// <summary>The lines of <paramref name="path"/> that carry <paramref name="tag"/>, without their timestamps.</summary>
    static List<string> Tagged(string path, string tag)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var found = new List<string>();
        for (string line; (line = reader.ReadLine()) != null;)
        {
            if (!line.Contains(tag)) continue;
            Assert.Matches(Stamp, line);
            found.Add(Stamp.Replace(line, "").Replace(tag + " ", ""));
        }
        return found;
    }

    /// <summary>Runs <paramref name="body"/> with no runtime booted, the console quiet, and fresh data folders.</summary>
    static void WithFolders(int count, Action<string[], string> body)
    {
        if (Runtime.IsBooted) Runtime.Shutdown();
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        var dirs = new string[count];
        for (int i = 0; i < count; i++) dirs[i] = Directory.CreateTempSubdirectory("stuntline-log-").FullName;
        try { body(dirs, Guid.NewGuid().ToString("N")); }
        finally
        {
            Runtime.Shutdown();
            Log.EchoToConsole = echo;
            foreach (var d in dirs) { try { Directory.Delete(d, true); } catch (IOException) { } }
        }
    }

    [Fact]
    public void Lines_logged_before_the_boot_open_the_file_once_and_in_order()
    {
        WithFolders(1, (dirs, tag) =>
        {
            Log.Info($"{tag} no sound device");
            Log.Warning($"{tag} no font");
            using var host = new EngineHost(dirs[0]);
            Log.Info($"{tag} after boot");

            Assert.Equal(["no sound device", "[warn] no font", "after boot"], Tagged(Log.FilePath, tag));
        });
    }

    [Fact]
    public void Lines_between_runs_go_to_the_next_file_only()
    {
        WithFolders(3, (dirs, tag) =>
        {
            string first, second, third;
            using (new EngineHost(dirs[0])) { first = Log.FilePath; Log.Info($"{tag} run one"); }
            Log.Info($"{tag} between runs");
            using (new EngineHost(dirs[1])) { second = Log.FilePath; Log.Info($"{tag} run two"); }
            using (new EngineHost(dirs[2])) third = Log.FilePath;

            Assert.Equal(["run one"], Tagged(first, tag));
            Assert.Equal(["between runs", "run two"], Tagged(second, tag));
            Assert.Empty(Tagged(third, tag));
        });
    }

    [Fact]
    public void Lines_waiting_for_a_file_are_bounded_and_the_newest_are_kept()
    {
        WithFolders(1, (dirs, tag) =>
        {
            const int extra = 100;
            for (int i = 0; i < Log.MaxPendingLines + extra; i++) Log.Info($"{tag} {i}");
            using var host = new EngineHost(dirs[0]);

            // the boot logs a little of its own before the file opens, so a few more may make way
            var kept = Tagged(Log.FilePath, tag).Select(int.Parse).ToList();
            int last = Log.MaxPendingLines + extra - 1;
            Assert.InRange(kept[0], extra, extra + 50);
            Assert.Equal(Enumerable.Range(kept[0], last - kept[0] + 1), kept);
            Assert.Contains(File.ReadLines(Log.FilePath), l => l.EndsWith("earlier lines were not kept)"));
        });
    }
}
