using Engine;

namespace Game.Menus;

/// <summary>Opens the address a button was given in the layout.</summary>
public class DummyListner : Behaviour
{
    public void OpenLink(string url) => Platform.OpenUrl(url);
}
