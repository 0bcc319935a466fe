using Content;
using Engine;
using Game.Tools;

namespace App;

/// <summary>
/// --check-levels: headless, the autopilot drives every level that has a level file with every car
/// (or the cars of --check-vehicles) in one run of the game, on fresh saves, and one line per level
/// says how it went. The exit code is 0 when every level passes, 1 when one misses.
/// </summary>
static class LevelCheckCommand
{
    public static int Run(Options o)
    {
        var temp = Path.GetTempPath();
        AutopilotCopies.RemoveLeftovers(temp);
        var dir = Path.Combine(temp, AutopilotCopies.NewFolderName());
        Directory.CreateDirectory(dir);
        var runs = new List<LevelCheckRun>();
        int missed = 0, levels = 0;
        bool finished = false;

        void Report(List<LevelCheckRun> level)
        {
            if (level.Count == 0) return;
            var (line, misses) = LevelCheckReport.Level(level);
            levels++;
            if (misses.Count > 0) missed++;
            Console.WriteLine(line);
            level.Clear();
        }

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
            check.onRun = r =>
            {
                if (runs.Count > 0 && (runs[0].mode != r.mode || runs[0].level != r.level)) Report(runs);
                runs.Add(r);
            };
            check.onDone = () => { Report(runs); finished = true; };
        };
        try
        {
            int rc = Program.RunHeadless(o, boot, () => finished);
            if (!finished)
            {
                Console.WriteLine("level check not finished (the game stopped first)");
                return rc != 0 ? rc : 2;
            }
            Console.WriteLine(missed == 0 ? $"every level passes ({levels} levels)" : $"{missed} of {levels} levels miss");
            return missed == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
