#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine.UI;

namespace Game.Modules;

/// <summary>A question with accept and cancel: each answer runs its one callback and closes.</summary>
public class PopupCommon : Dialog<PopupCommon>
{
    public Text textDescription;
    public Button buttonAccept;
    public Button buttonCancel;

    public Action onAccept;
    public Action onCancel;

    /// <summary>Opens the question with <paramref name="description"/>; both callbacks replace the earlier ones.</summary>
    public static PopupCommon Show(string description, Action onAccept, Action onCancel)
    {
        var popup = Open();
        if (popup == null) return null;
        if (popup.textDescription != null) popup.textDescription.text = description ?? "";
        popup.onAccept = onAccept;
        popup.onCancel = onCancel;
        return popup;
    }

    // wired as the dialog is made, so a press in its first frame already counts
    protected override void OnCreated()
    {
        buttonAccept?.onClick.AddListener(OnAccept);
        buttonCancel?.onClick.AddListener(OnCancel);
    }

    public override void OnBackPressed() => OnCancel();

    public void OnAccept()
    {
        onAccept?.Invoke();
        CloseDialog();
    }

    public void OnCancel()
    {
        onCancel?.Invoke();
        CloseDialog();
    }
}
