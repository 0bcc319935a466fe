using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Level;

/// <summary>
/// A level as written in its file: a chain of track pieces laid end to end from the start, the
/// zones placed along it by distance, and the scenery around it. Distances are metres along the
/// track's centre line; angles are degrees; speeds km/h.
/// </summary>
public sealed class LevelFile
{
    /// <summary>The level's name as the player sees it.</summary>
    public string name = "";
    /// <summary>"day", "sunset" or "night".</summary>
    public string theme = "day";
    /// <summary>What lies under and around the track: "grass" (solid ground) or "water" (falling in ends the run).</summary>
    public string ground = "grass";
    /// <summary>Road width in metres, unless a piece says otherwise.</summary>
    public float width = 10f;
    /// <summary>Height of the track above the ground at the start.</summary>
    public float elevation = 0f;
    public List<PieceSpec> pieces = new();
    public List<ZoneSpec> zones = new();
    public List<ScenerySpec> scenery = new();

    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static readonly string[] PieceTypes = { "straight", "curve", "banked", "ramp", "jump", "loop", "plank", "halfpipe", "bridge", "tunnel" };
    public static readonly string[] Themes = { "day", "sunset", "night" };
    public static readonly string[] Grounds = { "grass", "water" };

    /// <summary>Reads and checks a level file; every fault is a <see cref="LevelFileException"/> naming the file and the piece or zone.</summary>
    public static LevelFile Parse(string text, string file)
    {
        LevelFile level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(text ?? "", options);
        }
        catch (JsonException e)
        {
            throw new LevelFileException($"The level file {file} is not valid: {e.Message}");
        }
        if (level == null) throw new LevelFileException($"The level file {file} is empty.");
        level.Check(file);
        return level;
    }

    void Check(string file)
    {
        void Fail(string what) => throw new LevelFileException($"The level file {file}: {what}.");
        if (Array.IndexOf(Themes, theme) < 0) Fail($"the theme '{theme}' is not one of {string.Join(", ", Themes)}");
        if (Array.IndexOf(Grounds, ground) < 0) Fail($"the ground '{ground}' is not one of {string.Join(", ", Grounds)}");
        if (!(width >= 3f && width <= 40f)) Fail($"the width {width} is outside 3 to 40 m");
        if (pieces.Count == 0) Fail("it has no track pieces");
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            string at = $"piece {i + 1} ('{p?.type}')";
            if (p == null) Fail($"piece {i + 1} is empty");
            if (Array.IndexOf(PieceTypes, p.type) < 0) Fail($"{at} is not a piece the builder knows (pieces: {string.Join(", ", PieceTypes)})");
            if (p.type is "curve" or "banked" && p.direction is not ("left" or "right")) Fail($"{at} needs a direction, left or right");
            if (p.length is < 0f or > 2000f || float.IsNaN(p.length)) Fail($"{at} has a length of {p.length} m");
            if (p.type is "straight" or "ramp" or "plank" or "halfpipe" or "bridge" or "tunnel" && p.length < 1f) Fail($"{at} needs a length of at least 1 m");
            if (p.type is "curve" or "banked" && (!(p.radius >= 8f) || !(p.angle > 0f && p.angle <= 360f))) Fail($"{at} needs a radius of at least 8 m and an angle from 1 to 360 degrees");
            if (p.type == "jump" && (!(p.length >= 4f) || !(p.height > 0.5f) || !(p.gap >= 0f) || !(p.landing >= 4f))) Fail($"{at} needs a kicker length of at least 4 m, a height over 0.5 m, a gap and a landing of at least 4 m");
            if (p.type == "loop" && !(p.radius >= 6f)) Fail($"{at} needs a radius of at least 6 m");
            if (p.width is < 0f or > 40f) Fail($"{at} has a width of {p.width} m");
        }
        foreach (var (z, i) in zones.Select((z, i) => (z, i)))
        {
            string at = $"zone {i + 1} ('{z?.type}')";
            if (z == null) Fail($"zone {i + 1} is empty");
            if (!ZoneKinds.Contains(z.type)) Fail($"{at} is not a zone the builder knows (zones: {string.Join(", ", ZoneKinds)})");
            if (float.IsNaN(z.at) || z.at < 0f) Fail($"{at} is placed at {z.at} m");
            if (z.piece < 0 || z.piece > pieces.Count) Fail($"{at} is placed on piece {z.piece}, and there are {pieces.Count}");
            if (z.count < 1 || z.count > 200) Fail($"{at} has a count of {z.count}");
            if (z.type is "rotation" or "airstable" && (string.IsNullOrEmpty(z.axis) || z.axis.Any(c => c is not ('x' or 'y' or 'z'))))
                Fail($"{at} needs an axis made of x, y and z (for example \"x\")");
        }
        foreach (var (s, i) in scenery.Select((s, i) => (s, i)))
        {
            if (s == null || !SceneryKinds.Contains(s.type)) Fail($"scenery {i + 1} ('{s?.type}') is not scenery the builder knows (scenery: {string.Join(", ", SceneryKinds)})");
            if (s.count < 0 || s.count > 2000) Fail($"scenery {i + 1} ('{s.type}') has a count of {s.count}");
        }
    }

    /// <summary>Zone kinds the builder places (the stunt zones add theirs).</summary>
    public static readonly List<string> ZoneKinds = new()
    {
        "save", "coin", "finish", "gameover", "water", "traffic", "obstacles", "sky",
        "rotation", "airstable", "airstableoff", "loopstart", "loopend", "nos", "noscut", "downforce", "downforceoff",
    };
    public static readonly List<string> SceneryKinds = new() { "trees", "rocks", "buildings", "lamps", "flags" };
}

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

/// <summary>Decoration around the track.</summary>
public sealed class ScenerySpec
{
    public string type = "";
    public int count = 20;
    public int seed = 1;
    /// <summary>How far from the road they stand, at most.</summary>
    public float spread = 60f;
}
