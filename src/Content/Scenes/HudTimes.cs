using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Hud;
using Game.Results;

namespace Content.Scenes;

/// <summary>
/// The run's time on the HUD (a plate under the level and lives, the best time of the level with the
/// car beneath it) and on the complete panel (in place of its line under the heading).
/// </summary>
public static class HudTimes
{
    static readonly Color Glass = Color.Hex("#0E1726A6");
    static readonly Color GlassEdge = Color.Hex("#FFFFFF24");
    static readonly Color Soft = Color.Hex("#C9D6EA");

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
    }

    /// <summary>Puts the time line of the complete panel where its line under the heading stands.</summary>
    public static void BuildCompleteTimes(GameObject completePanel)
    {
        var line = completePanel.transform.Find("Card")?.Find("Line")?.GetComponent<Text>();
        if (line == null) return;
        var times = completePanel.AddComponent<CompleteTimes>();
        line.text = "";
        line.fontSize = 40;
        line.color = Palette.Ink;
        line.fontStyle = FontStyle.Bold;
        line.rectTransform.sizeDelta = new Vector2(800, 60);
        line.gameObject.name = "CompleteTimeText";
        times.timeTxt = line;
    }
}
