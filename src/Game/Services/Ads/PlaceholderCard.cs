#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;

namespace Game.Services.Ads;

/// <summary>
/// The changing face of a placeholder ad: each time it is shown it takes the next of its entries
/// (a car of the shop, a stunt tip), so two ads in a row do not look the same.
/// </summary>
public class PlaceholderCard : Behaviour
{
    public Text title, body, price, tip;
    public Image art;
    public string[] titles = Array.Empty<string>();
    public string[] bodies = Array.Empty<string>();
    public string[] prices = Array.Empty<string>();
    public Color[] tints = Array.Empty<Color>();
    public string[] tips = Array.Empty<string>();

    int next;

    /// <summary>The entry on show.</summary>
    public int Shown { get; private set; } = -1;

    public override void OnEnable()
    {
        int n = titles.Length;
        if (n > 0)
        {
            Shown = next % n;
            Set(title, titles, Shown);
            Set(body, bodies, Shown);
            Set(price, prices, Shown);
            if (art != null && Shown < tints.Length) art.color = tints[Shown];
        }
        if (tip != null && tips.Length > 0) tip.text = tips[next % tips.Length];
        next++;
    }

    static void Set(Text t, string[] values, int i)
    {
        if (t != null && i < values.Length) t.text = values[i];
    }
}
