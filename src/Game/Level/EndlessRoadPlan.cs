using System.Numerics;

namespace Game.Level;

/// <summary>A traffic car of a stretch: its lane (offset from the centre line, + right), where it starts (metres from the road's start) and its speed (m/s, negative: oncoming).</summary>
public readonly record struct EndlessTrafficSpec(float lane, float at, float speed, int colour);

/// <summary>
/// The endless highway as a seeded chain of stretches: straights, gentle curves, lane changes,
/// tunnels, bridges over water, ramps over parked traffic and, by the tier, gaps over water; coins,
/// nitrous pads and a save point every eight seconds or so. Stretch n depends only on the seed, the
/// tier and the stretches before it, so the same seed always gives the same road; nothing here
/// touches a game object, so a stretch can be worked out on a worker thread.
/// </summary>
public sealed class EndlessRoadPlan
{
    public const float Width = 20f;
    public const float ChunkLength = 380f;
    /// <summary>Metres between save points: about eight seconds at the highway's 110 km/h.</summary>
    public const float SaveSpacing = 240f;
    /// <summary>Where the traffic lanes lie across the road: oncoming on the left, along on the right.</summary>
    public static readonly float[] Lanes = { -8.2f, -5.2f, 5.2f, 8.2f };

    readonly EndlessTier tier;
    readonly int seed;
    int next;
    Vector3 pos;
    float heading, distance, nextSave = 200f;

    public EndlessRoadPlan(EndlessTier tier, int seed)
    {
        this.tier = tier;
        this.seed = seed;
    }

    /// <summary>How many stretches have been worked out.</summary>
    public int Count => next;

    /// <summary>Works out the next stretch.</summary>
    public EndlessChunk Next()
    {
        int index = next++;
        var rnd = new Random(unchecked(seed * 92821 + index * 7919 + 17));
        var file = new LevelFile { name = "endless " + index, theme = tier.Theme, width = Width };
        var chunk = new EndlessChunk { index = index, file = file, start = distance, startPosition = pos, startHeading = heading };
        float laid = 0f, yaw = heading > 180f ? heading - 360f : heading;
        var coinsAt = new List<(int piece, float offset)>();
        var nosAt = new List<int>();
        var jumps = new List<int>();
        var gaps = new List<int>();

        void Add(PieceSpec p) { file.pieces.Add(p); laid += TrackLayout.PieceLength(p, Width); }

        if (index == 0) Add(new PieceSpec { type = "straight", length = 160f }); // a calm start
        while (laid < ChunkLength)
        {
            double roll = rnd.NextDouble();
            bool nearStart = index == 0 && laid < 300f;
            if (!nearStart && roll < tier.GapChance)
            {
                Add(new PieceSpec { type = "straight", length = 40f });
                gaps.Add(file.pieces.Count);
                Add(new PieceSpec { type = "jump", length = 20f, height = 2.4f, gap = tier.GapLength, landing = 26f });
                Add(new PieceSpec { type = "straight", length = 40f });
            }
            else if (!nearStart && roll < tier.GapChance + tier.JumpChance)
            {
                Add(new PieceSpec { type = "straight", length = 40f });
                jumps.Add(file.pieces.Count);
                Add(new PieceSpec { type = "jump", length = 24f, height = 3.4f, gap = 14f, landing = 30f, width = 8f });
                Add(new PieceSpec { type = "straight", length = 50f });
            }
            else if (roll < 0.45)
            {
                float length = 70f + rnd.Next(0, 10) * 10f;
                if (length >= 130f && rnd.NextDouble() < 0.5) nosAt.Add(file.pieces.Count);
                else if (rnd.NextDouble() < 0.6) coinsAt.Add((file.pieces.Count, Lanes[rnd.Next(Lanes.Length)] * 0.5f));
                Add(new PieceSpec { type = "straight", length = length });
            }
            else if (roll < 0.65)
            {
                // a gentle bend, turned back towards the road's main heading so it never doubles back
                float angle = 8f + rnd.Next(0, 8) * 2f;
                string dir = yaw > 10f ? "left" : yaw < -10f ? "right" : rnd.NextDouble() < 0.5 ? "left" : "right";
                yaw += dir == "right" ? angle : -angle;
                Add(new PieceSpec { type = "curve", direction = dir, radius = 240f + rnd.Next(0, 8) * 25f, angle = angle });
            }
            else if (roll < 0.75)
            {
                // a lane change: out and back in, the road ending up beside where it was going
                string dir = rnd.NextDouble() < 0.5 ? "left" : "right";
                Add(new PieceSpec { type = "curve", direction = dir, radius = 300f, angle = 7f });
                Add(new PieceSpec { type = "curve", direction = dir == "left" ? "right" : "left", radius = 300f, angle = 7f });
            }
            else if (roll < 0.87)
                Add(new PieceSpec { type = "tunnel", length = 80f + rnd.Next(0, 7) * 10f });
            else
            {
                Add(new PieceSpec { type = "ramp", length = 50f, rise = 5f });
                Add(new PieceSpec { type = "bridge", length = 80f + rnd.Next(0, 5) * 10f });
                Add(new PieceSpec { type = "ramp", length = 50f, rise = -5f });
            }
        }

        var layout = new TrackLayout(file, pos, heading);
        chunk.layout = layout;
        float Start(int piece) => layout.samples[Math.Max(0, layout.pieceSpans[piece].from - 1)].distance;
        float End(int piece) => layout.samples[Math.Min(layout.samples.Count, layout.pieceSpans[piece].to) - 1].distance;

        foreach (var (piece, offset) in coinsAt)
            file.zones.Add(new ZoneSpec { type = "coin", at = Start(piece) + 12f, count = 8, spacing = 5f, offset = offset });
        foreach (int piece in nosAt)
        {
            file.zones.Add(new ZoneSpec { type = "nos", at = Start(piece) + 15f });
            file.zones.Add(new ZoneSpec { type = "noscut", at = End(piece) - 45f });
        }
        foreach (int piece in jumps)
        {
            var p = file.pieces[piece];
            float gapFrom = Start(piece) + MathF.Sqrt(p.length * p.length + p.height * p.height);
            chunk.trafficJumps.Add((gapFrom, gapFrom + p.gap));
            // coins in the air over the parked cars reward the jump
            file.zones.Add(new ZoneSpec { type = "coin", at = gapFrom + 1f, count = 3, spacing = p.gap / 3f, height = p.height + 0.6f });
        }
        foreach (int piece in gaps)
        {
            var p = file.pieces[piece];
            float gapFrom = Start(piece) + MathF.Sqrt(p.length * p.length + p.height * p.height);
            chunk.gaps.Add((gapFrom, gapFrom + p.gap));
            file.zones.Add(new ZoneSpec { type = "gameover", at = gapFrom - 1f, length = p.gap + 2f, width = Width + 40f, height = -1.4f });
        }
        foreach (var s in file.pieces.Select((p, i) => (p, i)).Where(x => x.p.type == "bridge"))
            file.zones.Add(new ZoneSpec { type = "water", at = Start(s.i), length = s.p.length, width = 60f });

        // save points on plain road, about every eight seconds
        while (nextSave < distance + layout.Length - 10f)
        {
            float local = nextSave - distance;
            int k = layout.IndexAt(local);
            while (k < layout.samples.Count - 10 && !Plain(file.pieces[layout.samples[k].piece].type)) k++;
            if (k >= layout.samples.Count - 10) break;
            float at = layout.samples[k].distance;
            file.zones.Add(new ZoneSpec { type = "save", at = at });
            nextSave = distance + at + SaveSpacing;
        }

        // moving traffic, clear of the gaps; none in the first few hundred metres
        float stretch = layout.Length;
        int cars = (int)MathF.Floor(tier.TrafficPerKm * stretch / 1000f + (float)rnd.NextDouble());
        for (int c = 0; c < cars; c++)
        {
            float at = (float)rnd.NextDouble() * stretch;
            if (distance + at < 350f || InGap(chunk, at, 30f)) continue;
            float lane = Lanes[rnd.Next(Lanes.Length)];
            float speed = tier.TrafficSpeed / 3.6f * (0.85f + 0.3f * (float)rnd.NextDouble());
            chunk.traffic.Add(new EndlessTrafficSpec(lane, distance + at, lane < 0f ? -speed : speed, rnd.Next(8)));
        }

        file.scenery.Add(new ScenerySpec { type = tier.Theme == "night" ? "buildings" : "trees", count = 40, seed = rnd.Next(1000), spread = 70f });
        file.scenery.Add(new ScenerySpec { type = "lamps", count = 10, seed = rnd.Next(1000), spread = 10f });

        pos = layout.EndPosition;
        heading = layout.EndHeading;
        distance += layout.Length;
        return chunk;
    }

    static bool Plain(string type) => type != "jump";

    /// <summary>Whether <paramref name="at"/> (metres along the stretch) lies within <paramref name="margin"/> of one of its gaps.</summary>
    public static bool InGap(EndlessChunk chunk, float at, float margin)
    {
        foreach (var (from, to) in chunk.gaps)
            if (at > from - margin && at < to + margin) return true;
        return false;
    }
}
