#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Visuals;

/// <summary>
/// Swings a colour back and forth between two colours on the game clock: a label's (or an image's) colour,
/// or the main colour of the renderer's own copy of its material. One half swing takes
/// <see cref="time"/> seconds; with more than 1 s the colour rests at the end colour while the
/// swing is past 1 s.
/// </summary>
public class LerpColor : Behaviour
{
    public bool isText = true;
    public Color StartColor = Color.white, EndColor = Color.white;
    public float time = 1f;

    Graphic t;
    Material m;

    public override void Start()
    {
        if (isText)
        {
            t = GetComponent<Graphic>();
            return;
        }
        var r = GetComponent<MeshRenderer>();
        if (r == null || r.material == null) return;
        m = new Material(r.material);
        r.material = m;
        // a colour that changes every frame cannot sit in the merged batch of still geometry
        r.isStatic = false;
    }

    public override void Update()
    {
        var c = Color.Lerp(StartColor, EndColor, MathUtil.Clamp01(PingPong(Time.time, time)));
        if (isText) { if (t != null) t.color = c; }
        else if (m != null) m.color = c;
    }

    /// <summary>Rises from 0 to <paramref name="length"/> and falls back to 0, over and over.</summary>
    public static float PingPong(float v, float length)
    {
        if (length <= 0f) return 0f;
        float r = v % (2f * length);
        if (r < 0f) r += 2f * length;
        return length - MathF.Abs(r - length);
    }
}
