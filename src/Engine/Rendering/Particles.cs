using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A small particle effect: bits of one mesh and one material that are emitted, drift, grow or
/// shrink and die. Every particle is a renderer of the same mesh and look, so the renderer draws
/// them together as one instanced call. Emits while <see cref="emitting"/> is set; the particles
/// already out live their lives.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public Mesh? mesh;
    public Material? material;
    /// <summary>Particles per second while emitting.</summary>
    public float rate = 40f;
    public float lifetime = 0.5f;
    /// <summary>Speed along the emitter's local direction, in its local space, metres per second.</summary>
    public Vector3 velocity = new(0f, 0f, -6f);
    /// <summary>Random spread added to each particle's velocity (each axis, plus or minus).</summary>
    public Vector3 spread = new(0.8f, 0.8f, 0.8f);
    public float startSize = 0.35f, endSize = 0.05f;
    /// <summary>World acceleration (smoke rises, sparks fall).</summary>
    public Vector3 gravity = Vector3.Zero;
    public int maxParticles = 48;
    public bool emitting = true;

    sealed class Particle
    {
        public required Transform transform;
        public Vector3 velocity;
        public float age, life;
        public bool alive;
    }

    readonly List<Particle> pool = new();
    float owed;
    uint seed = 2463534242u;

    float Next() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return (seed & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f; }

    public override void OnDisable()
    {
        foreach (var p in pool) Kill(p);
        owed = 0f;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || mesh is not { } look || material is not { } surface) return;
        if (emitting)
        {
            owed += rate * dt;
            while (owed >= 1f) { owed -= 1f; Emit(look, surface); }
        }
        foreach (var p in pool)
        {
            if (!p.alive) continue;
            p.age += dt;
            if (p.age >= p.life) { Kill(p); continue; }
            p.velocity += gravity * dt;
            p.transform.position += p.velocity * dt;
            float size = MathUtil.Lerp(startSize, endSize, p.age / p.life);
            p.transform.localScale = new Vector3(size);
        }
    }

    void Emit(Mesh look, Material surface)
    {
        Particle? p = null;
        foreach (var q in pool) if (!q.alive) { p = q; break; }
        if (p == null)
        {
            if (pool.Count >= maxParticles) return;
            // the particles live beside the emitter, not under it, so they stay where they were left
            var go = new GameObject(name + "Particle");
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = look;
            mr.material = surface;
            mr.castShadows = false;
            p = new Particle { transform = go.transform };
            pool.Add(p);
        }
        var rot = transform.rotation;
        var local = velocity + new Vector3(Next() * spread.X, Next() * spread.Y, Next() * spread.Z);
        p.velocity = Vector3.Transform(local, rot);
        p.transform.position = transform.position;
        p.transform.localScale = new Vector3(startSize);
        p.age = 0f;
        p.life = lifetime * (0.75f + 0.125f * (Next() + 1f)); // three quarters to all of it
        p.alive = true;
        if (!p.transform.gameObject.activeSelf) p.transform.gameObject.SetActive(true);
    }

    static void Kill(Particle p)
    {
        p.alive = false;
        if (p.transform.IsAlive() && p.transform.gameObject.activeSelf) p.transform.gameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        foreach (var p in pool) if (p.transform.IsAlive()) Destroy(p.transform.gameObject);
        pool.Clear();
    }

    /// <summary>Particles alive now (tests).</summary>
    public int AliveCount { get { int n = 0; foreach (var p in pool) if (p.alive) n++; return n; } }
}
