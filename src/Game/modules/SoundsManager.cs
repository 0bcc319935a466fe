using Engine;

namespace Game.Modules;

/// <summary>The game's sound effects and music.</summary>
public partial class SoundsManager : Behaviour
{
    public void PlayMusic_Menu() { }
}
