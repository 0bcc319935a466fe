using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Content;
using Engine;

namespace App;

/// <summary>
/// --autopilot: the game drives a level by itself, headless or in the window where a player can
/// watch. It runs on a copy of the player's saves, so their record is never changed; the copy goes
/// when the run ends, and the copies of runs that were killed go at the next run's start.
/// </summary>
static partial class AutopilotRun
{
    public static int Run(Options o)
    {
        var why = Game.Tools.AutopilotRun.Check(Content.Data.AuthoredRecord.Create(), o.Mode, o.Level, o.Vehicle);
        if (why != null)
        {
            Console.Error.WriteLine($"Stuntline: {why}.");
            return 2;
        }
        var temp = Path.GetTempPath();
        // Headless, the folders of killed runs are cleared on a worker beside the start: it never
        // touches the folder of a run still going, this one's included (on a shared temp folder the
        // scan alone is some 35 ms).
        if (o.Headless) Task.Run(() => AutopilotCopies.RemoveLeftovers(temp));
        else AutopilotCopies.RemoveLeftovers(temp);
        var copy = Path.Combine(temp, AutopilotCopies.NewFolderName());
        try
        {
            Directory.CreateDirectory(copy);
            var saves = Path.Combine(o.DataDir ?? GameBoot.DefaultDataDir, Game.Common.GameIdentity.StoreFileName);
            if (File.Exists(saves)) File.Copy(saves, Path.Combine(copy, Game.Common.GameIdentity.StoreFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Stuntline: cannot make a copy of the saves for the autopilot: {e.Message}");
            return 2;
        }

        float timeLimit = o.AutopilotMinutes > 0f ? o.AutopilotMinutes * 60f : o.TimeLimit;
        int exitCode = 2;
        string lastZone = null;
        bool finished = false;
        string what = $"mode {o.Mode} level {o.Level} vehicle {o.Vehicle}";
        Game.Tools.AutopilotRun run = null;
        void OnDone(bool? outcome, float seconds)
        {
            int resets = run?.Resets ?? 0;
            string withResets = $", {resets} reset{(resets == 1 ? "" : "s")}";
            finished = true;
            exitCode = outcome switch { true => 0, false => 1, null => 2 };
            var endless = Game.Common.Toolbox.GameplayController as Game.Level.EndlessRunController;
            string far = endless != null ? $", {endless.Distance:0} m" : "";
            Console.WriteLine(outcome switch
            {
                true => $"level complete: {what} in {seconds:0.0} s{far}" + withResets,
                false => $"level failed: {what} after {seconds:0.0} s{far}" + withResets + (lastZone != null ? $" (in the zone '{lastZone}')" : ""),
                null => $"level not finished: {what} within {timeLimit:0} s{far}",
            });
            if (!o.Headless) Platform.Quit();
        }
        // A long run says each simulated minute how far it has come and what the process holds. The
        // figures are read after a full collection that gives back the memory the collector keeps
        // free: otherwise they say more about when it last ran than about what the game holds.
        static void MinuteLine(int minute)
        {
            var endless = Game.Common.Toolbox.GameplayController as Game.Level.EndlessRunController;
            using var me = Process.GetCurrentProcess();
            double before = me.WorkingSet64 / 1048576.0;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            me.Refresh();
            var gc = GC.GetGCMemoryInfo(GCKind.Any);
            Console.WriteLine($"minute {minute}: {endless?.Distance ?? 0f:0} m, working set {me.WorkingSet64 / 1048576.0:0.0} MB ({before:0.0} MB before the collection), managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB, collector's committed {gc.TotalCommittedBytes / 1048576.0:0.0} MB{ResidentKinds()}");
        }
        var boot = Program.BootOptionsFor(o, o.Headless);
        boot.DataDir = copy;
        boot.ScratchStore = true;
        boot.EchoLog = false;
        boot.LogListener = (level, text) =>
        {
            if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + text);
            if (text.StartsWith("Name :", StringComparison.Ordinal)) lastZone = text[6..];
        };
        boot.BeforeFirstScene = () =>
        {
            // a tool's run on a copy of the saves: no privacy question (it would wait for a player) and no ads
            if (!KeyValueStore.HasKey(Game.Menus.PrivacyPolicyListner.AnsweredKey)) KeyValueStore.SetInt(Game.Menus.PrivacyPolicyListner.AnsweredKey, 1);
            Game.Services.GameServicesController.AdsOffForRun = true;
            run = new GameObject("Autopilot").AddComponent<Game.Tools.AutopilotRun>();
            run.mode = o.Mode;
            run.level = o.Level;
            run.vehicle = o.Vehicle;
            run.timeLimit = timeLimit;
            run.driveOn = o.AutopilotMinutes > 0f;
            if (run.driveOn) run.onMinute = MinuteLine;
            run.linger = o.Headless ? 0f : 3.5f;
            run.unwatched = o.Headless;
            run.onDone = OnDone;
            if (o.ShotsDir != null)
                run.onMoment = moment => Engine.RaylibBackend.WindowHost.RequestScreenshot(
                    Path.Combine(o.ShotsDir, $"mode{o.Mode}-level{o.Level}-vehicle{o.Vehicle}-{moment}.png"));
        };
        try
        {
            if (!o.Headless && o.BenchFrames > 0) return MeasureFrames(o, boot, () => finished);
            int rc = o.Headless
                ? Program.RunHeadless(o, boot, () => finished)
                : Program.RunWindowed(o, () => Program.Boot(boot));
            if (!finished)
            {
                if (rc != 0) return rc;
                Console.WriteLine($"level not finished: {what} (the game stopped first)");
                return 2;
            }
            return exitCode;
        }
        finally
        {
            try { Directory.Delete(copy, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Headless, the run goes straight to its level, past the menu that would have warmed up the
    /// building of a track and the physics' broad phase (see LevelBuilder.PrepareLooks): they are
    /// warmed up on a worker while the game starts, so the level's build runs compiled code, and the
    /// store's database library is readied on another.
    /// </summary>
    public static void StartWarmUps()
    {
        StoreWarmUp.Start();
        Task.Run(WarmUpLevelBuild);
    }

    static void WarmUpLevelBuild()
    {
        try
        {
            // twice: the second pass takes the hottest parts past their first, slow form
            Game.Level.LevelBuilder.WarmUp();
            Game.Level.LevelBuilder.WarmUp();
        }
        catch (Exception e) { Log.Warning("The track building could not be warmed up: " + e.Message); }
    }

    /// <summary>On Linux, the resident memory by kind (the heaps of the process and mapped files), as ", anonymous A MB, files F MB"; elsewhere nothing.</summary>
    static string ResidentKinds()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try
        {
            double anon = 0, files = 0;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line);
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) files = Kb(line);
            }
            return string.Create(CultureInfo.InvariantCulture, $", anonymous {anon / 1024.0:0.0} MB, files {files / 1024.0:0.0} MB");
        }
        catch (IOException) { return ""; }

        static double Kb(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The folders the autopilot copies the saves into. Each is named after the process that owns it
/// (its id and when it started, so a later process given the same id is not taken for it): a run
/// that is killed leaves its folder behind, and the next run removes it once its owner is gone.
/// The folder of a run still going is never touched; several runs may go side by side.
/// </summary>
public static class AutopilotCopies
{
    public const string Prefix = "stuntline-autopilot-";
    /// <summary>How old a folder of the earlier naming (no owner in the name) must be before it counts as left behind.</summary>
    public static readonly TimeSpan UnnamedOwnerAge = TimeSpan.FromDays(1);

    /// <summary>A new folder name owned by this process.</summary>
    public static string NewFolderName()
    {
        using var me = Process.GetCurrentProcess();
        return FolderName(me.Id, StartStamp(me));
    }

    /// <summary>A new folder name owned by process <paramref name="pid"/>, started at <paramref name="startStamp"/> (see <see cref="StartStamp"/>).</summary>
    public static string FolderName(int pid, string startStamp) => $"{Prefix}{pid}-{startStamp}-{Guid.NewGuid():N}";

    /// <summary>
    /// When <paramref name="p"/> started, as a token that stays the same for the life of the
    /// process: on Linux the kernel's start time in clock ticks since boot (untouched by changes
    /// of the wall clock), elsewhere the start time in milliseconds.
    /// </summary>
    public static string StartStamp(Process p)
    {
        if (OperatingSystem.IsLinux())
        {
            // the fields after the command's name, which is in parentheses and may hold anything
            var stat = File.ReadAllText($"/proc/{p.Id}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return fields[19];   // field 22, starttime
        }
        return new DateTimeOffset(p.StartTime.ToUniversalTime()).ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Removes the folders in <paramref name="tempDir"/> whose owner no longer runs; the number removed.</summary>
    public static int RemoveLeftovers(string tempDir)
    {
        int removed = 0;
        IEnumerable<string> folders;
        try { folders = Directory.EnumerateDirectories(tempDir, Prefix + "*").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var folder in folders)
        {
            if (!IsLeftBehind(folder)) continue;
            try
            {
                Directory.Delete(folder, true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // another run took it, or not ours to remove
        }
        return removed;
    }

    static bool IsLeftBehind(string folder)
    {
        var parts = Path.GetFileName(folder)[Prefix.Length..].Split('-');
        if (parts.Length == 3 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
            return !Runs(pid, parts[1]);
        // the earlier naming, a bare id: the owner is unknown, so only a folder untouched for long is taken as left behind
        if (parts.Length == 1 && parts[0].Length == 32 && parts[0].All(Uri.IsHexDigit))
        {
            try { return DateTime.UtcNow - Directory.GetLastWriteTimeUtc(folder) > UnnamedOwnerAge; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }
        return false;
    }

    /// <summary>Whether process <paramref name="pid"/> runs and is the one that started at <paramref name="startStamp"/>; when that cannot be told, it counts as running.</summary>
    static bool Runs(int pid, string startStamp)
    {
        Process p;
        try { p = Process.GetProcessById(pid); }
        catch (ArgumentException) { return false; }           // no process has that id
        using (p)
        {
            try { return StartStamp(p) == startStamp; }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return false; } // it has just ended
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or Win32Exception or IndexOutOfRangeException) { return true; }
        }
    }
}
