using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Hud;
using Game.Shell;

namespace Game.Menus;

/// <summary>Opens the address a button was given in the layout.</summary>
public class DummyListner : Behaviour
{
    public void OpenLink(string url) => Platform.OpenUrl(url);
}
