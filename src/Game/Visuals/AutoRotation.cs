using System.Numerics;
using Engine;

namespace Game.Visuals;

/// <summary>Turns its object steadily; <see cref="speed"/> is in degrees per hundredth of a second about x, y and z.</summary>
public class AutoRotation : Behaviour
{
    public Vector3 speed;
    public Vector3 angle;

    public override void Start() => angle = transform.eulerAngles;

    public override void Update()
    {
        angle += speed * Time.deltaTime * 100f;
        transform.eulerAngles = angle;
    }
}
