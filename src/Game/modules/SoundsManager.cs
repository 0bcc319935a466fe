using Engine;

namespace Game.Modules;

/// <summary>The game's sound effects and music (its clip catalogue comes with the sound work).</summary>
public partial class SoundsManager : Behaviour
{
}
