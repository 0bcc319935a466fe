#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;
using Game.Level;
using Game.Progress;

namespace Game.Hud;

/// <summary>
/// The run's time on the HUD while driving, with the best time of the level with this car beneath it
/// and the best medal the run can still earn (its name and time, in its colour); under it, when the
/// ghost raced was driven on an earlier version of the level, that it is outdated.
/// </summary>
public class RunTimeLabel : Behaviour
{
    public Text timeTxt;
    public Text bestTxt;
    public Text medalTxt;
    /// <summary>Says that the ghost raced was driven on an earlier version of the level.</summary>
    public Text ghostTxt;

    public const string OutdatedGhostText = "GHOST OUTDATED";

    int shownTime = -1;
    bool bestShown;
    Medals? medals;
    Medal shownMedal = (Medal)(-1);

    public override void Update() => Refresh();

    /// <summary>The HUD hides at the finish: the time it leaves behind is the final one.</summary>
    public override void OnDisable() => Refresh();

    void Refresh()
    {
        var gc = Toolbox.GameplayController;
        if (!gc.IsAlive()) return;
        int t = gc.runTimer.Hundredths;
        if (t != shownTime && timeTxt != null) timeTxt.text = BestTimes.Format(t);
        shownTime = t;
        if (!bestShown)
        {
            bestShown = true;
            var prefs = Toolbox.DB?.prefs;
            var best = prefs == null ? null : BestTimes.Get(prefs.lastSelectedGameMode, prefs.Get_LastSelectedLevelOfCurrentGameMode(), prefs.lastSelectedVehicle);
            if (bestTxt != null) bestTxt.text = best is int b ? "BEST " + BestTimes.Format(b) : "";
            medals = prefs == null ? null : AuthorTimes.MedalsOf(prefs.lastSelectedGameMode, prefs.Get_LastSelectedLevelOfCurrentGameMode());
            if (ghostTxt != null) ghostTxt.text = gc.ghosts != null && gc.ghosts.Ghost != null && gc.ghosts.Outdated ? OutdatedGhostText : "";
        }
        if (medalTxt == null) return;
        var target = medals is Medals m ? m.Of(Math.Max(1, t)) : Medal.None;
        if (target == shownMedal) return;
        shownMedal = target;
        medalTxt.text = target == Medal.None ? "" : Medals.Name(target) + " " + BestTimes.Format(((Medals)medals).TimeOf(target));
        medalTxt.color = Medals.ColorOf(target);
    }
}
