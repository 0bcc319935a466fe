/*
 * Keeps a node of the scene tree: its local position, rotation and scale, its links to parent and
 * children, and a cached world matrix and rotation. Setters of world values convert to local ones
 * through the parent, so the local values are the only stored truth. A change marks this node and
 * its descendants dirty, and nothing is computed until a world value is read; UpdateWorld then
 * refreshes the ancestors first. Nodes without a parent are listed in their scene's roots instead
 * of a children list, and SetParent moves them between the two.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent. Axes: +X right, +Y up,
/// +Z forward; rotations follow the usual right-hand formulas of System.Numerics, Euler angles are
/// in degrees and apply roll (Z), then pitch (X), then yaw (Y).
/// </summary>
public sealed class Transform : Component
{
    Vector3 lpos = Vector3.Zero;
    Quaternion lrot = Quaternion.Identity;
    Vector3 lscale = Vector3.One;
    Transform? parentT;
    internal readonly List<Transform> children = new();

    Matrix4x4 world = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool worldDirty = true;

    /// <summary>Bumped whenever this transform or one above it moves; renderers and physics use it to skip work.</summary>
    public int Version { get; private set; }

    // ---- hierarchy ----

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// For a root object the index is its place in the scene's root list, or 0 when it has no
    /// scene.
    /// </summary>
    public int GetSiblingIndex() => parent != null ? parent.children.IndexOf(this) : gameObject.scene?.roots.IndexOf(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            var roots = gameObject.scene?.roots;
            if (roots == null) return;
            roots.Remove(gameObject);
            // The count is taken after the removal, so any larger index means the end: of three
            // roots, two remain and int.MaxValue is clamped to 2, which appends.
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
            return;
        }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        ThreadSafety.EnsureMainThread($"Parenting '{gameObject.name}'");
        // Walks up from the new parent; meeting this transform there would close a loop, and the
        // walks up to the root would never end.
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("A transform cannot be parented under itself.");

        // The active state and the world values depend on the ancestors, so they are read before
        // the links change.
        bool wasActive = gameObject.activeInHierarchy;
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;

        if (parentT != null) parentT.children.Remove(this);
        else gameObject.scene?.roots.Remove(gameObject);

        parentT = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            gameObject.SetSceneRecursive(parent.gameObject.scene);
        }
        else
        {
            // An object without a scene joins the active one when it becomes a root; if there is
            // none either, it is in no root list.
            var scene = gameObject.scene ?? Scenes.ActiveSceneOrNull;
            gameObject.SetSceneRecursive(scene);
            scene?.roots.Add(gameObject);
        }

        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = parent?.lossyScale ?? Vector3.One;
            // Dividing by the new parent's total scale keeps the size: world scale 2 under a
            // parent of scale 4 gives local scale 0.5.
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Needed even when the local values stay as they were, because the world values now follow
        // another parent.
        MarkDirty();

        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) Runtime.OnHierarchyActiveChanged(gameObject, nowActive);
    }

    /// <summary>
    /// A divisor near zero returns the first value undivided, so a parent flattened on one axis
    /// does not produce an infinite scale.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Each part is looked up among direct children only, and the first match is followed
        // without going back. "Arm/Hand" fails if the first child named Arm has no Hand, even if a
        // second Arm has one.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant with this name at any depth (depth-first).</summary>
    public Transform? FindDeep(string childName)
    {
        // A child's whole subtree is searched before its next sibling; this transform's own name
        // is not tested.
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    // ---- local values ----

    public Vector3 localPosition
    {
        get => lpos;
        set { lpos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => lrot;
        set { lrot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => lscale;
        set { lscale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    // ---- world values ----

    public Matrix4x4 localToWorldMatrix
    {
        get { UpdateWorld(); return world; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // The inverse is not cached, so each read computes it again; keep the result when
            // mapping many points.
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get { UpdateWorld(); return world.Translation; }
        set
        {
            // With an unrotated parent at x 10 and scale 2, world x 14 is stored as local x 2.
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            // World rotation is local followed by parent, so undoing the parent last gives the
            // local one: world yaw 120 under a parent yaw of 90 stores 30.
            localRotation = parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.rotation));
        }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>
    /// The product of the local scales up to the root, axis by axis. It ignores rotations in
    /// between, so it is only approximate when a rotated child sits under an unevenly scaled
    /// parent.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPosition = pos;
        localRotation = rot;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Directions are only rotated and keep their length; the vector methods below also apply
    /// scale, but not position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    /// <summary>
    /// A local delta is turned by the rotation but not scaled, so it covers the same world distance
    /// at any scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, about the local axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulers, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulers);
        // Concatenate applies its first argument first: adding the turn after the current rotation
        // uses world axes, adding it before uses local axes.
        if (worldSpace) rotation = Quaternion.Concatenate(rotation, q);
        else localRotation = Quaternion.Concatenate(q, localRotation);
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees);
        if (worldSpace) rotation = Quaternion.Concatenate(rotation, q);
        else localRotation = Quaternion.Concatenate(q, localRotation);
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees);
        // Swings the offset from the point, then turns the object by the same angle. Around the
        // origin, 90 degrees about +Y takes (1,0,0) to (0,0,-1).
        position = point + Vector3.Transform(position - point, q);
        rotation = Quaternion.Concatenate(rotation, q);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // A target closer than about a millionth of a unit gives no usable direction, so the
        // rotation is left alone.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform? target) { if (target != null) LookAt(target.position); }

    // ---- caching ----

    void MarkDirty()
    {
        // Below a dirty transform everything is already dirty, since reading a child's world
        // values cleans its ancestors too. The walk can therefore stop here.
        if (worldDirty) { Version++; return; }
        worldDirty = true;
        Version++;
        foreach (var c in children) c.MarkDirty();
    }

    void UpdateWorld()
    {
        if (!worldDirty) return;
        // Row-vector order, leftmost first: scale, rotate, then move. With scale 2 and position 5,
        // local x 1 becomes 7.
        var local = Matrix4x4.CreateScale(lscale) * Matrix4x4.CreateFromQuaternion(lrot) * Matrix4x4.CreateTranslation(lpos);
        if (parent == null)
        {
            world = local;
            worldRotation = lrot;
        }
        else
        {
            world = local * parent.localToWorldMatrix;
            // Kept apart from the matrix, where scale is mixed in with rotation; normalizing stops
            // rounding errors from growing down a deep hierarchy.
            worldRotation = Quaternion.Normalize(Quaternion.Concatenate(lrot, parent.rotation));
        }
        worldDirty = false;
    }

}
