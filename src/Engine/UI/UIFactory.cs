/*
 * Assembles ready-made widgets as small trees of UI objects. Each builder makes a root rectangle
 * under the given parent, adds its images and text in back-to-front order, then adds the
 * interactive component and hands it the graphics it drives. Decorative images have raycastTarget
 * turned off, so a press lands on the root's own graphic, which may be a transparent ColorRect.
 * Nothing is kept between calls, and callers position the result afterwards, as UINavigation does
 * for its focus ring.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Builds common widgets by code with the toolkit's look: rounded panels, pill buttons with a
/// label, sliders, switches, progress bars. Each returns its main component; place it with
/// <see cref="RectTransform.Place"/> or <see cref="RectTransform.Stretch"/>.
/// </summary>
public static class UIFactory
{
    public static readonly Color TextDark = Color.Hex("#1E2433");
    /// <summary>
    /// Button labels and the icons of both button kinds fall back to this colour when the caller
    /// gives none.
    /// </summary>
    public static readonly Color TextLight = Color.white;

    /// <summary>A new UI object under <paramref name="parent"/>, centred, 100 x 100.</summary>
    public static RectTransform Rect(Transform? parent, string name)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent != null) go.transform.SetParent(parent, false);
        return rt;
    }

    /// <summary>
    /// A null component passes on a null transform, which leaves the new object without a parent.
    /// </summary>
    public static RectTransform Rect(Component? parent, string name) => Rect(parent?.transform, name);

    /// <summary>A screen-space canvas (1920 x 1080 reference) drawn at <paramref name="sortingOrder"/>.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        if (parent != null) go.transform.SetParent(parent, false);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        // A canvas nested under another one needs overrideSorting for its own sortingOrder to
        // count; a canvas without a parent does not.
        if (parent != null) c.overrideSorting = true;
        return c;
    }

    public static Image Image(Component parent, string name, Sprite? sprite, Color color, ImageType? type = null)
    {
        var img = Rect(parent, name).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        // An explicit type wins. Otherwise a sprite with a border is sliced, so its corners keep
        // their shape at any size, and a borderless or null sprite is drawn simple.
        img.type = type ?? (sprite != null && sprite.HasBorder ? ImageType.Sliced : ImageType.Simple);
        return img;
    }

    /// <summary>A rounded panel filling its parent less <paramref name="margin"/>, with a soft shadow when asked.</summary>
    public static Image Panel(Component parent, string name, Color color, float margin = 0f, bool shadow = false, float cornerScale = 1f)
    {
        if (shadow)
        {
            // The shadow is made before the panel so that it lies behind it, and as a sibling
            // rather than a child, so hiding or moving the returned image leaves the shadow where
            // it is.
            var sh = Image(parent, name + "Shadow", UiSprites.Shadow, Color.white);
            sh.raycastTarget = false;
            // Insets smaller than the panel's let the shadow stick out around it: with margin 30
            // they are 8, 0, 8 and 16, which is 22 beyond each side but 30 and 14 at the other two
            // edges, so it sits off-centre.
            sh.rectTransform.Stretch(margin - 22f, margin - 30f, margin - 22f, margin - 14f);
        }
        var img = Image(parent, name, UiSprites.RoundedPanel, color);
        // A larger cornerScale gives a smaller multiplier and so bigger corners: 2 gives 0.5. The
        // floor of 0.05 keeps zero or negative scales from dividing by zero and caps the
        // multiplier at 20.
        img.pixelsPerUnitMultiplier = 1f / MathF.Max(0.05f, cornerScale);
        img.rectTransform.Stretch(margin, margin, margin, margin);
        return img;
    }

    public static Text Text(Component parent, string name, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var t = Rect(parent, name).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = style;
        // A starting size only, 70 high for a font size of 50; Button and CheckBox replace it by
        // stretching the text.
        t.rectTransform.sizeDelta = new Vector2(400, size * 1.4f);
        return t;
    }

    /// <summary>A pill-shaped (or rounded) button of the given size with a bold centred label named "Text".</summary>
    public static Button Button(Component parent, string name, string label, Color color, Vector2 size, int fontSize = 0, Color? labelColor = null, Sprite? icon = null)
    {
        var rt = Rect(parent, name);
        rt.sizeDelta = size;
        var bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = UiSprites.Pill;
        bg.type = ImageType.Sliced;
        bg.color = color;
        // The shorter side sets the corner scale: 300 x 80 gives 64 / 80 = 0.8. Sides under 8
        // count as 8, so the multiplier stays at 8 or below.
        bg.pixelsPerUnitMultiplier = 64f / MathF.Max(8f, MathF.Min(size.Y, size.X));
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        // Zero or less means the font follows the height: 80 high gives 33.6, rounded to 34.
        fontSize = fontSize > 0 ? fontSize : (int)MathF.Round(size.Y * 0.42f);
        var lc = labelColor ?? TextLight;
        if (icon != null)
        {
            var ic = Image(rt, "Icon", icon, lc);
            ic.raycastTarget = false;
            ic.preserveAspect = true;
            float s = size.Y * 0.56f;
            // Without a label the icon is centred. With one, its pivot is the middle of its left
            // edge, so the offset measures to that edge: at height 100 it runs from 45 to 101.
            if (string.IsNullOrEmpty(label)) ic.rectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(s, s));
            else ic.rectTransform.Place(new(0f, 0.5f), new(size.Y * 0.45f, 0), new(s, s), new(0f, 0.5f));
        }
        // An empty label creates no "Text" child, so code that looks one up must allow for its
        // absence.
        if (!string.IsNullOrEmpty(label))
        {
            var t = Text(rt, "Text", label, fontSize, lc, TextAnchor.MiddleCenter, FontStyle.Bold);
            // beside an icon the label starts clear of it (the icon ends at 1.01 of the height)
            t.rectTransform.Stretch(icon != null ? size.Y * 1.1f : size.Y * 0.3f, 0, size.Y * 0.3f, 0);
            // A long label shrinks to fit instead of spilling out: a font size of 34 may go down
            // to 17.
            t.resizeTextForBestFit = true;
            t.resizeTextMaxSize = fontSize;
            t.resizeTextMinSize = Math.Max(8, fontSize / 2);
            t.shadowDistance = 2f;
            t.shadowColor = new Color(0, 0, 0, 0.25f);
        }
        return b;
    }

    /// <summary>A round button showing <paramref name="icon"/>.</summary>
    public static Button IconButton(Component parent, string name, Sprite icon, Color color, float diameter, Color? iconColor = null)
    {
        var rt = Rect(parent, name);
        rt.sizeDelta = new Vector2(diameter, diameter);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = UiSprites.Circle;
        bg.color = color;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        var ic = Image(rt, "Icon", icon, iconColor ?? TextLight);
        ic.raycastTarget = false;
        ic.preserveAspect = true;
        ic.rectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(diameter * 0.6f, diameter * 0.6f));
        return b;
    }

    /// <summary>A horizontal slider: a pill track, a coloured fill and a round handle.</summary>
    public static Slider Slider(Component parent, string name, Vector2 size, Color track, Color fill, Color handle, float value = 0.5f)
    {
        var rt = Rect(parent, name);
        rt.sizeDelta = size;
        var hit = rt.gameObject.AddComponent<ColorRect>();
        hit.color = Color.clear; // the whole area takes presses
        // The visible track is thinner than the area that takes presses: 19 for a height of 50.
        // The height must be above zero, because h divides 64 below.
        float h = size.Y * 0.38f;
        var bg = Image(rt, "Background", UiSprites.Pill, track, ImageType.Sliced);
        bg.pixelsPerUnitMultiplier = 64f / h;
        bg.raycastTarget = false;
        // Anchors spanning the full width at mid-height make sizeDelta mean no extra width and an
        // absolute height of h.
        bg.rectTransform.anchorMin = new(0, 0.5f); bg.rectTransform.anchorMax = new(1, 0.5f);
        bg.rectTransform.sizeDelta = new(0, h);
        var area = Rect(rt, "Fill Area");
        area.anchorMin = new(0, 0.5f); area.anchorMax = new(1, 0.5f); area.sizeDelta = new(0, h);
        var fi = Image(area, "Fill", UiSprites.Pill, fill, ImageType.Sliced);
        fi.pixelsPerUnitMultiplier = 64f / h;
        fi.raycastTarget = false;
        fi.rectTransform.sizeDelta = Vector2.Zero;
        var slide = Rect(rt, "Handle Slide Area");
        // Insetting by half the height keeps the round handle inside the slider at both ends: at
        // 400 x 40 its centre travels from 20 to 380.
        slide.Stretch(size.Y / 2f, 0, size.Y / 2f, 0);
        var hd = Image(slide, "Handle", UiSprites.Circle, handle);
        hd.raycastTarget = false;
        hd.rectTransform.sizeDelta = new(size.Y, size.Y);
        var hs = Image(hd.rectTransform, "Shade", UiSprites.Ring, new Color(0, 0, 0, 0.12f));
        hs.raycastTarget = false;
        hs.rectTransform.Stretch();
        var s = rt.gameObject.AddComponent<Slider>();
        // The fill and handle are assigned before the starting value is set, so the slider already
        // has both parts when it receives it.
        s.fillRect = fi.rectTransform;
        s.handleRect = hd.rectTransform;
        s.targetGraphic = hd;
        s.pressedScale = 1f;
        s.SetValueWithoutNotify(value);
        // the fill reaches the handle's centre
        fi.rectTransform.sizeDelta = Vector2.Zero;
        fi.rectTransform.offsetMax = new(0, 0);
        return s;
    }

    /// <summary>An on/off switch: a pill track that turns <paramref name="onColor"/> and a knob that slides across.</summary>
    public static Toggle Switch(Component parent, string name, Vector2 size, Color onColor, Color offColor, bool isOn = true)
    {
        var rt = Rect(parent, name);
        rt.sizeDelta = size;
        var off = rt.gameObject.AddComponent<Image>();
        off.sprite = UiSprites.Pill; off.type = ImageType.Sliced; off.color = offColor;
        off.pixelsPerUnitMultiplier = 64f / size.Y;
        var onImg = Image(rt, "On", UiSprites.Pill, onColor, ImageType.Sliced);
        onImg.pixelsPerUnitMultiplier = 64f / size.Y;
        onImg.raycastTarget = false;
        onImg.rectTransform.Stretch();
        var knobArea = Rect(rt, "Knob Area");
        // The knob's centre travels between half a height from each end: at 100 x 50 from 25 to
        // 75, and the 40-wide knob keeps a gap of 5 to the edge.
        knobArea.Stretch(size.Y / 2f, 0, size.Y / 2f, 0);
        var knob = Image(knobArea, "Knob", UiSprites.Circle, Color.white);
        knob.raycastTarget = false;
        knob.rectTransform.sizeDelta = new(size.Y * 0.8f, size.Y * 0.8f);
        var t = rt.gameObject.AddComponent<Toggle>();
        t.targetGraphic = off;
        t.graphic = onImg;
        // Both anchors get the same point, so the knob keeps its sizeDelta as its size and only
        // its position changes.
        void Place(bool on) { knob.rectTransform.anchorMin = knob.rectTransform.anchorMax = new(on ? 1f : 0f, 0.5f); }
        t.onShown = Place; // set without notifying too: the knob always stands at the shown end
        t.SetIsOnWithoutNotify(isOn);
        // Called directly so that the starting position does not depend on whether the line above
        // runs onShown; repeating it is harmless.
        Place(isOn);
        return t;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle CheckBox(Component parent, string name, string label, float size, Color boxColor, Color checkColor, Color labelColor, bool isOn = true)
    {
        var rt = Rect(parent, name);
        // The transparent root is six times as wide as the box, so a press on the label toggles it
        // too.
        rt.sizeDelta = new(size * 6f, size);
        var hit = rt.gameObject.AddComponent<ColorRect>();
        hit.color = Color.clear;
        var box = Image(rt, "Box", UiSprites.RoundedPanel, boxColor, ImageType.Sliced);
        box.pixelsPerUnitMultiplier = 2.5f * 64f / size;
        box.raycastTarget = false;
        box.rectTransform.Place(new(0, 0.5f), Vector2.Zero, new(size, size), new(0, 0.5f));
        var check = Image(box.rectTransform, "Checkmark", UiSprites.Check, checkColor);
        check.raycastTarget = false;
        check.rectTransform.Stretch(size * 0.1f, size * 0.1f, size * 0.1f, size * 0.1f);
        var text = Text(rt, "Label", label, (int)(size * 0.6f), labelColor, TextAnchor.MiddleLeft);
        // The label starts 1.3 box sizes in: with size 40 the box ends at 40 and the text begins
        // at 52.
        text.rectTransform.Stretch(size * 1.3f, 0, 0, 0);
        var t = rt.gameObject.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A progress bar: a pill background and a <see cref="SlicedFilledImage"/> fill that keeps its round ends.</summary>
    public static SlicedFilledImage ProgressBar(Component parent, string name, Vector2 size, Color back, Color fill, float amount = 0f, float inset = 4f)
    {
        // The background is the root of the bar, yet the fill is what gets returned: to place or
        // hide the whole bar, use the fill's parent.
        var bg = Image(parent, name, UiSprites.Pill, back, ImageType.Sliced);
        bg.rectTransform.sizeDelta = size;
        bg.pixelsPerUnitMultiplier = 64f / size.Y;
        bg.raycastTarget = false;
        var f = Rect(bg.rectTransform, "Fill").gameObject.AddComponent<SlicedFilledImage>();
        f.sprite = UiSprites.Pill;
        f.color = fill;
        // The fill's corners follow its own height: 40 with an inset of 4 leaves 32, so 2. The
        // floor of 4 covers insets that use up the whole height.
        f.pixelsPerUnitMultiplier = 64f / MathF.Max(4f, size.Y - inset * 2f);
        f.fillAmount = amount;
        f.raycastTarget = false;
        f.rectTransform.Stretch(inset, inset, inset, inset);
        return f;
    }
}
