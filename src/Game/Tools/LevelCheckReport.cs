using System.Globalization;

namespace Game.Tools;

/// <summary>
/// What the level check makes of its runs: one line per level (cars that finished, the median time,
/// the longest stretch without a save point, the calm start, the resets) and what misses the bands a
/// level is held to.
/// </summary>
public static class LevelCheckReport
{
    /// <summary>The autopilot's time for a level, in seconds: long enough to be a level, short enough to play again.</summary>
    public const float MinSeconds = 40f, MaxSeconds = 70f;
    /// <summary>Save points stand this many seconds apart at least, and a stretch without one lasts this long at most.</summary>
    public const float MinSaveGap = 4f, MaxSaveGap = 12f;
    /// <summary>The first seconds of a level are plain driving: no nitrous, no flight.</summary>
    public const float CalmStart = 5f;

    /// <summary>The report's line for one level's runs, and what misses (empty when the level passes).</summary>
    public static (string line, List<string> misses) Level(IReadOnlyList<LevelCheckRun> runs)
    {
        var first = runs[0];
        var misses = new List<string>();
        var error = runs.FirstOrDefault(r => r.error != null)?.error;
        if (error != null)
        {
            misses.Add(error);
            return ($"mode {first.mode} level {first.level}: not built", misses);
        }
        var done = runs.Where(r => r.outcome == true).ToList();
        var notDone = runs.Where(r => r.outcome != true).Select(r => $"car {r.vehicle} {(r.outcome == false ? "failed" : "ran out of time")} at {r.endedAt.ToString("0", CultureInfo.InvariantCulture)} m").ToList();
        float median = Median(done.Select(r => r.seconds).ToList());
        float longest = done.Count > 0 ? done.Max(r => r.LongestSaveGap) : 0f;
        float shortest = done.Count > 0 ? done.Min(r => r.ShortestSaveGap) : float.PositiveInfinity;
        var busy = runs.Where(r => r.firstEvent < CalmStart).OrderBy(r => r.firstEvent).FirstOrDefault();
        int resets = runs.Sum(r => r.resets);

        if (notDone.Count > 0) misses.Add("not finished by every car: " + string.Join(", ", notDone));
        if (resets > 0) misses.Add($"resets needed: {resets} (" + string.Join(", ", runs.Where(r => r.resets > 0).Select(r => $"car {r.vehicle}: {r.resets} at {string.Join("/", r.resetsAt.Select(d => d.ToString("0", CultureInfo.InvariantCulture)))} m")) + ")");
        if (done.Count > 0 && (median < MinSeconds || median > MaxSeconds)) misses.Add($"median time {S(median)} s, outside {S(MinSeconds)}-{S(MaxSeconds)} s");
        if (longest > MaxSaveGap) misses.Add($"{S(longest)} s without a save point, more than {S(MaxSaveGap)} s");
        if (shortest < MinSaveGap) misses.Add($"save points {S(shortest)} s apart, closer than {S(MinSaveGap)} s");
        var stale = AuthorTimeMiss(runs, done);
        if (stale != null) misses.Add(stale);
        if (busy != null) misses.Add($"{busy.firstEventWhat} at {S(busy.firstEvent)} s (car {busy.vehicle}), in the calm first {S(CalmStart)} s");

        string calm = busy == null ? "calm start" : $"busy at {S(busy.firstEvent)} s";
        string line = $"mode {first.mode} level {first.level}: finished by {done.Count} of {runs.Count} cars, median {S(median)} s, " +
                      $"longest save gap {S(longest)} s, {calm}, {resets} reset{(resets == 1 ? "" : "s")}" + (misses.Count > 0 ? "  MISSES: " + string.Join("; ", misses) : "");
        return (line, misses);
    }

    /// <summary>
    /// The autopilot's best time may lie this far from the author time kept in the level file (its
    /// physics does not repeat exactly from one process to the next): the larger of a second and 2%.
    /// </summary>
    public static int AuthorMargin(int authorHundredths) => Math.Max(100, authorHundredths / 50);

    /// <summary>
    /// What is wrong with the level file's author time against the runs, or null: none kept, a car
    /// quicker than it by more than the margin, or (when every car drove) the best of them slower.
    /// </summary>
    static string? AuthorTimeMiss(IReadOnlyList<LevelCheckRun> runs, List<LevelCheckRun> done)
    {
        if (done.Count == 0) return null;
        var author = runs[0].authorTime;
        if (author is not int a) return "no author time in the level file (--write-author-times writes it)";
        int best = done.Min(r => r.hundredths);
        int margin = AuthorMargin(a);
        bool quicker = best < a - margin, slower = runs[0].everyCar && done.Count == runs.Count && best > a + margin;
        if (!quicker && !slower) return null;
        return $"the author time {Game.Progress.BestTimes.Format(a)} is stale: the best car took {Game.Progress.BestTimes.Format(best)}, more than {S(margin / 100f)} s {(quicker ? "under" : "over")} it (--write-author-times writes it again)";
    }

    static float Median(List<float> v)
    {
        if (v.Count == 0) return 0f;
        v.Sort();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2f;
    }

    static string S(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
