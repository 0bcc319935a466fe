using Engine;
using Game.Common;
using Game.Modules;

namespace Game.Level;

/// <summary>How many of a free-ride park's gates are still to pass, and how many it has: raised when the park starts and at each gate passed.</summary>
public sealed class ParkGatesChanged : IEventParameterBase
{
    public int left, total;
    /// <summary>Whether the finish is open: every gate is passed.</summary>
    public bool FinishOpen => left <= 0;
}

/// <summary>
/// The gates of a free-ride park: each counts once when the car passes it, and the finish stays
/// shut until the last one is passed. The screens above hear of each change on the event bus.
/// </summary>
public class ParkGates : Behaviour
{
    public int total;
    /// <summary>What stands across the finish while it is shut; it goes when the last gate is passed.</summary>
    public GameObject? finishBar;
    readonly HashSet<GameObject> passed = new();

    public int Left => total - passed.Count;

    public override void Start() => Tell();

    /// <summary>The car passed <paramref name="gate"/>; true when it had not before.</summary>
    public bool Pass(GameObject gate)
    {
        if (!passed.Add(gate)) return false;
        Log.Info($"Gate passed: {Left} left");
        Tell();
        return true;
    }

    void Tell()
    {
        if (finishBar.IsAlive() && finishBar.activeSelf == Left <= 0) finishBar.SetActive(Left > 0);
        RunEvents.Raise(new ParkGatesChanged { left = Left, total = total });
    }
}
