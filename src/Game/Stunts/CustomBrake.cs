using Engine;

namespace Game.Stunts;

/// <summary>A component of the car with no behaviour of its own.</summary>
public class CustomBrake : Behaviour
{
}
