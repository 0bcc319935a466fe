using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>Where a collider's shape sits in the frame of the physics body that carries it.</summary>
internal readonly struct ShapePose
{
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;
    public readonly Vector3 Scale;

    public ShapePose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = Vector3.Abs(scale);
    }

    /// <summary>A primitive centred on <paramref name="localCenter"/> of the collider's object, placed in the body frame.</summary>
    public RigidBodyShape Place(RigidBodyShape shape, Vector3 localCenter)
    {
        var offset = CenterInBody(localCenter);
        bool moved = offset.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(MathF.Abs(Rotation.W) - 1f) > 1e-7f;
        if (!moved && !turned) return shape;
        return turned ? new TransformedShape(shape, offset.ToJ(), Rotation.ToJMatrix()) : new TransformedShape(shape, offset.ToJ());
    }

    public Vector3 CenterInBody(Vector3 localCenter) => Position + Vector3.Transform(localCenter * Scale, Rotation);
}

/// <summary>
/// A collision volume on a game object. Colliders on an object with a <see cref="Rigidbody"/>, or on
/// its children, move with that body; any other collider is static scenery. A trigger collider never
/// pushes anything: it reports the colliders that enter and leave it through
/// <see cref="Behaviour.OnTriggerEnter"/> and <see cref="Behaviour.OnTriggerExit"/>.
/// </summary>
public abstract class Collider : Behaviour
{
    bool trigger;
    float frictionValue = 0.5f;
    float bouncinessValue;

    internal int seq;
    internal bool registered;
    internal Rigidbody? owner;                       // the body carrying this collider, or null when static
    internal Jitter2.Dynamics.RigidBody? staticBody; // own static body when there is no owner
    internal readonly List<RigidBodyShape> shapes = new();
    internal int poseVersion = int.MinValue;
    internal Vector3 builtScale;

    /// <summary>A trigger reports overlaps and never collides.</summary>
    public bool isTrigger
    {
        get => trigger;
        set { if (trigger == value) return; trigger = value; Refresh(); }
    }

    /// <summary>Sliding friction against other colliders (0 = ice).</summary>
    public float friction
    {
        get => frictionValue;
        set { frictionValue = float.IsFinite(value) ? Math.Max(0f, value) : 0.5f; Refresh(); }
    }

    /// <summary>Bounciness of contacts, 0 to 1.</summary>
    public float bounciness
    {
        get => bouncinessValue;
        set { bouncinessValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; Refresh(); }
    }

    /// <summary>The rigid body this collider moves with, or null for static scenery.</summary>
    public Rigidbody? attachedRigidbody => registered ? owner : null;

    public override void OnEnable() => PhysicsSystem.Active?.AddCollider(this);
    public override void OnDisable() => PhysicsSystem.Active?.RemoveCollider(this);

    /// <summary>Rebuilds the collision shapes after a change of size, centre or flags.</summary>
    protected void Refresh()
    {
        if (registered) PhysicsSystem.Active?.RefreshCollider(this);
    }

    /// <summary>Creates the physics shapes of this collider in the frame of its body.</summary>
    internal abstract void BuildShapes(in ShapePose pose, List<RigidBodyShape> output);

    /// <summary>Mass share of a solid collider (unit density); false for shapes without volume.</summary>
    internal abstract bool TryGetMass(in ShapePose pose, out MassPart part);

    /// <summary>Whether turning the collider about its object's origin leaves the space it covers as it was.</summary>
    internal virtual bool SameWhenTurned => false;
}

public sealed class BoxCollider : Collider
{
    Vector3 centerValue;
    Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { centerValue = value; Refresh(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = value; Refresh(); } }

    Vector3 ScaledSize(in ShapePose pose) => Vector3.Max(Vector3.Abs(sizeValue) * pose.Scale, new Vector3(1e-3f));

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> output)
        => output.Add(pose.Place(new BoxShape(ScaledSize(pose).ToJ()), centerValue));

    internal override bool TryGetMass(in ShapePose pose, out MassPart part)
    {
        var s = ScaledSize(pose);
        float v = s.X * s.Y * s.Z;
        var sq = s * s;
        part = new MassPart
        {
            Volume = v,
            Centroid = pose.CenterInBody(centerValue),
            Inertia = Sym3.Diagonal(new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) * (v / 12f)).Rotated(pose.Rotation),
        };
        return true;
    }
}

public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; Refresh(); } }
    public float radius { get => radiusValue; set { radiusValue = value; Refresh(); } }

    float ScaledRadius(in ShapePose pose) => Math.Max(1e-3f, MathF.Abs(radiusValue) * MathF.Max(pose.Scale.X, MathF.Max(pose.Scale.Y, pose.Scale.Z)));

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> output)
        => output.Add(pose.Place(new SphereShape(ScaledRadius(pose)), centerValue));

    internal override bool SameWhenTurned => centerValue == Vector3.Zero;

    internal override bool TryGetMass(in ShapePose pose, out MassPart part)
    {
        float r = ScaledRadius(pose);
        float v = 4f / 3f * MathF.PI * r * r * r;
        part = new MassPart { Volume = v, Centroid = pose.CenterInBody(centerValue), Inertia = Sym3.Diagonal(new Vector3(0.4f * v * r * r)) };
        return true;
    }
}

/// <summary>Axis of a capsule or cylinder collider in its object's frame.</summary>
public enum ColliderAxis { X = 0, Y = 1, Z = 2 }

/// <summary>Common part of the round colliders: a radius, a full height and an axis.</summary>
public abstract class RoundCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    ColliderAxis axis = ColliderAxis.Y;

    public Vector3 center { get => centerValue; set { centerValue = value; Refresh(); } }
    public float radius { get => radiusValue; set { radiusValue = value; Refresh(); } }
    /// <summary>Full height along the axis.</summary>
    public float height { get => heightValue; set { heightValue = value; Refresh(); } }
    public ColliderAxis direction { get => axis; set { axis = value; Refresh(); } }

    // The physics primitives stand along Y; turn them onto the chosen axis.
    Quaternion AxisTurn => axis switch
    {
        ColliderAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        ColliderAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal (float radius, float height) Scaled(in ShapePose pose)
    {
        var s = pose.Scale;
        float along = axis switch { ColliderAxis.X => s.X, ColliderAxis.Z => s.Z, _ => s.Y };
        float across = axis switch { ColliderAxis.X => MathF.Max(s.Y, s.Z), ColliderAxis.Z => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        return (Math.Max(1e-3f, MathF.Abs(radiusValue) * across), Math.Max(1e-3f, MathF.Abs(heightValue) * along));
    }

    ShapePose AxisPose(in ShapePose pose)
        => new(pose.CenterInBody(centerValue), Quaternion.Concatenate(AxisTurn, pose.Rotation), Vector3.One);

    internal abstract RigidBodyShape MakeShape(float radius, float height);

    internal abstract Vector3 UnitInertia(float radius, float height, out float volume);

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> output)
    {
        var (r, h) = Scaled(pose);
        output.Add(AxisPose(pose).Place(MakeShape(r, h), Vector3.Zero));
    }

    internal override bool TryGetMass(in ShapePose pose, out MassPart part)
    {
        var (r, h) = Scaled(pose);
        var d = UnitInertia(r, h, out float v);
        var ap = AxisPose(pose);
        part = new MassPart { Volume = v, Centroid = ap.Position, Inertia = Sym3.Diagonal(d).Rotated(ap.Rotation) };
        return true;
    }
}

/// <summary>A capsule: a cylinder with round ends; <see cref="RoundCollider.height"/> includes the ends.</summary>
public sealed class CapsuleCollider : RoundCollider
{
    internal override RigidBodyShape MakeShape(float radius, float height) => new CapsuleShape(radius, Math.Max(1e-3f, height - 2f * radius));

    internal override Vector3 UnitInertia(float r, float h, out float volume)
    {
        // close enough for a game body: a cylinder of the capsule's full height
        volume = MathF.PI * r * r * Math.Max(h - 2f * r, 0f) + 4f / 3f * MathF.PI * r * r * r;
        float across = volume * (3f * r * r + h * h) / 12f;
        return new Vector3(across, volume * r * r / 2f, across);
    }
}

public sealed class CylinderCollider : RoundCollider
{
    internal override RigidBodyShape MakeShape(float radius, float height) => new CylinderShape(height, radius);

    internal override Vector3 UnitInertia(float r, float h, out float volume)
    {
        volume = MathF.PI * r * r * h;
        float across = volume * (3f * r * r + h * h) / 12f;
        return new Vector3(across, volume * r * r / 2f, across);
    }
}

/// <summary>
/// Collision with the triangles of a mesh: track pieces, ramps, loops. Meant for static scenery
/// (or kinematic bodies); on a moving body it adds no mass. Each triangle is one-sided: it faces
/// the way the mesh's normals point.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? meshValue;

    public Mesh? sharedMesh { get => meshValue; set { meshValue = value; Refresh(); } }

    // triangles worked out ahead, on a worker thread, for the pose and the mesh data they were made from
    TriangleMesh? prepared;
    Mesh? preparedMesh;
    int preparedVersion;
    Vector3 preparedScale;

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> output)
    {
        var tm = prepared != null && preparedMesh is { } pm && pm == meshValue && preparedVersion == pm.Version && pose.Position == Vector3.Zero
                 && pose.Rotation == Quaternion.Identity && pose.Scale == preparedScale
            ? prepared
            : Triangles(meshValue, pose, name);
        prepared = null;
        preparedMesh = null;
        if (tm != null) output.AddRange(TriangleShape.CreateAllShapes(tm));
    }

    /// <summary>The triangle count from which working the triangles out on a worker thread pays.</summary>
    internal const int PrepareFrom = 64;

    internal int TriangleCount => meshValue?.triangles?.Length / 3 ?? 0;

    /// <summary>
    /// Works out the triangles of this collider as static scenery of <paramref name="scale"/> (what
    /// <see cref="BuildShapes"/> then takes instead of working them out itself). Reads the mesh and
    /// nothing else: several colliders may prepare at once on worker threads.
    /// </summary>
    internal void PrepareStatic(Vector3 scale)
    {
        var m = meshValue;
        if (m == null) return;
        int version = m.Version;
        var tm = Triangles(m, new ShapePose(Vector3.Zero, Quaternion.Identity, scale), name);
        preparedMesh = m;
        preparedVersion = version;
        preparedScale = scale;
        prepared = tm;
    }

    /// <summary>
    /// The collision triangles of <paramref name="m"/> placed by <paramref name="pose"/>, or null when
    /// it has none that can be used (<paramref name="owner"/> names the object in the warnings).
    /// Touches nothing but the mesh: it may run on any thread.
    /// </summary>
    internal static TriangleMesh? Triangles(Mesh? m, in ShapePose pose, string owner)
    {
        if (m == null || m.vertices == null || m.triangles == null || m.triangles.Length < 3) return null;
        var verts = new JVector[m.vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = (pose.Position + Vector3.Transform(m.vertices[i] * pose.Scale, pose.Rotation)).ToJ();

        var normals = m.normals != null && m.normals.Length == m.vertices.Length ? m.normals : null;
        int count = m.triangles.Length / 3 * 3;
        var idx = new int[count];
        bool warned = false;
        for (int t = 0; t < count; t += 3)
        {
            int a = m.triangles[t], b = m.triangles[t + 1], c = m.triangles[t + 2];
            if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length)
            {
                if (!warned) Log.Warning($"MeshCollider on '{owner}': mesh '{m.name}' has triangle indices outside its vertices; those triangles are skipped.");
                warned = true;
                a = b = c = 0; // degenerate: left out below
            }
            else if (normals != null)
            {
                // The physics library treats counter-clockwise triangles (by the right-hand rule) as
                // front faces; turn each triangle to face where the mesh's own normals point.
                var va = verts[a].ToV(); var vb = verts[b].ToV(); var vc = verts[c].ToV();
                var face = Vector3.Cross(vb - va, vc - va);
                var n = Vector3.Transform(normals[a] + normals[b] + normals[c], pose.Rotation);
                if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
            }
            idx[t] = a; idx[t + 1] = b; idx[t + 2] = c;
        }

        try { return new TriangleMesh(verts, idx, true); }
        catch (Exception e)
        {
            Log.Warning($"MeshCollider on '{owner}': mesh '{m.name}' couldn't be used for collision: {e.Message}");
            return null;
        }
    }

    internal override bool TryGetMass(in ShapePose pose, out MassPart part)
    {
        part = default;
        return false;
    }
}
