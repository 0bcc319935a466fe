namespace Game.Common;

/// <summary>How the floors below the shell tell the player something: the shell's message dialog.</summary>
public interface IPlayerMessages
{
    /// <summary>Whether a message can be shown now (the dialog exists).</summary>
    bool CanShowMessage { get; }

    /// <summary>Shows <paramref name="message"/> under <paramref name="heading"/>.</summary>
    void ShowMessage(string message, string heading);
}
