using Engine;

namespace Game.Stunts;

/// <summary>Keeps the car level in the air along one axis while an air zone holds it.</summary>
public class AirStabiity : Behaviour
{
    public RotationAxis axis = RotationAxis.None;

    public RotationAxis Axis { get => axis; set => axis = value; }
}
