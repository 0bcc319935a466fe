using Engine;

namespace Game.Services;

/// <summary>Shows the small ad icon on the screens that carry one.</summary>
public partial class AdIconHandler : Behaviour
{
}
