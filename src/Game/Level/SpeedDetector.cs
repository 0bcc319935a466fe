using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Common;
using Game.Shell;
using Game.Stunts;
using VehicleKit;

namespace Game.Level;

/// <summary>A marker on the track.</summary>
public class SpeedDetector : Behaviour
{
}
