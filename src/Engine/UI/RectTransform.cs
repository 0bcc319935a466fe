using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle, in reference units of the canvas (1920 x 1080
/// by default, y up). The object's Transform still carries the hierarchy, and its local scale
/// (x, y) and rotation about Z apply around the pivot; its local position is not used.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 aMin = new(0.5f, 0.5f), aMax = new(0.5f, 0.5f), piv = new(0.5f, 0.5f);
    Vector2 size = new(100f, 100f), pos;

    // Results of the last layout pass (UISystem.RefreshLayout).
    internal Rect computedRect;
    internal Matrix3x2 localToCanvas = Matrix3x2.Identity;
    internal Matrix3x2 canvasToLocal = Matrix3x2.Identity;
    internal int layoutStamp = -1;
    internal Canvas? layoutCanvas;
    /// <summary>Extra scale while a selectable on this object is held down.</summary>
    internal float pressScale = 1f;

    /// <summary>Bumped when any placement value changes.</summary>
    public int Version { get; private set; }

    public Vector2 anchorMin { get => aMin; set { if (aMin != value) { aMin = value; Version++; } } }
    public Vector2 anchorMax { get => aMax; set { if (aMax != value) { aMax = value; Version++; } } }
    public Vector2 pivot { get => piv; set { if (piv != value) { piv = value; Version++; } } }
    /// <summary>Size added to the anchors' span (the size itself when both anchors are equal).</summary>
    public Vector2 sizeDelta { get => size; set { if (size != value) { size = value; Version++; } } }
    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 anchoredPosition { get => pos; set { if (pos != value) { pos = value; Version++; } } }

    /// <summary>The rectangle in local units, relative to the pivot (as of the last layout pass, refreshed on demand).</summary>
    public Rect rect
    {
        get
        {
            EnsureLayout();
            return computedRect;
        }
    }

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The canvas that draws this element, or null when it is on none.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && (c.isRootCanvas || c.overrideSorting)) return c.rootCanvas;
            }
            return null;
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => pos - size * piv;
        set
        {
            var d = value - offsetMin;
            sizeDelta = size - d;
            anchoredPosition = pos + d * (Vector2.One - piv);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => pos + size * (Vector2.One - piv);
        set
        {
            var d = value - offsetMax;
            sizeDelta = size + d;
            anchoredPosition = pos + d * piv;
        }
    }

    /// <summary>The pivot's position in canvas units (origin at the canvas's lower-left corner); setting it moves the element.</summary>
    public Vector2 position
    {
        get
        {
            EnsureLayout();
            return Vector2.Transform(Vector2.Zero, localToCanvas);
        }
        set
        {
            EnsureLayout();
            var p = parentRect;
            if (p == null) { anchoredPosition = value; return; }
            Matrix3x2.Invert(p.localToCanvas, out var inv);
            var local = Vector2.Transform(value, inv);
            var pr = p.computedRect;
            var anchorRef = new Vector2(pr.x + pr.width * (aMin.X + (aMax.X - aMin.X) * piv.X),
                                        pr.y + pr.height * (aMin.Y + (aMax.Y - aMin.Y) * piv.Y));
            anchoredPosition = local - anchorRef;
        }
    }

    // ---- convenience placements ----

    /// <summary>Anchors at one point of the parent (for example (0.5, 0) = bottom centre), with a fixed size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPos, Vector2 sizeDelta, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        this.sizeDelta = sizeDelta;
        anchoredPosition = anchoredPos;
        return this;
    }

    /// <summary>Fills the parent, less the margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new(0.5f, 0.5f);
        sizeDelta = new(-(left + right), -(bottom + top));
        anchoredPosition = new((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>Spans the anchors' rectangle (fractions of the parent) exactly.</summary>
    public RectTransform Anchor(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        return this;
    }

    // ---- geometry ----

    /// <summary>The four corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] GetCanvasCorners()
    {
        EnsureLayout();
        var r = computedRect;
        return new[]
        {
            Vector2.Transform(new(r.xMin, r.yMin), localToCanvas), Vector2.Transform(new(r.xMin, r.yMax), localToCanvas),
            Vector2.Transform(new(r.xMax, r.yMax), localToCanvas), Vector2.Transform(new(r.xMax, r.yMin), localToCanvas),
        };
    }

    /// <summary>Axis-aligned bounds of the element in canvas units.</summary>
    public Rect CanvasBounds()
    {
        var c = GetCanvasCorners();
        float x0 = c.Min(p => p.X), x1 = c.Max(p => p.X), y0 = c.Min(p => p.Y), y1 = c.Max(p => p.Y);
        return Rect.MinMax(x0, y0, x1, y1);
    }

    internal Rect CanvasBoundsNoRefresh()
    {
        var r = computedRect;
        var a = Vector2.Transform(new(r.xMin, r.yMin), localToCanvas);
        var b = Vector2.Transform(new(r.xMin, r.yMax), localToCanvas);
        var c = Vector2.Transform(new(r.xMax, r.yMax), localToCanvas);
        var d = Vector2.Transform(new(r.xMax, r.yMin), localToCanvas);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                           MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    public Vector2 CanvasToLocal(Vector2 canvasPoint) { EnsureLayout(); return Vector2.Transform(canvasPoint, canvasToLocal); }
    public Vector2 LocalToCanvas(Vector2 localPoint) { EnsureLayout(); return Vector2.Transform(localPoint, localToCanvas); }

    /// <summary>Whether a point in canvas units lies inside the rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) => rect.Contains(CanvasToLocal(canvasPoint));

    /// <summary>Converts a window pixel (top-left origin) to this element's local units; false when the element is on no canvas.</summary>
    public bool ScreenToLocal(Vector2 screenPixel, out Vector2 local)
    {
        local = default;
        var c = canvas;
        if (c == null) return false;
        local = CanvasToLocal(c.ScreenToCanvas(screenPixel));
        return true;
    }

    // Public geometry is always current: the chain from the root is recomputed on each query.
    void EnsureLayout() => UISystem.LayoutChain(this);

    /// <summary>Computes this element's rectangle and matrix from its parent's.</summary>
    internal void Compute(RectTransform? parent, Canvas? owner, int stamp)
    {
        Matrix3x2 local;
        if (parent == null)
        {
            var s = owner != null ? owner.canvasSize : new Vector2(1920, 1080);
            computedRect = new Rect(-s.X * piv.X, -s.Y * piv.Y, s.X, s.Y);
            local = Matrix3x2.CreateTranslation(s * piv);
        }
        else
        {
            var pr = parent.computedRect;
            var span = new Vector2(pr.width * (aMax.X - aMin.X), pr.height * (aMax.Y - aMin.Y));
            var sz = span + size;
            computedRect = new Rect(-sz.X * piv.X, -sz.Y * piv.Y, sz.X, sz.Y);
            var anchorRef = new Vector2(pr.x + pr.width * (aMin.X + (aMax.X - aMin.X) * piv.X),
                                        pr.y + pr.height * (aMin.Y + (aMax.Y - aMin.Y) * piv.Y));
            var tr = transform;
            var sc = tr.localScale;
            float rot = MathUtil.WrapSigned(MathUtil.ToEuler(tr.localRotation).Z) * MathUtil.Deg2Rad;
            local = Matrix3x2.CreateScale(sc.X * pressScale, sc.Y * pressScale);
            if (rot != 0f) local *= Matrix3x2.CreateRotation(rot);
            local *= Matrix3x2.CreateTranslation(anchorRef + pos);
            local *= parent.localToCanvas;
        }
        localToCanvas = local;
        if (!Matrix3x2.Invert(local, out canvasToLocal)) canvasToLocal = new Matrix3x2(float.NaN, 0, 0, float.NaN, 0, 0);
        layoutStamp = stamp;
        layoutCanvas = owner;
    }
}
