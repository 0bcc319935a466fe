using System.Numerics;
using Engine;

namespace Game.Level;

/// <summary>A point of the track's centre line: where, which way, which way is up, and how to drive it.</summary>
public readonly record struct TrackSample(Vector3 position, Vector3 forward, Vector3 up, float width, float distance, int piece, float speed, bool road)
{
    public Vector3 right => Vector3.Normalize(Vector3.Cross(up, forward));
}

/// <summary>
/// The centre line of a level: every piece of its file laid end to end from the origin heading +Z,
/// sampled about every metre. The builder sweeps the road along it, zones are placed by distance
/// along it, and the autopilot drives it.
/// </summary>
public sealed class TrackLayout
{
    public const float Gravity = 9.81f;
    const float Step = 1f;

    public readonly List<TrackSample> samples = new();
    /// <summary>For each piece, the first and one past the last of its samples.</summary>
    public readonly List<(int from, int to)> pieceSpans = new();
    public float Length => samples.Count > 0 ? samples[^1].distance : 0f;
    /// <summary>Where the last piece ends, and its heading in degrees: where a following piece would start.</summary>
    public Vector3 EndPosition => pos;
    public float EndHeading => yaw;

    Vector3 pos;
    float yaw;          // degrees, 0 = +Z, positive turns right (+X)
    float dist;

    public TrackLayout(LevelFile level) : this(level.pieces, level.width, new Vector3(0f, level.elevation, 0f), 0f) { }

    /// <summary>
    /// The pieces of <paramref name="level"/> laid from <paramref name="start"/> heading
    /// <paramref name="heading"/> degrees (0 = +Z, positive to the right), distances from 0 there:
    /// the endless road lays each stretch on from where the one before ended.
    /// </summary>
    public TrackLayout(LevelFile level, Vector3 start, float heading) : this(level.pieces, level.width, start, heading) { }

    /// <summary>A chain of <paramref name="pieces"/> laid from <paramref name="start"/> heading <paramref name="heading"/> degrees clockwise from +Z (a placed piece of a park).</summary>
    public TrackLayout(List<PieceSpec> pieces, float width, Vector3 start, float heading)
    {
        pos = start;
        yaw = heading;
        var level = new { pieces, width };
        for (int i = 0; i < level.pieces.Count; i++)
        {
            var p = level.pieces[i];
            float w = p.width > 0f ? p.width : level.width;
            int from = samples.Count;
            switch (p.type)
            {
                case "straight": case "plank": case "halfpipe": case "bridge": case "tunnel":
                    Straight(p.length, w, i, SpeedOr(p, p.type == "plank" ? 70f : 110f));
                    break;
                case "curve": case "banked":
                    Curve(p, w, i);
                    break;
                case "ramp":
                    Ramp(p.length, p.rise, w, i, SpeedOr(p, 90f));
                    break;
                case "jump":
                    Jump(p, w, i);
                    break;
                case "loop":
                    Loop(p, w, i);
                    break;
            }
            pieceSpans.Add((from, samples.Count));
        }
        if (samples.Count == 0) Add(pos, Heading, Vector3.UnitY, level.width, 0, 100f, true);
    }

    /// <summary>About how long the centre line of <paramref name="p"/> is, worked out without laying it out (a loop on road <paramref name="width"/> wide).</summary>
    public static float PieceLength(PieceSpec p, float width) => p.type switch
    {
        "curve" or "banked" => p.radius * p.angle * MathUtil.Deg2Rad,
        "ramp" => MathF.Sqrt(p.length * p.length + p.rise * p.rise),
        "jump" => MathF.Sqrt(p.length * p.length + p.height * p.height) + p.gap + MathF.Sqrt(p.landing * p.landing + p.height * p.height),
        "loop" => MathF.Sqrt(MathF.Pow(MathF.Tau * p.radius, 2f) + MathF.Pow(width + 1f, 2f)),
        _ => p.length,
    };

    static float SpeedOr(PieceSpec p, float fallback) => p.speed > 0f ? p.speed : fallback;

    Vector3 Heading => new(MathF.Sin(yaw * MathUtil.Deg2Rad), 0f, MathF.Cos(yaw * MathUtil.Deg2Rad));

    void Add(Vector3 at, Vector3 forward, Vector3 up, float width, int piece, float speed, bool road)
    {
        if (samples.Count > 0) dist += Vector3.Distance(samples[^1].position, at);
        samples.Add(new TrackSample(at, Vector3.Normalize(forward), Vector3.Normalize(up), width, dist, piece, speed, road));
    }

    // the first sample of a piece continues from the last one of the piece before: no duplicate points
    bool First(int k) => k == 0 && samples.Count > 0;

    void Straight(float length, float width, int piece, float speed)
    {
        var f = Heading;
        int n = Math.Max(1, (int)MathF.Ceiling(length / Step));
        var start = pos;
        for (int k = 0; k <= n; k++)
        {
            if (First(k)) continue;
            Add(start + f * (length * k / n), f, Vector3.UnitY, width, piece, speed, true);
        }
        pos = start + f * length;
    }

    void Curve(PieceSpec p, float width, int piece)
    {
        float sign = p.direction == "right" ? 1f : -1f;
        float bank = p.type == "banked" && p.bank == 0f ? 18f : p.bank;
        // the speed a tyre grip of about 0.8 g holds on this radius, helped by the banking
        float grip = 0.55f + MathF.Sin(Math.Clamp(bank, 0f, 45f) * MathUtil.Deg2Rad);
        float speed = SpeedOr(p, MathF.Min(120f, MathF.Sqrt(grip * Gravity * p.radius) * 3.6f));
        float arc = p.radius * p.angle * MathUtil.Deg2Rad;
        int n = Math.Max(2, (int)MathF.Ceiling(arc / Step));
        var centre = pos + Vector3.Transform(new Vector3(sign * p.radius, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
        float yaw0 = yaw;
        for (int k = 0; k <= n; k++)
        {
            if (First(k)) continue;
            float t = (float)k / n;
            float a = yaw0 + sign * p.angle * t;
            var f = new Vector3(MathF.Sin(a * MathUtil.Deg2Rad), 0f, MathF.Cos(a * MathUtil.Deg2Rad));
            var outward = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f)) * -sign; // from the centre outwards
            var at = centre + outward * p.radius;
            at.Y = pos.Y;
            // the banking eases in over the first fifth and out over the last
            float ease = MathF.Min(1f, MathF.Min(t, 1f - t) / 0.2f);
            var up = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(f, -sign * bank * ease * MathUtil.Deg2Rad));
            Add(at, f, up, width, piece, speed, true);
        }
        yaw = MathUtil.Wrap360(yaw0 + sign * p.angle);
        pos = samples[^1].position;
    }

    void Ramp(float length, float rise, float width, int piece, float speed)
    {
        var f = Heading;
        int n = Math.Max(2, (int)MathF.Ceiling(length / Step));
        var start = pos;
        for (int k = 0; k <= n; k++)
        {
            if (First(k)) continue;
            float t = (float)k / n;
            // an S-shaped rise: flat where it meets the road before and after
            float y = rise * (1f - MathF.Cos(MathF.PI * t)) / 2f;
            float slope = rise * MathF.PI * MathF.Sin(MathF.PI * t) / (2f * length);
            var fwd = Vector3.Normalize(f + Vector3.UnitY * slope);
            var up = Vector3.Normalize(Vector3.UnitY - f * slope);
            Add(start + f * (length * t) + Vector3.UnitY * y, fwd, up, width, piece, speed, true);
        }
        pos = start + f * length + Vector3.UnitY * rise;
    }

    /// <summary>
    /// The speed in km/h that carries a car off a kicker across the gap onto the landing. The car
    /// falls at gravity for its first 0.3 s in the air and at three times gravity after that (the
    /// grip pulls long jumps down), so the flight is worked out step by step.
    /// </summary>
    public static float JumpSpeed(PieceSpec p)
    {
        float angle = MathF.Atan2(p.height, p.length);
        for (float v = 8f; v < 90f; v += 0.25f)
            if (Clears(v, angle, p)) return v * 3.6f * 1.12f + 6f; // a margin for drag and the suspension soaking up the lip
        return 300f;
    }

    static bool Clears(float v, float angle, PieceSpec p)
    {
        const float dt = 0.005f;
        float vx = v * MathF.Cos(angle), vy = v * MathF.Sin(angle), x = 0f, y = 0f;
        for (float t = 0f; t < 10f; t += dt)
        {
            vy -= Gravity * (t < 0.3f ? 1f : 3f) * dt;
            x += vx * dt;
            y += vy * dt;
            if (vy > 0f) continue;
            float surface = x < p.gap ? -p.height : -p.height * Math.Clamp((x - p.gap) / p.landing, 0f, 1f);
            if (y <= surface) return x >= p.gap + 1.5f;
        }
        return false;
    }

    void Jump(PieceSpec p, float width, int piece)
    {
        var f = Heading;
        float speed = SpeedOr(p, JumpSpeed(p));
        var start = pos;
        // the kicker: a straight incline, steady to its lip
        int n = Math.Max(2, (int)MathF.Ceiling(p.length / Step));
        var incline = Vector3.Normalize(f * p.length + Vector3.UnitY * p.height);
        var slopeUp = Vector3.Normalize(Vector3.Cross(incline, Vector3.Cross(Vector3.UnitY, incline)));
        for (int k = 0; k <= n; k++)
        {
            if (First(k)) continue;
            float t = (float)k / n;
            Add(start + f * (p.length * t) + Vector3.UnitY * (p.height * t), incline, slopeUp, width, piece, speed, true);
        }
        // the gap: no road (the autopilot flies straight on)
        var lip = start + f * p.length + Vector3.UnitY * p.height;
        int g = Math.Max(1, (int)MathF.Ceiling(p.gap / Step));
        for (int k = 1; k < g; k++)
            Add(lip + f * (p.gap * k / g), f, Vector3.UnitY, width, piece, speed, false);
        // the landing: from the lip's height down to the road
        var top = lip + f * p.gap;
        var decline = Vector3.Normalize(f * p.landing - Vector3.UnitY * p.height);
        var slopeDown = Vector3.Normalize(Vector3.Cross(decline, Vector3.Cross(Vector3.UnitY, decline)));
        int m = Math.Max(2, (int)MathF.Ceiling(p.landing / Step));
        for (int k = 0; k <= m; k++)
        {
            float t = (float)k / m;
            Add(top + f * (p.landing * t) - Vector3.UnitY * (p.height * t), decline, slopeDown, width, piece, speed, true);
        }
        pos = top + f * p.landing - Vector3.UnitY * p.height;
    }

    void Loop(PieceSpec p, float width, int piece)
    {
        float r = p.radius;
        float shift = width + 1f; // the way out runs beside the way in
        float speed = SpeedOr(p, MathF.Sqrt(Gravity * r * 5f) * 3.6f * 1.15f + 5f); // over the top with room to spare
        var f = Heading;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var start = pos;
        int n = Math.Max(24, (int)MathF.Ceiling(MathF.Tau * r / Step));
        for (int k = 0; k <= n; k++)
        {
            if (First(k)) continue;
            float t = (float)k / n;
            float a = t * MathF.Tau;
            float x = shift * (t - MathF.Sin(a) / MathF.Tau);
            var at = start + side * x + Vector3.UnitY * (r - r * MathF.Cos(a)) + f * (r * MathF.Sin(a));
            float dx = shift * (1f - MathF.Cos(a)) / MathF.Tau;
            var fwd = Vector3.Normalize(side * dx + Vector3.UnitY * (r * MathF.Sin(a)) + f * (r * MathF.Cos(a)));
            var toCentre = start + side * x + Vector3.UnitY * r - at;
            var up = Vector3.Normalize(toCentre - fwd * Vector3.Dot(toCentre, fwd));
            if (k == n) up = Vector3.UnitY;
            Add(at, fwd, up, width, piece, speed, true);
        }
        pos = start + side * shift;
    }

    // ---- queries ----

    /// <summary>The sample at or just before <paramref name="distance"/> along the centre line.</summary>
    public int IndexAt(float distance)
    {
        int lo = 0, hi = samples.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (samples[mid].distance <= distance) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The centre-line point at <paramref name="distance"/>, between samples.</summary>
    public TrackSample At(float distance)
    {
        distance = Math.Clamp(distance, 0f, Length);
        int i = IndexAt(distance);
        if (i >= samples.Count - 1) return samples[^1];
        var a = samples[i];
        var b = samples[i + 1];
        float span = b.distance - a.distance;
        float t = span > 1e-4f ? (distance - a.distance) / span : 0f;
        return a with
        {
            position = Vector3.Lerp(a.position, b.position, t),
            forward = Vector3.Normalize(Vector3.Lerp(a.forward, b.forward, t)),
            up = Vector3.Normalize(Vector3.Lerp(a.up, b.up, t)),
            distance = distance,
        };
    }

    /// <summary>The sample nearest to <paramref name="point"/>, searched around <paramref name="hint"/> (the last answer) first.</summary>
    public int Nearest(Vector3 point, int hint = -1)
    {
        int best = 0;
        float bestD = float.MaxValue;
        int from = 0, to = samples.Count;
        if (hint >= 0) { from = Math.Max(0, hint - 30); to = Math.Min(samples.Count, hint + 60); }
        for (int i = from; i < to; i++)
        {
            float d = Vector3.DistanceSquared(samples[i].position, point);
            if (d < bestD) { bestD = d; best = i; }
        }
        if (hint >= 0 && bestD > 400f) return Nearest(point); // lost the thread: search it all
        return best;
    }

    /// <summary>The extent of the whole track (for the ground, the water and the scenery).</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in samples) { min = Vector3.Min(min, s.position); max = Vector3.Max(max, s.position); }
        return (min, max);
    }
}
