#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Common;

namespace Game.Level;

/// <summary>
/// The highway that never ends: stretches of road are worked out ahead of the car (the next one on a
/// worker thread while the car drives the ones built), built whole on the main thread, and dropped
/// once the car is well past them, so what is alive (objects, meshes, colliders, the centre line the
/// autopilot follows) stays the same size however far the car goes. The centre line of the live
/// stretches is the level's <see cref="LevelTrack.layout"/>; distances are metres from the road's start.
/// </summary>
public class EndlessRoad : Behaviour
{
    /// <summary>Metres of road kept built ahead of the car, and kept behind it (the last save point is always among them).</summary>
    public const float Ahead = 900f, Behind = 450f;

    public EndlessTier tier;
    public int seed;
    /// <summary>How far along the road the car is now, and the farthest it has been.</summary>
    public float CarDistance { get; private set; }
    public float FarthestDistance { get; private set; }
    /// <summary>Metres from the road's start to the first point of the centre line held in <see cref="LevelTrack.layout"/>.</summary>
    public float WindowStart { get; private set; }
    /// <summary>Stretches built so far, and alive now.</summary>
    public int Built { get; private set; }
    public int Alive => live.Count;

    EndlessRoadPlan plan;
    LevelTrack track;
    Task<EndlessChunk> pending;
    readonly List<(EndlessChunk chunk, GameObject root)> live = new();
    int nearest = -1;

    /// <summary>Makes the road's root, a level without a finish, with its first stretches built and the car's start on the first.</summary>
    public static GameObject Create(EndlessTier tier, int seed)
    {
        var go = new GameObject("Level " + (string.IsNullOrEmpty(tier.Name) ? "Endless" : tier.Name));
        var road = go.AddComponent<EndlessRoad>();
        road.tier = tier;
        road.seed = seed;
        var handler = go.AddComponent<LevelHandler>();
        road.track = go.AddComponent<LevelTrack>();
        road.track.source = "endless";
        go.AddComponent<LevelEnvironment>().theme = tier.Theme;
        go.AddComponent<FinishPlane>(); // the road has no finish line: the run ends when the lives run out
        road.plan = new EndlessRoadPlan(tier, seed);
        road.Fill(0f);

        var first = road.live[0].chunk.layout.samples[0];
        var spawn = new GameObject("VehicleSpawnPoint");
        spawn.transform.SetParent(go.transform, false);
        spawn.transform.SetPositionAndRotation(first.position + first.up * 0.6f + first.forward * 4f, MathUtil.LookRotation(first.forward, first.up));
        handler.vehicleSpawnPoint = spawn.transform;
        return go;
    }

    public override void Update()
    {
        var car = Toolbox.GameplayController?.selectedVehicleController;
        if (car == null || !car.IsAlive()) return;
        var layout = track.layout;
        nearest = layout.Nearest(car.transform.position, nearest);
        CarDistance = WindowStart + layout.samples[nearest].distance;
        if (CarDistance > FarthestDistance) FarthestDistance = CarDistance;
        Fill(CarDistance);
    }

    /// <summary>Builds what is due ahead of <paramref name="at"/> and drops what is far enough behind it.</summary>
    void Fill(float at)
    {
        bool changed = false;
        while (live.Count == 0 || live[^1].chunk.End < at + Ahead)
        {
            // the stretch being worked out in the background, or, when none is ready, this one now
            var chunk = pending != null ? pending.Result : plan.Next();
            pending = null;
            var root = LevelBuilder.BuildStretch(chunk, transform, Moving);
            live.Add((chunk, root));
            TakeMeshes(root);
            Built++;
            changed = true;
            var p = plan;
            pending = Task.Run(p.Next);
            if (live.Count > 1) break; // one stretch a frame once the road is under way
        }
        while (live.Count > 2 && live[0].chunk.End < at - Behind && live[1].chunk.End < at)
        {
            GiveBackMeshes(live[0].root);
            Destroy(live[0].root);
            live.RemoveAt(0);
            changed = true;
        }
        if (changed) Relay();
    }

    void Moving(GameObject car, EndlessTrafficSpec planned)
    {
        var mover = car.AddComponent<EndlessTrafficCar>();
        mover.road = this;
        mover.lane = planned.lane;
        mover.along = planned.at;
        mover.speed = planned.speed;
    }

    // the centre line of the live stretches, laid again from the first one's start: the same points as each stretch's own
    void Relay()
    {
        var file = new LevelFile { width = EndlessRoadPlan.Width, theme = tier.Theme };
        foreach (var (chunk, _) in live) file.pieces.AddRange(chunk.file.pieces);
        var first = live[0].chunk;
        track.file = file;
        track.layout = new TrackLayout(file, first.startPosition, first.startHeading);
        WindowStart = first.start;
        nearest = -1;
    }

    /// <summary>Whether traffic may drive at <paramref name="along"/>: on a built stretch, clear of its gaps.</summary>
    public bool Drivable(float along)
    {
        foreach (var (chunk, _) in live)
            if (along >= chunk.start && along <= chunk.End) return !EndlessRoadPlan.InGap(chunk, along - chunk.start, 30f);
        return false;
    }

    /// <summary>The object of the built stretch at <paramref name="along"/> (the road's own when none is).</summary>
    public Transform StretchAt(float along)
    {
        foreach (var (chunk, root) in live)
            if (along >= chunk.start && along <= chunk.End) return root.transform;
        return transform;
    }

    /// <summary>
    /// Where a traffic car <paramref name="lane"/> metres across the road stands at <paramref name="along"/>
    /// metres from the road's start, facing its way: on the road, or at ground level where the road
    /// climbs a ramp over traffic. False when that part of the road is not built.
    /// </summary>
    public bool TrafficPose(float along, float lane, bool oncoming, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        foreach (var (chunk, _) in live)
        {
            if (along < chunk.start || along > chunk.End) continue;
            var s = chunk.layout.At(along - chunk.start);
            var flat = Vector3.Normalize(s.forward with { Y = 0f });
            bool underRamp = chunk.file.pieces[s.piece].type == "jump";
            var up = underRamp ? Vector3.UnitY : s.up;
            var ground = underRamp ? s.position with { Y = 0f } : s.position;
            var right = Vector3.Normalize(Vector3.Cross(up, underRamp ? flat : s.forward));
            position = ground + right * lane + up * 0.8f;
            var forward = underRamp ? flat : s.forward;
            rotation = MathUtil.LookRotation(oncoming ? -forward : forward, up);
            return true;
        }
        return false;
    }

    // The meshes a stretch draws come from a pool the road keeps: a new stretch's meshes are copied
    // into pooled ones and a dropped stretch's go back, so the drawing side holds the same number of
    // meshes however far the car drives, each uploaded again only when its data changes.
    readonly Stack<Mesh> pool = new();
    readonly Dictionary<GameObject, List<Mesh>> drawn = new();
    readonly Dictionary<Mesh, Mesh> copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Meshes the road holds for drawing, in use and waiting.</summary>
    public int PooledMeshes => pool.Count + drawn.Values.Sum(l => l.Count);

    void TakeMeshes(GameObject root)
    {
        var used = new List<Mesh>();
        copies.Clear();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh == null) continue;
            if (!copies.TryGetValue(r.mesh, out var copy))
            {
                copy = pool.Count > 0 ? pool.Pop() : new Mesh();
                var from = r.mesh;
                copy.name = from.name;
                copy.vertices = from.vertices;
                copy.normals = from.normals;
                copy.uv = from.uv;
                copy.colors = from.colors;
                copy.triangles = from.triangles;
                copy.MarkChanged();
                copies[from] = copy;
                used.Add(copy);
            }
            r.mesh = copy;
        }
        copies.Clear();
        drawn[root] = used;
    }

    void GiveBackMeshes(GameObject root)
    {
        if (!drawn.Remove(root, out var used)) return;
        foreach (var m in used) pool.Push(m);
    }

    public override void OnDestroy()
    {
        // a stretch still being worked out is simply let go: it touches nothing of the scene
        pending = null;
    }
}
