using System.Numerics;
using Engine;
using Engine.Rendering;
using Physics = Engine.Physics.Physics;

namespace VehicleKit;

/// <summary>
/// A soft dark patch on whatever lies under the car, and a smaller one under each tyre, so the car
/// sits on the road instead of floating over it. Each patch is laid on the surface a ray finds
/// straight below, along that surface, and shrinks and fades as the car (or the wheel, following
/// its suspension) rises off it; in a high jump it tells the player how far down the ground is.
/// On the Low preset only the body's patch is laid.
/// </summary>
public sealed class CarShadow : Behaviour
{
    /// <summary>Height above the ground at which the patches have faded out.</summary>
    public float fadeHeight = 12f;
    /// <summary>Darkness of the body's patch on the ground (0 none, 1 black).</summary>
    public float strength = 0.7f;
    public float wheelStrength = 0.45f;
    /// <summary>The body's patch on the ground, in metres across and along.</summary>
    public Vector2 size = new(2.3f, 4.6f);
    /// <summary>Size of the patches left at <see cref="fadeHeight"/>, as a share of the full size.</summary>
    public float shrinkTo = 0.45f;
    /// <summary>How far over the surface the patches lie (against flickering into it).</summary>
    public float lift = 0.04f;

    VehicleController? car;
    Patch body = null!;
    readonly List<(VehicleWheel wheel, Patch patch)> wheels = new();

    /// <summary>The body patch's height over the ground found last frame (infinity when nothing is below).</summary>
    public float Height => body.height;
    /// <summary>The body patch's darkness now (0 when it is not drawn).</summary>
    public float Darkness => body.renderer.enabled ? body.material.color.a : 0f;
    /// <summary>The body patch's scale now, 1 on the ground.</summary>
    public float Scale => body.scale;
    /// <summary>Where the body patch lies.</summary>
    public Vector3 Position => body.go.transform.position;

    static Mesh? disc;

    sealed class Patch
    {
        public GameObject go = null!;
        public MeshRenderer renderer = null!;
        public Material material = null!;
        public float height = float.PositiveInfinity, scale = 1f;
    }

    public override void Awake()
    {
        car = GetComponent<VehicleController>();
        body = MakePatch("CarShadow");
        if (car?.wheels != null)
            foreach (var w in car.wheels)
                wheels.Add((w, MakePatch("WheelShadow")));
    }

    public override void OnDisable()
    {
        if (body?.go.IsAlive() == true) body.go.SetActive(false);
        foreach (var (_, p) in wheels) if (p.go.IsAlive()) p.go.SetActive(false);
    }

    public override void OnEnable()
    {
        if (body?.go.IsAlive() == true) body.go.SetActive(true);
        foreach (var (_, p) in wheels) if (p.go.IsAlive()) p.go.SetActive(true);
    }

    public override void OnDestroy()
    {
        if (body?.go.IsAlive() == true) Destroy(body.go);
        foreach (var (_, p) in wheels) if (p.go.IsAlive()) Destroy(p.go);
    }

    // after the cameras' and the drawn poses' updates have moved the car to where it is drawn
    public override void LateUpdate()
    {
        var t = transform;
        var up = t.up;
        // the body's patch from the middle of the car, held flat to what is below it
        Place(body, t.position + up * 0.6f, 0.6f, size, strength, t.forward);
        float wheelSize = 0.9f;
        // the Low preset keeps the body's patch only
        bool tyres = QualitySettings.GetQualityLevel() > 0;
        foreach (var (w, p) in wheels)
        {
            if (!tyres) { p.renderer.enabled = false; continue; }
            var from = w.model != null ? w.model.position : t.TransformPoint(w.mountPoint);
            float r = w.radius;
            Place(p, from, r, new Vector2(wheelSize * 0.55f, wheelSize), wheelStrength, t.forward);
        }
    }

    void Place(Patch p, Vector3 from, float above, Vector2 footprint, float darkness, Vector3 forward)
    {
        var rb = car.IsAlive() ? car!.Rigid : null; // a display copy has no body of its own to look past
        bool hit = Physics.Raycast(rb!, from, -Vector3.UnitY, out var info, fadeHeight + above + 1f);
        float h = hit ? MathF.Max(0f, info.distance - above) : float.PositiveInfinity;
        p.height = h;
        float k = hit ? Math.Clamp(h / fadeHeight, 0f, 1f) : 1f;
        // it fades a little faster than the height rises, so a car a few metres up still casts a patch that reads on grass
        float alpha = darkness * (1f - k) * (1f - 0.3f * k);
        if (alpha < 0.01f)
        {
            p.renderer.enabled = false;
            return;
        }
        p.renderer.enabled = true;
        var n = info.normal.LengthSquared() > 0.5f ? Vector3.Normalize(info.normal) : Vector3.UnitY;
        // the patch's length runs along the car's heading laid onto the surface
        var along = forward - n * Vector3.Dot(forward, n);
        if (along.LengthSquared() < 1e-4f) along = Vector3.Cross(Vector3.UnitX, n);
        along = Vector3.Normalize(along);
        var across = Vector3.Cross(n, along);
        p.scale = 1f + (shrinkTo - 1f) * k;
        var rot = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            across.X, across.Y, across.Z, 0f,
            n.X, n.Y, n.Z, 0f,
            along.X, along.Y, along.Z, 0f,
            0f, 0f, 0f, 1f));
        var pt = p.go.transform;
        pt.SetPositionAndRotation(info.point + n * lift, rot);
        pt.localScale = new Vector3(footprint.X * p.scale, 1f, footprint.Y * p.scale);
        var c = p.material.color;
        p.material.color = new Color(c.r, c.g, c.b, alpha);
    }

    Patch MakePatch(string name)
    {
        var go = new GameObject(name);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = disc ??= Disc();
        mr.castShadows = false;
        // it multiplies what it lies on, so it darkens light grass and dark asphalt alike
        var mat = new Material(new Color(0.04f, 0.045f, 0.07f, 0f), name) { transparent = true, doubleSided = true, blend = Blend.Multiply };
        mr.material = mat;
        mr.enabled = false;
        return new Patch { go = go, renderer = mr, material = mat };
    }

    /// <summary>A disc one metre across lying in XZ, dark in the middle and clear at the rim.</summary>
    static Mesh Disc()
    {
        const int segments = 20;
        var pos = new Vector3[segments * 2 + 1];
        var col = new Color[pos.Length];
        pos[0] = Vector3.Zero;
        col[0] = Color.white;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            pos[1 + i] = dir * 0.3f;
            col[1 + i] = new Color(1f, 1f, 1f, 0.8f);
            pos[1 + segments + i] = dir * 0.5f;
            col[1 + segments + i] = new Color(1f, 1f, 1f, 0f);
        }
        var tris = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            int a = 1 + i, b = 1 + (i + 1) % segments;
            tris.AddRange(new[] { 0, b, a });
            int oa = a + segments, ob = b + segments;
            tris.AddRange(new[] { a, b, ob, a, ob, oa });
        }
        var m = Mesh.FromTriangles(pos, tris.ToArray(), null, col);
        m.name = "ShadowDisc";
        return m;
    }
}
