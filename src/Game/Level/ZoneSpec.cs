using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Level;

/// <summary>Something placed along the track.</summary>
public sealed class ZoneSpec
{
    public string type = "";
    /// <summary>Distance along the centre line where it starts (from the start of <see cref="piece"/> when that is given).</summary>
    public float at;
    /// <summary>The piece (counted from 1) that <see cref="at"/> is measured from; 0: from the start of the track.</summary>
    public int piece;
    /// <summary>Sideways offset from the centre line (+ right).</summary>
    public float offset;
    /// <summary>Height above the road.</summary>
    public float height;
    /// <summary>How many (coins in a row, traffic cars, obstacles).</summary>
    public int count = 1;
    /// <summary>Distance between copies, along the track.</summary>
    public float spacing = 4f;
    /// <summary>Length and width of an area zone (game-over, water).</summary>
    public float length;
    public float width;
    /// <summary>Which side of the track for water: "both", "left" or "right".</summary>
    public string side = "both";
    /// <summary>For a sky changer: the theme of the new sky.</summary>
    public string sky = "";
    /// <summary>A stunt zone's axes: "x" flip, "y" spin, "z" roll (several letters set several; x wins over y over z).</summary>
    public string axis = "";
    /// <summary>A stunt zone's number: the turning speed of a rotation (degrees per second, 300 by default), the angle an
    /// air-stabilisation zone holds, the downforce of a downforce zone (250 on, 15 off by default).</summary>
    public float value;
}
