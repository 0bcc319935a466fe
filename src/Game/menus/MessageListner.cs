using Engine;

namespace Game.Menus;

/// <summary>The message dialog: a title and a message with an OK button.</summary>
public partial class MessageListner : Behaviour
{
    public string title = "";
    public string message = "";

    public void UpdateTxt(string str1, string str2)
    {
        title = str1 ?? "";
        message = str2 ?? "";
        ShowTexts();
    }

    partial void ShowTexts();
}
