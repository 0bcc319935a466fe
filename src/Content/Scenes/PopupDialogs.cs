using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Modules;

namespace Content.Scenes;

/// <summary>
/// The framework's dialogs in the game's look: the dialog manager, kept for the whole run, with the
/// templates of the popup message (a message, an optional icon and accept button, a close button) and
/// of the common question (a description, accept and cancel).
/// </summary>
public static class PopupDialogs
{
    /// <summary>The drawing order the dialogs start from: above the menus and the shell's message.</summary>
    public const int BaseOrder = 950;

    public static MenuManager Build()
    {
        var manager = new GameObject("MenuManager").AddComponent<MenuManager>();
        manager.AddDialogPrefab<PopupMessage>(new Prefab(nameof(PopupMessage), BuildMessage));
        manager.AddDialogPrefab<PopupCommon>(new Prefab(nameof(PopupCommon), BuildCommon));
        return manager;
    }

    /// <summary>The framework's own click: its dialogs sound through the shared sound manager, not the game's.</summary>
    static Button Clicks(Button b)
    {
        b.gameObject.AddComponent<ButtonSound>();
        return b;
    }

    static RectTransform Frame(Canvas canvas, Vector2 size, out MenuTransition transition)
    {
        canvas.gameObject.AddComponent<CanvasGroup>();
        UIFactory.Image(canvas, "Dim", UiSprites.White, new Color(0, 0, 0, 0.6f)).rectTransform.Stretch(); // takes the presses meant for what is behind
        var frame = UIFactory.Rect(canvas, "Frame").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        transition = canvas.gameObject.AddComponent<MenuTransition>();
        transition.panel = frame.transform;
        return UIFactory.Panel(frame, "Panel", Palette.Panel, 0f, shadow: true).rectTransform;
    }

    static GameObject BuildMessage()
    {
        var canvas = UIFactory.Canvas("PopupMessage", BaseOrder);
        var panel = Frame(canvas, new Vector2(1000, 560), out _);
        var icon = UIFactory.Image(panel, "PopupIcon", UiSprites.Star, Palette.Accent);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        icon.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(110, 110));
        var message = UIFactory.Text(panel, "PopupMessageText", "", 40, Palette.Ink);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        message.raycastTarget = false;
        message.rectTransform.Stretch(60, 170, 60, 160);

        var popup = canvas.gameObject.AddComponent<PopupMessage>();
        popup.icon = icon;
        popup.labelMessage = message;
        popup.buttonClose = Clicks(Palette.PlacedButton(panel, "PopupCloseButton", "CLOSE", new Vector2(0.5f, 0f), new Vector2(-200, 80), new Vector2(320, 110), Color.Hex("#55606E")));
        popup.buttonAccept = Clicks(Palette.PlacedButton(panel, "PopupAcceptButton", "OKAY", new Vector2(0.5f, 0f), new Vector2(200, 80), new Vector2(320, 110), Palette.Go));
        popup.buttonAccept.defaultFocus = true;
        popup.labelButton = popup.buttonAccept.GetComponentInChildren<Text>();
        return canvas.gameObject;
    }

    static GameObject BuildCommon()
    {
        var canvas = UIFactory.Canvas("PopupCommon", BaseOrder);
        var panel = Frame(canvas, new Vector2(1000, 480), out _);
        var text = UIFactory.Text(panel, "PopupDescriptionText", "", 44, Palette.Ink);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.raycastTarget = false;
        text.rectTransform.Stretch(60, 160, 60, 60);

        var popup = canvas.gameObject.AddComponent<PopupCommon>();
        popup.textDescription = text;
        popup.buttonAccept = Clicks(Palette.PlacedButton(panel, "PopupYesButton", "YES", new Vector2(0.5f, 0f), new Vector2(-180, 60), new Vector2(300, 110), Palette.Go));
        popup.buttonCancel = Clicks(Palette.PlacedButton(panel, "PopupNoButton", "NO", new Vector2(0.5f, 0f), new Vector2(180, 60), new Vector2(300, 110), Color.Hex("#55606E")));
        popup.buttonCancel.defaultFocus = true;
        return canvas.gameObject;
    }
}
