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
    float startFixedTime;
    int finalSteps = -1;

    public bool Started { get; private set; }
    public bool Finished => finalSteps >= 0;
    /// <summary>Whether the finished run is the best of the level with its car (kept in the store).</summary>
    public bool NewBest { get; private set; }
    /// <summary>The best time kept before this run finished, in hundredths, or null.</summary>
    public int? PreviousBest { get; private set; }

    /// <summary>The time so far (or the final time once finished), in hundredths of a second.</summary>
    public int Hundredths => Started ? ToHundredths(Finished ? finalSteps : StepsSinceStart()) : 0;

    public void Begin()
    {
        if (Started) return;
        Started = true;
        startFixedTime = Time.fixedTime;
    }

    /// <summary>The finish contact: stops the time and keeps it as the best of the level with the car when it is.</summary>
    public void Finish(int mode, int level, int vehicle)
    {
        if (!Started || Finished) return;
        finalSteps = StepsSinceStart();
        PreviousBest = BestTimes.Get(mode, level, vehicle);
        NewBest = BestTimes.Offer(mode, level, vehicle, Hundredths);
    }

    int StepsSinceStart() => Math.Max(0, (int)MathF.Round((Time.fixedTime - startFixedTime) / Time.fixedDeltaTime));

    static int ToHundredths(int steps) => (int)Math.Floor(steps * (double)Time.fixedDeltaTime * 100.0 + 1e-6);
}
