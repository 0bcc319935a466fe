#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Visuals;

/// <summary>
/// A band of light that sweeps across a tile again and again while the component is on; switched
/// off, the band is hidden. Screens switch it on to mark their selected tile.
/// </summary>
public class UIShine : Behaviour
{
    /// <summary>The band: an image inside the tile, moved from its left edge to its right.</summary>
    public Image band;
    /// <summary>Seconds for one sweep, then a pause as long again.</summary>
    public float sweepSeconds = 1.2f;
    public float width = 600f;

    float t;

    public override void OnEnable()
    {
        t = 0f;
        if (band.IsAlive()) band.gameObject.SetActive(true);
    }

    public override void OnDisable()
    {
        if (band.IsAlive()) band.gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (!band.IsAlive()) return;
        t = (t + Time.unscaledDeltaTime) % (2f * sweepSeconds);
        float k = Math.Min(1f, t / sweepSeconds);
        var rt = band.rectTransform;
        rt.anchoredPosition = new Vector2((k - 0.5f) * width, 0f);
        var c = band.color;
        band.color = new Color(c.r, c.g, c.b, k >= 1f ? 0f : 0.35f * MathF.Sin(k * MathF.PI));
    }
}
