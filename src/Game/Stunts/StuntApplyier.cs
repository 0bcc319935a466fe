using Engine;
using Engine.Physics;

namespace Game.Stunts;

/// <summary>
/// A rotation zone on a ramp or jump: the car that enters it turns a full flip, spin or roll in the
/// air. The first axis set wins, in the order X, Y, Z.
/// </summary>
public class StuntApplyier : Behaviour
{
    public bool X, Y, Z;
    public float speed = 300f;

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject.tag != "Player" || gameObject.tag != "stuntrotation") return;
        var axis = X ? StuntRotationAxis.X : Y ? StuntRotationAxis.Y : Z ? StuntRotationAxis.Z : StuntRotationAxis.None;
        if (axis == StuntRotationAxis.None) return;
        other.GetComponentInParent<CarstuntHandler>()?.Set_Statustantrotation(transform.rotation, axis, speed);
    }
}
