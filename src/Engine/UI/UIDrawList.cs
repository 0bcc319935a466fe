using System.Numerics;

namespace Engine.UI;

/// <summary>A vertex ready to draw: window pixels (top-left origin), texture coordinate (v grows upwards), colour.</summary>
public struct UIDrawVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;
}

/// <summary>A run of triangles drawn with one texture and one clip rectangle.</summary>
public struct UIDrawBatch
{
    /// <summary>An engine <see cref="Rendering.Texture"/>, or a backend's own texture handle (font pages); null for the toolkit's white texture.</summary>
    public object? texture;
    /// <summary>Clip rectangle in window pixels (x, y of the top-left corner), or null.</summary>
    public Rect? clip;
    public int indexStart, indexCount;
}

/// <summary>
/// The UI of one frame as a few batches of triangles. Inside a canvas, widgets that do not overlap
/// may be drawn out of order so that widgets sharing a texture draw together; widgets that overlap
/// keep their order, so what is on top stays on top.
/// </summary>
public sealed class UIDrawList
{
    struct Item
    {
        public object? texture;
        public Rect? clip;
        public Rect bounds;
        public int vertexStart, vertexCount, indexStart, indexCount;
        public int order, depth;
        public int firstUse; // order of the canvas's first item drawn the same way
    }

    // the canvas's items by layer, then by the first use of their texture and clip, then in order
    static readonly IComparer<Item> LayerOrder = Comparer<Item>.Create((a, b) =>
    {
        if (a.depth != b.depth) return a.depth.CompareTo(b.depth);
        if (a.firstUse != b.firstUse) return a.firstUse.CompareTo(b.firstUse);
        return a.order.CompareTo(b.order);
    });

    public readonly List<UIDrawVertex> vertices = new();
    public readonly List<int> indices = new();
    public readonly List<UIDrawBatch> batches = new();

    readonly List<int> rawIndices = new();
    readonly List<Item> items = new();
    int canvasStart;

    /// <summary>Widgets drawn this frame.</summary>
    public int ItemCount { get; private set; }

    internal void Begin()
    {
        vertices.Clear(); indices.Clear(); batches.Clear(); rawIndices.Clear(); items.Clear();
        ItemCount = 0;
    }

    internal void BeginCanvas() => canvasStart = items.Count;

    internal void AddItem(object? texture, UIMesh mesh, Matrix3x2 toCanvas, float scale, float screenH, Color multiply, Rect? clip)
    {
        int v0 = vertices.Count;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in mesh.vertices)
        {
            var p = Vector2.Transform(v.position, toCanvas);
            var px = new Vector2(p.X * scale, screenH - p.Y * scale);
            vertices.Add(new UIDrawVertex { position = px, uv = v.uv, color = v.color * multiply });
            x0 = MathF.Min(x0, px.X); y0 = MathF.Min(y0, px.Y); x1 = MathF.Max(x1, px.X); y1 = MathF.Max(y1, px.Y);
        }
        int i0 = rawIndices.Count;
        foreach (var i in mesh.indices) rawIndices.Add(v0 + i);
        var bounds = Rect.MinMax(x0, y0, x1, y1);
        if (clip is { } c) bounds = Rect.Intersect(bounds, c);
        items.Add(new Item
        {
            texture = texture, clip = clip, bounds = bounds,
            vertexStart = v0, vertexCount = mesh.VertexCount, indexStart = i0, indexCount = mesh.indices.Count,
            order = items.Count,
        });
        ItemCount++;
    }

    internal void EndCanvas()
    {
        int n = items.Count - canvasStart;
        if (n <= 0) return;
        // Each item goes one layer above the highest earlier item it overlaps that draws differently,
        // and on the same layer as an overlapped item that draws the same way.
        for (int i = canvasStart; i < items.Count; i++)
        {
            var it = items[i];
            int depth = 0;
            it.firstUse = it.order;
            bool seen = false;
            for (int j = canvasStart; j < i; j++)
            {
                var o = items[j];
                bool same = SameBatch(o, it);
                if (same && !seen) { it.firstUse = o.order; seen = true; }
                if (!o.bounds.Overlaps(it.bounds)) continue;
                depth = Math.Max(depth, same ? o.depth : o.depth + 1);
            }
            it.depth = depth;
            items[i] = it;
        }
        items.Sort(canvasStart, n, LayerOrder);
        for (int i = canvasStart; i < items.Count; i++) Emit(items[i]);
    }

    static bool SameBatch(Item a, Item b) => ReferenceEquals(a.texture, b.texture) && Nullable.Equals(a.clip, b.clip);

    void Emit(Item it)
    {
        if (batches.Count > 0)
        {
            var last = batches[^1];
            if (ReferenceEquals(last.texture, it.texture) && Nullable.Equals(last.clip, it.clip))
            {
                for (int k = 0; k < it.indexCount; k++) indices.Add(rawIndices[it.indexStart + k]);
                last.indexCount += it.indexCount;
                batches[^1] = last;
                return;
            }
        }
        var b = new UIDrawBatch { texture = it.texture, clip = it.clip, indexStart = indices.Count, indexCount = it.indexCount };
        for (int k = 0; k < it.indexCount; k++) indices.Add(rawIndices[it.indexStart + k]);
        batches.Add(b);
    }

    internal void End() { }
}
