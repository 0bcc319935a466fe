/*
 * Builds UI objects in layers: Node makes a GameObject with a RectTransform, Canvas, Image and
 * Label each add one component to such a node, and Button joins an Image with an optional Label
 * child. Every call creates new objects and keeps no reference to them, so the caller must hold on
 * to the returned component. Image and Label leave placing to the caller, while Button places
 * itself.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.Ui;

/// <summary>Small helpers that build the game's screens by code, in 1920 x 1080 canvas units.</summary>
public static class UiFactory
{
    /// <summary>
    /// Palette holds the same four values in fields of its own, so a change here does not reach
    /// code that reads Palette.
    /// </summary>
    public static readonly Color Ink = Color.Hex("#F4F7FB");
    public static readonly Color Accent = Color.Hex("#FFB020");
    public static readonly Color Deep = Color.Hex("#0E1726");
    public static readonly Color Panel = Color.Hex("#1B2A41E6");

    /// <summary>A new UI object with a rect transform under <paramref name="parent"/>.</summary>
    public static RectTransform Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        // With a null parent the object stays unparented, which is what Canvas gets by default.
        if (parent != null) go.transform.SetParent(parent, false);
        return rt;
    }

    /// <summary>A screen-filling canvas drawn above canvases of lower order.</summary>
    public static Canvas Canvas(string name, int order, Transform parent = null)
    {
        var rt = Node(name, parent);
        var c = rt.gameObject.AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    public static Image Image(Transform parent, string name, Sprite sprite, Color color, ImageType type = ImageType.Simple)
    {
        var rt = Node(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.type = type;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var rt = Node(name, parent);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = style;
        return t;
    }

    /// <summary>A rounded button with a label; <paramref name="onClick"/> may be null.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick = null, int fontSize = 44)
    {
        var img = Image(parent, name, UiSprites.Pill, color, ImageType.Sliced);
        img.rectTransform.Place(anchor, position, size);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddListener(onClick);
        // Only null skips the caption; an empty string still creates the child object.
        if (label != null)
        {
            // The caption is Ink whatever the button's colour, so a pale button would make it hard
            // to read.
            var t = Label(img.transform, "Label", label, fontSize, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            t.rectTransform.Stretch();
            // Fixed at 2 whatever the font size, unlike Palette.Title, which scales its shadow
            // with the text.
            t.shadowDistance = 2f;
            t.shadowColor = new Color(0, 0, 0, 0.45f);
        }
        return b;
    }
}
