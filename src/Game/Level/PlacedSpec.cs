namespace Game.Level;

/// <summary>
/// A short chain of pieces standing on its own in an open area (a free-ride park's ramps, kickers,
/// loops and half-pipes), placed by where it starts and which way it heads, beside the level's track.
/// </summary>
public sealed class PlacedSpec
{
    /// <summary>Where the chain starts on the ground, metres from the level's start (+x right of the start's heading, +z along it).</summary>
    public float x, z;
    /// <summary>Which way it heads: degrees clockwise from the start's heading.</summary>
    public float heading;
    /// <summary>Height of its start above the ground.</summary>
    public float elevation;
    public List<PieceSpec> pieces = new();
}
