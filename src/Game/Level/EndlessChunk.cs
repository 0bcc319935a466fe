#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;

namespace Game.Level;

/// <summary>
/// One stretch of the endless highway, worked out and not yet built: its pieces and zones as a level
/// file, laid out from where the stretch before ended, where it lies along the whole road, its
/// moving traffic, and the spans the traffic may not drive through (gaps in the road).
/// </summary>
public sealed class EndlessChunk
{
    public int index;
    public LevelFile file;
    public TrackLayout layout;
    /// <summary>Metres from the road's start to this stretch's first point.</summary>
    public float start;
    public float End => start + layout.Length;
    public Vector3 startPosition;
    public float startHeading;
    public readonly List<EndlessTrafficSpec> traffic = new();
    /// <summary>Spans (metres along this stretch) of the jumps' gaps with parked traffic under them.</summary>
    public readonly List<(float from, float to)> trafficJumps = new();
    /// <summary>Spans (metres along this stretch) of open water: traffic stops before them.</summary>
    public readonly List<(float from, float to)> gaps = new();
}
