using Engine;
using Game.Progress;

namespace Game.Level;

/// <summary>
/// The time of one run of a level, in simulated time: from the car's first frame under control (its
/// spawn) to the finish contact, counted in physics steps and rounded down to a hundredth of a
/// second. A pause stops it with the game; the resets and revives of the run are part of it. The
/// finish offers the time as the best of the level with the car.
/// </summary>
public sealed class RunTimer
{
    float startFixedTime, startTime, finalElapsed = -1f;
    int finalSteps = -1;
    readonly List<int> splits = new();
    int[] bestSplits = Array.Empty<int>();
    int mode = -1, level, vehicle;

    public bool Started { get; private set; }
    public bool Finished => finalSteps >= 0;
    /// <summary>Whether the finished run is the best of the level with its car (kept in the store).</summary>
    public bool NewBest { get; private set; }
    /// <summary>The best time kept before this run finished, in hundredths, or null.</summary>
    public int? PreviousBest { get; private set; }

    /// <summary>The time so far (or the final time once finished), in hundredths of a second.</summary>
    public int Hundredths => Started ? ToHundredths(Finished ? finalSteps : StepsSinceStart()) : 0;

    /// <summary>
    /// Seconds since the start on the clock the car is drawn by (the ghosts are recorded and played
    /// on it), stopped at the finish; 0 before the start.
    /// </summary>
    public float Elapsed => !Started ? 0f : Finished ? finalElapsed : Time.time - startTime;

    /// <summary>The times at the save points passed so far this run, in hundredths, in the order passed.</summary>
    public IReadOnlyList<int> Splits => splits;
    /// <summary>The save-point times of the best run kept before this one (empty: none).</summary>
    public IReadOnlyList<int> BestSplits => bestSplits;

    /// <summary>How far ahead (negative) or behind (positive) the best run the split <paramref name="i"/> is, or null when the best run has no such split.</summary>
    public int? SplitDelta(int i) => i >= 0 && i < splits.Count && i < bestSplits.Length ? splits[i] - bestSplits[i] : null;

    public void Begin() => Begin(-1, 0, 0);

    /// <summary>Starts the time of a run of the level with the car, whose best run's save-point times are the ones to beat.</summary>
    public void Begin(int mode, int level, int vehicle)
    {
        if (Started) return;
        Started = true;
        startFixedTime = Time.fixedTime;
        startTime = Time.time;
        (this.mode, this.level, this.vehicle) = (mode, level, vehicle);
        if (mode >= 0) bestSplits = BestTimes.GetSplits(mode, level, vehicle);
    }

    /// <summary>A save point passed: its time is this run's next split.</summary>
    public void Split()
    {
        if (!Started || Finished) return;
        splits.Add(Hundredths);
    }

    /// <summary>The finish contact: stops the time and keeps it as the best of the level with the car when it is.</summary>
    public void Finish(int mode, int level, int vehicle)
    {
        if (!Started || Finished) return;
        finalSteps = StepsSinceStart();
        finalElapsed = Time.time - startTime;
        PreviousBest = BestTimes.Get(mode, level, vehicle);
        NewBest = BestTimes.Offer(mode, level, vehicle, Hundredths);
        if (NewBest) BestTimes.SetSplits(mode, level, vehicle, splits);
    }

    int StepsSinceStart() => Math.Max(0, (int)MathF.Round((Time.fixedTime - startFixedTime) / Time.fixedDeltaTime));

    static int ToHundredths(int steps) => (int)Math.Floor(steps * (double)Time.fixedDeltaTime * 100.0 + 1e-6);
}
