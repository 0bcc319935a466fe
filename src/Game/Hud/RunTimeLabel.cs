#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;
using Game.Progress;

namespace Game.Hud;

/// <summary>The run's time on the HUD while driving, with the best time of the level with this car beneath it.</summary>
public class RunTimeLabel : Behaviour
{
    public Text timeTxt;
    public Text bestTxt;

    int shownTime = -1;
    bool bestShown;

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
        if (bestShown || bestTxt == null) return;
        bestShown = true;
        var prefs = Toolbox.DB?.prefs;
        var best = prefs == null ? null : BestTimes.Get(prefs.lastSelectedGameMode, prefs.Get_LastSelectedLevelOfCurrentGameMode(), prefs.lastSelectedVehicle);
        bestTxt.text = best is int b ? "BEST " + BestTimes.Format(b) : "";
    }
}
