using Engine;
using Engine.UI;
using Game.Common;
using Game.Progress;

namespace Game.Hud;

/// <summary>
/// At each save point, the time ahead (green, -) or behind (red, +) the best run of the level with
/// the car, for a few seconds; nothing when the best run has no time at that save point.
/// </summary>
public class SplitLabel : Behaviour
{
    public Text? splitTxt;
    /// <summary>Seconds a split stays on the HUD.</summary>
    public float shownFor = 3f;

    public static readonly Color Ahead = Color.Hex("#35D07F");
    public static readonly Color Behind = Color.Hex("#FF4B4B");

    int seen;
    float hideAt = -1f;

    public override void Update()
    {
        var gc = Toolbox.GameplayController;
        if (splitTxt == null || !gc.IsAlive()) return;
        var splits = gc.runTimer.Splits;
        if (splits.Count != seen)
        {
            seen = splits.Count;
            if (gc.runTimer.SplitDelta(seen - 1) is int delta)
            {
                splitTxt.text = BestTimes.FormatDelta(delta);
                splitTxt.color = delta < 0 ? Ahead : delta > 0 ? Behind : Color.white;
                splitTxt.enabled = true;
                hideAt = Time.time + shownFor;
            }
        }
        if (hideAt >= 0f && Time.time >= hideAt)
        {
            splitTxt.enabled = false;
            hideAt = -1f;
        }
    }
}
