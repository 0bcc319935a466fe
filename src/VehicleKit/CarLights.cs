using System.Numerics;
using Engine;
using Engine.Rendering;

namespace VehicleKit;

/// <summary>
/// The car's head- and tail-lights. By day they are pale glass and dark red; switched on (the level
/// does so at night) they burn bright, and on the Medium and High presets a soft glow shows round
/// each lamp and the head-lights throw a faint pool of light on the road ahead while the car is on
/// it. The Low preset keeps the bright lamps only. Turned over (in a loop, where the sun and the sky
/// light only its underside) the car's paint gives off some light of its own colour.
/// </summary>
public sealed class CarLights : Behaviour
{
    /// <summary>Whether the lights are on.</summary>
    public bool lit;
    /// <summary>How far ahead of the car's nose (metres) the middle of the pool of light lies, and the pool's width and length.</summary>
    public float poolAhead = 5f, poolWidth = 5f, poolLength = 10f;

    Material? head, tail, paint;
    Color headColour, tailColour, paintColour;
    float fill = -1f;

    /// <summary>How much light the paint gives off at most when the car is upside down.</summary>
    public float upsideDownFill = 0.45f;

    /// <summary>The light the paint gives off now (more the further the car is turned over).</summary>
    public Color PaintFill => paint?.emission ?? Color.black;

    MeshRenderer beam = null!, glow = null!; // switched by their renderers, so copies of the car's look (a ghost) leave them out
    VehicleController? car;
    bool shown;

    /// <summary>Whether the lamps burn bright now.</summary>
    public bool Lit => shown;
    /// <summary>Whether the pool of light on the road ahead is drawn now.</summary>
    public bool PoolShown => beam.enabled;
    /// <summary>Whether the glows round the tail-lamps are drawn now.</summary>
    public bool TailGlowShown => glow.enabled;
    /// <summary>The head-lights' glow now.</summary>
    public Color HeadGlow => head?.emission ?? Color.black;

    static Mesh? disc;

    /// <summary>Takes the lamps built on <paramref name="body"/> and makes the glows for them, switched off.</summary>
    internal void Fit(Transform body, VehicleLook look, ChassisPlan plan, IReadOnlyList<Vector3> heads, IReadOnlyList<Vector3> tails)
    {
        car = GetComponent<VehicleController>();
        head = body.Find("Headlights")?.GetComponent<MeshRenderer>()?.material;
        tail = body.Find("Taillights")?.GetComponent<MeshRenderer>()?.material;
        paint = body.Find("Paint")?.GetComponent<MeshRenderer>()?.material;
        paintColour = look.body;
        headColour = look.lights;
        tailColour = look.tailLights;
        disc ??= SoftDisc();

        // one mesh for the pool and the head-lamps' glows, one for the tail-lamps': two draws a car
        var beamParts = new List<(Mesh, Matrix4x4, Color)>
        {
            (disc, Matrix4x4.CreateScale(poolWidth, 1f, poolLength) * Matrix4x4.CreateTranslation(0f, 0.06f, plan.length / 2f + poolAhead), Color.white.WithAlpha(0.5f)),
        };
        foreach (var at in heads) beamParts.Add((disc, Glow(at, 0.9f, 0.15f), Color.white));
        var tailParts = new List<(Mesh, Matrix4x4, Color)>();
        foreach (var at in tails) tailParts.Add((disc, Glow(at, 0.8f, -0.12f), Color.white));
        // on the car itself, beside its body: a copy of the body's look (a ghost) leaves them out
        beam = Additive(transform, "HeadBeam", beamParts, new Color(1f, 0.9f, 0.7f));
        glow = Additive(transform, "TailGlow", tailParts, new Color(1f, 0.12f, 0.08f));
        Show(false);
    }

    /// <summary>A glow disc <paramref name="size"/> across standing upright at a lamp, a little in front of it.</summary>
    static Matrix4x4 Glow(Vector3 at, float size, float outward)
        => Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at + Vector3.UnitZ * outward);

    static MeshRenderer Additive(Transform parent, string name, List<(Mesh, Matrix4x4, Color)> parts, Color light)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = parts.Count > 0 ? Mesh.Combine(parts, name) : disc!;
        mr.castShadows = false;
        // black, so the sun adds nothing: only its glow is added to what lies behind
        mr.material = new Material(Color.black.WithAlpha(0.55f), name) { transparent = true, doubleSided = true, blend = Blend.Add, emission = light };
        mr.enabled = false;
        return mr;
    }

    public override void LateUpdate()
    {
        FillWhenTurnedOver();
        if (head == null && tail == null) return;
        if (lit != shown) Show(lit);
        if (!shown) return;
        bool rich = QualitySettings.GetQualityLevel() > 0;
        bool onRoad = car == null || car.isGrounded;
        beam.enabled = rich && onRoad && beam.mesh != disc;
        glow.enabled = rich && glow.mesh != disc;
    }

    // the car's top faces the ground upside down: its paint gives off some light of its own colour
    // (and the glass and trim a little grey), so it reads against the loop's lit inside
    void FillWhenTurnedOver()
    {
        if (paint == null) return;
        float k = MathF.Round(Math.Clamp(-transform.up.Y * 1.4f, 0f, 1f) * 20f) / 20f;
        if (k == fill) return;
        fill = k;
        float f = upsideDownFill * k;
        paint.emission = new Color(paintColour.r * f + 0.05f * k, paintColour.g * f + 0.05f * k, paintColour.b * f + 0.05f * k);
    }

    void Show(bool on)
    {
        shown = on;
        if (head != null) head.emission = on ? headColour : headColour * 0.25f;
        if (tail != null) tail.emission = on ? tailColour * 1.1f : tailColour * 0.35f;
        if (!on)
        {
            beam.enabled = false;
            glow.enabled = false;
        }
    }

    /// <summary>A disc one metre across in XZ, full in the middle and clear at the rim.</summary>
    static Mesh SoftDisc()
    {
        const int segments = 14;
        var pos = new List<Vector3> { Vector3.Zero };
        var col = new List<Color> { Color.white };
        foreach (var (r, a) in new[] { (0.22f, 0.6f), (0.5f, 0f) })
            for (int i = 0; i < segments; i++)
            {
                float t = i * MathF.Tau / segments;
                pos.Add(new Vector3(MathF.Cos(t), 0f, MathF.Sin(t)) * r);
                col.Add(Color.white.WithAlpha(a));
            }
        var tris = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            int a = 1 + i, b = 1 + (i + 1) % segments;
            tris.AddRange(new[] { 0, b, a, a, b, b + segments, a, b + segments, a + segments });
        }
        var m = Mesh.FromTriangles(pos.ToArray(), tris.ToArray(), null, col.ToArray());
        m.name = "LampGlowDisc";
        return m;
    }
}
