/*
 * Releases the listed bodies from kinematic mode when a collider tagged Player enters the trigger,
 * so physics starts to move them.
 */
using Engine;
using Engine.Physics;

namespace Game.Level;

/// <summary>Frozen obstacles that fall or topple when the player arrives.</summary>
public class ObstaclesActivator : Behaviour
{
    public List<GameObject> Obstacles = new();

    public override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.gameObject.tag == "Player") activate();
    }

    public void activate()
    {
        foreach (var o in Obstacles)
        {
            // Entries no longer alive are passed over, so the remaining obstacles are still
            // released.
            if (!o.IsAlive()) continue;
            var body = o.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.isKinematic = false;
                body.WakeUp();
            }
        }
    }
}
