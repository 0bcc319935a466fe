using Game.Progress;
using Game.Tools;

namespace App;

/// <summary>
/// --write-author-times DIR: headless, the autopilot drives every level that has a level file with
/// every car (each drive on a fresh game and fresh saves, as the level check does); the best time
/// of each level is written into its level file as "authorTime", and that run, recorded as a ghost
/// tied to the level file as now written, beside the level files as the author's ghost. The game
/// must be built again to ship them. Exit code 0 when every level has its author time, 1 otherwise.
/// </summary>
static class AuthorTimesCommand
{
    public static int Run(Options o)
    {
        var root = Path.GetFullPath(o.AuthorTimesDir);
        if (!Directory.Exists(Path.Combine(root, "Levels_Mode0")))
        {
            Console.Error.WriteLine($"Stuntline: {o.AuthorTimesDir} is not the folder of the level files (it has no Levels_Mode0); give src/Content/Resources/Prefabs.");
            return 2;
        }
        var temp = Path.GetTempPath();
        AutopilotCopies.RemoveLeftovers(temp);
        var runs = new List<LevelCheckRun>();
        int written = 0, missed = 0;

        void Write()
        {
            if (runs.Count == 0) return;
            var first = runs[0];
            runs.Sort((a, b) => a.vehicle.CompareTo(b.vehicle));
            var best = runs.Where(r => r.outcome == true && r.ghost != null && r.hundredths > 0).OrderBy(r => r.hundredths).FirstOrDefault();
            string what = $"mode {first.mode} level {first.level}";
            runs.Clear();
            if (best == null)
            {
                Console.WriteLine($"{what}: no car finished; the level file is left as it is");
                missed++;
                return;
            }
            var levelFile = Path.Combine(root, $"Levels_Mode{best.mode}", $"{best.level}.json");
            var text = File.ReadAllText(levelFile);
            var updated = AuthorTimeText.With(text, best.hundredths);
            if (updated != text) File.WriteAllText(levelFile, updated);
            var ghost = best.ghost;
            ghost.author = true;
            ghost.mode = best.mode;
            ghost.level = best.level;
            ghost.vehicle = best.vehicle;
            ghost.hundredths = best.hundredths;
            ghost.levelHash = Game.Level.AuthorTimes.HashOf(updated);
            var bytes = GhostFile.Encode(ghost);
            var ghostFile = Path.Combine(root, "Ghosts", $"Levels_Mode{best.mode}", $"{best.level}{GhostStore.Extension}");
            if (GhostFile.Save(ghostFile, bytes) is string error)
            {
                Console.WriteLine($"{what}: the ghost could not be written: {error}");
                missed++;
                return;
            }
            written++;
            Console.WriteLine($"{what}: author time {BestTimes.Format(best.hundredths)} (car {best.vehicle}), ghost of {ghost.Count} samples over {ghost.Duration:0.0} s in {bytes.Length:N0} bytes");
        }

        List<(int mode, int level, int vehicle)> plan = null;
        for (int next = 0; plan == null || next < plan.Count; next++)
        {
            var drive = plan?[next];
            bool over = LevelCheckCommand.FreshGameDrive(o, "AuthorTimes", drive,
                check => GhostStore.ShowGhosts = false, // nothing to race, only the drive to record
                out int rc, out var result, out var planned);
            plan ??= planned;
            if (!over)
            {
                Console.WriteLine("author times not finished (the game stopped first)");
                return rc != 0 ? rc : 2;
            }
            if (result == null) break;
            if (runs.Count > 0 && (runs[0].mode != result.mode || runs[0].level != result.level)) Write();
            runs.Add(result);
        }
        Write();
        Console.WriteLine(missed == 0 ? $"author times and ghosts written for {written} levels; build the game again to ship them" : $"{missed} levels have no new author time; {written} written");
        return missed == 0 ? 0 : 1;
    }
}
