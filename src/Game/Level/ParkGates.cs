using Engine;

namespace Game.Level;

/// <summary>
/// The gates of a free-ride park: each counts once when the car passes it, and the finish stays
/// shut until the last one is passed.
/// </summary>
public class ParkGates : Behaviour
{
    public int total;
    readonly HashSet<GameObject> passed = new();

    public int Left => total - passed.Count;

    /// <summary>The car passed <paramref name="gate"/>; true when it had not before.</summary>
    public bool Pass(GameObject gate)
    {
        if (!passed.Add(gate)) return false;
        Log.Info($"Gate passed: {Left} left");
        return true;
    }
}
