using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Common;
using VehicleKit;

namespace Game.Stunts;

/// <summary>A component of the car with no behaviour of its own.</summary>
public class CustomBrake : Behaviour
{
}
