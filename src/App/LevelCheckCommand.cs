using Content;
using Engine;
using Game.Tools;

namespace App;

/// <summary>
/// --check-levels: headless, the autopilot drives every level that has a level file with every car
/// (or the cars of --check-vehicles) in this one process, each drive on a fresh game and fresh saves, and one line per level
/// says how it went. The exit code is 0 when every level passes, 1 when one misses.
/// </summary>
static class LevelCheckCommand
{
    public static int Run(Options o)
    {
        var temp = Path.GetTempPath();
        AutopilotCopies.RemoveLeftovers(temp);
        var runs = new List<LevelCheckRun>();
        int missed = 0, levels = 0;

        void Report()
        {
            if (runs.Count == 0) return;
            var (line, misses) = LevelCheckReport.Level(runs);
            levels++;
            if (misses.Count > 0) missed++;
            Console.WriteLine(line);
            runs.Clear();
        }

        // Each drive has a game of its own, started afresh on fresh saves in this same process, so
        // that a drive goes the same way whichever drives came before it.
        List<(int mode, int level, int vehicle)> plan = null;
        for (int next = 0; plan == null || next < plan.Count; next++)
        {
            var drive = plan?[next];
            LevelCheckRun result = null;
            bool over = false;
            var dir = Path.Combine(temp, AutopilotCopies.NewFolderName());
            Directory.CreateDirectory(dir);
            var boot = Program.BootOptionsFor(o, headless: true);
            boot.DataDir = dir;
            boot.EchoLog = false;
            boot.LogListener = (level, text) => { if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + text); };
            boot.BeforeFirstScene = () =>
            {
                if (!KeyValueStore.HasKey(Game.Menus.PrivacyPolicyListner.AnsweredKey)) KeyValueStore.SetInt(Game.Menus.PrivacyPolicyListner.AnsweredKey, 1);
                Game.Services.GameServicesController.AdsOffForRun = true;
                var check = new GameObject("LevelCheck").AddComponent<LevelCheck>();
                check.vehicles = o.CheckVehicles ?? Array.Empty<int>();
                check.modes = o.CheckModes ?? Array.Empty<int>();
                check.drives = drive is { } d ? new() { d } : null;
                check.maxDrives = 1;
                check.timeLimit = o.CheckSeconds;
                check.onPlanned = all => plan ??= all;
                check.onRun = r => result = r;
                check.onDone = () => over = true;
            };
            int rc;
            try { rc = Program.RunHeadless(o, boot, () => over); }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
            if (!over)
            {
                Console.WriteLine("level check not finished (the game stopped first)");
                return rc != 0 ? rc : 2;
            }
            if (result == null) break; // nothing to drive
            if (runs.Count > 0 && (runs[0].mode != result.mode || runs[0].level != result.level)) Report();
            runs.Add(result);
        }
        Report();
        Console.WriteLine(missed == 0 ? $"every level passes ({levels} levels)" : $"{missed} of {levels} levels miss");
        return missed == 0 ? 0 : 1;
    }
}
