using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Visuals;

/// <summary>
/// The baked lighting a level template brings with it: its own lightmaps, and which of them each
/// of its renderers uses. When the template is made, its lightmaps join the end of the scene's
/// list and its renderers are pointed at them there, so several templates can each bring theirs.
/// </summary>
public class PrefabLightmapData : Behaviour
{
    [Serializable]
    public struct RendererInfo
    {
        public MeshRenderer renderer;
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
    }

    public List<RendererInfo> m_RendererInfo = new();
    public List<Texture> m_Lightmaps = new();

    public override void Awake()
    {
        if (m_RendererInfo.Count == 0) return;
        var scene = BakedLighting.Lightmaps;
        int n = scene.Count;
        var combined = new List<Texture>(scene);
        combined.AddRange(m_Lightmaps);
        foreach (var info in m_RendererInfo)
            BakedLighting.Apply(info.renderer, info.lightmapIndex + n, info.lightmapOffsetScale, combined);
        BakedLighting.Lightmaps = combined;
    }
}
