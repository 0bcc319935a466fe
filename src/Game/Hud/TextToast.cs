#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;

namespace Game.Hud;

/// <summary>A short note on the HUD: whatever it is given shows for a moment, then fades and clears.</summary>
public class TextToast : Behaviour
{
    public Text text;
    public float showFor = 2.5f;

    string last = "";
    float shownAt;

    public override void Update()
    {
        if (text == null) return;
        if (text.text != last)
        {
            last = text.text;
            shownAt = Time.unscaledTime;
        }
        if (string.IsNullOrEmpty(last)) return;
        float t = Time.unscaledTime - shownAt;
        var c = text.color;
        c.a = t < showFor - 0.5f ? 1f : Math.Max(0f, (showFor - t) / 0.5f);
        text.color = c;
        if (t >= showFor) { text.text = ""; last = ""; }
    }
}
