using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Visuals;

/// <summary>The end camera's slow drift round what it looks at.</summary>
public class EndCameraDrift : Behaviour
{
    public Vector3 target;
    public float degreesPerSecond = 6f;

    public override void LateUpdate()
    {
        var offset = transform.position - target;
        var turned = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathUtil.Deg2Rad * Time.deltaTime));
        transform.position = target + turned;
        transform.LookAt(target);
    }
}
