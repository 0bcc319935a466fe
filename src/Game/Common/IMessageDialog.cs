namespace Game.Common;

/// <summary>The game's message dialog, as the shell opens it: a message under a heading, closed with Okay.</summary>
public interface IMessageDialog
{
    void UpdateTxt(string message, string heading);
}
