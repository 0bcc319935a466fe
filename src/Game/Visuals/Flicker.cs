using System.Numerics;
using Engine;

namespace Game.Visuals;

/// <summary>Makes a flame flicker: its length and width waver quickly.</summary>
public class Flicker : Behaviour
{
    public float amount = 0.25f;
    float t;

    public override void Update()
    {
        t += Time.deltaTime * 31f;
        float s = 1f + amount * (MathF.Sin(t) * 0.6f + MathF.Sin(t * 2.7f) * 0.4f);
        transform.localScale = new Vector3(1f / MathF.Sqrt(s), 1f / MathF.Sqrt(s), s);
    }
}
