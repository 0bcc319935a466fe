using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Level;

/// <summary>One piece of track.</summary>
public sealed class PieceSpec
{
    public string type = "";
    /// <summary>"left" or "right" for curves.</summary>
    public string direction = "";
    /// <summary>Length in metres (for a jump: the kicker).</summary>
    public float length;
    public float radius;
    public float angle;
    /// <summary>Banking of a curve towards its inside, degrees.</summary>
    public float bank;
    /// <summary>Height change of a ramp (negative goes down).</summary>
    public float rise;
    /// <summary>Height of a jump's kicker lip above the road.</summary>
    public float height;
    /// <summary>Open space between a jump's lip and its landing.</summary>
    public float gap;
    /// <summary>Length of a jump's landing slope.</summary>
    public float landing;
    /// <summary>Road width of this piece; 0: the level's.</summary>
    public float width;
    /// <summary>Speed the piece is meant to be taken at (the autopilot's guide); 0: worked out from its shape.</summary>
    public float speed;
}
