/*
 * Parses the level text, lays out the centre line as a list of samples and builds game objects
 * from it. Build first turns zone positions given relative to a piece into distances from the
 * start, and checks them before the first object is made. A fresh Builder then makes the road,
 * ground, start line, zones and scenery; these steps place things by reading the layout's samples,
 * not each other's objects. The Builder's fields carry state between steps: the ground and water
 * heights are set first, loop lights pass from a loop's start zone to its end zone, and gate posts
 * are collected for the shading added last. DisplayCopy, VehicleCount and extra zone kinds must be
 * set before Build runs, since they are read while zones are placed.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Visuals;

namespace Game.Level;

/// <summary>
/// Turns a level file into a level: the road swept along the centre line (merged meshes and
/// static colliders), its kerbs and supports, the ground or the water, the tagged zones, the finish
/// with its presentation, and the scenery. The file is read and checked in full before anything is
/// built, so a bad file builds nothing.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Builds a display copy of vehicle number n for the finish podium (set by the content); null: none.</summary>
    public static Func<int, GameObject> DisplayCopy;
    /// <summary>How many vehicles there are (for the finish's display copies).</summary>
    public static int VehicleCount;

    /// <summary>
    /// A static constructor runs before the first use of a static member, so the reset is
    /// registered before a caller can set these two. Zone builders and cached meshes are not part
    /// of this reset.
    /// </summary>
    static LevelBuilder() => EngineStatics.RegisterReset(() => { DisplayCopy = null; VehicleCount = 0; });

    /// <summary>
    /// In metres. Pillars, tunnel walls, kerbs and the half-pipe also work from this value, so
    /// changing it moves more than the road's underside.
    /// </summary>
    public const float RoadThickness = 0.6f;

    /// <summary>
    /// Makes the materials and textures of every level theme in the background (from the menu, before
    /// a level is picked), and, once a run, warms up the building of a track's geometry (see <see cref="WarmUp"/>).
    /// </summary>
    public static void PrepareLooks()
    {
        // Runs on every call, unlike the warm-up below, which is limited to one start.
        Looks.PrepareInBackground();
        // Exchange hands back the old value, so the first caller alone sees 0, even if two threads
        // arrive together. The flag stays at 1 after a failed warm-up, which is therefore not
        // tried again.
        if (Interlocked.Exchange(ref warmedUp, 1) == 0)
            Task.Run(() =>
            {
                // The task is not awaited, so an exception leaving it would go unnoticed. A
                // failure is logged instead and ends the remaining passes; Build takes no result
                // from them.
                try
                {
                    // The runtime first compiles a method quickly, and compiles it well only once it
                    // has been called some tens of times after the start's compiling has calmed down;
                    // what was not compiled ahead (the physics library's broad phase, for one) would
                    // otherwise run in its slow first form through the whole first load. A few
                    // passes some way apart take the hot parts to their final form.
                    for (int pass = 0; pass < WarmUpPasses; pass++)
                    {
                        // The pause falls between passes, not before the first: four passes wait
                        // three times, 750 ms in all, on a pool thread and not on the caller's.
                        if (pass > 0) Thread.Sleep(WarmUpPause);
                        WarmUp();
                    }
                }
                catch (Exception e) { Log.Warning("The track building could not be warmed up: " + e.Message); }
            });
    }

    static int warmedUp;
    const int WarmUpPasses = 4;
    const int WarmUpPause = 250; // ms

    // a track of every kind of piece, never shown
    const string WarmUpTrack = """
        { "name": "warm-up", "width": 12, "elevation": 4,
          "pieces": [ { "type": "straight", "length": 20 }, { "type": "curve", "direction": "left", "radius": 40, "angle": 45 },
                      { "type": "banked", "direction": "right", "radius": 40, "angle": 45, "bank": 10 }, { "type": "ramp", "length": 20, "rise": 3 },
                      { "type": "jump", "length": 10, "height": 3, "gap": 8, "landing": 20 }, { "type": "loop", "radius": 10 },
                      { "type": "plank", "length": 20, "width": 6 }, { "type": "halfpipe", "length": 20 },
                      { "type": "bridge", "length": 20 }, { "type": "tunnel", "length": 20 } ] }
        """;

    /// <summary>
    /// Lays out a small track of every kind of piece, sweeps its road, and puts the road into a
    /// scratch physics world, all thrown away: the code a level's build runs is then compiled before
    /// the player's first level, instead of in the middle of its load (some 20 ms of it). Touches no
    /// game object: it runs on a worker thread.
    /// </summary>
    public static void WarmUp()
    {
        // Goes through the same parser and layout as Build, so their code is warmed too. A piece
        // type missing from the warm-up text leaves its own layout code cold until a level uses
        // it.
        var level = LevelFile.Parse(WarmUpTrack, "warm-up");
        var layout = new TrackLayout(level);
        var frames = new List<PathFrame>(layout.samples.Count);
        foreach (var s in layout.samples) frames.Add(PathFrame.Along(s.position, s.forward, s.up));
        // A sweep joins one frame to the next, so it takes two to make a surface.
        if (frames.Count < 2) return;
        // The three calls mirror what RoadRun does with real levels: the road at full detail as
        // for a collider, the half-pipe profile, and the simplified frames as for drawing. Samples
        // in a jump's gap are swept as well, which does no harm in a mesh that is thrown away.
        PhysicsSystem.WarmUp(new[]
        {
            Mesh.Road(frames, level.width, RoadThickness, 12f, "Road"),
            Mesh.Sweep(frames, SweepProfile.HalfPipe(level.width, 4f, RoadThickness), 10f, "HalfPipe"),
            Mesh.Road(PathFrames.Simplified(frames), level.width, RoadThickness, 12f, "Road"),
        });
    }

    /// <summary>Reads, checks and builds the level in <paramref name="text"/>; <paramref name="file"/> names it in errors.</summary>
    public static GameObject Build(string text, string file)
    {
        // The steps depend on each other: the layout needs the parsed pieces, and zone distances
        // need the layout. An exception in this method before the Builder starts leaves no game
        // object behind.
        var level = LevelFile.Parse(text, file);
        var layout = new TrackLayout(level);
        // z.piece counts from 1, and 0 means that z.at is already measured from the start of the
        // track. For example, at 5 in piece 2, with the last sample of piece 1 at 20 m, becomes at
        // 25.
        foreach (var z in level.zones)
            if (z.piece > 0)
            {
                // measured from where the piece begins: the last sample of the piece before it
                int first = layout.pieceSpans[z.piece - 1].from;
                // The first piece has no sample before it, so its index is held at 0 instead of
                // becoming -1.
                z.at += layout.samples[Math.Max(0, first - 1)].distance;
                // Marks the distance as measured from the start, so that a later reader does not
                // add the piece's beginning again.
                z.piece = 0;
            }
        // Must follow the conversion above, because it compares distances from the start. The
        // centimetre of slack lets a zone at the very end survive rounding, and i + 1 gives the
        // position as counted in the file from 1. The zone's starting point is what is tested: a
        // row of coins may still run on beyond it.
        foreach (var (z, i) in level.zones.Select((z, i) => (z, i)))
            if (z.at > layout.Length + 0.01f)
                throw new LevelFileException($"The level file {file}: zone {i + 1} ('{z.type}') is placed at {z.at} m, past the end of the track ({layout.Length:0} m).");
        return new Builder(level, layout, file).Build();
    }

    /// <summary>
    /// Holds the state of one build. Use a new instance for each level: the lists and the clearance
    /// grid below fill up during the build and belong to one layout.
    /// </summary>
    sealed class Builder
    {
        readonly LevelFile level;
        readonly TrackLayout layout;
        readonly string file;
        GameObject root;
        Transform track, zones, scenery;
        /// <summary>
        /// Heights of the ground's top and of the water's surface. Build sets both before calling
        /// the steps that read them.
        /// </summary>
        float groundY, waterY;
        readonly Looks looks;

        public Builder(LevelFile level, TrackLayout layout, string file)
        {
            this.level = level;
            this.layout = layout;
            this.file = file;
            looks = Looks.For(level.theme);
        }

        /// <summary>
        /// Zones are built in the order of the file, which matters for loop triggers, and the
        /// gates' shading comes last, because each gate adds its posts to the list as it is built.
        /// </summary>
        public GameObject Build()
        {
            root = new GameObject("Level " + (string.IsNullOrEmpty(level.name) ? file : level.name));
            var handler = root.AddComponent<LevelHandler>();
            var info = root.AddComponent<LevelTrack>();
            // The level stored here has its zone distances already converted, so readers can use
            // z.at directly with the layout beside it.
            info.file = level;
            info.layout = layout;
            info.source = file;
            root.AddComponent<LevelEnvironment>().theme = level.theme;
            track = Child(root.transform, "Track");
            zones = Child(root.transform, "Zones");
            scenery = Child(root.transform, "Scenery");

            var (min, max) = layout.Bounds();
            // The ground lies at height 0, or lower if the track dips below that, and 2 cm further
            // down so that it does not share a plane with the lowest road. A lowest point of 4
            // gives -0.02, one of -3 gives -3.02.
            groundY = MathF.Min(0f, min.Y) - 0.02f;
            // Unlike the ground, the water follows the lowest point in both directions: a lowest
            // point of 4 puts it at 0, one of 10 at 6.
            waterY = min.Y - 4f;

            var first = layout.samples[0];
            var spawn = Child(root.transform, "VehicleSpawnPoint");
            // The car starts 4 m ahead along the first sample's direction, which is 2 m short of
            // the start line at 6 m, and 0.6 m above the surface so that it does not begin inside
            // the road. The point is projected in a straight line, so it counts on the track not
            // bending sharply in its first metres.
            spawn.SetPositionAndRotation(first.position + first.up * 0.6f + first.forward * 4f, MathUtil.LookRotation(first.forward, first.up));
            handler.vehicleSpawnPoint = spawn;

            Road();
            Ground(min, max);
            StartLine();
            bool finishPlaced = false;
            // A finish in the file suppresses the default one below. Without it, a 300 m track
            // gets its line at 255 m, an 80 m track at 74 m, and one shorter than 6 m at its very
            // start.
            foreach (var z in level.zones)
            {
                if (z.type == "finish") finishPlaced = true;
                Zone(z);
            }
            // by default the line stands some way before the end: the car rolls out under the end camera
            if (!finishPlaced) Zone(new ZoneSpec { type = "finish", at = layout.Length > 100f ? layout.Length - 45f : MathF.Max(0f, layout.Length - 6f) });
            foreach (var s in level.scenery) Scenery(s);
            // Read after the start line and the zones, when the gates have added their posts.
            if (gatePosts.Count > 0)
            {
                var baked = root.AddComponent<PrefabLightmapData>();
                baked.m_RendererInfo = gatePosts;
                // Becomes entry 0 of the list, the index that Gate writes into each post's record.
                // Adding another lightmap in front of it would shift the posts to the wrong one.
                baked.m_Lightmaps.Add(GateFootShade);
            }
            return root;
        }

        /// <summary>
        /// With false, SetParent keeps the new object's own local pose, so the child sits at its
        /// parent's origin.
        /// </summary>
        static Transform Child(Transform parent, string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            return go.transform;
        }

        /// <summary>
        /// Makes a drawn object and, with collide, a collider from the same triangles. Without at
        /// and rot it uses the origin and no rotation; callers that place a part relative to its
        /// parent set localPosition afterwards, which has to come after this call because the pose
        /// is written here.
        /// </summary>
        GameObject Solid(Transform parent, string name, Mesh mesh, Material material, bool collide, Vector3 at = default, Quaternion? rot = null)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(at, rot ?? Quaternion.Identity);
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = mesh;
            mr.material = material;
            // Parts are marked static by default. Callers building something that moves or is
            // switched on and off, such as traffic cars, save arches and loop lights, clear the
            // flag afterwards.
            mr.isStatic = true;
            if (collide) go.AddComponent<MeshCollider>().sharedMesh = mesh;
            return go;
        }

        /// <summary>
        /// A solid swept along <paramref name="frames"/>: drawn from the frames the sweep needs (a few
        /// long quads down a straight, see <see cref="PathFrames.Simplified"/>), colliding, when it
        /// does, with the frames as laid out, one a metre: the car meets the same triangles as ever.
        /// </summary>
        GameObject Swept(Transform parent, string name, List<PathFrame> frames, Func<List<PathFrame>, Mesh> sweep, Material material, bool collide)
        {
            // The sweep function may run twice, once for the drawn mesh and once for the collider,
            // so it must depend on nothing but the frames it is given.
            var drawn = PathFrames.Simplified(frames);
            var mesh = sweep(drawn);
            var go = Solid(parent, name, mesh, material, false);
            // Equal counts mean that simplifying dropped no frame, so the drawn mesh serves as the
            // collider too and a second sweep is saved.
            if (collide) go.AddComponent<MeshCollider>().sharedMesh = drawn.Count == frames.Count ? mesh : sweep(frames);
            return go;
        }

        /// <summary>
        /// An unseen box that reports contact instead of blocking. Its centre is relative to the
        /// pose: a height of 5 with a centre of 2 reaches from 0.5 below the given point to 4.5
        /// above it. Tags are stored exactly as passed, including their mixed capitals.
        /// </summary>
        static GameObject Trigger(Transform parent, string name, string tag, Vector3 at, Quaternion rot, Vector3 size, Vector3 centre = default)
        {
            var go = new GameObject(name) { tag = tag };
            go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(at, rot);
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            box.center = centre;
            box.isTrigger = true;
            return go;
        }

        /// <summary>
        /// Uses the sample's own up, so objects lean with banked road and turn over with a loop.
        /// </summary>
        static Quaternion Facing(TrackSample s) => MathUtil.LookRotation(s.forward, s.up);

        // ---- the road ----

        string Surface(int piece) => level.pieces[piece].type switch
        {
            "plank" => "plank",
            "halfpipe" => "halfpipe",
            "loop" => "loop",
            _ => "road",
        };

        /// <summary>
        /// Walks the samples once. Index i starts a run and j is pushed forward while the next
        /// sample is road of the same surface and the same width. With road at samples 0 to 20 and
        /// plank at 21 to 40, the runs are 0 to 20 and 20 to 40.
        /// </summary>
        void Road()
        {
            // runs of road samples of one surface and one width become one swept mesh each
            var samples = layout.samples;
            int i = 0;
            while (i < samples.Count)
            {
                // Samples that are not road, as in a jump's gap, end a run and are stepped over.
                // The road after them then starts at its own first sample instead of bridging the
                // gap.
                if (!samples[i].road) { i++; continue; }
                int j = i;
                string surface = Surface(samples[i].piece);
                float width = samples[i].width;
                while (j + 1 < samples.Count && samples[j + 1].road && Surface(samples[j + 1].piece) == surface && samples[j + 1].width == width) j++;
                // a run shares its first sample with the run before, so the pieces meet without a seam
                int from = i > 0 && samples[i - 1].road ? i - 1 : i;
                // A single sample right after a gap has no neighbour to be swept to and is left
                // out.
                if (j > from) RoadRun(from, j, surface, width);
                i = j + 1;
            }
            // Rails and tunnel walls follow piece boundaries, which need not match the runs above,
            // so they are built in a pass of their own.
            Pieces();
        }

        /// <summary>
        /// Both ends are included. The shifts follow each sample's own right and up, so a strip
        /// built this way stays at the road's edge through banks and loops. Negative across values
        /// lie to the left.
        /// </summary>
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
        /// Loop and plain road share one shape and material and differ in the object's name alone;
        /// the kerbs of both come with that default case.
        /// </summary>
        void RoadRun(int from, int to, string surface, float width)
        {
            var frames = Frames(from, to);
            switch (surface)
            {
                case "plank":
                    Swept(track, "Plank", frames, f => Mesh.Road(f, width, 0.35f, 4f, "Plank"), looks.Plank, true);
                    break;
                case "halfpipe":
                    Swept(track, "HalfPipe", frames, f => Mesh.Sweep(f, SweepProfile.HalfPipe(width, 4f, RoadThickness), 10f, "HalfPipe"), looks.Concrete, true);
                    break;
                default:
                    // The kerbs that follow are 0.7 m wide and centred 0.35 m outside the edge, so
                    // on a 12 m road they cover 6 to 6.7 m from the middle and just meet the
                    // asphalt. They stand 6 cm proud and are that much thicker, which keeps their
                    // undersides level with the road's. They have no collider, so the car does not
                    // feel the step.
                    Swept(track, surface == "loop" ? "Loop" : "Road", frames, f => Mesh.Road(f, width, RoadThickness, 12f, "Road"), looks.Asphalt, true);
                    // kerbs: red and white strips along both edges
                    foreach (float side in new[] { -1f, 1f })
                        Swept(track, "Kerb", Frames(from, to, side * (width / 2f + 0.35f), 0.06f), f => Mesh.Road(f, 0.7f, RoadThickness + 0.06f, 4f, "Kerb"), looks.Kerb, false);
                    break;
            }
            // Pillars are spaced within one run, so a change of surface or width starts the
            // spacing afresh.
            Supports(from, to, width);
        }

        /// <summary>What the pieces add besides their road: rails, tunnel walls, a bridge's deck works.</summary>
        void Pieces()
        {
            for (int p = 0; p < level.pieces.Count; p++)
            {
                // The span's end is exclusive; the lines below turn it into the index of the last
                // sample, kept within the list.
                var (from, to) = layout.pieceSpans[p];
                if (from > 0) from--; // start where the piece before ended
                to = Math.Min(to, layout.samples.Count) - 1;
                // A piece of fewer than two samples has no stretch to sweep.
                if (to <= from) continue;
                // Taken from the last sample, because the first may now belong to the piece
                // before, which can have another width.
                float w = layout.samples[to].width;
                switch (level.pieces[p].type)
                {
                    // The rail's top lies 1.1 m up and it is 1.1 m deep, so it reaches down to the
                    // road surface. It collides and so keeps the car on the deck.
                    case "bridge":
                        foreach (float side in new[] { -1f, 1f })
                        {
                            var rail = Frames(from, to, side * (w / 2f + 0.2f), 1.1f);
                            Swept(track, "Railing", rail, f => Mesh.Road(f, 0.25f, 1.1f, 4f, "Railing"), looks.Steel, true);
                        }
                        break;
                    case "tunnel":
                        // The walls are 1.2 m wide and centred 0.6 m outside the edge, so their
                        // inner faces line up with the road's edge. Their tops are at 5.5 m and
                        // their depth takes them down to the road's underside.
                        foreach (float side in new[] { -1f, 1f })
                            Swept(track, "TunnelWall", Frames(from, to, side * (w / 2f + 0.6f), 5.5f), f => Mesh.Road(f, 1.2f, 5.5f + RoadThickness, 8f, "TunnelWall"), looks.Concrete, true);
                        // Its top at 6.3 m less 0.8 m of thickness puts the underside at 5.5 m,
                        // right on the walls, and the extra 2.4 m of width covers both of them. It
                        // does not collide.
                        Swept(track, "TunnelRoof", Frames(from, to, 0f, 6.3f), f => Mesh.Road(f, w + 2.4f, 0.8f, 8f, "TunnelRoof"), looks.Concrete, false);
                        // Counts samples, not metres; with samples a metre apart this is a lamp
                        // about every 8 m, starting at the tunnel's mouth.
                        for (int k = from; k <= to; k += 8)
                        {
                            var s = layout.samples[k];
                            var lamp = Solid(track, "TunnelLamp", Mesh.Box(new Vector3(w * 0.5f, 0.12f, 0.5f)), looks.Lamp, false, s.position + s.up * 5.85f, Facing(s));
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
            // So far below any distance that the spacing test lets the run's first sample through.
            float last = float.MinValue;
            for (int k = from; k <= to; k++)
            {
                var s = layout.samples[k];
                if (s.distance - last < 18f) continue;
                if (s.up.Y < 0.8f) continue; // steep or overhead: loops stand on their own
                float bottom = s.position.Y - RoadThickness;
                float h = bottom - floor;
                // Road this close to the floor gets no pillar. The spacing mark is not moved here,
                // so the next sample is tried at once and the first pillars stand where the road
                // has risen far enough.
                if (h < 1.2f) continue;
                last = s.distance;
                // its ends are in the ground and under the road: an open tube draws half the vertices
                var mesh = Mesh.Cylinder(0.55f, h, 12, caps: false);
                var top = s.position - Vector3.UnitY * RoadThickness;
                // Wide road gets a pair, at 3.6 m to either side on a 12 m road; road of 6 m or
                // less gets one pillar in the middle.
                foreach (float side in width > 6f ? new[] { -width * 0.3f, width * 0.3f } : new[] { 0f })
                {
                    // a pillar collides as one round shape, not as its drawn triangles
                    var pillar = Solid(track, "Pillar", mesh, looks.Concrete, false, top + s.right * side - Vector3.UnitY * (h / 2f));
                    // Its size must match the drawn cylinder above, since the two are given
                    // separately.
                    var round = pillar.AddComponent<CylinderCollider>();
                    round.radius = 0.55f;
                    round.height = h;
                }
            }
        }

        // ---- ground and water ----

        void Ground(Vector3 min, Vector3 max)
        {
            // Ground or water reaches 260 m past the track on each side: a track spanning 100 m
            // gets a surface 620 m across.
            float margin = 260f;
            var size = new Vector3(max.X - min.X + margin * 2f, 1f, max.Z - min.Z + margin * 2f);
            var centre = new Vector3((min.X + max.X) / 2f, 0f, (min.Z + max.Z) / 2f);
            if (level.ground == "water")
            {
                // Drawn without a collider, so a car sinks through the surface into the trigger
                // below.
                var water = Solid(root.transform, "Water", Mesh.Box(new Vector3(size.X, 0.2f, size.Z)), looks.Water, false, centre with { Y = waterY });
                water.GetComponent<MeshRenderer>().castShadows = false;
                // Two metres high and centred half a metre down, the box reaches from 1.5 m below
                // the surface to 0.5 m above it, so the run ends as the car meets the water.
                Trigger(zones, "WaterGameOver", "GameOver", centre with { Y = waterY - 0.5f }, Quaternion.Identity, new Vector3(size.X, 2f, size.Z));
            }
            else
            {
                // The box is 1 m thick, so lowering its centre by half a metre puts its top
                // exactly at groundY. It collides through the box collider added next instead of a
                // mesh collider.
                var go = Solid(root.transform, "Ground", Mesh.Box(size), looks.Grass, false, centre with { Y = groundY - 0.5f });
                go.AddComponent<BoxCollider>().size = size;
            }
            // far below everything: a car that falls off the world ends its run
            Trigger(zones, "FallGameOver", "GameOver", centre with { Y = MathF.Min(groundY, waterY) - 30f }, Quaternion.Identity, new Vector3(size.X * 2f, 4f, size.Z * 2f));
        }

        // ---- the start and the finish ----

        void StartLine()
        {
            // 2 m in front of the spawn point, so the car crosses the line as it sets off. The
            // painted strip is 2 cm thick, rests on the road and has no collider.
            var s = layout.At(6f);
            Solid(track, "StartLine", Mesh.Box(new Vector3(s.width, 0.02f, 1.2f)), looks.Checker, false, s.position + s.up * 0.01f, Facing(s));
            Gate(s, "StartGate", looks.Accent);
        }

        /// <summary>Two posts and a banner across the road, tall enough to be seen from far away.</summary>
        void Gate(TrackSample s, string name, Material banner)
        {
            // On a 12 m road the posts are centred 7.2 m out, so their inner faces at 6.8 m clear
            // the kerbs, which end at 6.7 m. The banner is 1.6 m high around 7.4 m, so it starts
            // at 6.6 m and overlaps the tops of the 7 m posts. The posts collide and the banner
            // does not.
            var gate = new GameObject(name);
            gate.transform.SetParent(track, false);
            gate.transform.SetPositionAndRotation(s.position, Facing(s));
            float half = s.width / 2f + 1.2f;
            var post = Mesh.Box(new Vector3(0.8f, 7f, 0.8f));
            foreach (float side in new[] { -half, half })
            {
                var p = Solid(gate.transform, "Post", post, looks.Steel, true, s.position + s.right * side + s.up * 3.5f, Facing(s));
                // the posts' feet darken into the road: the level's baked shade (lightmap 0 of its own)
                gatePosts.Add(new PrefabLightmapData.RendererInfo { renderer = p.GetComponent<MeshRenderer>(), lightmapIndex = 0, lightmapOffsetScale = new Vector4(1, 1, 0, 0) });
            }
            var b = Solid(gate.transform, "Banner", Mesh.Box(new Vector3(half * 2f + 0.8f, 1.6f, 0.4f)), banner, false, s.position + s.up * 7.4f, Facing(s));
            // The glow hangs on this exact name, so renaming the gate in Finish would switch it
            // off.
            if (name == "FinishGate")
            {
                // the finish banner glows between white and gold so it can be picked out from far away
                var swing = b.AddComponent<LerpColor>();
                swing.isText = false;
                swing.StartColor = Color.white;
                swing.EndColor = Color.Hex("#FFC830");
                swing.time = 1.2f;
            }
        }

        /// <summary>
        /// Filled by Gate and handed over at the end of Build, so the posts of the start and the
        /// finish share one shading component.
        /// </summary>
        readonly List<PrefabLightmapData.RendererInfo> gatePosts = new();

        /// <summary>Light up a post: dark at the foot, fully lit from a third of the way up.</summary>
        static Texture GateFootShade => gateShade ??= MakeGateShade();
        /// <summary>
        /// Outlives the level: made for the first gate shading and used again by later builds.
        /// </summary>
        static Texture gateShade;

        static Texture MakeGateShade()
        {
            var t = new Texture(1, 16, "GateFootShade") { repeat = false };
            for (int y = 0; y < t.height; y++)
            {
                float up = 1f - y / (float)(t.height - 1); // row 0 is the top
                // The factor reaches 1 a third of the way up. In the 16 rows, row 15 at the foot
                // gives 0.45, row 12 gives 0.78 and row 10 gives 1; the rows above pass a factor
                // over 1 and count on it being held at full light.
                float light = MathUtil.Lerp(0.45f, 1f, up * 3f);
                t.SetPixel(0, y, new Color(light, light, light));
            }
            return t;
        }

        /// <summary>
        /// Everything shown after the line is built here but switched off, and the FinishPlane on
        /// the trigger receives the references to it.
        /// </summary>
        void Finish(ZoneSpec z)
        {
            var s = layout.At(z.at);
            Gate(s, "FinishGate", looks.Checker);
            Solid(track, "FinishLine", Mesh.Box(new Vector3(s.width, 0.02f, 1.6f)), looks.Checker, false, s.position + s.up * 0.012f, Facing(s));
            // 6 m high with its centre at 3 m, so the box stands on the road; the extra 2 m of
            // width catches a car that crosses at the very edge.
            var finish = Trigger(zones, "Finish", "Finish", s.position, Facing(s), new Vector3(s.width + 2f, 6f, 2f), new Vector3(0, 3f, 0));
            var plane = finish.AddComponent<FinishPlane>();

            // after the line: the camera that watches the car roll in under the gate, fireworks over it
            var ahead = layout.At(MathF.Min(layout.Length, z.at + 16f));
            var camGo = new GameObject("EndCamera");
            camGo.transform.SetParent(root.transform, false);
            var watch = s.position + s.up * 3f;
            camGo.transform.position = ahead.position + ahead.right * (s.width / 2f + 5f) + ahead.up * 4f;
            // Comes after the position is set, because the direction is worked out from where the
            // camera stands.
            camGo.transform.LookAt(watch);
            var cam = camGo.AddComponent<Camera>();
            cam.farClipPlane = 1500f;
            camGo.AddComponent<EndCameraDrift>().target = watch;
            camGo.SetActive(false);
            plane.endCamera = camGo;

            var fireworks = new GameObject("Fireworks");
            fireworks.transform.SetParent(root.transform, false);
            fireworks.transform.position = s.position + s.up * 11f;
            fireworks.AddComponent<Fireworks>().spread = s.width + 8f;
            fireworks.SetActive(false);
            plane.Fireworks = fireworks;

            // Without vehicle copies the finish is complete here and keeps the roadside camera.
            // With them, the camera is moved to the podium at the end of this method.
            if (DisplayCopy == null || VehicleCount <= 0) return;
            // the podium beside the road past the line: the driver and the car they drove
            var podiumAt = ahead.position + ahead.right * (s.width / 2f + 6f);
            var character = new GameObject("CharacterModel");
            character.transform.SetParent(root.transform, false);
            // Three quarters of pi is 135 degrees, turned about the upright axis on top of the
            // road's own facing.
            character.transform.SetPositionAndRotation(podiumAt, Facing(ahead) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.75f));
            BuildDriver(character.transform);
            character.SetActive(false);
            plane.CharacterModel = character;
            for (int v = 0; v < VehicleCount; v++)
            {
                var copy = DisplayCopy(v);
                // The empty entry keeps the list in step with the vehicle numbers: the copy of
                // vehicle v must stay at index v.
                if (copy == null) { plane.Finalvehicleslist.Add(null); continue; }
                copy.transform.SetParent(root.transform, false);
                copy.transform.SetPositionAndRotation(podiumAt + ahead.forward * 4.5f + Vector3.UnitY * 0.35f, Facing(ahead) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI * 0.6f));
                copy.SetActive(false);
                plane.Finalvehicleslist.Add(copy);
            }
            // As a child of the driver it is shown and hidden together with the figure. It is 0.35
            // m high and centred at 0.17 m, so its top is at 0.345 m, where the driver's legs
            // begin.
            var podium = Solid(character.transform, "Podium", Mesh.Cylinder(3.2f, 0.35f, 32), looks.Accent, false);
            podium.transform.localPosition = new Vector3(0f, 0.17f, 0f);
            // Replaces the roadside view chosen above. The drift component holds its own target
            // point, so that has to be changed along with the position.
            camGo.transform.position = podiumAt + ahead.forward * -9f + ahead.right * 6f + Vector3.UnitY * 4f;
            camGo.GetComponent<EndCameraDrift>().target = podiumAt + ahead.forward * 2f + Vector3.UnitY * 1.2f;
        }

        /// <summary>
        /// Heights are measured from the parent's origin, the foot of the podium and not its top.
        /// The legs, 0.75 m long around 0.72 m, start at 0.345 m; raising the podium means raising
        /// these parts as well.
        /// </summary>
        void BuildDriver(Transform parent)
        {
            var suit = looks.Accent;
            Solid(parent, "Body", Mesh.Cylinder(0.32f, 1.0f, 16), suit, false, default).transform.localPosition = new Vector3(0, 1.2f, 0);
            Solid(parent, "Head", Mesh.Sphere(0.28f, 16, 12), looks.Skin, false).transform.localPosition = new Vector3(0, 2.0f, 0);
            Solid(parent, "Helmet", Mesh.Sphere(0.3f, 16, 12), looks.Steel, false).transform.localPosition = new Vector3(0, 2.08f, -0.04f);
            foreach (float side in new[] { -0.16f, 0.16f })
                Solid(parent, "Leg", Mesh.Cylinder(0.12f, 0.75f, 10), looks.Tyre, false).transform.localPosition = new Vector3(side, 0.72f, 0);
            var arm = Solid(parent, "ArmUp", Mesh.Cylinder(0.1f, 0.8f, 10), suit, false);
            arm.transform.localPosition = new Vector3(0.42f, 1.95f, 0);
            arm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f);
            var other = Solid(parent, "Arm", Mesh.Cylinder(0.1f, 0.8f, 10), suit, false);
            other.transform.localPosition = new Vector3(-0.4f, 1.25f, 0);
            other.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f);
        }

        // ---- zones ----

        void Zone(ZoneSpec z)
        {
            // The sample s is the point on the centre line, and place adds the zone's sideways
            // offset and height. Which of the two a kind uses decides whether those settings have
            // an effect on it.
            var s = layout.At(z.at);
            var place = s.position + s.right * z.offset + s.up * z.height;
            switch (z.type)
            {
                // Offset and height are ignored on purpose here, so that a car brought back is set
                // down in the middle of the road.
                case "save":
                {
                    // the zone's pose is where the car comes back to: on the road, facing along it
                    var save = Trigger(zones, "SavePoint", "SavePoint", s.position + s.up * 0.6f, Facing(s), new Vector3(s.width + 2f, 5f, 2f), new Vector3(0, 2f, 0));
                    var arch = new GameObject("SaveArch");
                    arch.transform.SetParent(save.transform, false);
                    float half = s.width / 2f + 0.6f;
                    foreach (float side in new[] { -half, half })
                    {
                        // The zone's origin is 0.6 m above the road, so a 4.2 m post centred at
                        // 1.5 m reaches down to the surface, and the bar at 3.6 m caps it.
                        var post = Solid(arch.transform, "Post", Mesh.Box(new Vector3(0.35f, 4.2f, 0.35f)), looks.Save, false);
                        post.transform.localPosition = new Vector3(side, 1.5f, 0f);
                        post.GetComponent<MeshRenderer>().isStatic = false;
                    }
                    var bar = Solid(arch.transform, "Bar", Mesh.Box(new Vector3(half * 2f, 0.5f, 0.25f)), looks.SaveGlow, false);
                    bar.transform.localPosition = new Vector3(0f, 3.6f, 0f);
                    bar.GetComponent<MeshRenderer>().isStatic = false;
                    break;
                }
                case "coin":
                    // Each coin looks up its own sample, so a row follows bends and slopes: at 50
                    // with a spacing of 4 and a count of 3 gives coins at 50, 54 and 58 m. A count
                    // of 0 gives none.
                    for (int k = 0; k < z.count; k++)
                    {
                        var c = layout.At(z.at + k * z.spacing);
                        var coin = new GameObject("Coin") { tag = "Coin" };
                        coin.transform.SetParent(zones, false);
                        coin.transform.SetPositionAndRotation(c.position + c.right * z.offset + c.up * (1.1f + z.height), Facing(c));
                        var mr = coin.AddComponent<MeshRenderer>();
                        mr.mesh = CoinMesh;
                        mr.material = looks.Coin;
                        var sphere = coin.AddComponent<SphereCollider>();
                        // Wider than the drawn coin of 0.75 m, so a near miss still touches it.
                        sphere.radius = 1.1f;
                        sphere.isTrigger = true;
                        var spin = coin.AddComponent<RotateAlways>();
                        spin.yRotation = true;
                        spin.speed = 3.6f; // degrees a physics step: half a turn a second
                    }
                    break;
                case "finish":
                    Finish(z);
                    break;
                case "gameover":
                {
                    // Length and width of 0 mean not given and fall back to 10 m and the road's
                    // width plus 20 m. The box is centred half its length further on, so it begins
                    // at z.at. A height of 0 likewise counts as not given and puts the zone 3 m
                    // below the road.
                    float len = z.length > 0f ? z.length : 10f;
                    float w = z.width > 0f ? z.width : s.width + 20f;
                    var mid = layout.At(z.at + len / 2f);
                    Trigger(zones, "GameOver", "GameOver", mid.position + mid.right * z.offset + mid.up * (z.height != 0f ? z.height : -3f), Facing(mid), new Vector3(w, 2f, len));
                    break;
                }
                case "water":
                    Water(z);
                    break;
                case "traffic":
                    for (int k = 0; k < z.count; k++)
                    {
                        var c = layout.At(z.at + k * z.spacing);
                        Traffic(c, z.offset, k);
                    }
                    break;
                case "obstacles":
                    Obstacles(z, s);
                    break;
                case "sky":
                {
                    var changer = Trigger(zones, "SkyChanger", "Untagged", s.position, Facing(s), new Vector3(s.width + 6f, 8f, 2f), new Vector3(0, 3f, 0));
                    // Without a sky in the file, the zone changes to the one of the night look.
                    changer.AddComponent<Skyboxchanger>().Skybox = Looks.For(string.IsNullOrEmpty(z.sky) ? "night" : z.sky).Sky;
                    break;
                }
                case "rotation":
                {
                    var zone = Trigger(zones, "StuntRotation", "stuntrotation", place, Facing(s), new Vector3(s.width + 2f, 5f, 3f), new Vector3(0, 2f, 0));
                    var apply = zone.AddComponent<Stunts.StuntApplyier>();
                    // The axis text may name several letters, so "xz" sets X and Z. They are
                    // matched in lower case.
                    apply.X = z.axis.Contains('x'); apply.Y = z.axis.Contains('y'); apply.Z = z.axis.Contains('z');
                    // With no positive value the component keeps its own speed.
                    if (z.value > 0f) apply.speed = z.value;
                    Marker(place, s, looks.Stunt, "RotationMarker");
                    break;
                }
                case "airstable":
                {
                    var zone = Trigger(zones, "AirStableOn", "AirstableOn", place, Facing(s), new Vector3(s.width + 2f, 8f, 3f), new Vector3(0, 3f, 0));
                    var set = zone.AddComponent<Stunts.SetRotationAngle>();
                    set.X = z.axis.Contains('x'); set.Y = z.axis.Contains('y'); set.Z = z.axis.Contains('z');
                    // Passed on even when it is 0, unlike the speed above, since 0 is a usable
                    // angle.
                    set.Targetangle = z.value;
                    break;
                }
                case "airstableoff":
                    // Carries the same component as the zone that switches on, left at its
                    // defaults; the tag tells the two apart.
                    Trigger(zones, "AirStableOff", "Airstableoff", place, Facing(s), new Vector3(s.width + 2f, 8f, 3f), new Vector3(0, 3f, 0)).AddComponent<Stunts.SetRotationAngle>();
                    break;
                case "loopstart": case "loopend":
                    LoopTrigger(z, s, place);
                    break;
                case "nos": case "noscut":
                {
                    // Both kinds carry the same component and differ in name and tag. The glowing
                    // pad is added for the boost alone.
                    Trigger(zones, z.type == "nos" ? "NosZone" : "NosCutZone", z.type == "nos" ? "Nos" : "Noscut", place, Facing(s), new Vector3(s.width + 2f, 5f, 3f), new Vector3(0, 2f, 0))
                        .AddComponent<Stunts.Nos>();
                    if (z.type == "nos") Pad(s, looks.Boost);
                    break;
                }
                case "downforce": case "downforceoff":
                {
                    var zone = Trigger(zones, z.type == "downforce" ? "DownforceOn" : "DownforceOff", z.type == "downforce" ? "DownForceOn" : "DownForceOff",
                        place, Facing(s), new Vector3(s.width + 4f, 6f, 2f), new Vector3(0, 2.5f, 0));
                    // A positive value wins in both kinds. Otherwise the zone that switches on
                    // uses 250 and the one that switches off returns to the vehicle's default.
                    zone.AddComponent<Stunts.DownforceListener>().downforce = z.value > 0f ? z.value : z.type == "downforce" ? 250f : VehicleKit.VehicleController.DefaultDownforce;
                    break;
                }
                default:
                    // Reached by kinds the cases above do not handle, so a registered builder
                    // cannot replace a built-in kind. A kind with no builder is passed over
                    // without an error.
                    if (ZoneBuilders.TryGetValue(z.type, out var build)) build(new ZonePlacement(zones, s, place, z, layout));
                    break;
            }
        }

        /// <summary>Glowing chevrons across the road: a boost pad.</summary>
        void Pad(TrackSample s, Material look)
        {
            // Three strips at 0, 1.6 and 3.2 m, each placed on its own sample so that the pad
            // bends with the road.
            for (int k = 0; k < 3; k++)
            {
                var c = layout.At(s.distance + k * 1.6f);
                Solid(track, "BoostPad", Mesh.Box(new Vector3(c.width * 0.7f, 0.03f, 0.6f)), look, false, c.position + c.up * 0.02f, Facing(c));
            }
        }

        /// <summary>A ring of light over the road where a stunt zone waits.</summary>
        void Marker(Vector3 at, TrackSample s, Material look, string name)
        {
            float half = s.width / 2f + 0.8f;
            foreach (float side in new[] { -half, half })
                Solid(track, name, Mesh.Box(new Vector3(0.3f, 3.2f, 0.3f)), look, false, s.position + s.right * side + s.up * 1.6f, Facing(s));
        }

        // a loop's entry and exit triggers switch its ring lights: lit while the car is in the loop
        readonly List<GameObject> loopLit = new(), loopPlain = new();

        /// <summary>
        /// The lights are made at the start zone and stay in the two lists, so an end zone later in
        /// the file switches the same ones. An end zone listed before its start would receive the
        /// lists as they stood then.
        /// </summary>
        void LoopTrigger(ZoneSpec z, TrackSample s, Vector3 place)
        {
            if (z.type == "loopstart") LoopLights(z.at);
            var zone = Trigger(zones, z.type == "loopstart" ? "LoopStart" : "LoopEnd", z.type == "loopstart" ? "start_stunt" : "End_stunt",
                place, Facing(s), new Vector3(s.width + 4f, 6f, 2f), new Vector3(0, 2.5f, 0));
            var stunt = zone.AddComponent<Stunts.Circularstunt>();
            // AddRange copies the references, so clearing the lists for the next loop does not
            // empty this trigger.
            stunt.objecton.AddRange(loopLit);
            stunt.objectoff.AddRange(loopPlain);
        }

        void LoopLights(float from)
        {
            // Empties the lists alone; the lights of an earlier loop stay in the scene under their
            // own triggers.
            loopLit.Clear(); loopPlain.Clear();
            // the loop piece after this point: rings of lights along its sides
            int piece = layout.samples[layout.IndexAt(from)].piece;
            // The search begins with the piece the zone stands on, so a zone placed on the loop
            // itself finds that loop. If no loop follows, the lists stay empty.
            for (int p = piece; p < level.pieces.Count; p++)
            {
                if (level.pieces[p].type != "loop") continue;
                var (a, b) = layout.pieceSpans[p];
                var lit = new GameObject("LoopLightsOn");
                lit.transform.SetParent(track, false);
                var plain = new GameObject("LoopLightsOff");
                plain.transform.SetParent(track, false);
                // A pair of lights at every sixth sample. The lit and the plain one share the same
                // spot, so swapping the two groups looks like switching the light.
                for (int k = a; k < b; k += 6)
                {
                    var q = layout.samples[k];
                    foreach (float side in new[] { -1f, 1f })
                    {
                        var at = q.position + q.right * side * (q.width / 2f + 0.2f) + q.up * 0.25f;
                        Solid(lit.transform, "Light", Mesh.Box(new Vector3(0.25f, 0.25f, 0.8f)), looks.Stunt, false, at, Facing(q)).GetComponent<MeshRenderer>().isStatic = false;
                        Solid(plain.transform, "Light", Mesh.Box(new Vector3(0.25f, 0.25f, 0.8f)), looks.Steel, false, at, Facing(q)).GetComponent<MeshRenderer>().isStatic = false;
                    }
                }
                // The plain group stays on, so a loop is dark until its triggers act.
                lit.SetActive(false);
                loopLit.Add(lit);
                loopPlain.Add(plain);
                // Stops at the first loop found; a later loop gets its lights from its own start
                // zone.
                return;
            }
        }

        void Water(ZoneSpec z)
        {
            float len = z.length > 0f ? z.length : 40f;
            float w = z.width > 0f ? z.width : 30f;
            // Splits the pool into slabs of at most 8 m so that it can follow a bend: 40 m gives 5
            // slabs of 8 m, and 20 m gives 3 of about 6.7 m.
            int steps = Math.Max(1, (int)MathF.Ceiling(len / 8f));
            // A side other than left or right, including none, gives water on both sides.
            foreach (float side in z.side switch { "left" => new[] { -1f }, "right" => new[] { 1f }, _ => new[] { -1f, 1f } })
                for (int k = 0; k < steps; k++)
                {
                    var c = layout.At(z.at + (k + 0.5f) * len / steps);
                    // Leaves 0.8 m between road and water: with a 12 m road and 30 m of water, the
                    // slab's middle is 6 + 0.8 + 15 = 21.8 m out.
                    float across = side * (c.width / 2f + 0.8f + w / 2f);
                    var at = c.position + c.right * across;
                    // Stays at least 1.6 m below the road. With the road at 4 and the ground at
                    // -0.02, the ground decides and the water lies at 0.01, a little above the
                    // grass.
                    at.Y = MathF.Min(c.position.Y - 1.6f, groundY + 0.03f);
                    // The direction is flattened so that the water stays level beside a ramp. The
                    // extra 0.4 m makes neighbouring slabs overlap, which hides the joints on a
                    // bend.
                    var water = Solid(zones, "Water", Mesh.Box(new Vector3(w, 0.1f, len / steps + 0.4f)), looks.Water, false, at, MathUtil.LookRotation(c.forward with { Y = 0 }, Vector3.UnitY));
                    water.GetComponent<MeshRenderer>().castShadows = false;
                    // Uses the slab's size and facing; its height runs from 1.4 m below the
                    // water's middle to 0.2 m above it.
                    Trigger(zones, "WaterGameOver", "GameOver", at - Vector3.UnitY * 0.6f, MathUtil.LookRotation(c.forward with { Y = 0 }, Vector3.UnitY), new Vector3(w, 1.6f, len / steps + 0.4f));
                }
        }

        /// <summary>
        /// The index k picks the body colour, so the cars of one zone are coloured by their place
        /// in the row.
        /// </summary>
        void Traffic(TrackSample at, float offset, int k)
        {
            var car = new GameObject("TrafficCar");
            car.transform.SetParent(zones, false);
            car.transform.SetPositionAndRotation(at.position + at.right * offset + at.up * 0.8f, Facing(at));
            var body = car.AddComponent<Rigidbody>();
            body.mass = 1200f;
            // A kinematic body is not moved by gravity or by being hit, so the car holds its place
            // until code changes that.
            body.isKinematic = true;
            car.AddComponent<BoxCollider>().size = new Vector3(2f, 1.4f, 4.4f);
            var shell = Solid(car.transform, "Body", Mesh.Box(new Vector3(2f, 0.9f, 4.4f)), looks.TrafficColour(k), false);
            shell.transform.localPosition = Vector3.Zero;
            shell.GetComponent<MeshRenderer>().isStatic = false;
            var cabin = Solid(car.transform, "Cabin", Mesh.Box(new Vector3(1.7f, 0.6f, 2.2f)), looks.Glass, false);
            cabin.transform.localPosition = new Vector3(0f, 0.72f, -0.2f);
            cabin.GetComponent<MeshRenderer>().isStatic = false;
            var trigger = new GameObject("TrafficTrigger");
            trigger.transform.SetParent(car.transform, false);
            var box = trigger.AddComponent<BoxCollider>();
            // Reaches 0.6 m beyond the solid body at the sides and at both ends, so it is entered
            // before the car itself is struck.
            box.size = new Vector3(3.2f, 2.2f, 5.6f);
            box.isTrigger = true;
            trigger.AddComponent<Trafficcollision>().carrb = body;
        }

        void Obstacles(ZoneSpec z, TrackSample s)
        {
            var activator = Trigger(zones, "ObstaclesActivator", "Untagged", s.position, Facing(s), new Vector3(s.width + 4f, 6f, 2f), new Vector3(0, 3f, 0));
            var act = activator.AddComponent<ObstaclesActivator>();
            // The crates stand 18 m past the trigger, which gives the activator time to act before
            // the car reaches them.
            var c = layout.At(z.at + 18f);
            // The sign of the offset alone matters: it picks the side of the road, and 0 means the
            // right.
            float side = z.offset != 0f ? MathF.Sign(z.offset) : 1f;
            // Builds at least one crate, even for a count of 0.
            for (int k = 0; k < Math.Max(1, z.count); k++)
            {
                // Stacks rows of three. Crate 4 has row 1 and column 1, so beside a 12 m road it
                // sits 6 + 1.2 + 1.1 = 8.3 m out and 1.52 m up. The steps are slightly larger than
                // the 1 m crate, so neighbours do not start out overlapping.
                int row = k / 3, col = k % 3;
                var crate = new GameObject("Crate");
                crate.transform.SetParent(zones, false);
                var at = c.position + c.right * side * (c.width / 2f + 1.2f + col * 1.1f) + c.up * (0.5f + row * 1.02f) + c.forward * (row * 0.2f);
                crate.transform.SetPositionAndRotation(at, Facing(c));
                var body = crate.AddComponent<Rigidbody>();
                body.mass = 40f;
                // Holds the stack still until the bodies are released; the activator gets the
                // crates through its list.
                body.isKinematic = true;
                crate.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
                var mr = crate.AddComponent<MeshRenderer>();
                mr.mesh = CrateMesh;
                mr.material = looks.Crate;
                act.Obstacles.Add(crate);
            }
        }

        // ---- scenery ----

        void Scenery(ScenerySpec s)
        {
            // A fixed seed gives the same scenery at each load. The order and number of draws are
            // part of that: an extra call to rnd moves whatever is placed after it. Kinds with
            // names of equal length and the same seed start from the same numbers.
            var rnd = new Random(s.seed * 7919 + s.type.Length);
            var (min, max) = layout.Bounds();
            int placed = 0, tries = 0;
            // Two lists because an object may need two materials, such as bark and leaves; each
            // list becomes one mesh.
            var parts = new List<(Mesh, Matrix4x4, Color)>();
            var partsB = new List<(Mesh, Matrix4x4, Color)>();
            // The limit on tries ends the search where free space is scarce, so a crowded track
            // may get fewer objects than asked for. For a count of 10 it gives up after 300 tries.
            while (placed < s.count && tries++ < s.count * 30)
            {
                // pick a point of the track and step out sideways, clear of every piece of road
                var along = layout.samples[rnd.Next(layout.samples.Count)];
                // From 6 m outside the road's edge up to 6 m plus the spread: with a 12 m road and
                // a spread of 50, that is 12 to 62 m from the middle.
                float sideways = (rnd.NextDouble() < 0.5 ? -1f : 1f) * (along.width / 2f + 6f + (float)rnd.NextDouble() * s.spread);
                var at = along.position + along.right * sideways;
                if (!ClearOfRoad(at, 5f)) continue;
                // Over water, NaN marks that there is no ground to stand on. It has to be tested
                // with IsNaN, because NaN compares unequal even to itself.
                float floor = level.ground == "water" ? float.NaN : groundY;
                if (float.IsNaN(floor) && s.type != "buildings") continue; // over water only buildings on stilts would stand; skip
                at.Y = float.IsNaN(floor) ? waterY : floor;
                float scale = 0.8f + (float)rnd.NextDouble() * 0.7f;
                float turn = (float)rnd.NextDouble() * MathF.Tau;
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
                switch (s.type)
                {
                    case "trees":
                        // The order matters: scale, then turn, then move. The trunk is 2.4 m high
                        // around its middle, so lifting it by 1.2 times the scale sets its foot on
                        // the ground at each size. The crown goes to the second list with the same
                        // scale and turn.
                        parts.Add((TrunkMesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at + Vector3.UnitY * 1.2f * scale), Color.white));
                        partsB.Add((CrownMesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at + Vector3.UnitY * 4.2f * scale), looks.Leaf(rnd.Next(3))));
                        break;
                    case "rocks":
                        // Squashed into an uneven shape and lifted by just 0.3 m, so the rock sits
                        // partly in the ground.
                        parts.Add((RockMesh, Matrix4x4.CreateScale(scale * 1.6f, scale * 0.9f, scale * 1.3f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at + Vector3.UnitY * 0.3f), Color.white));
                        break;
                    case "buildings":
                    {
                        float h = 8f + (float)rnd.NextDouble() * 26f;
                        float w = 8f + (float)rnd.NextDouble() * 10f;
                        // The unit box is stretched to the building's size and raised by half its
                        // height, so it stands on its base.
                        parts.Add((UnitBox, Matrix4x4.CreateScale(w, h, w) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at + Vector3.UnitY * (h / 2f)), looks.BuildingColour(rnd.Next(4))));
                        break;
                    }
                    case "lamps":
                    {
                        var side = along.position + along.right * (MathF.Sign(sideways) * (along.width / 2f + 2.2f));
                        side.Y = along.position.Y - RoadThickness;
                        if (!ClearOfRoad(side, along.width / 2f + 1.5f)) continue;
                        parts.Add((LampPostMesh, Matrix4x4.CreateTranslation(side + Vector3.UnitY * 3f), Color.white));
                        partsB.Add((LampHeadMesh, Matrix4x4.CreateTranslation(side + Vector3.UnitY * 6.1f), Color.white));
                        break;
                    }
                    case "flags":
                    {
                        var side = along.position + along.right * (MathF.Sign(sideways) * (along.width / 2f + 3f));
                        side.Y = along.position.Y - RoadThickness;
                        if (!ClearOfRoad(side, along.width / 2f + 2f)) continue;
                        parts.Add((FlagPoleMesh, Matrix4x4.CreateTranslation(side + Vector3.UnitY * 2.5f), Color.white));
                        partsB.Add((FlagMesh, Matrix4x4.CreateFromQuaternion(MathUtil.LookRotation(along.forward, Vector3.UnitY)) * Matrix4x4.CreateTranslation(side + Vector3.UnitY * 4.4f + along.forward * 0.7f), looks.FlagColour(rnd.Next(3))));
                        break;
                    }
                }
                // Reached by candidates that passed their checks; a continue inside the switch
                // goes on with the loop and costs a try without counting here.
                placed++;
            }
            // Merging draws a whole kind as one object. The result has no collider, so a car
            // drives through scenery. Kinds without tops leave the second list empty and get no
            // second object.
            if (parts.Count > 0) Solid(scenery, s.type, Mesh.Combine(parts, s.type), MaterialFor(s.type, false), false);
            if (partsB.Count > 0) Solid(scenery, s.type + "Tops", Mesh.Combine(partsB, s.type + "Tops"), MaterialFor(s.type, true), false);
        }

        /// <summary>
        /// The last case covers the posts of lamps and flags, whose tops have entries of their own.
        /// </summary>
        Material MaterialFor(string type, bool tops) => (type, tops) switch
        {
            ("trees", false) => looks.Bark,
            ("trees", true) => looks.Foliage,
            ("rocks", _) => looks.Rock,
            ("buildings", _) => looks.Building,
            ("lamps", true) => looks.Lamp,
            ("flags", true) => looks.Foliage,
            _ => looks.Steel,
        };

        // the track's samples by square of the ground, so a clearance check looks at the squares around the point only
        const float CellSize = 24f;
        /// <summary>
        /// Maps a square to the indices of the samples in it. Null until the first clearance check
        /// fills it; the layout must not change after that.
        /// </summary>
        Dictionary<(int, int), List<int>> cells;
        float widest;

        /// <summary>
        /// Floor and not a plain cast, which rounds toward zero: x = -5 belongs to square -1, while
        /// a cast would put it in 0 and make that square twice as wide.
        /// </summary>
        static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

        /// <summary>
        /// Tells whether a point keeps the clearance from the edge of the road at nearby samples.
        /// Samples without road count too, so the gap of a jump stays clear as well.
        /// </summary>
        bool ClearOfRoad(Vector3 p, float clearance)
        {
            if (cells == null)
            {
                cells = new();
                for (int i = 0; i < layout.samples.Count; i++)
                {
                    var key = Cell(layout.samples[i].position);
                    if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
                    list.Add(i);
                    widest = MathF.Max(widest, layout.samples[i].width);
                }
            }
            // the squares within reach of the widest road plus the clearance
            int reach = (int)MathF.Ceiling((widest / 2f + clearance) / CellSize);
            var (cx, cz) = Cell(p);
            for (int x = cx - reach; x <= cx + reach; x++)
                for (int z = cz - reach; z <= cz + reach; z++)
                {
                    if (!cells.TryGetValue((x, z), out var list)) continue;
                    foreach (int i in list)
                    {
                        var s = layout.samples[i];
                        var d = p - s.position;
                        // Height is dropped, so a point beneath a raised stretch of road is
                        // refused too.
                        d.Y = 0f;
                        float need = s.width / 2f + clearance;
                        // Compares squares to spare a root for each sample. A point exactly at the
                        // limit counts as clear.
                        if (d.LengthSquared() < need * need) return false;
                    }
                }
            return true;
        }
    }

    // ---- shared meshes (made once per process) ----

    static Mesh coinMesh, crateMesh, trunkMesh, crownMesh, rockMesh, unitBox, lampPost, lampHead, flagPole, flag;
    /// <summary>
    /// Its axis lies along Z, so the coin's flat face looks down the road. These meshes are shared
    /// between objects and levels, so changing one in place would change all its users.
    /// </summary>
    static Mesh CoinMesh => coinMesh ??= Mesh.Cylinder(0.75f, 0.18f, 28, MeshAxis.Z);
    static Mesh CrateMesh => crateMesh ??= Mesh.Box(Vector3.One);
    /// <summary>
    /// Scenery lifts trunks by half of this height, so the two numbers must be changed together.
    /// </summary>
    static Mesh TrunkMesh => trunkMesh ??= Mesh.Cylinder(0.35f, 2.4f, 8);
    static Mesh CrownMesh => crownMesh ??= Mesh.Sphere(2.2f, 10, 8);
    static Mesh RockMesh => rockMesh ??= Mesh.Sphere(1f, 9, 6);
    static Mesh UnitBox => unitBox ??= Mesh.Box(Vector3.One);
    static Mesh LampPostMesh => lampPost ??= Mesh.Cylinder(0.14f, 6f, 8);
    static Mesh LampHeadMesh => lampHead ??= Mesh.Box(new Vector3(0.6f, 0.25f, 0.9f));
    static Mesh FlagPoleMesh => flagPole ??= Mesh.Cylinder(0.08f, 5f, 6);
    static Mesh FlagMesh => flag ??= Mesh.Box(new Vector3(0.05f, 0.9f, 1.4f));

    /// <summary>Builders of zone kinds added by other parts of the game (the stunt zones), by kind.</summary>
    public static readonly Dictionary<string, Action<ZonePlacement>> ZoneBuilders = new();

    /// <summary>Adds a zone kind the level files may use.</summary>
    public static void AddZoneKind(string kind, Action<ZonePlacement> build)
    {
        // Registering a kind again replaces its builder. Do it before a level with that kind is
        // built, because the lookup happens while its zones are placed.
        ZoneBuilders[kind] = build;
        // The check keeps the list free of duplicates when a kind is registered more than once.
        if (!LevelFile.ZoneKinds.Contains(kind)) LevelFile.ZoneKinds.Add(kind);
    }
}

/// <summary>Where a zone goes: its parent, the centre-line point at its distance, the placed point, its spec and the layout.</summary>
public readonly record struct ZonePlacement(Transform parent, TrackSample sample, Vector3 position, ZoneSpec spec, TrackLayout layout);

/// <summary>On a built level: its file and its centre line, for the autopilot and for tests.</summary>
public class LevelTrack : Behaviour
{
    /// <summary>
    /// Zone distances in it are measured from the start of the track, as Build left them.
    /// </summary>
    public LevelFile file;
    public TrackLayout layout;
    /// <summary>
    /// The name given to Build for use in error messages, which need not match the level's own
    /// name.
    /// </summary>
    public string source;
}
