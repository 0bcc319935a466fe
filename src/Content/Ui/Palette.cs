using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.Ui;

/// <summary>The game's colours, and the one composition its screens use again and again.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.Hex("#F4F7FB");
    public static readonly Color Accent = Color.Hex("#FFB020");
    public static readonly Color Deep = Color.Hex("#0E1726");
    public static readonly Color Panel = Color.Hex("#1B2A41E6");
    public static readonly Color Go = Color.Hex("#27AE60");

    /// <summary>A labelled pill button placed at <paramref name="anchor"/> + <paramref name="position"/>, calling <paramref name="onClick"/>.</summary>
    public static Button PlacedButton(Component parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick = null)
    {
        var b = UIFactory.Button(parent, name, label, color, size);
        b.rectTransform.Place(anchor, position, size);
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A headline with a soft drop shadow.</summary>
    public static Text Title(Component parent, string name, string text, int size, Color color)
    {
        var t = UIFactory.Text(parent, name, text, size, color, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.shadowDistance = size / 25f;
        t.shadowColor = new Color(0, 0, 0, 0.5f);
        return t;
    }
}
