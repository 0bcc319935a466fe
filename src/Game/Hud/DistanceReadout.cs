#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Common;
using Game.Level;
using Game.Modules;

namespace Game.Hud;

/// <summary>
/// On the endless road: the distance driven and the tier's best at the top of the HUD, the target
/// still to go, and the "TIER COMPLETE" banner when the target is passed. Hidden in the other modes.
/// </summary>
public class DistanceReadout : Behaviour
{
    public GameObject panel;
    public Text distance, best, banner, bannerLine;
    public float bannerFor = 3f;

    float bannerAt = -100f;
    int shownMetres = -1, shownBest = -1;

    public override void Awake() => EventManager.Instance.AddListener<EndlessTierCompleted>(OnTierCompleted);

    public override void OnDestroy() => EventManager.Instance.RemoveListener<EndlessTierCompleted>(OnTierCompleted);

    void OnTierCompleted(EndlessTierCompleted e)
    {
        bannerAt = Time.unscaledTime;
        if (banner != null) banner.text = "TIER COMPLETE";
        if (bannerLine != null) bannerLine.text = (string.IsNullOrEmpty(e.tier) ? "" : e.tier + "  ") + Metres(e.distance) + "  -  DRIVE ON FOR YOUR BEST";
    }

    public override void Update()
    {
        var run = Toolbox.GameplayController as EndlessRunController;
        bool on = run != null;
        if (panel != null && panel.activeSelf != on) panel.SetActive(on);
        if (banner != null)
        {
            float t = Time.unscaledTime - bannerAt;
            bool visible = on && t < bannerFor;
            if (banner.enabled != visible) banner.enabled = visible;
            if (bannerLine != null && bannerLine.enabled != visible) bannerLine.enabled = visible;
            if (visible)
            {
                float scale = t < 0.2f ? 1.35f - t / 0.2f * 0.35f : 1f;
                banner.transform.localScale = new Vector3(scale, scale, 1f);
                var c = banner.color;
                c.a = t > bannerFor - 0.4f ? (bannerFor - t) / 0.4f : 1f;
                banner.color = c;
                if (bannerLine != null) { var l = bannerLine.color; l.a = c.a; bannerLine.color = l; }
            }
        }
        if (!on) return;
        // the texts change only when a whole metre does: no new string every frame
        int metres = (int)run.Distance;
        if (distance != null && metres != shownMetres)
        {
            shownMetres = metres;
            distance.text = Metres(metres);
        }
        int bestNow = (int)run.Best;
        if (best != null && bestNow != shownBest)
        {
            shownBest = bestNow;
            float left = run.tier.TargetDistance - run.Distance;
            best.text = run.TargetPassed || left <= 0f ? "BEST " + Metres(bestNow) : "BEST " + Metres(bestNow) + "   GOAL " + Metres(run.tier.TargetDistance);
        }
    }

    /// <summary>A distance as the HUD writes it: metres below a kilometre, kilometres with two decimals above.</summary>
    public static string Metres(float m) => m < 1000f ? ((int)m).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m" : (m / 1000f).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " km";
}
