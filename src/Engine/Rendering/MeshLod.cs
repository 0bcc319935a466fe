namespace Engine.Rendering;

/// <summary>
/// A simpler look of a renderer's mesh, drawn from <paramref name="from"/> metres on (the distance
/// from the camera to the nearest point of the renderer's bounds); a null mesh draws nothing there.
/// </summary>
public sealed record MeshLod(Mesh? mesh, float from)
{
    /// <summary>The share of a switching distance the camera must pass it by before the look changes, so it does not flicker on the line.</summary>
    public const float Hysteresis = 0.1f;

    /// <summary>
    /// The level to draw at <paramref name="distance"/> (0: the renderer's own mesh, k: the k-th of
    /// <paramref name="lods"/>, ordered by distance) for a renderer drawn at <paramref name="current"/>
    /// until now: a level changes only once the distance is a tenth past its switching distance.
    /// </summary>
    public static int Pick(int current, float distance, IReadOnlyList<MeshLod> lods)
    {
        int level = Math.Clamp(current, 0, lods.Count);
        while (level < lods.Count && distance > lods[level].from * (1f + Hysteresis)) level++;
        while (level > 0 && distance < lods[level - 1].from * (1f - Hysteresis)) level--;
        return level;
    }
}
