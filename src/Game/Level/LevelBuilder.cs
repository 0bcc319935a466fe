#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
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
public static partial class LevelBuilder
{
    /// <summary>Builds a display copy of vehicle number n for the finish podium (set by the content); null: none.</summary>
    public static Func<int, GameObject> DisplayCopy { get; set; }
    /// <summary>How many vehicles there are (for the finish's display copies).</summary>
    public static int VehicleCount { get; set; }

    static LevelBuilder() => EngineStatics.RegisterReset(() => { DisplayCopy = null; VehicleCount = 0; });

    public const float RoadThickness = 0.6f;

    /// <summary>
    /// Makes the materials and textures of every level theme in the background (from the menu, before
    /// a level is picked), and, once a run, warms up the building of a track's geometry (see <see cref="WarmUp"/>).
    /// </summary>
    public static void PrepareLooks()
    {
        Looks.PrepareInBackground();
        if (Interlocked.Exchange(ref warmedUp, 1) == 0)
            Task.Run(() =>
            {
                try
                {
                    // The runtime first compiles a method quickly, and compiles it well only once it
                    // has been called some tens of times after the start's compiling has calmed down;
                    // what was not compiled ahead (the physics library's broad phase, for one) would
                    // otherwise run in its slow first form through the whole first load. A few
                    // passes some way apart take the hot parts to their final form.
                    for (int pass = 0; pass < WarmUpPasses; pass++)
                    {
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
        var level = LevelFile.Parse(WarmUpTrack, "warm-up");
        var layout = new TrackLayout(level);
        var frames = new List<PathFrame>(layout.samples.Count);
        foreach (var s in layout.samples) frames.Add(PathFrame.Along(s.position, s.forward, s.up));
        if (frames.Count < 2) return;
        PhysicsSystem.WarmUp(new[]
        {
            Mesh.Road(frames, level.width, RoadThickness, 12f, "Road"),
            Mesh.Sweep(frames, SweepProfile.HalfPipe(level.width, 4f, RoadThickness), 10f, "HalfPipe"),
            Mesh.Road(PathFrames.Simplified(frames), level.width, RoadThickness, 12f, "Road"),
        });
    }

    /// <summary>
    /// Reads and checks the level in <paramref name="text"/> and lays out its track and its zones,
    /// building nothing; every fault is a <see cref="LevelFileException"/> naming <paramref name="file"/>.
    /// </summary>
    public static (LevelFile level, TrackLayout layout) LayOut(string text, string file)
    {
        var level = LevelFile.Parse(text, file);
        var layout = new TrackLayout(level);
        level.PlaceZones(layout, file);
        return (level, layout);
    }

    /// <summary>Reads, checks and builds the level in <paramref name="text"/>; <paramref name="file"/> names it in errors.</summary>
    public static GameObject Build(string text, string file)
    {
        var (level, layout) = LayOut(text, file);
        int before = Runtime.AllObjects.Count;
        try
        {
            return new Builder(level, layout, file).Build();
        }
        catch
        {
            // a build that fails half-way leaves nothing behind to wake up: what it made goes at once
            var made = Runtime.AllObjects.Skip(before).Where(o => o.transform.parent == null).ToList();
            foreach (var go in made) EngineObject.DestroyImmediate(go);
            throw;
        }
    }

    sealed partial class Builder
    {
        readonly LevelFile level;
        readonly TrackLayout layout;
        readonly string file;
        GameObject root;
        Transform track, zones, scenery;
        float groundY, waterY;
        readonly Looks looks;

        public Builder(LevelFile level, TrackLayout layout, string file)
        {
            this.level = level;
            this.layout = layout;
            this.file = file;
            looks = Looks.For(level.theme);
        }

        public GameObject Build()
        {
            root = new GameObject("Level " + (string.IsNullOrEmpty(level.name) ? file : level.name));
            var handler = root.AddComponent<LevelHandler>();
            var info = root.AddComponent<LevelTrack>();
            info.file = level;
            info.layout = layout;
            info.source = file;
            root.AddComponent<LevelEnvironment>().theme = level.theme;
            track = Child(root.transform, "Track");
            zones = Child(root.transform, "Zones");
            scenery = Child(root.transform, "Scenery");

            // a park's pieces standing on their own: laid out first, so that the ground reaches under them
            var placedChains = level.placed.Select(g => (g, chain: new TrackLayout(g.pieces, level.width, new Vector3(g.x, g.elevation, g.z), g.heading))).ToList();
            var (min, max) = layout.Bounds();
            foreach (var (_, chain) in placedChains)
            {
                var (lo, hi) = chain.Bounds();
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
            }
            groundY = MathF.Min(0f, min.Y) - 0.02f;
            waterY = min.Y - 4f;

            var first = layout.samples[0];
            var spawn = Child(root.transform, "VehicleSpawnPoint");
            spawn.SetPositionAndRotation(first.position + first.up * 0.6f + first.forward * 4f, MathUtil.LookRotation(first.forward, first.up));
            handler.vehicleSpawnPoint = spawn;

            Road();
            foreach (var (g, chain) in placedChains) Placed(g, chain);
            Ground(min, max);
            int gates = level.zones.Count(z => z.type == "gate");
            if (gates > 0) root.AddComponent<ParkGates>().total = gates;
            StartLine();
            bool finishPlaced = false;
            foreach (var z in level.zones)
            {
                if (z.type == "finish") finishPlaced = true;
                Zone(z);
            }
            if (!finishPlaced) Zone(new ZoneSpec { type = "finish", at = LevelFile.DefaultFinish(layout.Length) });
            foreach (var s in level.scenery) Scenery(s);
            LayScenery();
            LayPatches();
            if (gatePosts.Count > 0)
            {
                var baked = root.AddComponent<PrefabLightmapData>();
                baked.m_RendererInfo = gatePosts;
                baked.m_Lightmaps.Add(GateFootShade);
            }
            return root;
        }

        /// <summary>The road of a placed chain, swept as the track's is, into the same track.</summary>
        void Placed(PlacedSpec g, TrackLayout chain)
        {
            var part = new LevelFile { theme = level.theme, ground = level.ground, width = level.width, pieces = g.pieces };
            var b = new Builder(part, chain, file) { root = root, track = track, zones = zones, scenery = scenery, groundY = groundY, waterY = waterY, contactShade = contactShade, roundShade = roundShade };
            b.Road();
        }

        static Transform Child(Transform parent, string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            return go.transform;
        }

        GameObject Solid(Transform parent, string name, Mesh mesh, Material material, bool collide, Vector3 at = default, Quaternion? rot = null)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(at, rot ?? Quaternion.Identity);
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = mesh;
            mr.material = material;
            mr.isStatic = true;
            if (collide) go.AddComponent<MeshCollider>().sharedMesh = mesh;
            return go;
        }

        /// <summary>
        /// A solid swept along <paramref name="frames"/>: drawn from the frames the sweep needs (a few
        /// long quads down a straight, see <see cref="PathFrames.Simplified"/>), colliding, when it
        /// does, with the frames as laid out, one a metre: the car meets the same triangles as ever.
        /// A shape drawn otherwise than it collides gives its colliding sweep as <paramref name="collideSweep"/>;
        /// <paramref name="keep"/> names the frames to draw with instead (see <see cref="PathFrames.Kept"/>).
        /// </summary>
        GameObject Swept(Transform parent, string name, List<PathFrame> frames, Func<List<PathFrame>, Mesh> sweep, Material material, bool collide,
            Func<List<PathFrame>, Mesh> collideSweep = null, IReadOnlyList<int> keep = null)
        {
            var drawn = keep != null ? PathFrames.At(frames, keep) : PathFrames.Simplified(frames);
            var mesh = sweep(drawn);
            var go = Solid(parent, name, mesh, material, false);
            if (collide) go.AddComponent<MeshCollider>().sharedMesh = collideSweep != null ? collideSweep(frames) : drawn.Count == frames.Count ? mesh : sweep(frames);
            return go;
        }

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

        static Quaternion Facing(TrackSample s) => MathUtil.LookRotation(s.forward, s.up);
    }
}
