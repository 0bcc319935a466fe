using Engine;
using Engine.Physics;
using Game.Common;

namespace Game.Stunts;

/// <summary>A nitrous zone: "Nos" fires the boost at full throttle as the boost button would, "Noscut" cuts both.</summary>
public class Nos : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject.tag != "Player") return;
        if (gameObject.tag == "Nos") RunEvents.Raise(new RunNitrous { on = true, withThrottle = true });
        else if (gameObject.tag == "Noscut") RunEvents.Raise(new RunNitrous { on = false, withThrottle = true });
    }
}
