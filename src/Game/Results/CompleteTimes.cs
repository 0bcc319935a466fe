#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;
using Game.Progress;

namespace Game.Results;

/// <summary>The complete panel's time line: the run's time and the best of the level with the car, or that this run is the new best.</summary>
public class CompleteTimes : Behaviour
{
    public Text timeTxt;

    public const string NewBestText = "NEW BEST";

    public override void OnEnable()
    {
        var timer = Toolbox.GameplayController.IsAlive() ? Toolbox.GameplayController.runTimer : null;
        if (timer == null || timeTxt == null) return;
        string line = "TIME " + BestTimes.Format(timer.Hundredths);
        if (timer.NewBest) line += "   " + NewBestText;
        else if (timer.PreviousBest is int best) line += "   BEST " + BestTimes.Format(best);
        timeTxt.text = line;
    }
}
