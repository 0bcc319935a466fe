#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;

namespace Game.Modules;

/// <summary>
/// A dialog with one instance per type: <see cref="Open"/> makes it from the menu manager's template
/// the first time and switches the same object back on afterwards.
/// </summary>
public abstract class Dialog<T> : Dialog where T : Dialog<T>
{
    static T instance;

    static Dialog() => EngineStatics.RegisterReset(() => instance = null);

    /// <summary>The one instance of the dialog, or null before its first opening (or after it was destroyed).</summary>
    public static T Instance => instance.IsAlive() ? instance : null;

    /// <summary>The transition on the dialog's object, if it has one.</summary>
    public MenuTransition menuTransition;

    public override void Awake()
    {
        instance = (T)this;
        menuTransition ??= GetComponent<MenuTransition>();
        OnCreated();
    }

    public override void OnDestroy()
    {
        OnDestroyed();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The creation step of the concrete dialog.</summary>
    protected virtual void OnCreated() { }

    /// <summary>The destruction step of the concrete dialog.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>Runs when a close has completed, before the object is switched off or destroyed.</summary>
    protected virtual void OnCompleteClose() { }

    /// <summary>Opens the dialog above everything open; null when no template for it exists.</summary>
    public static T Open()
    {
        var manager = MenuManager.Instance;
        var dialog = Instance;
        if (dialog == null)
        {
            dialog = manager?.CreateDialog<T>();
            if (dialog == null)
            {
                Engine.Log.Error($"No dialog template for {typeof(T).Name}: it cannot be opened.");
                return null;
            }
        }
        else dialog.gameObject.SetActive(true);
        manager?.OpenDialog(dialog);
        if (dialog.menuTransition != null) dialog.menuTransition.Show(null);
        if (dialog.IsTopOverAll && dialog.DialogCanvas != null) dialog.DialogCanvas.sortingOrder = MenuManager.TopOverAllOrder;
        return dialog;
    }

    /// <summary>Closes the dialog; nothing happens when it was never opened.</summary>
    public static void Close() => Instance?.CloseDialog();

    public override void CloseDialog()
    {
        if (menuTransition != null) menuTransition.Hide(CompleteClose);
        else CompleteClose();
    }

    void CompleteClose()
    {
        if (!this.IsAlive()) return;
        MenuManager.Instance?.RemoveDialog(this);
        OnCompleteClose();
        if (DestroyWhenClosed) Destroy(gameObject);
        else gameObject.SetActive(false);
    }
}
