/*
 * Writes the wait for the next gift into one text, using a coroutine that rewrites it each second
 * while the component is enabled. OnEnable starts this only once a gift has been claimed;
 * DailyRewardListner also calls DailyRewardTxtHandling when its panel is disabled, so the
 * countdown restarts from the new time.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Collections;
using Engine;
using Engine.UI;
using Game.Common;
using Game.Progress;

namespace Game.Results;

/// <summary>The countdown to the next daily gift: "Ready", or the time left, refreshed every second.</summary>
public class DailyRewardHandler : Behaviour
{
    public Text dailyRewardTimeTxt;

    public const string ReadyText = "Ready";
    public const string TimeFormat = "{0}H {1}M {2}S";
    static readonly System.Text.CompositeFormat TimeLeftFormat = System.Text.CompositeFormat.Parse(TimeFormat);

    Coroutine refresh;

    public override void OnEnable()
    {
        var prefs = Toolbox.DB?.prefs;
        if (prefs != null && prefs.dailyrewardclaimed) DailyRewardTxtHandling();
    }

    public override void OnDisable() => StopRefresh();

    public void DailyRewardTxtHandling()
    {
        var prefs = Toolbox.DB?.prefs;
        if (prefs == null) return;
        // Stopping first keeps a repeated call from leaving two coroutines writing the same text.
        StopRefresh();
        prefs.nextDailyRewardTime = DailyRewardTable.Pin(prefs.nextDailyRewardTime);
        if (DailyRewardTable.IsAvailable(prefs.nextDailyRewardTime))
        {
            if (dailyRewardTimeTxt != null) dailyRewardTimeTxt.text = ReadyText;
        }
        else if (isActiveAndEnabled) refresh = StartCoroutine(Refresh());
    }

    public string Get_DailyRewardTimeString()
    {
        var prefs = Toolbox.DB?.prefs;
        var left = DailyRewardTable.Pinned(prefs?.nextDailyRewardTime ?? DateTime.MinValue) - DailyRewardTable.Now;
        // A time already past reads as "0H 0M 0S" instead of negative parts.
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        // Days fold into the hours, so 1 day, 2 hours, 5 minutes and 9 seconds read "26H 5M 9S".
        return string.Format(null, TimeLeftFormat, left.Days * 24 + left.Hours, left.Minutes, left.Seconds);
    }

    IEnumerator Refresh()
    {
        while (true)
        {
            if (dailyRewardTimeTxt != null) dailyRewardTimeTxt.text = Get_DailyRewardTimeString();
            yield return Wait.Seconds(1f);
        }
    }

    void StopRefresh()
    {
        if (refresh != null) StopCoroutine(refresh);
        refresh = null;
    }
}
