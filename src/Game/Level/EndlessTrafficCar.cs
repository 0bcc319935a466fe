#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Physics;

namespace Game.Level;

/// <summary>
/// A traffic car of the endless highway: drives its lane at its speed (oncoming when negative) from
/// stretch to stretch until the player knocks it loose, and goes with the stretch it is on when that
/// is dropped behind the player; one that comes to a gap or to the end of the built road waits there.
/// So the cars alive are never more than the live stretches brought.
/// </summary>
public class EndlessTrafficCar : Behaviour
{
    public EndlessRoad road;
    public float lane, along, speed;

    Rigidbody body;
    int steps;

    public override void Awake() => body = GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        if (road == null || body == null || !body.isKinematic) return; // knocked loose: physics has it now
        float next = along + speed * Time.fixedDeltaTime;
        if (!road.Drivable(next)) return; // waits at the edge of a gap or of the built road
        along = next;
        // a car that has driven on into the next stretch goes with that stretch
        if (++steps % 25 == 0 && transform.parent != road.StretchAt(along)) transform.SetParent(road.StretchAt(along), true);
        if (!road.TrafficPose(along, lane, speed < 0f, out var at, out var facing)) return;
        body.MovePosition(at);
        body.MoveRotation(facing);
    }
}
