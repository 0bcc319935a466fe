#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Globalization;
using System.Text.Json;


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
    /// <summary>The best time of the autopilot over every car, in seconds (the medals are worked out from it); 0: none yet.</summary>
    public float authorTime = 0f;
    public List<PieceSpec> pieces = new();
    public List<ZoneSpec> zones = new();
    public List<ScenerySpec> scenery = new();
    /// <summary>Pieces standing on their own beside the track (a free-ride park's ramps, kickers, loops).</summary>
    public List<PlacedSpec> placed = new();

    public static readonly string[] PieceTypes = { "straight", "curve", "banked", "ramp", "jump", "loop", "plank", "halfpipe", "bridge", "tunnel" };
    public static readonly string[] Themes = { "day", "sunset", "night" };
    public static readonly string[] Grounds = { "grass", "water" };
    public static readonly string[] Sides = { "both", "left", "right" };

    // What a level may ask for. The sizes keep a level within what a load builds in a few hundred
    // milliseconds (the longest level shipped has some 1.2 km of track in 14 pieces; the longest
    // planned, about 70 s of driving, some 6 km), and every number within what the road, the car
    // and the physics can take.
    public const int MaxPieces = 300;
    public const float MaxTrackLength = 6000f;
    public const float MinTrackLength = 30f;
    public const int MaxZones = 300;
    /// <summary>Coins, traffic cars and crates of all the zones together.</summary>
    public const int MaxZoneCopies = 2000;
    public const int MaxSceneryGroups = 40;
    /// <summary>Trees, rocks, buildings, lamps and flags of all the scenery together.</summary>
    public const int MaxSceneryCount = 4000;
    public const int MaxTextLength = 1_000_000;
    /// <summary>A park's placed chains: this many at most, each of this many pieces at most, starting this far from the start at most.</summary>
    public const int MaxPlaced = 40, MaxPlacedPieces = 20;
    public const float MaxPlacedReach = 1500f;
    /// <summary>The finish stands this far from the start at least (the car waits at 4 m, the start line is at 6 m)...</summary>
    public const float MinFinish = 20f;
    /// <summary>...and this far before the end of the track at least, so that the car crosses it on the road.</summary>
    public const float FinishBeforeEnd = 5f;
    /// <summary>The take-off speed a jump may need at most (the slowest car tops out at some 195 km/h).</summary>
    public const float MaxJumpSpeed = 180f;
    /// <summary>The track's height (the elevation plus the rises of the ramps) stays within these.</summary>
    public const float MinHeight = -100f, MaxHeight = 300f;
    /// <summary>The first piece, where the car starts from a standstill: this long at least, a curve this wide at least.</summary>
    public const float MinFirstPiece = 20f, MinFirstRadius = 30f;

    /// <summary>Where the finish stands when the file places none: some way before the end, so the car rolls out under the end camera.</summary>
    public static float DefaultFinish(float trackLength) => trackLength > 100f ? trackLength - 45f : MathF.Max(0f, trackLength - 6f);

    /// <summary>Reads and checks a level file; every fault is a <see cref="LevelFileException"/> naming the file and the piece or zone.</summary>
    public static LevelFile Parse(string text, string file)
    {
        if (text != null && text.Length > MaxTextLength)
            throw new LevelFileException($"The level file {file} has {text.Length} characters; a level file may have {MaxTextLength} at most.");
        LevelFile level;
        try
        {
            level = JsonSerializer.Deserialize(text ?? "", LevelFileJson.Default.LevelFile);
        }
        catch (JsonException e)
        {
            throw new LevelFileException($"The level file {file} is not valid: {e.Message}");
        }
        if (level == null) throw new LevelFileException($"The level file {file} is empty.");
        level.Check(file);
        return level;
    }

    /// <summary>An allowed range of a number; a number that is not one (NaN) is in none.</summary>
    readonly record struct Range(float min, float max, string unit, string zero = null)
    {
        public bool Holds(float v) => (zero != null && v == 0f) || (v >= min && v <= max);
        /// <summary>A number in this range's unit.</summary>
        public string Of(float v) => N(v) + (unit.Length > 0 ? " " + unit : "");
        public override string ToString() => (zero != null ? $"0 ({zero}) or " : "") + $"from {N(min)} to {Of(max)}";
    }

    static string A(string noun) => ("aeio".Contains(noun[0]) ? "an " : "a ") + noun;

    static string N(float v) => MathF.Abs(v) < 1e6f || !float.IsFinite(v) ? v.ToString("0.##", CultureInfo.InvariantCulture) : v.ToString("0.##E+0", CultureInfo.InvariantCulture);

    static readonly (string name, Func<PieceSpec, float> of)[] pieceNumbers =
    {
        ("length", p => p.length), ("radius", p => p.radius), ("angle", p => p.angle), ("bank", p => p.bank), ("rise", p => p.rise),
        ("height", p => p.height), ("gap", p => p.gap), ("landing", p => p.landing), ("width", p => p.width), ("speed", p => p.speed),
    };

    /// <summary>The range of a piece's number: what the piece's type needs of it, or what any piece may carry unused.</summary>
    static Range PieceRange(string type, string name)
    {
        bool curve = type is "curve" or "banked";
        return name switch
        {
            "length" when type == "jump" => new(4f, 40f, "m"),
            "length" when !curve && type != "loop" => new(1f, 2000f, "m"),
            "length" => new(0f, 2000f, "m"),
            "radius" when curve => new(8f, 500f, "m"),
            "radius" when type == "loop" => new(6f, 30f, "m"),
            "radius" => new(0f, 500f, "m"),
            "angle" when curve => new(1f, 360f, "degrees"),
            "angle" => new(0f, 360f, "degrees"),
            "bank" => new(0f, 45f, "degrees"),
            "rise" => new(-60f, 60f, "m"),
            "height" when type == "jump" => new(0.5f, 10f, "m"),
            "height" => new(0f, 10f, "m"),
            "gap" => new(0f, 40f, "m"),
            "landing" when type == "jump" => new(4f, 80f, "m"),
            "landing" => new(0f, 80f, "m"),
            "width" => new(3f, 40f, "m", "the level's width"),
            _ => new(10f, 300f, "km/h", "worked out from its shape"),
        };
    }

    static Range ZoneRange(string type, string name) => name switch
    {
        "at" => new(0f, MaxTrackLength, "m"),
        "offset" => new(-50f, 50f, "m"),
        // a game-over area or a traffic car may stand below the road (under a jump's gap)
        "height" when type is "gameover" or "traffic" => new(-20f, 20f, "m"),
        "height" => new(0f, 20f, "m"),
        "spacing" => new(1f, 100f, "m"),
        "length" => new(0f, 1000f, "m"),
        "width" => new(0f, 200f, "m"),
        "value" when type == "rotation" => new(0f, 1500f, "degrees a second"),
        "value" when type == "airstable" => new(-360f, 360f, "degrees"),
        "value" when type is "downforce" or "downforceoff" => new(0f, 1000f, ""),
        _ => new(-2000f, 2000f, ""),
    };

    static readonly (string name, Func<ZoneSpec, float> of)[] zoneNumbers =
    {
        ("at", z => z.at), ("offset", z => z.offset), ("height", z => z.height), ("spacing", z => z.spacing),
        ("length", z => z.length), ("width", z => z.width), ("value", z => z.value),
    };

    void Check(string file)
    {
        LevelFileException Bad(string what) => new($"The level file {file}: {what}.");
        if (Array.IndexOf(Themes, theme) < 0) throw Bad($"the theme '{theme}' is not one of {string.Join(", ", Themes)}");
        if (Array.IndexOf(Grounds, ground) < 0) throw Bad($"the ground '{ground}' is not one of {string.Join(", ", Grounds)}");
        var levelWidth = new Range(3f, 40f, "m");
        if (!levelWidth.Holds(width)) throw Bad($"the width is {levelWidth.Of(width)}, and it must be {levelWidth}");
        var levelElevation = new Range(0f, 100f, "m");
        if (!levelElevation.Holds(elevation)) throw Bad($"the elevation is {levelElevation.Of(elevation)}, and it must be {levelElevation}");
        var levelAuthorTime = new Range(1f, 3600f, "s", "none yet");
        if (!levelAuthorTime.Holds(authorTime)) throw Bad($"the author time is {levelAuthorTime.Of(authorTime)}, and it must be {levelAuthorTime}");
        if (pieces == null || pieces.Count == 0) throw Bad("it has no track pieces");
        if (pieces.Count > MaxPieces) throw Bad($"it has {pieces.Count} track pieces, and a level may have {MaxPieces} at most");
        zones ??= new();
        scenery ??= new();

        float length = 0f, height = elevation;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p == null) throw Bad($"piece {i + 1} is empty");
            string at = $"piece {i + 1} ('{p.type}')";
            CheckPiece(p, at, Bad);
            if (i == 0) CheckFirst(p, at, Bad);
            length += TrackLayout.PieceLength(p, p.width > 0f ? p.width : width);
            if (length > MaxTrackLength) throw Bad($"{at} takes the track to {N(length)} m, and a level may have {N(MaxTrackLength)} m of track at most");
            if (p.type == "ramp") height += p.rise;
            if (height < MinHeight || height > MaxHeight) throw Bad($"{at} takes the track to a height of {N(height)} m, and it must stay from {N(MinHeight)} to {N(MaxHeight)} m");
        }
        if (length < MinTrackLength) throw Bad($"the track is {N(length)} m long, and a level needs {N(MinTrackLength)} m at least");

        if (zones.Count > MaxZones) throw Bad($"it has {zones.Count} zones, and a level may have {MaxZones} at most");
        int copies = 0;
        for (int i = 0; i < zones.Count; i++)
        {
            var z = zones[i];
            if (z == null) throw Bad($"zone {i + 1} is empty");
            string at = $"zone {i + 1} ('{z.type}')";
            if (!ZoneKinds.Contains(z.type)) throw Bad($"{at} is not a zone the builder knows (zones: {string.Join(", ", ZoneKinds)})");
            foreach (var (name, of) in zoneNumbers)
            {
                var range = ZoneRange(z.type, name);
                float v = of(z);
                if (!range.Holds(v)) throw Bad($"{at} has {(name == "at" ? "a distance" : A(name))} of {range.Of(v)}, and it must be {range}");
            }
            if (z.piece < 0 || z.piece > pieces.Count) throw Bad($"{at} is placed on piece {z.piece}, and there are {pieces.Count}");
            if (z.count < 1 || z.count > 200) throw Bad($"{at} has a count of {z.count}, and it must be from 1 to 200");
            if (z.type is "coin" or "traffic" or "obstacles" && (copies += z.count) > MaxZoneCopies)
                throw Bad($"{at} takes the coins, cars and crates to {copies}, and a level may have {MaxZoneCopies} at most");
            if (z.type is "rotation" or "airstable" && (string.IsNullOrEmpty(z.axis) || z.axis.Any(c => c is not ('x' or 'y' or 'z'))))
                throw Bad($"{at} needs an axis made of x, y and z (for example \"x\")");
            if (Array.IndexOf(Sides, z.side) < 0) throw Bad($"{at} has the side '{z.side}', and it must be one of {string.Join(", ", Sides)}");
            if (!string.IsNullOrEmpty(z.sky) && Array.IndexOf(Themes, z.sky) < 0) throw Bad($"{at} has the sky '{z.sky}', and it must be one of {string.Join(", ", Themes)}");
        }

        placed ??= new();
        if (placed.Count > MaxPlaced) throw Bad($"it has {placed.Count} placed pieces, and a level may have {MaxPlaced} at most");
        for (int i = 0; i < placed.Count; i++)
        {
            var g = placed[i];
            string at = $"placed piece {i + 1}";
            if (g == null) throw Bad($"{at} is empty");
            var reach = new Range(-MaxPlacedReach, MaxPlacedReach, "m");
            if (!reach.Holds(g.x) || !reach.Holds(g.z)) throw Bad($"{at} stands at x {N(g.x)}, z {N(g.z)}, and both must be {reach}");
            var heading = new Range(0f, 360f, "degrees");
            if (!heading.Holds(g.heading)) throw Bad($"{at} has a heading of {heading.Of(g.heading)}, and it must be {heading}");
            var lift = new Range(0f, 100f, "m");
            if (!lift.Holds(g.elevation)) throw Bad($"{at} has an elevation of {lift.Of(g.elevation)}, and it must be {lift}");
            if (g.pieces == null || g.pieces.Count == 0) throw Bad($"{at} has no pieces");
            if (g.pieces.Count > MaxPlacedPieces) throw Bad($"{at} has {g.pieces.Count} pieces, and a placed piece may have {MaxPlacedPieces} at most");
            float h = g.elevation;
            for (int k = 0; k < g.pieces.Count; k++)
            {
                var p = g.pieces[k];
                if (p == null) throw Bad($"{at}, piece {k + 1} is empty");
                CheckPiece(p, $"{at}, piece {k + 1} ('{p.type}')", Bad);
                if (p.type == "ramp") h += p.rise;
                if (h < MinHeight || h > MaxHeight) throw Bad($"{at}, piece {k + 1} ('{p.type}') takes it to a height of {N(h)} m, and it must stay from {N(MinHeight)} to {N(MaxHeight)} m");
            }
        }

        if (scenery.Count > MaxSceneryGroups) throw Bad($"it has {scenery.Count} groups of scenery, and a level may have {MaxSceneryGroups} at most");
        int things = 0;
        for (int i = 0; i < scenery.Count; i++)
        {
            var s = scenery[i];
            if (s == null || !SceneryKinds.Contains(s.type)) throw Bad($"scenery {i + 1} ('{s?.type}') is not scenery the builder knows (scenery: {string.Join(", ", SceneryKinds)})");
            string at = $"scenery {i + 1} ('{s.type}')";
            if (s.count < 0 || s.count > 2000) throw Bad($"{at} has a count of {s.count}, and it must be from 0 to 2000");
            if ((things += s.count) > MaxSceneryCount) throw Bad($"{at} takes the scenery to {things} things, and a level may have {MaxSceneryCount} at most");
            if (s.seed < 0 || s.seed > 1_000_000) throw Bad($"{at} has a seed of {s.seed}, and it must be from 0 to 1000000");
            var spread = new Range(0f, 500f, "m");
            if (!spread.Holds(s.spread)) throw Bad($"{at} has a spread of {spread.Of(s.spread)}, and it must be {spread}");
        }
    }


    /// <summary>The checks every piece gets, on the track or placed on its own.</summary>
    static void CheckPiece(PieceSpec p, string at, Func<string, LevelFileException> bad)
    {
        if (Array.IndexOf(PieceTypes, p.type) < 0) throw bad($"{at} is not a piece the builder knows (pieces: {string.Join(", ", PieceTypes)})");
        if (p.type is "curve" or "banked" && p.direction is not ("left" or "right")) throw bad($"{at} needs a direction, left or right");
        foreach (var (name, of) in pieceNumbers)
        {
            var range = PieceRange(p.type, name);
            float v = of(p);
            if (!range.Holds(v)) throw bad($"{at} has {A(name)} of {range.Of(v)}, and it must be {range}");
        }
        if (p.type == "ramp" && MathF.Abs(p.rise) > p.length / 2f)
            throw bad($"{at} rises {N(p.rise)} m over {N(p.length)} m, and a ramp may rise or fall half its length at most");
        if (p.type == "jump")
        {
            if (p.height > p.length) throw bad($"{at} has a kicker {N(p.height)} m high on {N(p.length)} m, steeper than 45 degrees");
            float takeOff = TrackLayout.JumpSpeed(p);
            if (takeOff > MaxJumpSpeed) throw bad($"{at} needs {N(takeOff)} km/h to clear its gap, and a jump may need {N(MaxJumpSpeed)} km/h at most (a shorter gap or a steeper kicker)");
        }
    }

    /// <summary>The car starts on the first piece from a standstill: a loop or a jump there cannot be driven.</summary>
    static void CheckFirst(PieceSpec p, string at, Func<string, LevelFileException> bad)
    {
        const string fits = "a level starts with a straight, a curve or a gentle ramp";
        if (p.type is "loop" or "jump") throw bad($"{at} cannot be the first piece: the car starts on it from a standstill, and {fits}");
        if (p.type is "curve" or "banked" && p.radius < MinFirstRadius)
            throw bad($"{at} is the first piece with a radius of {N(p.radius)} m: the car starts on it from a standstill, and a first curve needs {N(MinFirstRadius)} m at least");
        if (p.type == "ramp" && MathF.Abs(p.rise) > p.length / 5f)
            throw bad($"{at} is the first piece and rises {N(p.rise)} m over {N(p.length)} m: the car starts on it from a standstill, and a first ramp may rise or fall a fifth of its length at most");
        float length = TrackLayout.PieceLength(p, 0f);
        if (length < MinFirstPiece)
            throw bad($"{at} is the first piece and {N(length)} m long: the car starts on it from a standstill, and the first piece needs {N(MinFirstPiece)} m at least");
    }

    /// <summary>
    /// Places the zones on the laid-out track: a distance from the start of a piece becomes one
    /// from the start of the track. Every zone must start on the track, and the finish lie between
    /// the start and the end.
    /// </summary>
    public void PlaceZones(TrackLayout layout, string file)
    {
        LevelFileException Bad(string what) => new($"The level file {file}: {what}.");
        float end = layout.Length;
        foreach (var z in zones)
            if (z.piece > 0)
            {
                // measured from where the piece begins: the last sample of the piece before it
                int first = layout.pieceSpans[z.piece - 1].from;
                z.at += layout.samples[Math.Max(0, first - 1)].distance;
                z.piece = 0;
            }
        for (int i = 0; i < zones.Count; i++)
        {
            var z = zones[i];
            string at = $"zone {i + 1} ('{z.type}')";
            if (z.type == "finish" && (z.at < MinFinish || z.at > end - FinishBeforeEnd))
                throw Bad($"{at} is placed at {N(z.at)} m, and the finish must lie past the start and before the end: from {N(MinFinish)} to {N(end - FinishBeforeEnd)} m");
            if (z.at > end + 0.01f) throw Bad($"{at} is placed at {N(z.at)} m, past the end of the track ({end:0} m)");
        }
    }

    /// <summary>Zone kinds the builder places (the stunt zones add theirs).</summary>
    public static readonly List<string> ZoneKinds = new()
    {
        "save", "coin", "finish", "gameover", "water", "traffic", "obstacles", "sky",
        "rotation", "airstable", "airstableoff", "loopstart", "loopend", "nos", "noscut", "downforce", "downforceoff", "gate",
    };
    public static readonly List<string> SceneryKinds = new() { "trees", "rocks", "buildings", "lamps", "flags" };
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
