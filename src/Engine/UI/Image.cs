/*
 * Turns a sprite, or a flat colour, into the quads or triangle fan of one UI element. The setters
 * mark the vertices dirty only when a value really changes, so repeated assignments ask for no
 * rebuild. OnPopulateMesh picks the path: Sliced emits up to nine cells, Radial a fan, and Linear
 * trims the rectangle and its texture coordinates for the single quad that also serves plain
 * images. Positions are in the element's local units, y up.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }
/// <summary>Where a fill starts: for horizontal fills Left/Right, for vertical Bottom/Top, for radial the side the sweep starts at.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A sprite (or a plain colour without one) drawn in the element's rectangle: stretched (Simple),
/// nine-sliced (Sliced: corners keep their size), or partly shown (Filled, by <see cref="fillAmount"/>
/// horizontally, vertically or as a clock sweep).
/// </summary>
public class Image : Graphic
{
    Sprite? spr;
    ImageType kind = ImageType.Simple;
    float fill = 1f;
    FillMethod method = FillMethod.Horizontal;
    FillOrigin origin = FillOrigin.Left;
    bool clockwise = true, centre = true, keepAspect;
    float ppuMultiplier = 1f;

    public Sprite? sprite { get => spr; set { if (spr != value) { spr = value; SetVerticesDirty(); } } }
    public ImageType type { get => kind; set { if (kind != value) { kind = value; SetVerticesDirty(); } } }
    /// <summary>
    /// NaN and the infinities become 0 before the clamp, so a bad division upstream empties the
    /// image instead of putting NaN into the vertices.
    /// </summary>
    public float fillAmount { get => fill; set { var v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); if (fill != v) { fill = v; SetVerticesDirty(); } } }
    public FillMethod fillMethod { get => method; set { if (method != value) { method = value; SetVerticesDirty(); } } }
    public FillOrigin fillOrigin { get => origin; set { if (origin != value) { origin = value; SetVerticesDirty(); } } }
    public bool fillClockwise { get => clockwise; set { if (clockwise != value) { clockwise = value; SetVerticesDirty(); } } }
    public bool fillCenter { get => centre; set { if (centre != value) { centre = value; SetVerticesDirty(); } } }
    public bool preserveAspect { get => keepAspect; set { if (keepAspect != value) { keepAspect = value; SetVerticesDirty(); } } }
    /// <summary>Scales the sprite's border for sliced drawing: 2 draws the corners at half size.</summary>
    public float pixelsPerUnitMultiplier { get => ppuMultiplier; set { var v = MathF.Max(0.01f, value); if (ppuMultiplier != v) { ppuMultiplier = v; SetVerticesDirty(); } } }

    /// <summary>
    /// Falls back to white in the same cases where OnPopulateMesh uses WhiteUV; the two must agree,
    /// since those coordinates belong to the white sprite.
    /// </summary>
    public override Texture? mainTexture => spr?.texture ?? UiSprites.White.texture;

    /// <summary>Sprite pixels per reference unit.</summary>
    public float pixelsPerUnit => (spr?.pixelsPerUnit ?? 100f) * ppuMultiplier / (canvas?.referencePixelsPerUnit ?? 100f);

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (spr == null) return;
        // A 200 x 80 pixel sprite at 2 pixels per unit gives 100 x 40. This is the final size only
        // while the anchors coincide, because sizeDelta is added to their span.
        rectTransform.sizeDelta = new Vector2(spr.rect.width, spr.rect.height) / pixelsPerUnit;
    }

    protected override void OnPopulateMesh(UIMesh vh)
    {
        var r = rectTransform.rect;
        var c = color;
        Rect uv;
        if (spr == null || spr.texture == null) uv = WhiteUV;
        else { var o = spr.outerUV; uv = Rect.MinMax(o.X, o.Y, o.Z, o.W); }

        // A sliced image without a border falls through to the single quad. Slicing returns before
        // the aspect fit, so preserveAspect has no effect on it.
        if (kind == ImageType.Sliced && spr != null && spr.texture != null && spr.HasBorder) { Sliced(vh, r, c, spr); return; }
        if (keepAspect && spr != null) r = FitAspect(r, spr.rect.width / MathF.Max(1f, spr.rect.height));
        if (kind == ImageType.Filled)
        {
            if (fill < 0.001f) return;
            if (method == FillMethod.Radial360) { Radial(vh, r, uv, c); return; }
            Linear(ref r, ref uv);
        }
        vh.AddQuad(r, uv, c);
    }

    static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0f || r.height <= 0f) return r;
        // A 200 x 100 rectangle with aspect 1 is too wide: w becomes 100 and x moves by 50 to
        // centre it.
        if (r.width / r.height > aspect) { float w = r.height * aspect; return new Rect(r.x + (r.width - w) / 2f, r.y, w, r.height); }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2f, r.width, h);
    }

    /// <summary>
    /// Cuts rectangle and texture coordinates by the same fraction, so the sprite is cropped, not
    /// squashed. Width 200 filled to 0.25 from the right leaves the last 50 units.
    /// </summary>
    void Linear(ref Rect r, ref Rect uv)
    {
        float f = fill;
        if (method == FillMethod.Horizontal)
        {
            if (origin == FillOrigin.Right)
            {
                r = Rect.MinMax(r.xMax - r.width * f, r.yMin, r.xMax, r.yMax);
                uv = Rect.MinMax(uv.xMax - uv.width * f, uv.yMin, uv.xMax, uv.yMax);
            }
            else
            {
                r = new Rect(r.x, r.y, r.width * f, r.height);
                uv = new Rect(uv.x, uv.y, uv.width * f, uv.height);
            }
        }
        else
        {
            // Any origin but Top, the default Left included, fills from the bottom.
            if (origin == FillOrigin.Top)
            {
                r = Rect.MinMax(r.xMin, r.yMax - r.height * f, r.xMax, r.yMax);
                uv = Rect.MinMax(uv.xMin, uv.yMax - uv.height * f, uv.xMax, uv.yMax);
            }
            else
            {
                r = new Rect(r.x, r.y, r.width, r.height * f);
                uv = new Rect(uv.x, uv.y, uv.width, uv.height * f);
            }
        }
    }

    /// <summary>A clock sweep from the middle of the origin side: a fan from the centre along the rectangle's outline.</summary>
    void Radial(UIMesh vh, Rect r, Rect uv, Color c)
    {
        var centreP = r.center;
        // Angles are degrees counter-clockwise from +X, which is why a clockwise sweep is negative
        // below.
        float start = origin switch { FillOrigin.Bottom => -90f, FillOrigin.Right => 0f, FillOrigin.Top => 90f, _ => 180f };
        float sweep = 360f * fill * (clockwise ? -1f : 1f);
        Vector2 Uv(Vector2 p) => new(uv.x + (p.X - r.x) / MathF.Max(1e-6f, r.width) * uv.width, uv.y + (p.Y - r.y) / MathF.Max(1e-6f, r.height) * uv.height);
        Vector2 OnOutline(float deg)
        {
            var d = new Vector2(MathF.Cos(deg * MathUtil.Deg2Rad), MathF.Sin(deg * MathUtil.Deg2Rad));
            float hx = r.width / 2f, hy = r.height / 2f;
            // The ray leaves through whichever side it meets first, hence the smaller distance. A
            // component near zero never meets its side, so it gets MaxValue and the other axis
            // decides.
            float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
            float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
            return centreP + d * MathF.Min(tx, ty);
        }
        // walk the sweep, adding a point at every corner it passes
        var pts = new List<Vector2> { OnOutline(start) };
        // Corners 0 to 3 are upper right, upper left, lower left and lower right; their angles are
        // multiples of 45 only in a square.
        float cornerAngle(int i) => MathF.Atan2(i is 0 or 1 ? r.height / 2f : -r.height / 2f, i is 0 or 3 ? r.width / 2f : -r.width / 2f) * MathUtil.Rad2Deg;
        var corners = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            float a = cornerAngle(i);
            // Distance from the start in the direction of the sweep. In a square, clockwise from
            // 90, the upper right corner (45) is at 45 and the upper left (135) at 315, so a half
            // fill passes only the first of these two.
            float rel = clockwise ? MathUtil.Wrap360(start - a) : MathUtil.Wrap360(a - start);
            if (rel > 0f && rel < MathF.Abs(sweep)) corners.Add(rel);
        }
        // Corners were found in index order; unsorted, the fan's triangles would overlap.
        corners.Sort();
        foreach (var rel in corners) pts.Add(OnOutline(start + (clockwise ? -rel : rel)));
        pts.Add(OnOutline(start + sweep));
        int b = vh.VertexCount;
        vh.AddVert(centreP, c, Uv(centreP));
        foreach (var p in pts) vh.AddVert(p, c, Uv(p));
        // Vertex b is the centre and outline point k is b + 1 + k, so each triangle joins two
        // neighbouring points.
        for (int i = 1; i < pts.Count; i++) vh.AddTriangle(b, b + i, b + i + 1);
    }

    void Sliced(UIMesh vh, Rect r, Color c, Sprite s)
    {
        float ppu = pixelsPerUnit;
        var b = s.border / ppu;
        float sw = b.X + b.Z, sh = b.Y + b.W;
        // Borders wider than the element shrink together: 40 + 40 in a width of 60 become 30 + 30,
        // and the empty middle column is skipped below.
        if (sw > r.width && sw > 0) { float k = r.width / sw; b.X *= k; b.Z *= k; }
        if (sh > r.height && sh > 0) { float k = r.height / sh; b.Y *= k; b.W *= k; }
        var o = s.outerUV; var i = s.innerUV;
        float[] xs = { r.xMin, r.xMin + b.X, r.xMax - b.Z, r.xMax };
        float[] ys = { r.yMin, r.yMin + b.Y, r.yMax - b.W, r.yMax };
        float[] us = { o.X, i.X, i.Z, o.Z };
        float[] vs = { o.Y, i.Y, i.W, o.W };
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (!centre && x == 1 && y == 1) continue;
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                vh.AddQuad(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), c);
            }
    }
}
