#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Common;
using Game.Services.Review;

namespace Game.Menus;

/// <summary>
/// The review prompt of the desktop build: a dialog in the game's look asking the player to rate
/// the game. Rate opens the game's store page and remembers that the player rated; Later just
/// closes it. Either way the review flow that opened it finishes.
/// </summary>
public class ReviewDialogListner : Behaviour, IReviewPrompt
{
    static ReviewDialogListner current;
    static ReviewDialogListner() => EngineStatics.RegisterReset(() => current = null);

    /// <summary>The dialog of the scene (it waits switched off, so it is looked up rather than registered).</summary>
    public static ReviewDialogListner Instance
    {
        get
        {
            if (!current.IsAlive()) current = EngineObject.FindObjectOfType<ReviewDialogListner>(includeInactive: true);
            return current;
        }
    }

    Action onClosed;

    public bool IsOpen => gameObject.activeSelf;

    public void Open(Action closed)
    {
        onClosed = closed;
        gameObject.SetActive(true);
        Game.Shell.MenuSounds.Event("InAppRate_Shown");
    }

    public void OnPress_Rate()
    {
        Toolbox.Soundmanager?.PlaySound(Toolbox.Soundmanager.buttonPress);
        if (Toolbox.DB != null) Toolbox.DB.prefs.appRated = true;
        if (Toolbox.GameManager != null) Platform.OpenUrl(Toolbox.GameManager.Get_RateUsLink());
        Close();
    }

    public void OnPress_Later()
    {
        Toolbox.Soundmanager?.PlaySound(Toolbox.Soundmanager.buttonPress);
        Close();
    }

    void Close()
    {
        gameObject.SetActive(false);
        var done = onClosed;
        onClosed = null;
        done?.Invoke();
    }
}
