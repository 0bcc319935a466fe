namespace Game.Common;

/// <summary>How the floors below the shell tell the player something: the shell's message dialog.</summary>
public interface IPlayerMessages
{
    /// <summary>Whether a message can be shown now (the dialog exists).</summary>
    bool CanShowMessage { get; }

    /// <summary>Shows <paramref name="str1"/> as the message under the heading <paramref name="str2"/>.</summary>
    void ShowMessage(string str1, string str2);
}
