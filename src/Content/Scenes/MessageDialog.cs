using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Menus;

namespace Content.Scenes;

/// <summary>
/// The shell's message dialog: dims the screen, a panel with a heading, a message and Okay. It is an
/// object of its own, kept across scene loads and switched off until the game has something to say.
/// </summary>
public static class MessageDialog
{
    public static GameObject Build()
    {
        var canvas = UIFactory.Canvas("MessagePopup", 900);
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
        Palette.PlacedButton(panel, "OkayButton", "OKAY", new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(360, 110), Palette.Go, listener.OnPress_Okay).isBackButton = true;
        // it starts switched on so that its keeper runs: at the first frame it moves the dialog out of
        // the first scene and switches it off, before anything is drawn
        canvas.gameObject.AddComponent<Game.Visuals.DontDestroyOnLoad>();
        return canvas.gameObject;
    }
}

/// <summary>The privacy question of a first start, over the splash's backdrop; its answer loads the menu.</summary>
public static class PrivacyDialog
{
    public const string Message =
        "Stuntline records anonymous play statistics (levels started and finished, buttons pressed) to make the game better. Is that all right with you? You can change your answer in the settings.";

    public static GameObject Build()
    {
        var canvas = UIFactory.Canvas("PrivacyPolicyCanvas", 800);
        UIFactory.Image(canvas, "Backdrop", UiSprites.White, Color.Hex("#13233B")).rectTransform.Stretch();
        var sky = UIFactory.Image(canvas, "Sky", UiSprites.GradientDown, Color.Hex("#3D8BFF55"));
        sky.raycastTarget = false;
        sky.rectTransform.Stretch();
        var frame = UIFactory.Rect(canvas, "Frame").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 640));
        var panel = UIFactory.Panel(frame, "Panel", Palette.Panel, 0f, shadow: true);
        var header = UIFactory.Text(panel, "HeaderTxt", "YOUR PRIVACY", 60, Palette.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        header.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1000, 80));
        var message = UIFactory.Text(panel, "messageTxt", Message, 36, Palette.Ink);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        message.raycastTarget = false;
        message.rectTransform.Stretch(70, 250, 70, 130);

        var listner = canvas.gameObject.AddComponent<PrivacyPolicyListner>();
        var link = UIFactory.Button(panel, "PrivacyLinkButton", "READ THE PRIVACY POLICY", new Color(1f, 1f, 1f, 0.08f), new Vector2(520, 60), 28, Color.Hex("#9DB3D3"));
        link.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 225), new Vector2(520, 60));
        link.onClick.AddListener(listner.OnPress_PrivacyLink);
        var yes = Palette.PlacedButton(panel, "PrivacyYesButton", "YES", new Vector2(0.5f, 0f), new Vector2(-200, 80), new Vector2(320, 110), Palette.Go, listner.OnPress_Yes);
        yes.defaultFocus = true;
        Palette.PlacedButton(panel, "PrivacyNoButton", "NO", new Vector2(0.5f, 0f), new Vector2(200, 80), new Vector2(320, 110), Color.Hex("#55606E"), listner.OnPress_No);
        return canvas.gameObject;
    }
}
