using Engine;

namespace Game.Stunts;

/// <summary>Keeps the car on the road and pulls long jumps down.</summary>
public class HandleTyreGrip : Behaviour
{
}
