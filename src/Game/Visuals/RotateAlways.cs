using System.Numerics;
using Engine;

namespace Game.Visuals;

/// <summary>Turns its object steadily, <see cref="speed"/> degrees every physics step, about its own axes that are switched on.</summary>
public class RotateAlways : Behaviour
{
    public float speed = 1f;
    public bool xRotation, yRotation, zRotation;

    public override void FixedUpdate()
    {
        if (xRotation) transform.Rotate(new Vector3(speed, 0f, 0f));
        if (yRotation) transform.Rotate(new Vector3(0f, speed, 0f));
        if (zRotation) transform.Rotate(new Vector3(0f, 0f, speed));
    }
}
