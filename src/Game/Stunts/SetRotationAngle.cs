using Engine;
using Engine.Physics;

namespace Game.Stunts;

/// <summary>A stabilisation zone: "AirstableOn" holds the car on an axis and angle, "Airstableoff" lets it go.</summary>
public class SetRotationAngle : Behaviour
{
    public float Targetangle;
    public bool X, Y, Z;

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject.tag != "Player") return;
        var air = other.GetComponentInParent<AirStabiity>();
        if (gameObject.tag == "AirstableOn")
        {
            var axis = X ? RotationAxis.X : Y ? RotationAxis.Y : Z ? RotationAxis.Z : RotationAxis.None;
            if (axis == RotationAxis.None) return;
            air?.Set_StatusrotationAngle(Targetangle, axis);
        }
        else if (gameObject.tag == "Airstableoff")
            air?.Set_StatusrotationAngle(0f, RotationAxis.None);
    }
}
