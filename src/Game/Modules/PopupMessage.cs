#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine.UI;

namespace Game.Modules;

/// <summary>
/// A message with a close button and, when its layout has them, an accept button with its own label
/// and an icon. Callbacks added for one showing stay: they run again at every later closing.
/// </summary>
public class PopupMessage : SimpleMenu<PopupMessage>
{
    public Button buttonClose;
    public Text labelMessage;
    public Button buttonAccept;
    public Text labelButton;
    public Image icon;

    public Action onClose;
    public Action onAccept;

    /// <summary>Opens the dialog (making it the first time) with <paramref name="message"/> as its text.</summary>
    public static PopupMessage Show(string message)
    {
        var popup = Open();
        popup?.SetText(message);
        return popup;
    }

    // wired as the dialog is made, so a press in its first frame already counts
    protected override void OnCreated()
    {
        buttonClose?.onClick.AddListener(OnClose);
        buttonAccept?.onClick.AddListener(OnAccept);
    }

    public override void OnBackPressed()
    {
        if (buttonClose != null && buttonClose.gameObject.activeSelf) OnClose();
    }

    public void OnClose()
    {
        onClose?.Invoke();
        Hide();
    }

    public void OnAccept()
    {
        onAccept?.Invoke();
        Hide();
    }

    public PopupMessage SetText(string message)
    {
        if (labelMessage != null) labelMessage.text = message ?? "";
        return this;
    }

    public PopupMessage SetIcon(Sprite sprite)
    {
        if (icon != null) icon.sprite = sprite;
        return this;
    }

    public PopupMessage SetLabelButton(string text)
    {
        if (labelButton != null) labelButton.text = text ?? "";
        return this;
    }

    /// <summary>Hides the close button: the dialog can only be accepted.</summary>
    public PopupMessage SetDisableCancel()
    {
        buttonClose?.gameObject.SetActive(false);
        return this;
    }

    public PopupMessage SetAccept(Action callBack)
    {
        onAccept += callBack;
        return this;
    }

    public PopupMessage SetCancel(Action callBack)
    {
        onClose += callBack;
        return this;
    }
}
