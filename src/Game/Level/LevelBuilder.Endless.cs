#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Level;

public static partial class LevelBuilder
{
    /// <summary>
    /// Builds one stretch of the endless highway under <paramref name="parent"/>: its road and pieces,
    /// a strip of ground along it, its zones and scenery, the parked traffic under its ramps and the
    /// water in its gaps. Each moving traffic car is handed to <paramref name="moving"/> with its lane, place and speed.
    /// No start line, no finish, no ground of its own size: the stretches meet end to end.
    /// </summary>
    public static GameObject BuildStretch(EndlessChunk chunk, Transform parent, Action<GameObject, EndlessTrafficSpec> moving)
    {
        var builder = new Builder(chunk.file, chunk.layout, chunk.file.name);
        return builder.Stretch(chunk, parent, moving);
    }

    sealed partial class Builder
    {
        public GameObject Stretch(EndlessChunk chunk, Transform parent, Action<GameObject, EndlessTrafficSpec> moving)
        {
            root = new GameObject("Stretch " + chunk.index);
            root.transform.SetParent(parent, false);
            track = Child(root.transform, "Track");
            zones = Child(root.transform, "Zones");
            scenery = Child(root.transform, "Scenery");
            groundY = -0.02f; // the highway runs at the ground's level
            waterY = groundY - 4f;

            Road();
            LaneLines();
            StretchGround();
            foreach (var z in level.zones) Zone(z);
            foreach (var s in level.scenery) Scenery(s);
            LayScenery();
            LayPatches();
            UnderJumps(chunk);
            foreach (var planned in chunk.traffic)
            {
                var s = layout.At(planned.at - chunk.start);
                Traffic(s with { position = s.position with { Y = 0f }, up = Vector3.UnitY }, planned.lane, 0f, planned.colour);
                var car = zones.GetChild(zones.childCount - 1).gameObject;
                if (planned.speed < 0f) car.transform.rotation = MathUtil.LookRotation(-s.forward, Vector3.UnitY);
                moving?.Invoke(car, planned);
            }
            MergeStill();
            // the stretch comes and goes as the car drives: its renderers are drawn one by one, not merged into the level's static batches
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true)) r.isStatic = false;
            return root;
        }

        /// <summary>
        /// The stretch's still parts (lane lines, pillars, water, lamps, kerbs, posts: dozens of small
        /// meshes) merged into one mesh for each material, so a stretch costs a handful of draws
        /// instead of a hundred. What moves, switches or counts (traffic, coins, save arches, pads,
        /// anything under a zone's trigger) is left as it is; a part's collider stays on its object.
        /// </summary>
        void MergeStill()
        {
            var groups = new Dictionary<(Material material, bool shadows, int x, int z), List<MeshRenderer>>();
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (r.mesh == null || r.material == null || !r.enabled || !r.gameObject.activeInHierarchy || !Still(r)) continue;
                // one merged mesh a material in each cell of the ground
                var at = r.bounds.center;
                var key = (r.material, r.castShadows, (int)MathF.Floor(at.X / MergeCell), (int)MathF.Floor(at.Z / MergeCell));
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
                list.Add(r);
            }
            foreach (var ((material, shadows, _, _), list) in groups)
            {
                if (list.Count < 2) continue;
                var mesh = Mesh.Combine(list.Select(r => (r.mesh, r.transform.localToWorldMatrix, Color.white)), material.name);
                var merged = Solid(root.transform, "Merged " + material.name, mesh, material, false);
                merged.GetComponent<MeshRenderer>().castShadows = shadows;
                foreach (var r in list)
                {
                    // an object that only drew goes; one that also collides keeps its collider
                    if (r.gameObject.GetComponents<Component>().Length <= 2 && r.transform.childCount == 0) EngineObject.DestroyImmediate(r.gameObject);
                    else EngineObject.DestroyImmediate(r);
                }
            }
        }

        const float MergeCell = 400f; // metres: about a stretch, so a stretch draws a few meshes, and one far behind the camera none

        /// <summary>Whether the renderer's object and those above it up to the stretch do nothing but draw (and collide, for the object itself).</summary>
        bool Still(MeshRenderer r)
        {
            foreach (var c in r.gameObject.GetComponents<Component>())
                if (c is not (Transform or MeshRenderer or Collider) || c is Collider { isTrigger: true }) return false;
            for (var t = r.transform.parent; t != null && t != root.transform; t = t.parent)
                if (t.gameObject.GetComponents<Component>().Length > 1) return false;
            return true;
        }

        // the highway under a ramp: just above the grass, just below where the ramp's foot meets it
        const float UnderRampTop = -0.008f;

        // a line of paint is its top face only: a quarter of the vertices of a slab
        static readonly SweepProfile LanePaint = new(new[] { new SweepProfile.Point[] { new(new Vector2(-0.11f, 0f), Vector2.UnitY), new(new Vector2(0.11f, 0f), Vector2.UnitY) } });

        static Material laneWhite;
        static Material LaneWhite => laneWhite ??= new Material(Color.Hex("#E9E7DF"), "LaneLine");

        /// <summary>
        /// The highway's paint: yellow lines either side of the middle lane (the player's), white ones
        /// between the traffic lanes, along every full-width piece and the road under each ramp.
        /// </summary>
        void LaneLines()
        {
            for (int p = 0; p < level.pieces.Count; p++)
            {
                var piece = level.pieces[p];
                var (from, to) = layout.pieceSpans[p];
                if (from > 0) from--;
                to = Math.Min(to, layout.samples.Count) - 1;
                if (to <= from) continue;
                bool underRamp = piece.type == "jump" && piece.width > 0f;
                if (piece.type == "jump" && !underRamp) continue;
                foreach (var (across, look) in new[] { (-3.7f, looks.Accent), (3.7f, looks.Accent), (-6.7f, LaneWhite), (6.7f, LaneWhite) })
                {
                    var frames = Frames(from, to, across, 0.015f);
                    if (underRamp)
                        for (int k = 0; k < frames.Count; k++)
                        {
                            var s = layout.samples[from + k];
                            var flat = Vector3.Normalize(s.forward with { Y = 0f });
                            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
                            frames[k] = PathFrame.Along((s.position with { Y = UnderRampTop + 0.015f }) + side * across, flat, Vector3.UnitY);
                        }
                    // paint on the road: nothing to cast a shadow
                    Swept(track, "LaneLine", frames, f => Mesh.Sweep(f, LanePaint, 4f, "LaneLine", capEnds: false), look, false).GetComponent<MeshRenderer>().castShadows = false;
                }
            }
        }

        /// <summary>A wide strip of grass along the stretch (it meets the next one's at the seam), and the fall-out zone far below.</summary>
        void StretchGround()
        {
            var frames = new List<PathFrame>(layout.samples.Count);
            foreach (var s in layout.samples)
            {
                var flat = Vector3.Normalize(s.forward with { Y = 0f });
                frames.Add(PathFrame.Along(s.position with { Y = groundY }, flat, Vector3.UnitY));
            }
            var ground = Swept(root.transform, "Ground", frames, f => Mesh.Road(f, 260f, 1f, 24f, "Ground"), looks.Grass, true);
            ground.GetComponent<MeshRenderer>().castShadows = false;
            var (min, max) = layout.Bounds();
            var centre = (min + max) / 2f;
            var size = max - min;
            Trigger(zones, "FallGameOver", "GameOver", centre with { Y = groundY - 30f }, Quaternion.Identity, new Vector3(size.X + 600f, 4f, size.Z + 600f));
        }

        /// <summary>Under each ramp over traffic the highway goes on at ground level, with cars parked across it under the gap; each gap over water has its water.</summary>
        void UnderJumps(EndlessChunk chunk)
        {
            for (int p = 0; p < level.pieces.Count; p++)
            {
                var piece = level.pieces[p];
                if (piece.type != "jump" || piece.width <= 0f) continue;
                var (from, to) = layout.pieceSpans[p];
                if (from > 0) from--;
                to = Math.Min(to, layout.samples.Count) - 1;
                var frames = new List<PathFrame>(to - from + 1);
                for (int k = from; k <= to; k++)
                {
                    var s = layout.samples[k];
                    frames.Add(PathFrame.Along(s.position with { Y = UnderRampTop }, Vector3.Normalize(s.forward with { Y = 0f }), Vector3.UnitY));
                }
                Swept(track, "Road", frames, f => Mesh.Road(f, level.width, RoadThickness, 12f, "Road"), looks.Asphalt, true);
            }
            int colour = chunk.index;
            foreach (var (from, to) in chunk.trafficJumps)
            {
                var s = layout.At((from + to) / 2f);
                var ground = s with { position = s.position with { Y = 0f }, up = Vector3.UnitY };
                foreach (float lane in new[] { -1.4f, 1.4f })
                    Traffic(ground, lane, 0f, colour++);
            }
            foreach (var (from, to) in chunk.gaps)
            {
                var s = layout.At((from + to) / 2f);
                float length = to - from + 4f;
                var water = Solid(zones, "Water", Mesh.Box(new Vector3(level.width + 60f, 0.1f, length)), looks.Water, false,
                    s.position with { Y = groundY + 0.06f }, MathUtil.LookRotation(Vector3.Normalize(s.forward with { Y = 0f }), Vector3.UnitY));
                water.GetComponent<MeshRenderer>().castShadows = false;
            }
        }
    }
}
