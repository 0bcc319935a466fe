using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Hud;
using Game.Results;

namespace Content.Scenes;

/// <summary>
/// The run's time on the HUD (a plate under the level and lives, the best time of the level with the
/// car and the medal still in reach beneath it, the split at a save point in the middle of the screen)
/// and on the complete panel (the time in place of its line under the heading, the medal and the
/// splits under it).
/// </summary>
public static class HudTimes
{
    static readonly Color Glass = Color.Hex("#0E1726A6");
    static readonly Color GlassEdge = Color.Hex("#FFFFFF24");
    static readonly Color Soft = Color.Hex("#C9D6EA");
    /// <summary>How much taller the complete panel's card grows for the medal and splits lines.</summary>
    const float CompleteExtra = 110f;

    public static void BuildRunTime(RectTransform status)
    {
        var plate = UIFactory.Image(status, "RunTimePanel", UiSprites.RoundedPanel, Glass, ImageType.Sliced);
        plate.raycastTarget = false;
        plate.pixelsPerUnitMultiplier = 0.9f;
        plate.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40, -160), new Vector2(480, 120), new Vector2(0f, 1f));
        var edge = UIFactory.Image(plate, "Edge", UiSprites.RoundedOutline, GlassEdge, ImageType.Sliced);
        edge.pixelsPerUnitMultiplier = 0.9f;
        edge.raycastTarget = false;
        edge.rectTransform.Stretch();

        var label = plate.gameObject.AddComponent<RunTimeLabel>();
        UIFactory.Text(plate, "Label", "TIME", 32, Palette.Accent, TextAnchor.MiddleLeft, FontStyle.Bold)
            .rectTransform.Place(new Vector2(0f, 1f), new Vector2(38, -10), new Vector2(120, 64), new Vector2(0f, 1f));
        label.timeTxt = UIFactory.Text(plate, "RunTimeText", "0:00.00", 56, Palette.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        label.timeTxt.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-38, -6), new Vector2(300, 70), new Vector2(1f, 1f));
        label.bestTxt = UIFactory.Text(plate, "BestTimeText", "", 28, Soft, TextAnchor.MiddleRight, FontStyle.Bold);
        label.bestTxt.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-38, 8), new Vector2(400, 40), new Vector2(1f, 0f));
        label.medalTxt = UIFactory.Text(plate, "MedalTargetText", "", 28, Soft, TextAnchor.MiddleLeft, FontStyle.Bold);
        label.medalTxt.rectTransform.Place(new Vector2(0f, 0f), new Vector2(38, 8), new Vector2(260, 40), new Vector2(0f, 0f));
        label.ghostTxt = UIFactory.Text(plate, "GhostStateText", "", 24, Soft, TextAnchor.MiddleLeft, FontStyle.Bold);
        label.ghostTxt.rectTransform.Place(new Vector2(0f, 0f), new Vector2(8, -34), new Vector2(400, 32), new Vector2(0f, 0f));

        var split = status.gameObject.AddComponent<SplitLabel>();
        split.splitTxt = UIFactory.Text(status, "SplitText", "", 84, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        split.splitTxt.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(600, 110));
        split.splitTxt.outlineWidth = 4f;
        split.splitTxt.outlineColor = new Color(0, 0, 0, 0.6f);
        split.splitTxt.enabled = false;
    }

    /// <summary>Puts the time line of the complete panel where its line under the heading stands, and the medal and splits lines under it.</summary>
    public static void BuildCompleteTimes(GameObject completePanel)
    {
        var card = completePanel.transform.Find("Card");
        var line = card?.Find("Line")?.GetComponent<Text>();
        if (card == null || line == null) return;
        var times = completePanel.AddComponent<CompleteTimes>();
        line.text = "";
        line.fontSize = 40;
        line.color = Palette.Ink;
        line.fontStyle = FontStyle.Bold;
        line.rectTransform.sizeDelta = new Vector2(800, 60);
        line.gameObject.name = "CompleteTimeText";
        times.timeTxt = line;

        // the card grows downwards; what stands under the time line moves down with its bottom
        var cardRect = card.GetComponent<RectTransform>();
        if (cardRect == null) return;
        cardRect.sizeDelta += new Vector2(0, CompleteExtra);
        float lineY = line.rectTransform.anchoredPosition.Y;
        foreach (var child in card.Children.Select(c => c.GetComponent<RectTransform>()).OfType<RectTransform>().ToList())
            if (child.anchorMin.Y == 1f && child.anchoredPosition.Y < lineY - 1f)
                child.anchoredPosition -= new Vector2(0, CompleteExtra);
        times.medalTxt = UIFactory.Text(cardRect, "CompleteMedalText", "", 36, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        times.medalTxt.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, lineY - 52), new Vector2(860, 50));
        times.splitsTxt = UIFactory.Text(cardRect, "CompleteSplitsText", "", 30, Soft, TextAnchor.MiddleCenter, FontStyle.Bold);
        times.splitsTxt.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, lineY - 100), new Vector2(860, 46));
    }
}
