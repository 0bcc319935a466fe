using Engine;
using Game.Progress;

namespace Game.Level;

/// <summary>
/// One difficulty tier of the endless highway, read from its level's data record: the distance that
/// completes it, how much traffic there is and how fast it goes, and how often the road jumps over
/// traffic or breaks off over water.
/// </summary>
public sealed class EndlessTier
{
    public const int Mode = 2;

    public string Name = "";
    public string Theme = "day";
    public int Seed = 1;
    /// <summary>Metres that complete the level; the run goes on after it for the best distance.</summary>
    public float TargetDistance = 2500f;
    /// <summary>Traffic cars on a kilometre of highway, both directions together.</summary>
    public float TrafficPerKm = 8f;
    /// <summary>km/h the traffic drives at.</summary>
    public float TrafficSpeed = 55f;
    /// <summary>Chance that a piece is a ramp over parked traffic.</summary>
    public float JumpChance = 0.14f;
    /// <summary>Chance that a piece is a jump over a gap in the road (falling in costs a life).</summary>
    public float GapChance = 0.06f;
    /// <summary>Metres of open water such a gap spans.</summary>
    public float GapLength = 8f;

    /// <summary>The tier of the endless mode's level <paramref name="level"/> (0-based); the defaults when its record has none.</summary>
    public static EndlessTier For(int level)
    {
        var tier = Resources.Load<EndlessTier>(LevelsData.RecordPath(Mode, level));
        if (tier == null) Log.Error($"The endless mode has no tier record for level {level + 1}; it plays with the defaults.");
        return tier ?? new EndlessTier();
    }
}
