using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Level;

public static partial class LevelBuilder
{
    // what the level lays on its ground: soft dark patches where things stand on it (trees, rocks,
    // buildings, lamps, flags, pillars, gate posts) and, at night, the pools of light under the lamps
    // and the glow around their heads; each kind gathered into one mesh per square of the ground, so
    // a few calls draw them and the squares out of view are not drawn
    sealed partial class Builder
    {
        /// <summary>How far over the surface a patch lies, against flickering into it.</summary>
        const float PatchLift = 0.06f;

        List<(Mesh, Matrix4x4, Color)> contactShade = new(), roundShade = new(), lampPools = new(), lampGlows = new();

        /// <summary>A round soft patch of shade, <paramref name="radius"/> metres, on level ground at <paramref name="foot"/>.</summary>
        void ShadeRound(Vector3 foot, float radius, float darkness = 1f)
            => roundShade.Add((SmallSoftDisc, Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(foot + Vector3.UnitY * PatchLift), Color.white.WithAlpha(darkness)));

        /// <summary>A square soft patch of shade around a footprint <paramref name="width"/> across, turned by <paramref name="turn"/>.</summary>
        void ShadeSquare(Vector3 foot, float width, Quaternion turn, float darkness = 1f)
            => contactShade.Add((SoftSquare, Matrix4x4.CreateScale(width, 1f, width) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(foot + Vector3.UnitY * PatchLift), Color.white.WithAlpha(darkness)));

        /// <summary>A lamp over the road at night: its pool of light on the road beside it and the glow round its head.</summary>
        void LampLight(TrackSample along, float side, Vector3 head)
        {
            if (looks.LampPool == null) return;
            float r = MathF.Min(6f, along.width * 0.42f);
            // the pool's middle in from the road's edge on the lamp's side, lying on the road (its rim just reaching the kerb)
            var centre = along.position + along.right * (side * (along.width / 2f - r * 0.85f)) + along.up * PatchLift;
            var basis = new Matrix4x4(
                along.right.X, along.right.Y, along.right.Z, 0f,
                along.up.X, along.up.Y, along.up.Z, 0f,
                along.forward.X, along.forward.Y, along.forward.Z, 0f,
                0f, 0f, 0f, 1f);
            lampPools.Add((SoftDisc, Matrix4x4.CreateScale(r * 2f, 1f, r * 2.4f) * basis * Matrix4x4.CreateTranslation(centre), Color.white));
            lampGlows.Add((GlowStar, Matrix4x4.CreateScale(2.6f) * Matrix4x4.CreateTranslation(head), Color.white));
        }

        /// <summary>The side of the squares the patches are gathered by (metres).</summary>
        const float PatchSquare = 160f;

        /// <summary>Gathers each kind into one renderer per square of the ground, under the scenery.</summary>
        void LayPatches()
        {
            Lay("ContactShade", contactShade, looks.ContactShade, null);
            Lay("ContactShade", roundShade, looks.ContactShade, SmallShadeFar);
            Lay("LampPools", lampPools, looks.LampPool, LampLightFar);
            Lay("LampGlows", lampGlows, looks.LampGlow, LampLightFar);
            contactShade = new(); roundShade = new(); lampPools = new(); lampGlows = new();

            void Lay(string name, List<(Mesh, Matrix4x4, Color)> patches, Material material, MeshLod[]? lods)
            {
                foreach (var square in patches.GroupBy(p => ((int)MathF.Floor(p.Item2.M41 / PatchSquare), (int)MathF.Floor(p.Item2.M43 / PatchSquare))))
                    Solid(scenery, name, Mesh.Combine(square, name), material, false).GetComponent<MeshRenderer>()!.lods = lods;
            }
        }
    }

    /// <summary>
    /// The small round patches (under trees, rocks, lamps, flags and pillars) are a few pixels of faint
    /// shade in the haze from this far off (from a square's nearest point): past it they are not drawn.
    /// </summary>
    static readonly MeshLod[] SmallShadeFar = { new(null, 160f) };

    /// <summary>
    /// Past this the haze has taken most of a lamp's glow and of its pool on the road: they go, and the
    /// lit head alone marks the lamp.
    /// </summary>
    static readonly MeshLod[] LampLightFar = { new(null, 240f) };

    static Mesh? softDisc, smallSoftDisc, softSquare, glowStar;

    /// <summary>A disc one metre across in XZ: full in the middle, fading to nothing at the rim (by vertex alpha); its faded rim hides its eight sides.</summary>
    static Mesh SoftDisc => softDisc ??= Rings("SoftDisc", 8, new[] { (0f, 1f), (0.3f, 0.6f), (0.5f, 0f) });

    /// <summary>The same disc with six sides, for the small patches of shade at the foot of things (a few metres across, their middle under what stands there).</summary>
    static Mesh SmallSoftDisc => smallSoftDisc ??= Rings("SoftDisc", 6, new[] { (0f, 1f), (0.3f, 0.6f), (0.5f, 0f) });

    /// <summary>A square one metre across in XZ, full over its footprint, with a fringe fading out around it.</summary>
    static Mesh SoftSquare => softSquare ??= MakeSoftSquare();

    /// <summary>Three crossed discs one metre across, bright in the middle: a glow that reads from every side.</summary>
    static Mesh GlowStar => glowStar ??= MakeGlowStar();

    /// <summary>A disc of rings at (radius, alpha) around a centre, with <paramref name="segments"/> round it.</summary>
    static Mesh Rings(string name, int segments, (float radius, float alpha)[] rings)
    {
        var pos = new List<Vector3> { Vector3.Zero };
        var col = new List<Color> { Color.white.WithAlpha(rings[0].alpha) };
        for (int k = 1; k < rings.Length; k++)
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                pos.Add(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * rings[k].radius);
                col.Add(Color.white.WithAlpha(rings[k].alpha));
            }
        var tris = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            tris.AddRange(new[] { 0, 1 + j, 1 + i });
            for (int k = 1; k + 1 < rings.Length; k++)
            {
                int a = 1 + (k - 1) * segments + i, b = 1 + (k - 1) * segments + j;
                int oa = a + segments, ob = b + segments;
                tris.AddRange(new[] { a, b, ob, a, ob, oa });
            }
        }
        var m = Mesh.FromTriangles(pos.ToArray(), tris.ToArray(), null, col.ToArray());
        m.name = name;
        return m;
    }

    static Mesh MakeSoftSquare()
    {
        // an inner square (the footprint, full) and an outer one (clear), joined by a fringe
        const float inner = 0.5f, outer = 0.82f;
        var pos = new List<Vector3>();
        var col = new List<Color>();
        foreach (var (h, alpha) in new[] { (inner, 1f), (outer, 0f) })
        {
            pos.AddRange(new[] { new Vector3(-h, 0f, -h), new Vector3(h, 0f, -h), new Vector3(h, 0f, h), new Vector3(-h, 0f, h) });
            for (int i = 0; i < 4; i++) col.Add(Color.white.WithAlpha(alpha));
        }
        var tris = new List<int> { 0, 2, 1, 0, 3, 2 };
        for (int i = 0; i < 4; i++)
        {
            int a = i, b = (i + 1) % 4, oa = a + 4, ob = b + 4;
            tris.AddRange(new[] { a, b, ob, a, ob, oa });
        }
        var m = Mesh.FromTriangles(pos.ToArray(), tris.ToArray(), null, col.ToArray());
        m.name = "SoftSquare";
        return m;
    }

    static Mesh MakeGlowStar()
    {
        var disc = Rings("Glow", 5, new[] { (0f, 1f), (0.15f, 0.4f), (0.5f, 0f) });
        var flat = Matrix4x4.Identity;
        var upright = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        var across = upright * Matrix4x4.CreateRotationY(MathF.PI / 2f);
        var m = Mesh.Combine(new[] { (disc, flat, Color.white), (disc, upright, Color.white), (disc, across, Color.white) }, "GlowStar");
        return m;
    }
}
