#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Physics;
using VehicleKit;

namespace Game.Stunts;

/// <summary>A downforce zone: sets the car's downforce to the zone's value (both tags do the same).</summary>
public class DownforceListener : Behaviour
{
    public float tyregrip;
    public float downforce = 250f;
    GameObject player;

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject.tag != "Player") return;
        if (gameObject.tag is not ("DownForceOn" or "DownForceOff")) return;
        var car = other.GetComponentInParent<VehicleController>();
        if (car == null) return;
        player = car.gameObject;
        car.downforce = downforce;
    }
}
