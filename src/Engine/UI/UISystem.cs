using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The UI's turn in the frame. At the start of each frame it lays out every canvas, finds the
/// topmost widget under the pointer and raises press, release, click, drag, enter and exit on the
/// widgets (see <see cref="Dispatch"/>). The backend asks it for the frame's draw list.
/// Draw order: canvases by sorting order (then creation); inside a canvas, parents before
/// children and siblings in order, so later objects are on top.
/// </summary>
public sealed class UISystem : EngineSystem
{
    internal struct Node
    {
        public Graphic graphic;
        public float alpha;
        public bool blocks;
        public bool clipped;
        public Rect clip; // canvas units
    }

    internal sealed class Root
    {
        public required Canvas canvas;
        public readonly List<Node> nodes = new();
        public int stamp; // the layout that last used it
    }

    static readonly List<Canvas> canvases = new();
    // the roots laid out this frame, in draw order; a canvas keeps its root (and the root's node
    // list) from frame to frame, so a layout allocates nothing in steady state
    static readonly List<Root> roots = new();
    static readonly Dictionary<Canvas, Root> rootOf = new();
    static readonly IComparer<Root> DrawOrder = Comparer<Root>.Create((a, b) => a.canvas.sortingOrder != b.canvas.sortingOrder
        ? a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder)
        : a.canvas.serial.CompareTo(b.canvas.serial));
    static int rootStamp;
    static readonly PointerEventData pointer = new();
    static GameObject? pressObject, clickObject, dragObject, hoverObject;
    static bool wasHeld;
    static Vector2 lastPosition;

    /// <summary>Pixels the pointer must move while held before a drag begins.</summary>
    public const float DragThreshold = 6f;

    public static int LayoutStamp { get; private set; }

    static UISystem() => EngineStatics.RegisterReset(ResetState);

    static void ResetState()
    {
        canvases.Clear();
        roots.Clear();
        rootOf.Clear();
        pressObject = clickObject = dragObject = hoverObject = null;
        wasHeld = false;
        lastPosition = default;
        pointer.position = pointer.delta = pointer.pressPosition = default;
        pointer.pointerEnter = pointer.pointerPress = null;
        pointer.dragging = false;
        pointer.pointerId = 0;
        LayoutStamp = 0;
        rootStamp = 0;
        UITest.ResetState();
    }

    internal static void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal static void Unregister(Canvas c) => canvases.Remove(c);

    public static IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The object that took the current press, while the pointer is held.</summary>
    public static GameObject? PressedObject => pressObject;

    // ---- the frame ----

    public override void BeginFrame()
    {
        // Without a window nothing is drawn: the layout is needed only when the pointer, a key or the
        // pad did something (a drive by the autopilot or a headless test of the car skips it).
        if (Platform.IsHeadless && !InputActive()) { lastPosition = Input.mousePosition; return; }
        RefreshLayout();
        ProcessPointer();
        UINavigation.Process();
    }

    static bool InputActive()
        => wasHeld || pressObject != null || dragObject != null || Input.GetMouseButton(0) || Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0)
           || Input.mousePosition != lastPosition || Input.mouseWheel != 0f || Input.anyKey || Input.anyKeyUp || Input.anyGamepadButton || Input.gamepadConnected
           || UINavigation.focusVisible || UINavigation.AwaitingFocus;

    public override void SceneUnloaded(Scene scene)
    {
        if (pressObject != null && pressObject.IsDestroyed) pressObject = null;
        if (hoverObject != null && hoverObject.IsDestroyed) hoverObject = null;
        canvases.RemoveAll(c => c.IsDestroyed);
        List<Canvas>? gone = null;
        foreach (var c in rootOf.Keys) if (c.IsDestroyed) (gone ??= new()).Add(c);
        if (gone != null) foreach (var c in gone) rootOf.Remove(c);
    }

    // ---- layout ----

    /// <summary>Lays out every canvas and collects its widgets in draw order.</summary>
    public static void RefreshLayout()
    {
        LayoutStamp++;
        rootStamp++;
        roots.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt == null) continue;
            Walk(rt, null, c, GetRoot(c), 1f, true, false, default);
        }
        roots.Sort(DrawOrder);
    }

    static Root GetRoot(Canvas c)
    {
        if (!rootOf.TryGetValue(c, out var r))
        {
            r = new Root { canvas = c };
            rootOf[c] = r;
        }
        if (r.stamp != rootStamp)
        {
            r.stamp = rootStamp;
            r.nodes.Clear();
            roots.Add(r);
        }
        return r;
    }

    static void Walk(RectTransform rt, RectTransform? parent, Canvas owner, Root root, float alpha, bool blocks, bool clipped, Rect clip)
    {
        var go = rt.gameObject;
        rt.Compute(parent, owner, LayoutStamp);

        var nested = parent != null ? go.GetComponent<Canvas>() : null;
        if (nested != null && nested.isActiveAndEnabled && nested.overrideSorting) root = GetRoot(nested);

        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            blocks = (group.ignoreParentGroups || blocks) && group.blocksRaycasts;
        }

        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && !g.IsDestroyed && g.enabled)
                root.nodes.Add(new Node { graphic = g, alpha = alpha, blocks = blocks && alpha > 0.001f, clipped = clipped, clip = clip });

        var mask = go.GetComponent<RectMask>();
        if (mask != null && mask.enabled)
        {
            var b = rt.CanvasBoundsNoRefresh();
            clip = clipped ? Rect.Intersect(clip, b) : b;
            clipped = true;
        }

        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf || child.IsDestroyed) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt == null) continue;
            Walk(crt, rt, owner, root, alpha, blocks, clipped, clip);
        }
    }

    /// <summary>Recomputes the placement of <paramref name="rt"/> and of every element above it.</summary>
    internal static void LayoutChain(RectTransform rt)
    {
        var chain = new List<RectTransform>(8);
        for (var t = rt.transform; t != null; t = t.parent)
        {
            var r = t.gameObject.GetComponent<RectTransform>();
            if (r == null) break;
            chain.Add(r);
        }
        var top = chain[^1];
        var owner = top.gameObject.GetComponent<Canvas>();
        RectTransform? parent = null;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            chain[i].Compute(parent, owner, chain[i].layoutStamp);
            parent = chain[i];
        }
    }

    // ---- interaction state ----

    /// <summary>No canvas group above <paramref name="t"/> (up to one that ignores its parents) forbids interaction.</summary>
    public static bool GroupsAllowInteraction(Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    // ---- hit testing ----

    /// <summary>The topmost widget that takes pointer hits at a window pixel (top-left origin), as of the last layout.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        for (int r = roots.Count - 1; r >= 0; r--)
        {
            var root = roots[r];
            var canvasPoint = root.canvas.ScreenToCanvas(screenPoint);
            for (int i = root.nodes.Count - 1; i >= 0; i--)
            {
                var n = root.nodes[i];
                var g = n.graphic;
                if (!g.raycastTarget || !n.blocks || g.IsDestroyed || !g.isActiveAndEnabled) continue;
                if (n.clipped && !n.clip.Contains(canvasPoint)) continue;
                if (g.Raycast(screenPoint, canvasPoint)) return g;
            }
        }
        return null;
    }

    /// <summary>The first object from <paramref name="go"/> upwards with an enabled component of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is T && !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled)) return t.gameObject;
        return null;
    }

    static void Execute<T>(GameObject? go, Action<T> call) where T : class
    {
        if (go == null || go.IsDestroyed || !go.activeInHierarchy) return;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T h || c.IsDestroyed || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            try { call(h); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{go.name}' failed handling a pointer event: {e}"); }
        }
    }

    // ---- pointer ----

    static void ProcessPointer()
    {
        var pos = Input.mousePosition;
        bool down = Input.GetMouseButtonDown(0), up = Input.GetMouseButtonUp(0), held = Input.GetMouseButton(0);
        var hit = Raycast(pos)?.gameObject;
        Hover(hit, pos);
        // Several changes can arrive in one frame. A press held from before ends first when it saw a
        // release (or a new press); a new press that is no longer held was released within the frame
        // (a full click); one held again after a release in the frame was pressed, released and pressed.
        if (wasHeld && (up || down || !held)) PointerUp(Raycast(pos)?.gameObject, pos);
        if (down)
        {
            PointerDown(hit, pos);
            if (!held) PointerUp(Raycast(pos)?.gameObject, pos);
            else if (up && !wasHeld)
            {
                PointerUp(Raycast(pos)?.gameObject, pos);
                PointerDown(Raycast(pos)?.gameObject, pos);
            }
        }
        else if (held && !up && (pressObject != null || dragObject != null) && pos != lastPosition) PointerMove(pos);
        wasHeld = held;
        lastPosition = pos;
    }

    /// <summary>Raises the events of a press at <paramref name="pos"/> on <paramref name="hit"/> (what the pointer hit there).</summary>
    internal static void PointerDown(GameObject? hit, Vector2 pos)
    {
        pointer.position = pos;
        pointer.pressPosition = pos;
        pointer.delta = Vector2.Zero;
        pointer.pointerEnter = hit;
        pointer.dragging = false;
        var downTarget = GetEventHandler<IPointerDownHandler>(hit);
        clickObject = GetEventHandler<IPointerClickHandler>(hit);
        dragObject = GetEventHandler<IDragHandler>(hit) ?? GetEventHandler<IBeginDragHandler>(hit);
        pressObject = downTarget ?? clickObject;
        pointer.pointerPress = pressObject;
        Execute<IPointerDownHandler>(downTarget, h => h.OnPointerDown(pointer));
        lastPosition = pos;
    }

    internal static void PointerMove(Vector2 pos)
    {
        pointer.delta = pos - pointer.position;
        pointer.position = pos;
        if (dragObject == null) return;
        if (!pointer.dragging && Vector2.Distance(pos, pointer.pressPosition) >= DragThreshold)
        {
            pointer.dragging = true;
            Execute<IBeginDragHandler>(dragObject, h => h.OnBeginDrag(pointer));
        }
        if (pointer.dragging) Execute<IDragHandler>(dragObject, h => h.OnDrag(pointer));
    }

    internal static void PointerUp(GameObject? hit, Vector2 pos)
    {
        pointer.delta = pos - pointer.position;
        pointer.position = pos;
        pointer.pointerEnter = hit;
        var pressed = pressObject;
        var click = clickObject;
        var drag = dragObject;
        bool dragging = pointer.dragging;
        pressObject = clickObject = dragObject = null;
        pointer.pointerPress = null;
        Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(pointer));
        if (click != null && GetEventHandler<IPointerClickHandler>(hit) == click)
            Execute<IPointerClickHandler>(click, h => h.OnPointerClick(pointer));
        if (dragging) Execute<IEndDragHandler>(drag, h => h.OnEndDrag(pointer));
        pointer.dragging = false;
    }

    static void Hover(GameObject? hit, Vector2 pos)
    {
        if (hit == hoverObject) return;
        pointer.position = pos;
        var oldChain = Chain(hoverObject);
        var newChain = Chain(hit);
        foreach (var o in oldChain) if (!newChain.Contains(o)) Execute<IPointerExitHandler>(o, h => h.OnPointerExit(pointer));
        foreach (var o in newChain) if (!oldChain.Contains(o)) Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(pointer));
        hoverObject = hit;
    }

    static List<GameObject> Chain(GameObject? go)
    {
        var l = new List<GameObject>();
        for (var t = go?.transform; t != null; t = t.parent) if (!t.IsDestroyed) l.Add(t.gameObject);
        return l;
    }

    // ---- drawing ----

    /// <summary>Lays out the UI as it is now and fills <paramref name="list"/> with what to draw, in window pixels.</summary>
    public static void BuildDrawList(UIDrawList list)
    {
        RefreshLayout();
        list.Begin();
        var screenH = Input.screenSize.Y;
        for (int r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            float k = root.canvas.scaleFactor;
            list.BeginCanvas();
            for (int i = 0; i < root.nodes.Count; i++)
            {
                var n = root.nodes[i];
                var g = n.graphic;
                if (g.IsDestroyed || !g.isActiveAndEnabled) continue;
                float a = n.alpha;
                var tint = g.tint;
                if (a <= 0.001f || tint.a <= 0f) continue;
                var rt = g.GetComponent<RectTransform>();
                if (rt == null) continue;
                var mesh = g.GetMeshInPass(rt, k);
                if (mesh.VertexCount == 0) continue;
                var m = rt.localToCanvas;
                Rect? clip = null;
                if (n.clipped)
                    clip = Rect.MinMax(n.clip.xMin * k, screenH - n.clip.yMax * k, n.clip.xMax * k, screenH - n.clip.yMin * k);
                list.AddItem(g.BatchTexture, mesh, m, k, screenH, new Color(tint.r, tint.g, tint.b, tint.a * a), clip);
            }
            list.EndCanvas();
        }
        list.End();
    }

    internal static IReadOnlyList<Root> Roots => roots;
}
