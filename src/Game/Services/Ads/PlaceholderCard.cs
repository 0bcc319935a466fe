#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;

namespace Game.Services.Ads;

/// <summary>
/// The changing face of a placeholder ad: each time it is shown it takes the next of its entries
/// (a car of the shop, a stunt tip), so two ads in a row do not look the same; an entry it is told
/// to skip (a car the player owns) is passed over.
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
    /// <summary>Whether an entry is not to be shown now (a car the player already owns); null: all are shown.</summary>
    public Func<int, bool> skip;
    /// <summary>Shown, in place of the entries, when every one of them is skipped.</summary>
    public string noneTitle = "", noneBody = "";

    int next;

    /// <summary>The entry on show.</summary>
    public int Shown { get; private set; } = -1;

    public override void OnEnable()
    {
        int n = titles.Length;
        Shown = -1;
        for (int k = 0; k < n; k++)
        {
            int i = (next + k) % n;
            if (skip != null && skip(i)) continue;
            Shown = i;
            next += k;
            break;
        }
        if (Shown >= 0)
        {
            Set(title, titles, Shown);
            Set(body, bodies, Shown);
            Set(price, prices, Shown);
            if (art != null && Shown < tints.Length) art.color = tints[Shown];
        }
        else if (n > 0)
        {
            if (title != null) title.text = noneTitle;
            if (body != null) body.text = noneBody;
            if (price != null) price.text = "";
        }
        if (tip != null && tips.Length > 0) tip.text = tips[next % tips.Length];
        next++;
    }

    static void Set(Text t, string[] values, int i)
    {
        if (t != null && i < values.Length) t.text = values[i];
    }
}
