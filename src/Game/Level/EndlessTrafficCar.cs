#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Physics;

namespace Game.Level;

/// <summary>
/// A traffic car of the endless highway: drives its lane at its speed (oncoming when negative)
/// between the ends of its stretch of road, until the player knocks it loose; at an end it waits,
/// and comes round again from the other end when the player is nowhere near to see it.
/// </summary>
public class EndlessTrafficCar : Behaviour
{
    public EndlessRoad road;
    public float lane, along, speed, min, max;

    Rigidbody body;

    public override void Awake() => body = GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        if (road == null || body == null || !body.isKinematic) return; // knocked loose: physics has it now
        float next = along + speed * Time.fixedDeltaTime;
        if (next < min || next > max)
        {
            float other = speed > 0f ? min : max;
            float car = road.CarDistance;
            if (MathF.Abs(car - other) < 250f || MathF.Abs(car - along) < 250f) return; // waits at the end while watched
            next = other;
            along = next;
            if (road.TrafficPose(along, lane, speed < 0f, out var p, out var r)) { body.position = p; body.rotation = r; }
            return;
        }
        along = next;
        if (!road.TrafficPose(along, lane, speed < 0f, out var at, out var facing)) return;
        body.MovePosition(at);
        body.MoveRotation(facing);
    }
}
