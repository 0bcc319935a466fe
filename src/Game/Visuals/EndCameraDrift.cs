#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;

namespace Game.Visuals;

/// <summary>The end camera's slow drift round what it looks at, turning after the car while it is given one.</summary>
public class EndCameraDrift : Behaviour
{
    public Vector3 target;
    public float degreesPerSecond = 6f;
    /// <summary>What to keep in the picture instead of <see cref="target"/> while it is there (the car rolling through the gate).</summary>
    public Transform follow;
    /// <summary>How quickly the aim moves after <see cref="follow"/> (per second).</summary>
    public float followSharpness = 3f;

    public override void LateUpdate()
    {
        if (follow.IsAlive() && follow.gameObject.activeInHierarchy)
            target = Vector3.Lerp(target, follow.position + Vector3.UnitY * 0.8f, MathUtil.DampFactor(followSharpness, Time.deltaTime));
        var offset = transform.position - target;
        var turned = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathUtil.Deg2Rad * Time.deltaTime));
        transform.position = target + turned;
        transform.LookAt(target);
    }
}
