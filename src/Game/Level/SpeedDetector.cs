using Engine;

namespace Game.Level;

/// <summary>A marker on the track.</summary>
public class SpeedDetector : Behaviour
{
}
