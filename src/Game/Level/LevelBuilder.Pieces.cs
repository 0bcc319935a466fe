#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Level;

public static partial class LevelBuilder
{
    // the road swept along the centre line, what each piece adds to it, the pillars under it, and the ground or the water around it
    sealed partial class Builder
    {
        // ---- the road ----

        string Surface(int piece) => level.pieces[piece].type switch
        {
            "plank" => "plank",
            "halfpipe" => "halfpipe",
            "loop" => "loop",
            _ => "road",
        };

        /// <summary>The kerbs are a thin line in the haze from this far off: past it they are not drawn.</summary>
        static readonly MeshLod[] KerbFar = { new(null, 220f) };

        void Road()
        {
            // runs of road samples of one surface and one width become one swept mesh each
            var samples = layout.samples;
            var runs = new List<(int from, int to, string surface, float width)>();
            int i = 0;
            while (i < samples.Count)
            {
                if (!samples[i].road) { i++; continue; }
                int j = i;
                string surface = Surface(samples[i].piece);
                float width = samples[i].width;
                while (j + 1 < samples.Count && samples[j + 1].road && Surface(samples[j + 1].piece) == surface && samples[j + 1].width == width) j++;
                // a run shares its first sample with the run before, so the pieces meet without a seam
                int from = i > 0 && samples[i - 1].road ? i - 1 : i;
                if (j > from) runs.Add((from, j, surface, width));
                i = j + 1;
            }
            drawnSamples = DrawnSamples(runs);
            foreach (var (from, to, surface, width) in runs) RoadRun(from, to, surface, width);
            Pieces();
        }

        /// <summary>The samples the drawn road and what runs beside it (kerbs, rails, tunnel walls) are swept through, see <see cref="DrawnSamples"/>.</summary>
        bool[] drawnSamples;

        /// <summary>A piece's span of samples, from where the piece before it ended.</summary>
        (int from, int to) PieceSpan(int p)
        {
            var (from, to) = layout.pieceSpans[p];
            if (from > 0) from--;
            return (from, Math.Min(to, layout.samples.Count) - 1);
        }

        /// <summary>
        /// Which samples the drawn road is swept through: every end of a run and of a piece, and between
        /// them those that <see cref="PathFrames.Kept"/> needs for the widest and tallest thing the piece
        /// runs along it. Everything swept along the track draws through these same samples, so the
        /// kerbs, the rails and the tunnel walls keep to the road's edges all along.
        /// </summary>
        bool[] DrawnSamples(List<(int from, int to, string surface, float width)> runs)
        {
            int n = layout.samples.Count;
            var kept = new bool[n];
            if (n == 0) return kept;
            var cuts = new SortedSet<int> { 0, n - 1 };
            foreach (var (from, to, _, _) in runs) { cuts.Add(from); cuts.Add(to); }
            for (int p = 0; p < level.pieces.Count; p++)
            {
                var (from, to) = PieceSpan(p);
                if (to > from) { cuts.Add(from); cuts.Add(to); }
            }
            int last = -1;
            foreach (int cut in cuts)
            {
                if (last >= 0 && cut > last)
                {
                    var mid = layout.samples[(last + cut) / 2];
                    float half = MathF.Max(layout.samples[last].width, layout.samples[cut].width) / 2f;
                    var (reach, depth) = level.pieces[mid.piece].type switch
                    {
                        "tunnel" => (half + 1.8f, 6.5f),
                        "halfpipe" => (half + 4f, 4f + RoadThickness),
                        "bridge" => (half + KerbWidth, 1.1f),
                        _ => (half + KerbWidth, RoadThickness + KerbRise),
                    };
                    foreach (int k in PathFrames.Kept(Frames(last, cut), reach, depth, DrawnTolerance)) kept[last + k] = true;
                }
                kept[cut] = true;
                last = cut;
            }
            return kept;
        }

        /// <summary>Which frames of a sweep along the samples <paramref name="from"/> to <paramref name="to"/> it is drawn through (counted from its first).</summary>
        List<int> DrawnFrames(int from, int to)
        {
            var keep = new List<int>();
            for (int k = from; k <= to; k++)
                if (k == from || k == to || drawnSamples[k]) keep.Add(k - from);
            return keep;
        }

        List<PathFrame> Frames(int from, int to, float across = 0f, float above = 0f)
        {
            var frames = new List<PathFrame>(to - from + 1);
            for (int k = from; k <= to; k++)
            {
                var s = layout.samples[k];
                frames.Add(PathFrame.Along(s.position + s.right * across + s.up * above, s.forward, s.up));
            }
            return frames;
        }

        /// <summary>
        /// How far a drawn road may stray from its laid-out line (metres): a gentle curve is drawn with
        /// chords a few metres long instead of one a metre, its edges never more than this off. It
        /// collides with its frames as laid out.
        /// </summary>
        const float DrawnTolerance = 0.02f;

        void RoadRun(int from, int to, string surface, float width)
        {
            var frames = Frames(from, to);
            switch (surface)
            {
                case "plank":
                    Swept(track, "Plank", frames, f => Mesh.Road(f, width, 0.35f, 4f, "Plank"), looks.Plank, true, keep: DrawnFrames(from, to));
                    break;
                case "halfpipe":
                    Swept(track, "HalfPipe", frames, f => Mesh.Sweep(f, SweepProfile.HalfPipe(width, 4f, RoadThickness), 10f, "HalfPipe"), looks.Concrete, true, keep: DrawnFrames(from, to));
                    break;
                default:
                {
                    var keep = DrawnFrames(from, to);
                    // drawn with its underside running on under the kerbs, which have none of their own; it collides as a plain slab
                    Swept(track, surface == "loop" ? "Loop" : "Road", frames, f => Mesh.Sweep(f, KerbedRoad(width), 12f, "Road"), surface == "loop" ? looks.LoopAsphalt : looks.Asphalt, true,
                        f => Mesh.Road(f, width, RoadThickness, 12f, "Road"), keep);
                    // kerbs: red and white strips along both edges
                    foreach (float side in new[] { -1f, 1f })
                        Swept(track, "Kerb", Frames(from, to, side * (width / 2f + KerbWidth / 2f), KerbRise), f => Mesh.Sweep(f, Kerb(side), 4f, "Kerb"), looks.Kerb, false, keep: keep)
                            .GetComponent<MeshRenderer>().lods = KerbFar;
                    break;
                }
            }
            Supports(from, to, width);
        }

        const float KerbWidth = 0.7f, KerbRise = 0.06f;

        /// <summary>
        /// The section of a road between kerbs: a slab whose underside reaches out under both kerbs,
        /// so that the kerbs need no underside of their own.
        /// </summary>
        static SweepProfile KerbedRoad(float width)
        {
            var slab = SweepProfile.Slab(width, RoadThickness);
            float reach = width / 2f + KerbWidth;
            var strips = slab.Strips.Select(strip => strip[0].normal.Y < -0.5f
                ? strip.Select(p => p with { position = new Vector2(MathF.Sign(p.position.X) * reach, p.position.Y) }).ToArray()
                : strip);
            return new SweepProfile(strips, slab.Outline);
        }

        /// <summary>
        /// The section of a kerb on the <paramref name="side"/> of the road (-1 left, 1 right): its top,
        /// its outer face down to the road's underside, and on the inner face only the lip standing above
        /// the road (the rest of it lies against the road's edge). The road's underside runs on under it.
        /// </summary>
        static SweepProfile Kerb(float side)
        {
            var slab = SweepProfile.Slab(KerbWidth, RoadThickness + KerbRise);
            var strips = new List<SweepProfile.Point[]>();
            foreach (var strip in slab.Strips)
            {
                var n = strip[0].normal;
                if (n.Y < -0.5f) continue;
                bool inner = MathF.Abs(n.X) > 0.5f && MathF.Sign(n.X) != MathF.Sign(side);
                strips.Add(inner ? strip.Select(p => p with { position = p.position with { Y = MathF.Max(p.position.Y, -KerbRise) } }).ToArray() : strip);
            }
            return new SweepProfile(strips, slab.Outline);
        }

        /// <summary>What the pieces add besides their road: rails, tunnel walls, a bridge's deck works.</summary>
        void Pieces()
        {
            for (int p = 0; p < level.pieces.Count; p++)
            {
                var (from, to) = PieceSpan(p);
                if (to <= from) continue;
                float w = layout.samples[to].width;
                switch (level.pieces[p].type)
                {
                    case "bridge":
                        foreach (float side in new[] { -1f, 1f })
                        {
                            var rail = Frames(from, to, side * (w / 2f + 0.2f), 1.1f);
                            Swept(track, "Railing", rail, f => Mesh.Road(f, 0.25f, 1.1f, 4f, "Railing"), looks.Steel, true, keep: DrawnFrames(from, to));
                        }
                        break;
                    case "tunnel":
                        foreach (float side in new[] { -1f, 1f })
                        {
                            // drawn a centimetre proud of the kerb inside it, whose lip would otherwise flicker through its face
                            var face = SweepProfile.FromOutline(new Vector2[] { new(side > 0f ? -0.61f : -0.6f, 0f), new(side > 0f ? 0.6f : 0.61f, 0f), new(side > 0f ? 0.6f : 0.61f, -5.5f - RoadThickness), new(side > 0f ? -0.61f : -0.6f, -5.5f - RoadThickness) });
                            Swept(track, "TunnelWall", Frames(from, to, side * (w / 2f + 0.6f), 5.5f), f => Mesh.Sweep(f, face, 8f, "TunnelWall"), looks.Concrete, true,
                                f => Mesh.Road(f, 1.2f, 5.5f + RoadThickness, 8f, "TunnelWall"), DrawnFrames(from, to));
                        }
                        Swept(track, "TunnelRoof", Frames(from, to, 0f, 6.3f), f => Mesh.Road(f, w + 2.4f, 0.8f, 8f, "TunnelRoof"), looks.Concrete, false, keep: DrawnFrames(from, to));
                        for (int k = from; k <= to; k += 8)
                        {
                            var s = layout.samples[k];
                            // just under the roof, whose underside is 5.5 m up
                            var lamp = Solid(track, "TunnelLamp", Mesh.Box(new Vector3(w * 0.5f, 0.12f, 0.5f)), looks.Lamp, false, s.position + s.up * 5.42f, Facing(s));
                            lamp.GetComponent<MeshRenderer>().isStatic = true;
                        }
                        break;
                }
            }
        }

        /// <summary>Pillars under road that stands above the ground or the water.</summary>
        void Supports(int from, int to, float width)
        {
            float floor = level.ground == "water" ? waterY : groundY;
            float last = float.MinValue;
            for (int k = from; k <= to; k++)
            {
                var s = layout.samples[k];
                if (s.distance - last < 18f) continue;
                if (s.up.Y < 0.8f) continue; // steep or overhead: loops stand on their own
                float bottom = s.position.Y - RoadThickness;
                float h = bottom - floor;
                if (h < 1.2f) continue;
                last = s.distance;
                var top = s.position - Vector3.UnitY * RoadThickness;
                foreach (float side in width > 6f ? new[] { -width * 0.3f, width * 0.3f } : new[] { 0f })
                {
                    // from under the road at its side (higher on a banked road's outer edge) down to the floor
                    var under = top + s.right * side;
                    float tall = under.Y - floor;
                    if (tall < 0.5f) continue;
                    // its ends are in the ground and under the road: an open tube draws half the vertices
                    var mesh = Mesh.Cylinder(0.55f, tall, 8, caps: false);
                    // a pillar collides as one round shape, not as its drawn triangles
                    var pillar = Solid(track, "Pillar", mesh, looks.Concrete, false, under - Vector3.UnitY * (tall / 2f));
                    var foot = under;
                    foot.Y = level.ground == "water" ? waterY + 0.1f : floor;
                    ShadeRound(foot, 1.6f, level.ground == "water" ? 0.6f : 1f);
                    var round = pillar.AddComponent<CylinderCollider>();
                    round.radius = 0.55f;
                    round.height = tall;
                }
            }
        }

        // ---- ground and water ----

        /// <summary>How far the ground and the water are drawn beyond their solid part: past the farthest fog.</summary>
        const float HorizonReach = 900f;

        /// <summary>
        /// The drawn top of the ground or the water, <paramref name="top"/> over its object: its texture
        /// repeating every <paramref name="tile"/> metres, and cut into squares so that fog worked out per
        /// vertex still thickens across it.
        /// </summary>
        /// <summary>
        /// Water deepens in colour where the track runs and lightens out towards the horizon: the
        /// vertices tint it by how far they lie beyond the part the track stands in (<paramref name="solid"/> across).
        /// </summary>
        static void DeepNearTheTrack(Mesh sea, Vector3 solid)
        {
            const float deep = 0.62f, over = 700f;
            var colours = sea.colors;
            for (int i = 0; i < sea.vertices.Length; i++)
            {
                var v = sea.vertices[i];
                float dx = MathF.Max(0f, MathF.Abs(v.X) - solid.X / 2f), dz = MathF.Max(0f, MathF.Abs(v.Z) - solid.Z / 2f);
                float t = Math.Clamp(MathF.Sqrt(dx * dx + dz * dz) / over, 0f, 1f);
                float k = deep + (1f - deep) * t;
                colours[i] = new Engine.Color(k, k, MathF.Min(1f, k * 1.08f));
            }
        }

        /// <summary>
        /// Squares across the ground or the water: few enough that it stays one mesh, drawn in one call
        /// (a mesh of more triangles is cut into the renderer's cells, about one call per triangle).
        /// </summary>
        const int FarPlaneSquares = 11;

        static Mesh FarPlane(Vector3 size, float top, float tile, string name)
            => Mesh.Combine(new[] { (Mesh.Plane(size.X, size.Z, FarPlaneSquares, tile), Matrix4x4.CreateTranslation(0f, top, 0f), Engine.Color.white) }, name);

        void Ground(Vector3 min, Vector3 max)
        {
            float margin = 260f;
            var size = new Vector3(max.X - min.X + margin * 2f, 1f, max.Z - min.Z + margin * 2f);
            var centre = new Vector3((min.X + max.X) / 2f, 0f, (min.Z + max.Z) / 2f);
            // drawn on past where it is solid, until the fog has swallowed it: no edge is ever seen
            var drawn = size + new Vector3(HorizonReach * 2f, 0f, HorizonReach * 2f);
            if (level.ground == "water")
            {
                var sea = FarPlane(drawn, 0.1f, 120f, "Water");
                DeepNearTheTrack(sea, size);
                var water = Solid(root.transform, "Water", sea, looks.Water, false, centre with { Y = waterY });
                water.GetComponent<MeshRenderer>().castShadows = false;
                Trigger(zones, "WaterGameOver", "GameOver", centre with { Y = waterY - 0.5f }, Quaternion.Identity, new Vector3(size.X, 2f, size.Z));
            }
            else
            {
                var go = Solid(root.transform, "Ground", FarPlane(drawn, 0.5f, 80f, "Ground"), looks.Grass, false, centre with { Y = groundY - 0.5f });
                var rough = go.AddComponent<RoughGround>();
                rough.layout = layout;
                rough.ground = go.AddComponent<BoxCollider>();
                ((BoxCollider)rough.ground).size = size;
                rough.min = new Vector2(centre.X - size.X / 2f, centre.Z - size.Z / 2f);
                rough.max = new Vector2(centre.X + size.X / 2f, centre.Z + size.Z / 2f);
                rough.surfaceY = groundY;
            }
            // far below everything: a car that falls off the world ends its run
            Trigger(zones, "FallGameOver", "GameOver", centre with { Y = MathF.Min(groundY, waterY) - 30f }, Quaternion.Identity, new Vector3(size.X * 2f, 4f, size.Z * 2f));
        }
    }
}
