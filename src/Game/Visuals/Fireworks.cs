/*
 * Start builds a fixed pool of bursts, each a ring of spheres sharing one glowing material, and
 * Update replays that pool without creating more objects. Each burst runs on its own age; once
 * that passes its life, the burst restarts at a new random centre. Spark positions are local, so
 * the show follows this object.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Visuals;

/// <summary>Fireworks over the finish: bright bursts that rise, open and fade, again and again while active.</summary>
public class Fireworks : Behaviour
{
    public float spread = 16f;
    public int burstsAtOnce = 6;
    const int Sparks = 14;

    sealed class Burst
    {
        public Vector3 centre;
        /// <summary>
        /// A negative age is time still to wait; life stays 0 until the first launch, which Update
        /// takes as the cue to roll one.
        /// </summary>
        public float age = -1f, life;
        public Transform[] sparks;
        public Vector3[] directions;
        public Material material;
    }

    readonly List<Burst> bursts = new();
    static Mesh spark;
    System.Random rnd;

    public override void Start()
    {
        rnd = new System.Random(GetHashCode());
        spark ??= Mesh.Sphere(0.4f, 8, 6);
        var palette = new[] { Color.Hex("#FF5A4A"), Color.Hex("#FFD040"), Color.Hex("#5AD0FF"), Color.Hex("#8AFF6A"), Color.Hex("#FF7AE0") };
        for (int b = 0; b < burstsAtOnce; b++)
        {
            var burst = new Burst { sparks = new Transform[Sparks], directions = new Vector3[Sparks] };
            var c = palette[b % palette.Length];
            burst.material = new Material(c, "Spark") { emission = c };
            for (int s = 0; s < Sparks; s++)
            {
                var go = new GameObject("Spark");
                go.transform.SetParent(transform, false);
                var mr = go.AddComponent<MeshRenderer>();
                mr.mesh = spark;
                mr.material = burst.material;
                mr.castShadows = false;
                burst.sparks[s] = go.transform;
                // Spaces the sparks evenly round a circle, their heights cycling through -0.6, 0
                // and 0.6 before normalizing.
                float a = s * MathF.Tau / Sparks, e = (s % 3 - 1) * 0.6f;
                burst.directions[s] = Vector3.Normalize(new Vector3(MathF.Cos(a), e, MathF.Sin(a)));
            }
            // Burst 3 starts at -1.35, so its sparks stay hidden for 1.35 s.
            burst.age = -b * 0.45f; // staggered
            bursts.Add(burst);
        }
    }

    public override void Update()
    {
        foreach (var b in bursts)
        {
            b.age += Time.deltaTime;
            if (b.age < 0f) { Show(b, false); continue; }
            if (b.life <= 0f || b.age > b.life)
            {
                b.age = 0f;
                b.life = 1.2f + (float)rnd.NextDouble() * 0.6f;
                b.centre = new Vector3(((float)rnd.NextDouble() - 0.5f) * spread, (float)rnd.NextDouble() * 6f, ((float)rnd.NextDouble() - 0.5f) * spread * 0.5f);
            }
            float t = b.age / b.life;
            // The square root opens the burst fast, then slows it: a quarter through its life the
            // radius is already 3.5 of 7.
            float radius = 7f * MathF.Sqrt(t);
            float fall = 2.5f * t * t;
            // The floor keeps late sparks from shrinking to zero scale.
            float size = MathF.Max(0.05f, 1f - t);
            Show(b, true);
            for (int s = 0; s < Sparks; s++)
            {
                var tr = b.sparks[s];
                tr.localPosition = b.centre + b.directions[s] * radius - Vector3.UnitY * fall;
                tr.localScale = new Vector3(size);
            }
        }
    }

    static void Show(Burst b, bool on)
    {
        foreach (var s in b.sparks) if (s.gameObject.activeSelf != on) s.gameObject.SetActive(on);
    }
}
