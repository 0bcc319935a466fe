using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// The physics world of one runtime. Each 0.02 s game step it pushes transforms that the game moved
/// into the bodies, applies the forces gathered since the last step, runs the world in
/// <see cref="Substeps"/> shorter steps (on this thread only, so results repeat exactly for the
/// same inputs), writes the bodies' poses back to their transforms and raises trigger enter and
/// exit events.
/// </summary>
public sealed class PhysicsSystem : EngineSystem, IDisposable
{
    internal static PhysicsSystem? Active { get; private set; }

    /// <summary>World steps per game step: 0.02 s runs as two 0.01 s steps.</summary>
    public const int Substeps = 2;

    readonly World world;
    readonly List<Rigidbody> bodies = new();
    readonly List<Rigidbody> stepBodies = new();
    readonly List<Collider> staticColliders = new();
    readonly List<Collider> homeless = new();       // registered colliders waiting to be placed on a body
    readonly List<Rigidbody> rebuildQueue = new();  // bodies whose shapes or mass changed
    readonly Dictionary<RigidBodyShape, Collider> owners = new(ReferenceEqualityComparer.Instance);
    readonly List<RigidBodyShape> scratchShapes = new();
    int nextSeq;
    int shapesSinceRegroup;
    /// <summary>Shapes added since the broad phase's tree was last regrouped at once (see <see cref="RegroupIfBuilt"/>).</summary>
    const int RegroupAfterShapes = 256;

    // trigger overlaps: this step's and the last step's, each a set plus its order of discovery
    HashSet<(Collider, Collider)> seenSet = new();
    List<(Collider, Collider)> seenList = new();
    HashSet<(Collider, Collider)> insideSet = new();
    List<(Collider, Collider)> insideList = new();
    readonly List<(Collider, Collider)> entered = new(), left = new();
    readonly List<GameObject> told = new(4);
    static readonly Comparison<(Collider, Collider)> PairOrder =
        (x, y) => x.Item1.seq != y.Item1.seq ? x.Item1.seq.CompareTo(y.Item1.seq) : x.Item2.seq.CompareTo(y.Item2.seq);

    // ray queries reuse one pair of filters
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    int rayMask;
    bool rayTriggers;
    Rigidbody? rayIgnore;

    public PhysicsSystem()
    {
        world = new World
        {
            SubstepCount = 1,
            AllowDeactivation = true,
        };
        world.BroadPhaseFilter = new PairFilter(this);
        world.DynamicTree.Filter = SceneryApart;
        PairTable.TrimIfSparse(world.DynamicTree);
        Scenes.sceneLoaded += OnSceneLoaded;
        rayPre = RayAccepts;
        rayPost = r => r.Lambda > 0f; // a ray that starts inside a collider does not hit it
        Active = this;
    }

    /// <summary>The world's broad phase (for tests).</summary>
    internal DynamicTree BroadPhase => world.DynamicTree;

    /// <summary>Bodies and static colliders currently in the world (for tests and diagnostics).</summary>
    public int BodyCount
    {
        get { Flush(); return world.RigidBodies.Count; }
    }

    /// <summary>Bodies the world is simulating this step: awake ones, not asleep and not scenery at rest (for tests and diagnostics).</summary>
    public int ActiveBodyCount
    {
        get { Flush(); return world.RigidBodies.ActiveCount; }
    }

    /// <summary>The runtime shuts down: the world goes with it.</summary>
    public override void Shutdown() => Dispose();

    /// <summary>Leaves the scene events and frees the physics world; queries and steps do nothing afterwards.</summary>
    public void Dispose()
    {
        Scenes.sceneLoaded -= OnSceneLoaded;
        if (Active == this) Active = null;
        if (!world.IsDisposed) world.Dispose();
    }

    // ---- the frame ----

    public override void BeginFrame()
    {
        foreach (var rb in bodies) rb.RestoreStepPose();
        if (regroupPending) Regroup();
    }

    public override void PhysicsStep(float dt)
    {
        if (dt <= 0f || world.IsDisposed) return;
        long started = PhysicsStepTimes.Recording ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Flush();
        world.Gravity = (JitterMath.IsFinite(Physics.gravity) ? Physics.gravity : Vector3.Zero).ToJ();
        // a body's step may add or remove bodies: walk a copy, kept from step to step
        stepBodies.Clear();
        stepBodies.AddRange(bodies);
        foreach (var rb in stepBodies) rb.PreStep(dt);
        SyncStatics();
        float sub = dt / Substeps;
        for (int i = 0; i < Substeps; i++)
        {
            world.Step(sub, false);
            PairTable.TrimIfSparse(world.DynamicTree);
        }
        stepBodies.Clear();
        stepBodies.AddRange(bodies);
        foreach (var rb in stepBodies) rb.PostStep();
        stepBodies.Clear();
        ProcessTriggers();
        if (started != 0) PhysicsStepTimes.Add(started);
    }

    public override void AfterPhysicsSteps(float alpha)
    {
        foreach (var rb in bodies) rb.Interpolate(alpha);
    }

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        c.seq = nextSeq++;
        c.owner = null;
        homeless.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        ForgetPairs(c);
        homeless.Remove(c);
        if (c.owner != null)
        {
            var rb = c.owner;
            rb.colliders.Remove(c);
            c.owner = null;
            DropShapes(c);
            QueueRebuild(rb);
        }
        else if (c.staticBody != null)
        {
            RemoveStatic(c);
        }
    }

    internal void RefreshCollider(Collider c)
    {
        if (!c.registered) return;
        if (c.owner != null) QueueRebuild(c.owner);
        else if (c.staticBody != null)
        {
            RemoveStatic(c);
            homeless.Add(c);
        }
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        rb.seq = nextSeq++;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        rb.OnBodyCreated(body);
        bodies.Add(rb);
        // colliders below this object now move with it, unless a nearer body claims them
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>(true))
        {
            if (!c.registered || c.owner == rb || FindOwner(c) != rb) continue;
            Detach(c);
            homeless.Add(c);
        }
        QueueRebuild(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        rb.rebuildQueued = false;
        rebuildQueue.Remove(rb);
        foreach (var c in rb.colliders)
        {
            DropShapes(c);
            c.owner = null;
            if (c.registered) homeless.Add(c); // re-homed at the next flush, unless removed first
        }
        rb.colliders.Clear();
        bodies.Remove(rb);
        var body = rb.body;
        rb.OnBodyRemoved(); // reads the body's last state, so before it leaves the world
        if (body != null && !world.IsDisposed) world.Remove(body);
    }

    internal void UpdateMass(Rigidbody rb) => QueueRebuild(rb);

    internal void RebuildBody(Rigidbody rb) => QueueRebuild(rb);

    void QueueRebuild(Rigidbody rb)
    {
        if (!rb.registered || rb.rebuildQueued) return;
        rb.rebuildQueued = true;
        rebuildQueue.Add(rb);
    }

    internal void FlushBody(Rigidbody rb)
    {
        if (rb.rebuildQueued || homeless.Count > 0) Flush();
    }

    static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            foreach (var comp in t.gameObject.Components)
                if (comp is Rigidbody rb && rb.registered) return rb;
        return null;
    }

    void Detach(Collider c)
    {
        if (c.owner != null)
        {
            var prev = c.owner;
            prev.colliders.Remove(c);
            DropShapes(c);
            c.owner = null;
            QueueRebuild(prev);
        }
        else if (c.staticBody != null) RemoveStatic(c);
        homeless.Remove(c);
    }

    /// <summary>Places waiting colliders and rebuilds changed bodies; runs before every step and query.</summary>
    void Flush()
    {
        if (world.IsDisposed) return;
        while (homeless.Count > 0)
        {
            var batch = homeless.ToArray();
            homeless.Clear();
            PrepareScenery(batch);
            foreach (var c in batch)
            {
                if (!c.registered || c.owner != null || c.staticBody != null || c.IsDestroyed) continue;
                var rb = FindOwner(c);
                if (rb != null)
                {
                    c.owner = rb;
                    int at = rb.colliders.FindIndex(o => o.seq > c.seq);
                    if (at < 0) rb.colliders.Add(c); else rb.colliders.Insert(at, c);
                    QueueRebuild(rb);
                }
                else BuildStatic(c);
            }
        }
        if (rebuildQueue.Count > 0)
        {
            var batch = rebuildQueue.ToArray();
            rebuildQueue.Clear();
            foreach (var rb in batch)
            {
                rb.rebuildQueued = false;
                if (rb.registered && rb.body is { } body) Rebuild(rb, body);
            }
        }
        RegroupIfBuilt();
    }

    /// <summary>
    /// After a level's worth of scenery went in (a scene load), the whole broad-phase tree is
    /// regrouped at once, at the start of the next frame (a level's load is then spread over one
    /// more frame behind the loading overlay). The tree is otherwise tidied a few leaves per step,
    /// and until then every step's overlap search walks a tree grown in build order: about a
    /// second of steps ten to a hundred times slower than the rest.
    /// </summary>
    void RegroupIfBuilt()
    {
        if (shapesSinceRegroup < RegroupAfterShapes) return;
        shapesSinceRegroup = 0;
        regroupPending = true;
    }

    bool regroupPending;

    void Regroup()
    {
        regroupPending = false;
        if (!world.IsDisposed) world.DynamicTree.Optimize(1, 1f, false);
    }

    /// <summary>
    /// Whether colliders are still waiting to go into the world (they go in at the next step or
    /// query): a scene is not ready to play before. The regrouping of the broad phase that follows
    /// a load only makes later steps quicker.
    /// </summary>
    public bool Settling => homeless.Count > 0 || rebuildQueue.Count > 0;

    /// <summary>Whether the broad phase is to be regrouped at the start of the next frame (after a load).</summary>
    public bool RegroupPending => regroupPending;

    /// <summary>
    /// The broad phase keeps no pairs of two pieces of scenery: a level's road pieces all overlap
    /// their neighbours, and each such pair would be tested every step until the tree prunes it.
    /// </summary>
    static bool SceneryApart(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody is { } ba && sb.RigidBody is { } bb
            && ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
        return World.DefaultDynamicTreeFilter(a, b);
    }

    /// <summary>A scene finished building: its colliders go into the world now, as part of the load, not in the first step.</summary>
    void OnSceneLoaded(Scene scene) => Flush();

    void DropShapes(Collider c)
    {
        foreach (var s in c.shapes) owners.Remove(s);
        c.shapes.Clear();
    }

    // ---- static scenery ----

    /// <summary>
    /// Puts <paramref name="meshes"/> into a scratch world as scenery, the way a level's load puts
    /// its road in (triangles, the broad phase, its regrouping), and throws the world away. Run on a
    /// worker thread before the first level is picked, it compiles what that load would otherwise
    /// compile in the middle of it (about a fifth of the first level's load).
    /// </summary>
    public static void WarmUp(IEnumerable<Mesh> meshes)
    {
        using var scratch = new World { SubstepCount = 1, AllowDeactivation = true };
        scratch.DynamicTree.Filter = SceneryApart;
        var shapes = new List<RigidBodyShape>();
        foreach (var m in meshes)
        {
            var body = scratch.CreateRigidBody();
            body.MotionType = MotionType.Static;
            shapes.Clear();
            if (MeshCollider.Triangles(m, new ShapePose(Vector3.Zero, Quaternion.Identity, Vector3.One), "warm-up") is { } tm)
                shapes.AddRange(TriangleShape.CreateAllShapes(tm));
            if (shapes.Count > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            scratch.ForceSleepIsland(body.Island);
        }
        scratch.DynamicTree.Optimize(1, 1f, false);
    }

    readonly List<MeshCollider> preparing = new();

    /// <summary>
    /// A level's load places a hundred-odd pieces of scenery at once, most of them triangle meshes of
    /// the road: their triangles are worked out side by side on worker threads first (the slowest
    /// part of placing them), then the colliders go into the world one by one, in order, as before.
    /// </summary>
    void PrepareScenery(Collider[] batch)
    {
        preparing.Clear();
        int triangles = 0;
        foreach (var c in batch)
            if (c is MeshCollider m && m.registered && m.owner == null && m.staticBody == null && !m.IsDestroyed
                && m.TriangleCount >= MeshCollider.PrepareFrom && FindOwner(m) == null)
            {
                preparing.Add(m);
                triangles += m.TriangleCount;
            }
        if (preparing.Count >= 2 && triangles >= 1000)
        {
            // the scales are read here, on the main thread; the workers only read the list
            var scales = new Vector3[preparing.Count];
            for (int i = 0; i < scales.Length; i++) scales[i] = preparing[i].transform.lossyScale;
            Parallel.For(0, scales.Length, i =>
            {
                try { preparing[i].PrepareStatic(scales[i]); }
                catch (Exception) { /* left unprepared: the build works it out itself, and says what is wrong */ }
            });
        }
        preparing.Clear();
    }

    void BuildStatic(Collider c)
    {
        var t = c.transform;
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.Position = t.position.ToJ();
        body.Orientation = t.rotation.ToJ();
        body.Friction = c.friction;
        body.Restitution = c.bounciness;
        c.staticBody = body;
        c.builtScale = t.lossyScale;
        c.poseVersion = t.Version;
        c.shapes.Clear();
        try { c.BuildShapes(new ShapePose(Vector3.Zero, Quaternion.Identity, c.builtScale), c.shapes); }
        catch (Exception e) { Log.Error($"Collider on '{c.name}' couldn't be built: {e.Message}"); c.shapes.Clear(); }
        // owners first: adding the shapes asks the broad-phase filter about their overlaps at once
        foreach (var s in c.shapes) owners[s] = c;
        if (c.shapes.Count > 0) body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        staticColliders.Add(c);
        shapesSinceRegroup += c.shapes.Count;
        // Placing the body asked the world to wake it; scenery starts asleep instead, so that the
        // first second of a scene doesn't step every wall and road piece until they doze off.
        // Bodies that come to touch it still collide with it, and triggers still see them.
        world.ForceSleepIsland(body.Island);
    }

    void RemoveStatic(Collider c)
    {
        DropShapes(c);
        if (c.staticBody != null && !world.IsDisposed) world.Remove(c.staticBody);
        c.staticBody = null;
        staticColliders.Remove(c);
    }

    void SyncStatics()
    {
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            var t = c.transform;
            if (t.Version == c.poseVersion) continue;
            if (Vector3.DistanceSquared(t.lossyScale, c.builtScale) > 1e-10f)
            {
                RemoveStatic(c);
                BuildStatic(c);
                i--; // the collider moved to the end of the list
                continue;
            }
            c.poseVersion = t.Version;
            var body = c.staticBody!;   // every collider of the list has its static body (BuildStatic, RemoveStatic)
            var at = t.position.ToJ();
            // a piece that only turns about its own middle (a coin's sphere spinning in place) covers the
            // same space: its body stays as it was, and the broad phase does not place it again every step
            if (c.SameWhenTurned && body.Position == at) continue;
            body.Position = at;
            body.Orientation = t.rotation.ToJ();
        }
    }

    // ---- moving bodies ----

    void Rebuild(Rigidbody rb, RigidBody body)
    {
        foreach (var c in rb.colliders) DropShapes(c);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = rb.transform;
        var rbPos = t.position;
        var invRot = Quaternion.Inverse(t.rotation);

        // mass parts in the object's frame decide the centre of mass
        float volume = 0f;
        Vector3 weighted = Vector3.Zero;
        var parts = new List<MassPart>();
        var poses = new ShapePose[rb.colliders.Count];
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            var ct = c.transform;
            poses[i] = new ShapePose(Vector3.Transform(ct.position - rbPos, invRot), Quaternion.Normalize(Quaternion.Concatenate(ct.rotation, invRot)), ct.lossyScale);
            if (!c.isTrigger && c.TryGetMass(poses[i], out var part) && part.Volume > 0f && float.IsFinite(part.Volume))
            {
                parts.Add(part);
                volume += part.Volume;
                weighted += part.Centroid * part.Volume;
            }
        }
        if (!rb.hasCustomCenterOfMass) rb.SetComputedCenterOfMass(volume > 0f ? weighted / volume : Vector3.Zero);
        var com = rb.centerOfMass;

        float friction = 0f, bounce = 0f;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            var p = poses[i];
            var shifted = new ShapePose(p.Position - com, p.Rotation, p.Scale);
            scratchShapes.Clear();
            try { c.BuildShapes(shifted, scratchShapes); }
            catch (Exception e) { Log.Error($"Collider on '{c.name}' couldn't be built: {e.Message}"); scratchShapes.Clear(); }
            c.shapes.AddRange(scratchShapes);
            foreach (var s in scratchShapes) owners[s] = c;
            if (scratchShapes.Count > 0) body.AddShapes(scratchShapes, MassInertiaUpdateMode.Preserve);
            friction += c.friction;
            bounce = Math.Max(bounce, c.bounciness);
        }
        scratchShapes.Clear();
        body.Friction = rb.colliders.Count > 0 ? friction / rb.colliders.Count : 0.5f;
        body.Restitution = bounce;

        // inertia about the centre of mass, scaled from unit density to the body's mass
        float mass = rb.mass;
        Sym3 inertia;
        if (volume > 0f)
        {
            inertia = default;
            foreach (var part in parts) inertia = inertia + part.Inertia + Sym3.PointMass(part.Volume, part.Centroid - com);
            inertia = inertia * (mass / volume);
        }
        else inertia = Sym3.Diagonal(new Vector3(mass / 6f));

        var jInertia = inertia.ToJ();
        if (!JSymmetricMatrix.Inverse(jInertia, out var inv) || !float.IsFinite(inv.M11))
        {
            inertia = Sym3.Diagonal(new Vector3(mass / 6f));
            jInertia = inertia.ToJ();
            JSymmetricMatrix.Inverse(jInertia, out inv);
        }
        body.SetMassInertia(jInertia, mass);
        rb.invInertiaLocal = Sym3.FromJ(inv);
        rb.hasInertia = true;
        rb.ReplaceBodyUnderObject();
    }

    // ---- triggers ----

    /// <summary>Decides which shape pairs collide: layers first, then triggers, which only record overlaps.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsSystem sys;
        public PairFilter(PhysicsSystem sys) => this.sys = sys;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (!sys.owners.TryGetValue(sa, out var ca) || !sys.owners.TryGetValue(sb, out var cb)) return true;
            // scenery never touches or enters scenery: without this, every road piece of a level
            // pairs with its neighbours as it is built, and the narrow phase tests those pairs
            // (milliseconds a step) until the broad phase prunes them a second or so later
            if (ca.owner == null && cb.owner == null) return false;
            if (!Physics.LayersCollide(ca.gameObject.layer, cb.gameObject.layer)) return false;
            if (!ca.isTrigger && !cb.isTrigger) return true;
            var ba = sa.RigidBody; var bb = sb.RigidBody;
            if (ba != null && bb != null && NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
                sys.NoteOverlap(ca, cb);
            return false;
        }
    }

    void NoteOverlap(Collider a, Collider b)
    {
        var key = a.seq < b.seq ? (a, b) : (b, a);
        if (seenSet.Add(key)) seenList.Add(key);
    }

    static bool AtRest(Collider c)
    {
        var body = c.owner != null ? c.owner.body : c.staticBody;
        return body == null || body.MotionType == MotionType.Static || !body.IsActive;
    }

    void ProcessTriggers()
    {
        // The broad phase does not revisit pairs of sleeping or static bodies; they have not moved, so they are still inside.
        foreach (var key in insideList)
        {
            if (seenSet.Contains(key)) continue;
            var (a, b) = key;
            if (a.registered && b.registered && AtRest(a) && AtRest(b) && seenSet.Add(key)) seenList.Add(key);
        }

        entered.Clear();
        left.Clear();
        foreach (var key in seenList)
            if (!insideSet.Contains(key)) entered.Add(key);
        foreach (var key in insideList)
            if (!seenSet.Contains(key) && key.Item1.registered && key.Item2.registered) left.Add(key);

        // this step's overlaps become the inside set; the old one is emptied and kept for the next step
        (insideSet, seenSet) = (seenSet, insideSet);
        (insideList, seenList) = (seenList, insideList);
        seenSet.Clear();
        seenList.Clear();

        if (left.Count > 0) { left.Sort(PairOrder); for (int i = 0; i < left.Count; i++) Dispatch(left[i].Item1, left[i].Item2, false); }
        if (entered.Count > 0) { entered.Sort(PairOrder); for (int i = 0; i < entered.Count; i++) Dispatch(entered[i].Item1, entered[i].Item2, true); }
    }

    void ForgetPairs(Collider c)
    {
        if (insideList.Count == 0) return;
        insideList.RemoveAll(k => k.Item1 == c || k.Item2 == c);
        insideSet.RemoveWhere(k => k.Item1 == c || k.Item2 == c);
    }

    /// <summary>Tells both sides of a pair: the colliders' own objects and the objects of the bodies they move with.</summary>
    void Dispatch(Collider a, Collider b, bool enter)
    {
        told.Clear();
        Tell(a.gameObject, b, enter, told);
        Tell(b.gameObject, a, enter, told);
        if (a.owner != null) Tell(a.owner.gameObject, b, enter, told);
        if (b.owner != null) Tell(b.owner.gameObject, a, enter, told);
    }

    static void Tell(GameObject go, Collider other, bool enter, List<GameObject> told)
    {
        if (go == null || go.IsDestroyed || told.Contains(go)) return;
        told.Add(go);
        foreach (var comp in go.Components.ToArray())
        {
            if (comp is not Behaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other); else b.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name} on '{b.name}' failed in {(enter ? "OnTriggerEnter" : "OnTriggerExit")}: {e}");
            }
        }
    }

    // ---- queries ----

    internal void SyncTransforms()
    {
        Flush();
        foreach (var rb in bodies) rb.PushTransformIfMoved();
        SyncStatics();
    }

    bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !owners.TryGetValue(s, out var c)) return false;
        if (c.isTrigger && !rayTriggers) return false;
        if (rayIgnore != null && c.owner == rayIgnore) return false;
        return (rayMask & (1 << (c.gameObject.layer & 31))) != 0;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (world.IsDisposed || !JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f) return false;
        if (float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        Flush();
        var dir = Vector3.Normalize(direction);
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        rayMask = layerMask; rayTriggers = hitTriggers; rayIgnore = ignore;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try
        {
            found = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, rayPre, rayPost, out proxy, out normal, out lambda);
        }
        finally { rayIgnore = null; }
        if (!found || proxy is not RigidBodyShape shape || !owners.TryGetValue(shape, out var collider)) return false;
        var n = normal.ToV();
        hit = new RaycastHit
        {
            collider = collider,
            point = origin + dir * lambda,
            normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir,
            distance = lambda,
        };
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        if (world.IsDisposed || !JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f))
            return Array.Empty<RaycastHit>();
        Flush();
        var dir = Vector3.Normalize(direction);
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        var candidates = new List<IDynamicTreeProxy>();
        world.DynamicTree.Query(candidates, origin.ToJ(), dir.ToJ());
        rayMask = layerMask; rayTriggers = hitTriggers; rayIgnore = null;
        var hits = new List<RaycastHit>();
        var jo = origin.ToJ(); var jd = dir.ToJ();
        foreach (var p in candidates)
        {
            if (!RayAccepts(p)) continue;
            var s = (RigidBodyShape)p;
            if (!s.RayCast(jo, jd, out var n, out var lambda) || lambda <= 0f || lambda > max) continue;
            var nv = n.ToV();
            hits.Add(new RaycastHit { collider = owners[s], point = origin + dir * lambda, normal = nv.LengthSquared() > 1e-12f ? Vector3.Normalize(nv) : -dir, distance = lambda });
        }
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }
}
