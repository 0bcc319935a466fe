using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A widget that can say whether a point inside its rectangle really hits it (for example by the sprite's alpha).</summary>
public interface IRaycastFilter
{
    /// <param name="screenPoint">window pixel, top-left origin</param>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}

/// <summary>
/// Base of everything the UI draws: a colour, a mesh built in local space (rebuilt when marked
/// dirty or when the rectangle changes), and whether it takes pointer hits.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color col = Color.white;
    readonly UIMesh mesh = new();
    bool meshDirty = true;
    Rect builtRect;
    float builtScale;

    /// <summary>Takes pointer hits (and blocks them from what lies below).</summary>
    public bool raycastTarget = true;

    /// <summary>Colour multiplied in at draw time by a selectable's state (normal, pressed, disabled).</summary>
    internal Color tint = Color.white;

    public Color color
    {
        get => col;
        set { if (col != value) { col = value; SetVerticesDirty(); } }
    }

    public RectTransform rectTransform
    {
        get
        {
            var rt = GetComponent<RectTransform>();
            return rt ?? gameObject.AddComponent<RectTransform>();
        }
    }

    public Canvas? canvas => GetComponent<RectTransform>()?.canvas;

    /// <summary>The texture the mesh samples; null means the toolkit's white texture.</summary>
    public virtual Texture? mainTexture => UiSprites.White.texture;

    /// <summary>Draw-time key for batching; the same key means the same texture.</summary>
    internal virtual object? BatchTexture => mainTexture;

    public void SetVerticesDirty() => meshDirty = true;
    public void SetAllDirty() => meshDirty = true;

    /// <summary>Builds the mesh into <paramref name="vh"/>, in local units.</summary>
    protected abstract void OnPopulateMesh(UIMesh vh);

    /// <summary>Whether the mesh depends on the canvas's pixel scale (text picks glyph sizes by it).</summary>
    protected virtual bool DependsOnScale => false;

    /// <summary>The mesh as of now, rebuilt when needed.</summary>
    public UIMesh GetMesh() => BuildIfNeeded(rectTransform.rect, DependsOnScale ? (canvas?.scaleFactor ?? 1f) : 0f);

    /// <summary>The mesh during a layout pass, when the rectangle and the canvas scale are already known.</summary>
    internal UIMesh GetMeshInPass(RectTransform rt, float canvasScale) => BuildIfNeeded(rt.computedRect, DependsOnScale ? canvasScale : 0f);

    UIMesh BuildIfNeeded(Rect r, float scale)
    {
        if (meshDirty || r != builtRect || scale != builtScale)
        {
            mesh.Clear();
            try { OnPopulateMesh(mesh); }
            catch (Exception e) { Log.Error($"{GetType().Name} on '{name}' failed to build its mesh: {e}"); mesh.Clear(); }
            builtRect = r;
            builtScale = scale;
            meshDirty = false;
        }
        return mesh;
    }

    /// <summary>Whether a window pixel hits this widget (inside its rectangle, as of the last layout pass, and accepted by its filter).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Vector2 canvasPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || !rt.computedRect.Contains(Vector2.Transform(canvasPoint, rt.canvasToLocal))) return false;
        return this is not IRaycastFilter f || f.IsRaycastLocationValid(screenPoint);
    }

    public override void OnEnable() => SetVerticesDirty();

    /// <summary>Texture coordinates of the white texture's centre, for untextured quads.</summary>
    protected static Rect WhiteUV
    {
        get
        {
            var uv = UiSprites.White.outerUV;
            float cu = (uv.X + uv.Z) / 2f, cv = (uv.Y + uv.W) / 2f;
            return Rect.MinMax(cu, cv, cu, cv);
        }
    }
}

/// <summary>A plain coloured rectangle (or an invisible hit area with alpha 0).</summary>
public sealed class ColorRect : Graphic
{
    protected override void OnPopulateMesh(UIMesh vh)
    {
        if (color.a <= 0f) return;
        vh.AddQuad(rectTransform.rect, WhiteUV, color);
    }
}

/// <summary>Clips the drawing and the pointer hits of everything below its object to its rectangle.</summary>
public sealed class RectMask : Behaviour
{
    public RectTransform? rectTransform => GetComponent<RectTransform>();
}
