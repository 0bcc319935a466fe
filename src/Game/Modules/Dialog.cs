#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;

namespace Game.Modules;

/// <summary>
/// A dialog of the framework: a scene component on the root of its own canvas, opened and stacked by
/// <see cref="MenuManager"/>. Closing it destroys its object or only switches it off.
/// </summary>
public abstract class Dialog : Behaviour
{
    /// <summary>Destroy the dialog's object when it closes instead of switching it off.</summary>
    public bool DestroyWhenClosed;
    /// <summary>Always drawn above everything, whatever else is open.</summary>
    public bool IsTopOverAll;

    /// <summary>The canvas the dialog draws on: the one on its own object.</summary>
    public Canvas DialogCanvas => GetComponent<Canvas>();

    /// <summary>Called once the dialog stands on top of everything open.</summary>
    public virtual void OnDialogBecameVisible() { }

    /// <summary>The back key was released while this dialog was on top.</summary>
    public virtual void OnBackPressed() { }

    /// <summary>A dialog opened over this one (used when this dialog stands as a menu).</summary>
    public virtual void OnCoveredByDialog() { }

    /// <summary>Closes this dialog, through its transition when it has one.</summary>
    public abstract void CloseDialog();
}
