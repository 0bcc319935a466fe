#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Level;

/// <summary>On a trigger around a traffic car: the player's car knocks it loose.</summary>
public class Trafficcollision : Behaviour
{
    public Rigidbody carrb;

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject.tag != "Player" || carrb == null) return;
        carrb.isKinematic = false;
        carrb.AddForce(Vector3.UnitY * 80f, ForceMode.Acceleration);
        carrb.AddForce(Vector3.UnitZ * 80f, ForceMode.Acceleration);
    }
}
