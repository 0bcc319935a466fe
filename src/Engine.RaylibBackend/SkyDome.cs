using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// The sky as two meshes of unit directions (raylib's space) with their colours worked out here,
/// per vertex: a dome, its rings close together near the horizon where the gradient and the haze
/// change fastest, and a cap around the sun, its rings close together at the disc's edge, holding
/// the disc and its narrow glow (added on top of the dome). The colours follow the sky's formula
/// exactly at the vertices; they are made again only when the sky, the sun or the fog changes, so a
/// frame of sky costs the rasteriser nothing but interpolated colour. The dome comes in slices round
/// the horizon and the cap on its own, each with the directions of its vertices, so that what lies
/// outside the view is not sent at all.
/// </summary>
internal sealed class SkyDome : IDisposable
{
    /// <summary>What the sky's colours depend on (engine space).</summary>
    public readonly record struct Look(Vector3 Top, Vector3 Horizon, Vector3 Ground, Vector3 ToSun, Vector3 SunColor, float SunSize, Vector3 Fog, bool FogOn);

    // elevations of the dome's rings, in degrees
    static readonly float[] Rings =
    {
        -90, -65, -45, -30, -20, -13, -8, -5, -3, -1.8f, -1, -0.4f, 0, 0.4f, 1, 1.8f, 3, 5, 8, 12, 17, 24, 33, 44, 57, 72, 90,
    };
    // columns round the dome and round the sun: the colours change slowly across them (the sun's
    // broad glow on the dome, the cap's rings about the sun), so 32 draw the same gradients as more
    const int Around = 32;
    const float SunCapDegrees = 24f;

    /// <summary>The dome is cut into this many slices round the horizon, so the slices out of view are not drawn.</summary>
    const int Slices = 8;

    readonly List<RlMesh> dome = new();
    readonly List<Vector3[]> domeDirs = new();
    RlMesh sun;
    Vector3[] sunDirs = Array.Empty<Vector3>();
    bool built, hasSun;
    Look look;

    /// <summary>The dome's slices, each with its vertices' unit directions (engine space).</summary>
    public IReadOnlyList<RlMesh> Dome => dome;
    public IReadOnlyList<Vector3[]> DomeDirections => domeDirs;
    public RlMesh Sun => sun;
    /// <summary>The sun cap's vertices' unit directions (engine space).</summary>
    public Vector3[] SunDirections => sunDirs;
    public bool HasSun => hasSun;

    /// <summary>Makes the meshes again if <paramref name="l"/> differs from what they show.</summary>
    public void Prepare(in Look l)
    {
        if (built && l == look) return;
        Release();
        look = l;
        BuildDome(l);
        hasSun = l.SunColor.LengthSquared() > 1e-8f && l.SunSize > 0f;
        if (hasSun) sun = BuildSun(l, out sunDirs);
        built = true;
    }

    /// <summary>The dome's colour in direction <paramref name="d"/> (engine space): gradient, wide glow, haze.</summary>
    static Vector3 DomeColor(in Look l, Vector3 d, out float haze)
    {
        float y = d.Y;
        var c = y > 0f ? Vector3.Lerp(l.Horizon, l.Top, MathF.Pow(Math.Clamp(y, 0f, 1f), 0.55f))
                       : Vector3.Lerp(l.Horizon, l.Ground, MathF.Pow(Math.Clamp(-y, 0f, 1f), 0.35f));
        float s = MathF.Max(Vector3.Dot(d, l.ToSun), 0f);
        c += l.SunColor * (MathF.Pow(s, 6f) * 0.08f);
        // under the horizon the sky is the fog itself, as the fogged ground far off is: no line where the ground ends
        haze = l.FogOn ? (y <= 0f ? 1f : MathF.Exp(-y * 9f)) : 0f;
        return Vector3.Lerp(c, l.Fog, haze);
    }

    /// <summary>The sun's own light in direction <paramref name="d"/>: the disc and the narrow glow, under the haze.</summary>
    static Vector3 SunColor(in Look l, Vector3 d)
    {
        float s = MathF.Max(Vector3.Dot(d, l.ToSun), 0f);
        float e0 = MathF.Cos(l.SunSize), e1 = MathF.Cos(l.SunSize * 0.8f);
        float t = Math.Clamp((s - e0) / (e1 - e0), 0f, 1f);
        float disc = t * t * (3f - 2f * t);
        DomeColor(l, d, out float haze);
        return l.SunColor * ((disc * 1.2f + MathF.Pow(s, 64f) * 0.35f) * (1f - haze));
    }

    // With fog the sky under the horizon is the fog's one colour (see DomeColor): one band from the
    // nadir to the horizon draws it as the twelve bands of the gradient would.
    static readonly float[] FoggedRings = [-90f, .. Rings.SkipWhile(e => e < 0f)];

    void BuildDome(in Look l)
    {
        var elevations = l.FogOn ? FoggedRings : Rings;
        int rings = elevations.Length, per = Around / Slices + 1;
        for (int k = 0; k < Slices; k++)
        {
            var dirs = new Vector3[rings * per];
            for (int i = 0; i < rings; i++)
            {
                float el = elevations[i] * MathF.PI / 180f;
                for (int j = 0; j < per; j++)
                {
                    float az = (k * (per - 1) + j) * 2f * MathF.PI / Around;
                    dirs[i * per + j] = new Vector3(MathF.Cos(el) * MathF.Sin(az), MathF.Sin(el), MathF.Cos(el) * MathF.Cos(az));
                }
            }
            var colors = new Vector3[dirs.Length];
            for (int i = 0; i < dirs.Length; i++) colors[i] = DomeColor(l, dirs[i], out _);
            dome.Add(Upload(dirs, colors, rings, per));
            domeDirs.Add(dirs);
        }
    }

    static RlMesh BuildSun(in Look l, out Vector3[] directions)
    {
        // rings by their angle from the sun: fine across the disc's soft edge, then widening through the glow
        float ss = l.SunSize;
        var angles = new List<float> { 0f, ss * 0.4f, ss * 0.7f, ss * 0.8f, ss * 0.85f, ss * 0.9f, ss * 0.95f, ss, ss * 1.1f, ss * 1.3f, ss * 1.6f, ss * 2f };
        for (float deg = 1f; deg <= SunCapDegrees; deg *= 1.25f)
        {
            float a = deg * MathF.PI / 180f;
            if (a > angles[^1] * 1.1f) angles.Add(a);
        }
        var axis = Vector3.Normalize(l.ToSun);
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, axis));
        var v = Vector3.Cross(axis, u);
        int rings = angles.Count, per = Around + 1;
        var dirs = new Vector3[rings * per];
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < per; j++)
            {
                float phi = j * 2f * MathF.PI / Around;
                dirs[i * per + j] = MathF.Cos(angles[i]) * axis + MathF.Sin(angles[i]) * (MathF.Cos(phi) * u + MathF.Sin(phi) * v);
            }
        var colors = new Vector3[dirs.Length];
        for (int i = 0; i < dirs.Length; i++) colors[i] = SunColor(l, dirs[i]);
        directions = dirs;
        return Upload(dirs, colors, rings, per);
    }

    /// <summary>A grid of <paramref name="rings"/> by <paramref name="per"/> directions as a mesh, mirrored into raylib's space.</summary>
    static unsafe RlMesh Upload(Vector3[] dirs, Vector3[] colors, int rings, int per)
    {
        int quads = (rings - 1) * (per - 1);
        var m = new RlMesh(dirs.Length, quads * 2);
        m.AllocVertices(); m.AllocColors(); m.AllocIndices();
        var pos = m.VerticesAs<Vector3>(); var col = m.ColorsAs<RlColor>(); var ind = m.IndicesAs<ushort>();
        for (int i = 0; i < dirs.Length; i++)
        {
            var d = dirs[i];
            pos[i] = new Vector3(d.X, d.Y, -d.Z);
            var c = colors[i];
            col[i] = new RlColor(B(c.X), B(c.Y), B(c.Z), (byte)255);
        }
        int k = 0;
        for (int i = 0; i + 1 < rings; i++)
            for (int j = 0; j + 1 < per; j++)
            {
                int a = i * per + j, b = a + 1, c = a + per, d = c + 1;
                ind[k++] = (ushort)a; ind[k++] = (ushort)b; ind[k++] = (ushort)d;
                ind[k++] = (ushort)a; ind[k++] = (ushort)d; ind[k++] = (ushort)c;
            }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static byte B(float x) => (byte)Math.Clamp(x * 255f + 0.5f, 0f, 255f);

    void Release()
    {
        if (!built) return;
        foreach (var m in dome) Raylib.UnloadMesh(m);
        dome.Clear();
        domeDirs.Clear();
        if (hasSun) Raylib.UnloadMesh(sun);
        built = hasSun = false;
    }

    public void Dispose() => Release();
}
