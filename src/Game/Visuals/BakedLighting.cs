#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.Rendering;


namespace Game.Visuals;

/// <summary>
/// Baked lighting as this game draws it: a lightmap is a texture of light (white is fully lit),
/// and a renderer that uses one gets the light baked into its mesh's vertex colours, which the
/// renderer multiplies into the material's colour. The scene keeps its list of lightmaps; a
/// renderer names one by its index in that list.
/// </summary>
public static class BakedLighting
{
    static Scene owner;
    static List<Texture> lightmaps = new();

    static BakedLighting() => EngineStatics.RegisterReset(() => { owner = null; lightmaps = new(); });

    /// <summary>The lightmaps of the scene that is open now (a new scene starts with none).</summary>
    public static IReadOnlyList<Texture> Lightmaps
    {
        get
        {
            var scene = Scenes.GetActiveScene();
            if (!ReferenceEquals(owner, scene)) { owner = scene; lightmaps = new(); }
            return lightmaps;
        }
        set
        {
            owner = Scenes.GetActiveScene();
            lightmaps = value?.ToList() ?? new();
        }
    }

    /// <summary>
    /// Lights <paramref name="renderer"/> from lightmap <paramref name="index"/>: each vertex takes the
    /// light at its texture coordinate scaled by (x, y) and moved by (z, w) of <paramref name="scaleOffset"/>.
    /// The renderer gets its own copy of the mesh; an index with no lightmap leaves it unlit by a bake.
    /// </summary>
    public static void Apply(MeshRenderer renderer, int index, Vector4 scaleOffset, IReadOnlyList<Texture> maps)
    {
        if (renderer == null || renderer.mesh == null) return;
        var baked = renderer.GetComponent<BakedLight>() ?? renderer.gameObject.AddComponent<BakedLight>();
        baked.lightmapIndex = index;
        baked.lightmapScaleOffset = scaleOffset;
        if (index < 0 || index >= maps.Count || maps[index] == null) return;
        var map = maps[index];
        var source = baked.unlitMesh ??= renderer.mesh;
        var mesh = new Mesh
        {
            name = source.name + " (baked)",
            vertices = source.vertices,
            normals = source.normals,
            uv = source.uv,
            triangles = source.triangles,
            colors = new Color[source.vertices.Length],
        };
        for (int i = 0; i < mesh.colors.Length; i++)
        {
            var uv = i < source.uv.Length ? source.uv[i] : Vector2.Zero;
            float u = uv.X * scaleOffset.X + scaleOffset.Z, v = uv.Y * scaleOffset.Y + scaleOffset.W;
            var light = map.GetPixel((int)(MathUtil.Clamp01(u) * (map.width - 1) + 0.5f), (int)((1f - MathUtil.Clamp01(v)) * (map.height - 1) + 0.5f));
            var tint = source.colors != null && i < source.colors.Length ? source.colors[i] : Color.white;
            mesh.colors[i] = new Color(tint.r * light.r, tint.g * light.g, tint.b * light.b, tint.a);
        }
        mesh.MarkChanged();
        renderer.mesh = mesh;
    }
}

/// <summary>Which lightmap of the scene lights this renderer, and where on it.</summary>
public class BakedLight : Behaviour
{
    public int lightmapIndex = -1;
    /// <summary>Scale (x, y) and offset (z, w) of the texture coordinates on the lightmap.</summary>
    public Vector4 lightmapScaleOffset = new(1, 1, 0, 0);
    /// <summary>The mesh as it was before the bake.</summary>
    public Mesh unlitMesh;
}
