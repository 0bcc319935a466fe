#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Physics;

namespace Game.Level;

/// <summary>
/// A traffic car of the endless highway: drives its lane at its speed (oncoming when negative) from
/// stretch to stretch until the player knocks it loose, and goes with the stretch it is on when that
/// is dropped behind the player. One that comes to a gap or to the end of the built road turns up
/// again some way ahead of the player, out of sight: no car waits at the edge of the road.
/// </summary>
public class EndlessTrafficCar : Behaviour
{
    /// <summary>How far ahead of the player a car that could drive no further comes back.</summary>
    public const float AheadOfPlayer = 420f;

    public EndlessRoad road;
    public float lane, along, speed;

    Rigidbody body;
    int recycled, steps;

    public override void Awake() => body = GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        if (road == null || body == null || !body.isKinematic) return; // knocked loose: physics has it now
        float next = along + speed * Time.fixedDeltaTime;
        if (!road.Drivable(next))
        {
            ComeBackAhead();
            return;
        }
        along = next;
        // a car that has driven on into the next stretch goes with that stretch
        if (++steps % 25 == 0 && transform.parent != road.StretchAt(along)) transform.SetParent(road.StretchAt(along), true);
        if (!road.TrafficPose(along, lane, speed < 0f, out var at, out var facing)) return;
        body.MovePosition(at);
        body.MoveRotation(facing);
    }

    void ComeBackAhead()
    {
        // spread the cars that come back over a few hundred metres, each its own way
        recycled++;
        float spread = ((GetHashCode() + recycled * 7919) & 1023) / 1023f * 260f;
        for (int tries = 0; tries < 6; tries++)
        {
            float at = road.CarDistance + AheadOfPlayer + spread + tries * 45f;
            if (!road.Drivable(at) || !road.TrafficPose(at, lane, speed < 0f, out var p, out var r)) continue;
            along = at;
            transform.SetParent(road.StretchAt(at), true);
            body.position = p;
            body.rotation = r;
            return;
        }
    }
}
