namespace Game.Common;

/// <summary>The game's message dialog, as the shell opens it: a message under a heading, closed with Okay.</summary>
public interface IMessageDialog
{
    /// <summary>Shows <paramref name="_str"/> as the message under the heading <paramref name="str"/>.</summary>
    void UpdateTxt(string _str, string str);
}
