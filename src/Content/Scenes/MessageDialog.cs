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
        var canvas = UIFactory.Canvas("MessagePopup", 900, shell);
        UIFactory.Image(canvas, "Dim", UiSprites.White, new Color(0, 0, 0, 0.6f)).rectTransform.Stretch(); // takes the presses meant for what is behind
        var frame = UIFactory.Rect(canvas, "Frame").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 560));
        var panel = UIFactory.Panel(frame, "Panel", Palette.Panel, 0f, shadow: true);
        var header = UIFactory.Text(panel, "HeaderTxt", "", 60, Palette.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        header.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1000, 80));
        var message = UIFactory.Text(panel, "messageTxt", "", 38, Palette.Ink);
        message.rectTransform.Stretch(60, 170, 60, 130);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;

        var listener = canvas.gameObject.AddComponent<MessageListner>();
        listener.messageTxt = message;
        listener.HeaderTxt = header;
        Palette.PlacedButton(panel, "OkayButton", "OKAY", new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(360, 110), Palette.Go, listener.OnPress_Okay);
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }
}
