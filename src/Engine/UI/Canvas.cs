using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the screen. It has a reference resolution (1920 x 1080) and
/// scales to the window so all of it stays in view (see <see cref="keepReferenceInView"/>), times the player's UI size.
/// Canvases draw in order of <see cref="sortingOrder"/> (then creation); a higher order is on top.
/// A canvas inside another canvas is part of it unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    static int nextSerial;
    internal readonly int serial = nextSerial++;

    public int sortingOrder;
    /// <summary>A nested canvas with this set draws as its own root at its own sorting order.</summary>
    public bool overrideSorting;
    public Vector2 referenceResolution = new(1920f, 1080f);
    /// <summary>0 scales by width, 1 by height, between them a logarithmic blend (when <see cref="keepReferenceInView"/> is off).</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>
    /// Scales so the whole reference resolution fits the window: a window of another shape gets more
    /// canvas units across or down, never fewer, so a layout made at the reference size cannot overlap.
    /// </summary>
    public bool keepReferenceInView = true;
    /// <summary>Sprite pixels that make one reference unit when a sprite's own density is the same.</summary>
    public float referencePixelsPerUnit = 100f;

    /// <summary>The canvas's rectangle: there from the canvas's Awake on (UIFactory.Canvas adds it at once).</summary>
    public RectTransform? rectTransform => GetComponent<RectTransform>();

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The canvas that draws this one: itself when it is a root or overrides the sorting.</summary>
    public Canvas rootCanvas
    {
        get
        {
            if (overrideSorting || isRootCanvas) return this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && (c.overrideSorting || c.isRootCanvas)) return c;
            }
            return this;
        }
    }

    /// <summary>
    /// The player's UI size on every canvas (1: as laid out). Above 1 it grows the UI only as far as
    /// the canvas keeps <see cref="SmallestCanvas"/> units, so a layout made for the reference size still fits.
    /// </summary>
    public static float uiScale { get; set; } = 1f;

    /// <summary>The fewest canvas units a larger UI size may leave on screen.</summary>
    public static readonly Vector2 SmallestCanvas = new(1600f, 900f);

    /// <summary>Window pixels per reference unit.</summary>
    public float scaleFactor
    {
        get
        {
            var s = Input.screenSize;
            if (s.X <= 0 || s.Y <= 0) return 1f;
            float fit;
            if (keepReferenceInView) fit = MathF.Min(s.X / referenceResolution.X, s.Y / referenceResolution.Y);
            else
            {
                float lw = MathF.Log2(s.X / referenceResolution.X), lh = MathF.Log2(s.Y / referenceResolution.Y);
                fit = MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
            }
            float ui = float.IsFinite(uiScale) ? Math.Clamp(uiScale, 0.5f, 3f) : 1f;
            if (ui <= 1f) return fit * ui;
            float room = MathF.Min(s.X / SmallestCanvas.X, s.Y / SmallestCanvas.Y);
            return MathF.Max(fit, MathF.Min(fit * ui, room));
        }
    }

    /// <summary>The canvas's size in reference units (the window's size divided by the scale).</summary>
    public Vector2 canvasSize
    {
        get
        {
            var s = Input.screenSize;
            return s.X <= 0 || s.Y <= 0 ? referenceResolution : s / scaleFactor;
        }
    }

    /// <summary>Window pixel (top-left origin) to canvas units (lower-left origin).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixel)
    {
        float k = scaleFactor;
        return new Vector2(pixel.X / k, (Input.screenSize.Y - pixel.Y) / k);
    }

    public Vector2 CanvasToScreen(Vector2 p)
    {
        float k = scaleFactor;
        return new Vector2(p.X * k, Input.screenSize.Y - p.Y * k);
    }

    public override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    public override void OnEnable() => UISystem.Register(this);
    public override void OnDisable() => UISystem.Unregister(this);
}

/// <summary>
/// Fades, and switches the interaction of, everything below its object: alpha multiplies the
/// colours; a group that is not interactable makes its widgets ignore presses; a group that does
/// not block raycasts lets presses through to what lies beneath. A group faded to alpha 0 lets
/// presses through as well.
/// </summary>
public sealed class CanvasGroup : Component
{
    float a = 1f;

    public float alpha { get => a; set => a = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Groups above this one do not apply.</summary>
    public bool ignoreParentGroups;
}
