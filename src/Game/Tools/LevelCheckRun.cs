#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
namespace Game.Tools;

/// <summary>One car's drive of one level in the level check, as it was measured.</summary>
public sealed class LevelCheckRun
{
    public int mode, level, vehicle;
    /// <summary>True complete, false failed, null out of time or not built.</summary>
    public bool? outcome;
    /// <summary>Seconds from the car's first move to the outcome.</summary>
    public float seconds;
    public int resets;
    /// <summary>Seconds into the drive at which each save point was passed.</summary>
    public readonly List<float> saves = new();
    /// <summary>When the first thing that is not calm driving happened (nitrous, a flight); infinity: never.</summary>
    public float firstEvent = float.PositiveInfinity;
    public string firstEventWhat = "";
    /// <summary>Where along the track (metres) each reset was pressed, and where the car was at the outcome.</summary>
    public readonly List<float> resetsAt = new();
    public float endedAt;
    /// <summary>The run's time from the car's spawn to the finish contact, in hundredths, once complete.</summary>
    public int hundredths;
    /// <summary>The run recorded as a ghost, once complete.</summary>
    public Game.Progress.GhostTrack ghost;
    /// <summary>The author time kept in the level file, in hundredths, or null when it has none.</summary>
    public int? authorTime;
    /// <summary>Whether the check drives the level with every car (only then can it say the author time is too slow).</summary>
    public bool everyCar;
    /// <summary>Why the level could not be driven at all, or null.</summary>
    public string error;

    /// <summary>The longest stretch without a save point: from the start, between save points, and to the finish.</summary>
    public float LongestSaveGap
    {
        get
        {
            float last = 0f, longest = 0f;
            foreach (var t in saves) { longest = MathF.Max(longest, t - last); last = t; }
            return MathF.Max(longest, seconds - last);
        }
    }

    /// <summary>The shortest stretch from one save point to the next; infinity with fewer than two.</summary>
    public float ShortestSaveGap
    {
        get
        {
            float shortest = float.PositiveInfinity;
            for (int i = 1; i < saves.Count; i++) shortest = MathF.Min(shortest, saves[i] - saves[i - 1]);
            return shortest;
        }
    }
}
