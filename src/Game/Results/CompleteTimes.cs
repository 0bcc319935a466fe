#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Text;
using Engine;
using Engine.UI;
using Game.Common;
using Game.Hud;
using Game.Level;
using Game.Progress;

namespace Game.Results;

/// <summary>
/// The complete panel's time lines: the run's time and the best of the level with the car (or that
/// this run is the new best); the medal the run earned with the time of the next one; and the run's
/// time at each save point against the best run's.
/// </summary>
public class CompleteTimes : Behaviour
{
    public Text timeTxt;
    public Text medalTxt;
    public Text splitsTxt;

    public const string NewBestText = "NEW BEST";

    public override void OnEnable()
    {
        var timer = Toolbox.GameplayController.IsAlive() ? Toolbox.GameplayController.runTimer : null;
        if (timer == null || timeTxt == null) return;
        string line = "TIME " + BestTimes.Format(timer.Hundredths);
        if (timer.NewBest) line += "   " + NewBestText;
        else if (timer.PreviousBest is int best) line += "   BEST " + BestTimes.Format(best);
        timeTxt.text = line;

        var prefs = Toolbox.DB?.prefs;
        var medals = prefs == null ? null : AuthorTimes.MedalsOf(prefs.lastSelectedGameMode, prefs.Get_LastSelectedLevelOfCurrentGameMode());
        if (medalTxt != null) ShowMedal(medalTxt, medals, timer.Hundredths);
        if (splitsTxt != null)
        {
            splitsTxt.text = SplitsLine(timer);
            var last = timer.SplitDelta(timer.Splits.Count - 1);
            splitsTxt.color = last is int d && d != 0 ? (d < 0 ? SplitLabel.Ahead : SplitLabel.Behind) : Color.white;
        }
    }

    /// <summary>"GOLD MEDAL   NEXT AUTHOR 0:52.34", in the earned medal's colour.</summary>
    static void ShowMedal(Text txt, Medals? medals, int hundredths)
    {
        if (medals is not Medals m) { txt.text = ""; return; }
        var earned = m.Of(hundredths);
        var next = m.Next(hundredths);
        string line = earned == Medal.None ? "NO MEDAL" : Medals.Name(earned) + " MEDAL";
        if (next is Medal n) line += "   NEXT " + Medals.Name(n) + " " + BestTimes.Format(m.TimeOf(n));
        txt.text = line;
        txt.color = Medals.ColorOf(earned);
    }

    /// <summary>"SPLITS -0.42  +0.13  -1.05" against the best run kept before this one, or the times themselves when there was none.</summary>
    static string SplitsLine(RunTimer timer)
    {
        if (timer.Splits.Count == 0) return "";
        var sb = new StringBuilder("SPLITS");
        for (int i = 0; i < timer.Splits.Count; i++)
            sb.Append("  ").Append(timer.SplitDelta(i) is int d ? BestTimes.FormatDelta(d) : BestTimes.Format(timer.Splits[i]));
        return sb.ToString();
    }
}
