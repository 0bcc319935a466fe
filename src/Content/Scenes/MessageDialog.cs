using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Menus;

namespace Content.Scenes;

/// <summary>The shell's message dialog: dims the screen, a panel with a heading, a message and Okay.</summary>
public static class MessageDialog
{
    public static GameObject Build(Transform shell)
    {
        var canvas = UiFactory.Canvas("MessagePopup", 900, shell);
        var t = canvas.transform;
        var dim = UiFactory.Image(t, "Dim", UiSprites.White, new Color(0, 0, 0, 0.6f));
        dim.rectTransform.Stretch();                                   // takes the presses meant for what is behind
        var panel = UiFactory.Image(t, "Panel", UiSprites.RoundedPanel, UiFactory.Panel, ImageType.Sliced);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 560));
        var header = UiFactory.Label(panel.transform, "HeaderTxt", "", 60, UiFactory.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        header.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1000, 80));
        var message = UiFactory.Label(panel.transform, "messageTxt", "", 38, UiFactory.Ink, TextAnchor.MiddleCenter);
        message.rectTransform.Stretch(60, 170, 60, 130);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;

        var listener = canvas.gameObject.AddComponent<MessageListner>();
        listener.messageTxt = message;
        listener.HeaderTxt = header;
        UiFactory.Button(panel.transform, "OkayButton", "OKAY", new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(360, 110),
            Color.Hex("#27AE60"), listener.OnPress_Okay);
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }
}
