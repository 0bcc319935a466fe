/*
 * Builds the mesh of a nine-sliced image cut off at a fill fraction, and decides whether a press
 * hits its visible, opaque part. GenerateSlicedFilledSprite lays out a 4 x 4 grid of positions and
 * matching texture coordinates, works out how much of each slice the fill covers, and passes it to
 * GenerateFilledSprite, which trims and emits one quad. The press test runs the slicing backwards
 * through MapCoordinate to find the sprite pixel under the pointer. Images whose sprite has no
 * texture yet wait in a shared static list until RebuildImage, called when an atlas is registered,
 * supplies it.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Names the way the fill grows: Right starts at the left edge, Up at the bottom.
/// </summary>
public enum FillDirection { Right = 0, Left = 1, Up = 2, Down = 3 }

/// <summary>
/// A nine-sliced image that shows only a fraction of itself along one direction: a progress bar
/// with rounded or bordered ends fills without squashing its ends. Corners keep their size, edges
/// and centre stretch; cells past the fill are left out and the cell at the fill's edge is cut.
/// </summary>
public sealed class SlicedFilledImage : Graphic, IRaycastFilter
{
    // One set of scratch buffers for every instance (the UI is built on the main thread only).
    static readonly Vector3[] s_Vertices = new Vector3[4];
    static readonly Vector2[] s_UVs = new Vector2[4];
    /// <summary>
    /// Grid lines from low to high: 0 and 3 are the outer edges, 1 and 2 the border lines. X serves
    /// the columns and Y the rows, so four points describe all nine cells; s_SlicedUVs uses the
    /// same indices.
    /// </summary>
    static readonly Vector2[] s_SlicedVertices = new Vector2[4];
    static readonly Vector2[] s_SlicedUVs = new Vector2[4];
    static readonly List<SlicedFilledImage> m_TrackedTexturelessImages = new();
    /// <summary>
    /// Set once RebuildImage is subscribed to atlasRegistered, so that later images don't subscribe
    /// it again and run it several times per atlas.
    /// </summary>
    static bool s_Initialized;

    Sprite? m_Sprite;
    Sprite? m_OverrideSprite;
    FillDirection m_FillDirection = FillDirection.Right;
    float m_FillAmount = 1f;
    bool m_FillCenter = true;
    float m_PixelsPerUnitMultiplier = 1f;
    float m_AlphaHitTestMinimumThreshold;
    /// <summary>
    /// Set while this image waits in the static list; it prevents a second entry and spares a list
    /// search when there is nothing to remove.
    /// </summary>
    bool m_Tracked;

    static SlicedFilledImage() => EngineStatics.RegisterReset(() =>
    {
        m_TrackedTexturelessImages.Clear();
        s_Initialized = false;
    });

    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            if (m_Sprite == value) return;
            m_Sprite = value;
            // A new sprite can bring another texture as well as other vertices, so more than the
            // vertices is marked dirty. TrackImage has to follow the assignment because it reads
            // activeSprite.
            SetAllDirty();
            TrackImage();
        }
    }

    public Sprite? overrideSprite
    {
        // Reads back the sprite in effect, so without an override this returns the plain sprite,
        // not null. Assigning null ends the override.
        get => activeSprite;
        set
        {
            if (m_OverrideSprite == value) return;
            m_OverrideSprite = value;
            SetAllDirty();
            TrackImage();
        }
    }

    Sprite? activeSprite => m_OverrideSprite ?? m_Sprite;

    public FillDirection fillDirection
    {
        get => m_FillDirection;
        set { if (m_FillDirection != value) { m_FillDirection = value; SetVerticesDirty(); } }
    }

    /// <summary>Visible fraction, kept in [0, 1].</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        set
        {
            // NaN and the infinities count as 0, because Clamp alone would let NaN through to the
            // vertices.
            float v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (m_FillAmount != v) { m_FillAmount = v; SetVerticesDirty(); }
        }
    }

    public bool fillCenter
    {
        get => m_FillCenter;
        set { if (m_FillCenter != value) { m_FillCenter = value; SetVerticesDirty(); } }
    }

    /// <summary>Scales the sprite's pixel density; never below 0.01.</summary>
    public float pixelsPerUnitMultiplier
    {
        get => m_PixelsPerUnitMultiplier;
        set
        {
            float v = MathF.Max(0.01f, value);
            if (m_PixelsPerUnitMultiplier != v) { m_PixelsPerUnitMultiplier = v; SetVerticesDirty(); }
        }
    }

    /// <summary>Minimum sprite alpha at a press point for the element to take the press (0: any point of the rectangle).</summary>
    public float alphaHitTestMinimumThreshold
    {
        get => m_AlphaHitTestMinimumThreshold;
        // Stored without clamping and without a rebuild, as only the press test reads it. There, 0
        // or less accepts every point and more than 1 refuses every point.
        set => m_AlphaHitTestMinimumThreshold = value;
    }

    /// <summary>Sprite pixels per reference unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            float spritePixelsPerUnit = activeSprite != null ? activeSprite.pixelsPerUnit : 100f;
            float referencePixelsPerUnit = canvas != null ? canvas.referencePixelsPerUnit : 100f;
            // A sprite of 200 pixels per unit on a canvas with reference 100 and multiplier 1
            // gives 2, so a 40 pixel border is drawn 20 units wide. A higher multiplier makes the
            // borders thinner.
            return spritePixelsPerUnit * m_PixelsPerUnitMultiplier / referencePixelsPerUnit;
        }
    }

    // ---- layout element ----

    public float minWidth => 0f;
    public float minHeight => 0f;
    public float preferredWidth => activeSprite == null ? 0f : activeSprite.minSize.X / pixelsPerUnit;
    public float preferredHeight => activeSprite == null ? 0f : activeSprite.minSize.Y / pixelsPerUnit;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    /// <summary>The material's texture when set by the game (no materials here), else the sprite's texture, else white.</summary>
    public override Texture? mainTexture
    {
        get
        {
            var s = activeSprite;
            if (s != null && s.texture != null) return s.texture;
            // White pairs with the WhiteUV quad that OnPopulateMesh draws under the same
            // condition.
            return UiSprites.White.texture;
        }
    }

    internal bool IsTracked => m_Tracked;
    internal static int TrackedCount => m_TrackedTexturelessImages.Count;

    // ---- lifecycle ----

    public override void OnEnable()
    {
        base.OnEnable();
        // TrackImage ignores inactive images, so a textureless sprite assigned while disabled is
        // only put on the waiting list here.
        TrackImage();
    }

    public override void OnDisable()
    {
        if (m_Tracked) UnTrackImage();
    }

    // ---- mesh ----

    protected override void OnPopulateMesh(UIMesh vh)
    {
        var s = activeSprite;
        if (s == null || s.texture == null)
        {
            // Covers the whole rectangle; the fill cut belongs to the sprite path only.
            vh.AddQuad(rectTransform.rect, WhiteUV, color);
            return;
        }
        GenerateSlicedFilledSprite(vh, s);
    }

    void GenerateSlicedFilledSprite(UIMesh vh, Sprite s)
    {
        vh.Clear();
        // Returning after the clear leaves an empty mesh, so a fill below 0.001 draws nothing.
        if (m_FillAmount < 0.001f) return;

        Rect rect = GetPixelAdjustedRect();
        Vector4 outer = s.outerUV;
        Vector4 padding = s.padding;
        Vector4 border = s.border;

        if (border == Vector4.Zero)
        {
            // Without a border the sprite is one quad, less its transparent margins.
            Vector2 size = new(MathF.Round(s.rect.width), MathF.Round(s.rect.height));
            // At least 1, since both are divisors below.
            float w = MathF.Max(1f, size.X), h = MathF.Max(1f, size.Y);
            // Padding is taken as a share of the sprite's size: 10 of 100 pixels on each side, in
            // a 200 unit wide rectangle, puts the quad between 20 and 180.
            var v = new Vector4(
                rect.x + rect.width * (padding.X / w),
                rect.y + rect.height * (padding.Y / h),
                rect.x + rect.width * ((size.X - padding.Z) / w),
                rect.y + rect.height * ((size.Y - padding.W) / h));
            GenerateFilledSprite(vh, v, outer, m_FillAmount);
            return;
        }

        Vector4 inner = s.innerUV;
        padding /= pixelsPerUnit;
        // Border and padding go from sprite pixels to canvas units here, which keeps the corners'
        // size independent of the rectangle. The unscaled border was needed for the test above.
        border = GetAdjustedBorders(border / pixelsPerUnit, rect);

        s_SlicedVertices[0] = new Vector2(padding.X, padding.Y);
        s_SlicedVertices[3] = new Vector2(rect.width - padding.Z, rect.height - padding.W);
        s_SlicedVertices[1] = new Vector2(border.X, border.Y);
        s_SlicedVertices[2] = new Vector2(rect.width - border.Z, rect.height - border.W);
        // The grid was laid out from the lower-left corner; this moves it into local units, which
        // are relative to the pivot.
        for (int i = 0; i < 4; i++) s_SlicedVertices[i] += new Vector2(rect.x, rect.y);

        s_SlicedUVs[0] = new Vector2(outer.X, outer.Y);
        s_SlicedUVs[1] = new Vector2(inner.X, inner.Y);
        s_SlicedUVs[2] = new Vector2(inner.Z, inner.W);
        s_SlicedUVs[3] = new Vector2(outer.Z, outer.W);

        float rectStartPos, oneOverRectLength;
        if (m_FillDirection is FillDirection.Left or FillDirection.Right)
        {
            rectStartPos = s_SlicedVertices[0].X;
            float len = s_SlicedVertices[3].X - s_SlicedVertices[0].X;
            // The reciprocal turns a distance from the start into a fraction of the visible
            // length. A zero length gets 1 to avoid dividing by zero.
            oneOverRectLength = len > 0f ? 1f / len : 1f;
        }
        else
        {
            rectStartPos = s_SlicedVertices[0].Y;
            float len = s_SlicedVertices[3].Y - s_SlicedVertices[0].Y;
            oneOverRectLength = len > 0f ? 1f / len : 1f;
        }

        for (int x = 0; x < 3; x++)
        {
            int x2 = x + 1;
            for (int y = 0; y < 3; y++)
            {
                if (!m_FillCenter && x == 1 && y == 1) continue;
                int y2 = y + 1;

                float sliceStart, sliceEnd;
                switch (m_FillDirection)
                {
                    // For a width of 200 with borders of 20, the columns span 0 to 0.1, 0.1 to 0.9
                    // and 0.9 to 1. A fill of 0.5 keeps the first whole, cuts the middle at (0.5 -
                    // 0.1) / 0.8 = 0.5 and drops the last.
                    case FillDirection.Right:
                        sliceStart = (s_SlicedVertices[x].X - rectStartPos) * oneOverRectLength;
                        sliceEnd = (s_SlicedVertices[x2].X - rectStartPos) * oneOverRectLength;
                        break;
                    case FillDirection.Up:
                        sliceStart = (s_SlicedVertices[y].Y - rectStartPos) * oneOverRectLength;
                        sliceEnd = (s_SlicedVertices[y2].Y - rectStartPos) * oneOverRectLength;
                        break;
                    // Measured from the far edge, so the slice's higher line x2 is reached first
                    // and gives the start. Down does the same with y2.
                    case FillDirection.Left:
                        sliceStart = 1f - (s_SlicedVertices[x2].X - rectStartPos) * oneOverRectLength;
                        sliceEnd = 1f - (s_SlicedVertices[x].X - rectStartPos) * oneOverRectLength;
                        break;
                    default: // Down
                        sliceStart = 1f - (s_SlicedVertices[y2].Y - rectStartPos) * oneOverRectLength;
                        sliceEnd = 1f - (s_SlicedVertices[y].Y - rectStartPos) * oneOverRectLength;
                        break;
                }
                if (sliceStart >= m_FillAmount) continue;

                var vertices = new Vector4(s_SlicedVertices[x].X, s_SlicedVertices[y].Y, s_SlicedVertices[x2].X, s_SlicedVertices[y2].Y);
                var uvs = new Vector4(s_SlicedUVs[x].X, s_SlicedUVs[y].Y, s_SlicedUVs[x2].X, s_SlicedUVs[y2].Y);
                // Converts the overall fill into this slice's own share; a slice wholly inside the
                // fill gets 1 or more. A slice of no length divides a positive number by zero, and
                // the resulting infinity also counts as uncut.
                float fillAmount = (m_FillAmount - sliceStart) / (sliceEnd - sliceStart);
                GenerateFilledSprite(vh, vertices, uvs, fillAmount);
            }
        }
    }

    Vector4 GetAdjustedBorders(Vector4 border, Rect adjustedRect)
    {
        Rect original = rectTransform.rect;
        for (int axis = 0; axis <= 1; axis++)
        {
            float originalSize = axis == 0 ? original.width : original.height;
            float adjustedSize = axis == 0 ? adjustedRect.width : adjustedRect.height;
            if (originalSize != 0f)
            {
                // Scales the borders along with any difference between the adjusted and the
                // original rectangle. GetPixelAdjustedRect returns the original, so k is 1 for the
                // present callers.
                float k = adjustedSize / originalSize;
                if (axis == 0) { border.X *= k; border.Z *= k; } else { border.Y *= k; border.W *= k; }
            }
            float combined = axis == 0 ? border.X + border.Z : border.Y + border.W;
            // Borders that don't fit are shrunk in proportion so they meet instead of crossing: 40
            // + 40 in a width of 60 become 30 + 30.
            if (combined > adjustedSize && combined != 0f)
            {
                float k = adjustedSize / combined;
                if (axis == 0) { border.X *= k; border.Z *= k; } else { border.Y *= k; border.W *= k; }
            }
        }
        return border;
    }

    void GenerateFilledSprite(UIMesh vh, Vector4 vertices, Vector4 uvs, float fillAmount)
    {
        if (m_FillAmount < 0.001f) return;

        float uvLeft = uvs.X, uvBottom = uvs.Y, uvRight = uvs.Z, uvTop = uvs.W;
        // Here the parameter is the share of this one quad, while the check above uses the fill of
        // the whole image.
        if (fillAmount < 1f)
        {
            switch (m_FillDirection)
            {
                // The side where the fill starts stays put and the opposite side moves in. With X
                // = 20, Z = 180 and a share of 0.5, Z becomes 100, and the texture coordinate
                // moves by the same share so the picture is cropped, not squeezed.
                case FillDirection.Right:
                    vertices.Z = vertices.X + (vertices.Z - vertices.X) * fillAmount;
                    uvRight = uvLeft + (uvRight - uvLeft) * fillAmount;
                    break;
                case FillDirection.Left:
                    vertices.X = vertices.Z - (vertices.Z - vertices.X) * fillAmount;
                    uvLeft = uvRight - (uvRight - uvLeft) * fillAmount;
                    break;
                case FillDirection.Up:
                    vertices.W = vertices.Y + (vertices.W - vertices.Y) * fillAmount;
                    uvTop = uvBottom + (uvTop - uvBottom) * fillAmount;
                    break;
                case FillDirection.Down:
                    vertices.Y = vertices.W - (vertices.W - vertices.Y) * fillAmount;
                    uvBottom = uvTop - (uvTop - uvBottom) * fillAmount;
                    break;
            }
        }

        // Corners run lower left, upper left, upper right, lower right; the texture coordinates
        // must keep that order.
        s_Vertices[0] = new Vector3(vertices.X, vertices.Y, 0f);
        s_Vertices[1] = new Vector3(vertices.X, vertices.W, 0f);
        s_Vertices[2] = new Vector3(vertices.Z, vertices.W, 0f);
        s_Vertices[3] = new Vector3(vertices.Z, vertices.Y, 0f);
        s_UVs[0] = new Vector2(uvLeft, uvBottom);
        s_UVs[1] = new Vector2(uvLeft, uvTop);
        s_UVs[2] = new Vector2(uvRight, uvTop);
        s_UVs[3] = new Vector2(uvRight, uvBottom);

        // Earlier slices are already in the mesh, so the indices of this quad start after them.
        int start = vh.VertexCount;
        for (int i = 0; i < 4; i++) vh.AddVert(new Vector2(s_Vertices[i].X, s_Vertices[i].Y), color, s_UVs[i]);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>
    /// Both the mesh and the press test take their rectangle from here, which keeps the clickable
    /// area in line with the drawn one.
    /// </summary>
    Rect GetPixelAdjustedRect() => rectTransform.rect;

    // ---- press test ----

    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (m_AlphaHitTestMinimumThreshold <= 0f) return true;
        if (m_AlphaHitTestMinimumThreshold > 1f) return false;
        var s = activeSprite;
        if (s == null) return true;

        // Fails when the element is on no canvas, as the pixel can't be converted then.
        if (!rectTransform.ScreenToLocal(screenPoint, out var local)) return false;
        Rect rect = GetPixelAdjustedRect();

        // Map the point onto the sprite through the border, then into texture coordinates.
        local.X += rectTransform.pivot.X * rect.width;
        // Local points are relative to the pivot; adding pivot times size measures them from the
        // lower-left corner, as MapCoordinate expects.
        local.Y += rectTransform.pivot.Y * rect.height;
        local = MapCoordinate(local, rect, s);

        Rect spriteRect = s.rect;
        var tex = s.texture;
        if (tex == null) return true;
        // MapCoordinate returns pixels within the sprite, so the sprite's place in its texture is
        // added before dividing by the texture's size.
        float u = (spriteRect.x + local.X) / tex.width;
        float v = (spriteRect.y + local.Y) / tex.height;

        switch (m_FillDirection)
        {
            case FillDirection.Right: if (u > m_FillAmount) return false; break;
            case FillDirection.Left: if (1f - u > m_FillAmount) return false; break;
            case FillDirection.Up: if (v > m_FillAmount) return false; break;
            case FillDirection.Down: if (1f - v > m_FillAmount) return false; break;
        }

        if (!tex.readable)
        {
            Log.Error("Using alphaHitTestMinimumThreshold greater than 0 on Image whose sprite texture cannot be read. "
                + $"Texture '{tex.name}' is not readable, the texture memory can not be accessed from scripts."
                + " Also make sure to disable sprite packing for this sprite.");
            // Without readable pixels the alpha can't be tested, so the press is accepted after
            // the error is logged.
            return true;
        }
        return SampleAlpha(tex, u, v) >= m_AlphaHitTestMinimumThreshold;
    }

    /// <summary>
    /// Reverses the slicing on each axis. With a 200 unit rectangle, borders of 20 units and a 100
    /// pixel sprite with borders of 40 pixels, 10 maps to 20, 100 to 50 and 190 to 80.
    /// </summary>
    Vector2 MapCoordinate(Vector2 local, Rect rect, Sprite s)
    {
        Rect spriteRect = s.rect;
        var border = GetAdjustedBorders(s.border / pixelsPerUnit, rect);
        var spriteBorder = s.border;
        Vector2 result = Vector2.Zero;
        for (int i = 0; i < 2; i++)
        {
            float coord = i == 0 ? local.X : local.Y;
            float rectSize = i == 0 ? rect.width : rect.height;
            float spriteSize = i == 0 ? spriteRect.width : spriteRect.height;
            float bNear = i == 0 ? border.X : border.Y, bFar = i == 0 ? border.Z : border.W;
            float sNear = i == 0 ? spriteBorder.X : spriteBorder.Y, sFar = i == 0 ? spriteBorder.Z : spriteBorder.W;
            float r;
            if (coord <= bNear) r = bNear > 0 ? coord / bNear * sNear : 0f;
            else if (rectSize - coord <= bFar) r = spriteSize - (bFar > 0 ? (rectSize - coord) / bFar * sFar : 0f);
            else
            {
                // Nothing is left between borders that fill the rectangle, so t stays 0 rather
                // than dividing by zero.
                float inner = rectSize - bNear - bFar;
                float t = inner > 0 ? (coord - bNear) / inner : 0f;
                r = sNear + t * (spriteSize - sNear - sFar);
            }
            if (i == 0) result.X = r; else result.Y = r;
        }
        return result;
    }

    static float SampleAlpha(Texture t, float u, float v)
    {
        // bilinear, v grows upwards while the pixel rows run from the top
        float fx = u * t.width - 0.5f, fy = v * t.height - 0.5f;
        // Floor rather than a bare cast, which would round -0.5 up to 0 and make the weights
        // negative.
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float ax = fx - x0, ay = fy - y0;
        // Flips the row: y = 0, the lowest, reads pixel row height - 1.
        float A(int x, int y) => t.GetPixel(x, t.height - 1 - y).a;
        // Despite its name, top holds row y0, the lower of the two since v grows upwards; ay then
        // weights towards y0 + 1.
        float top = A(x0, y0) * (1 - ax) + A(x0 + 1, y0) * ax;
        float bottom = A(x0, y0 + 1) * (1 - ax) + A(x0 + 1, y0 + 1) * ax;
        return top * (1 - ay) + bottom * ay;
    }

    // ---- waiting for an atlas ----

    void TrackImage()
    {
        var s = activeSprite;
        if (s != null && s.texture == null)
        {
            // Joins the list only while active. Once the sprite in effect has a texture, or there
            // is no sprite, the branch below takes the image off again.
            if (!m_Tracked && isActiveAndEnabled)
            {
                if (!s_Initialized)
                {
                    SpriteAtlases.atlasRegistered += RebuildImage;
                    s_Initialized = true;
                }
                m_TrackedTexturelessImages.Add(this);
                m_Tracked = true;
            }
        }
        else if (m_Tracked) UnTrackImage();
    }

    void UnTrackImage()
    {
        m_TrackedTexturelessImages.Remove(this);
        m_Tracked = false;
    }

    static void RebuildImage(SpriteAtlas atlas)
    {
        // Runs backwards because entries are removed on the way; going forwards would skip the one
        // after each removal.
        for (int i = m_TrackedTexturelessImages.Count - 1; i >= 0; i--)
        {
            var g = m_TrackedTexturelessImages[i];
            if (g.IsDestroyed) { m_TrackedTexturelessImages.RemoveAt(i); continue; }
            if (atlas.CanBindTo(g.activeSprite))
            {
                // Several waiting images can share one sprite, so an earlier pass of this loop may
                // have set its texture already.
                if (g.activeSprite.texture == null) g.activeSprite.texture = atlas.texture;
                g.SetAllDirty();
                // Clears the flag and removes by index, which avoids the list search in
                // UnTrackImage. Images this atlas can't serve stay listed for the next one.
                g.m_Tracked = false;
                m_TrackedTexturelessImages.RemoveAt(i);
            }
        }
    }
}
