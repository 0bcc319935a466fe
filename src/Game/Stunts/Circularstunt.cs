#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Physics;

namespace Game.Stunts;

/// <summary>A loop's entry ("start_stunt") or exit ("End_stunt") trigger: switches scene objects on and off.</summary>
public class Circularstunt : Behaviour
{
    public List<GameObject> objecton = new();
    public List<GameObject> objectoff = new();

    /// <summary>Raised when the player's car leaves a loop through its exit trigger (the HUD names the stunt).</summary>
    public static event Action LoopCompleted;

    static Circularstunt() => EngineStatics.RegisterReset(() => LoopCompleted = null);

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject.tag != "Player") return;
        if (gameObject.tag == "start_stunt")
        {
            foreach (var o in objectoff) if (o.IsAlive()) o.SetActive(false);
            foreach (var o in objecton) if (o.IsAlive()) o.SetActive(true);
        }
        else if (gameObject.tag == "End_stunt")
        {
            foreach (var o in objectoff) if (o.IsAlive()) o.SetActive(true);
            foreach (var o in objecton) if (o.IsAlive()) o.SetActive(false);
            LoopCompleted?.Invoke();
        }
    }
}
