using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Presses widgets from tests and tools through the same hit testing and events the pointer uses:
/// a press lands on whatever is topmost at the widget's centre, exactly as a player's would.
/// </summary>
public static class UITest
{
    /// <summary>The centre of <paramref name="go"/> in window pixels (top-left origin).</summary>
    public static Vector2 ScreenCenter(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{go.name}' is not a UI object.");
        var c = rt.canvas ?? throw new ArgumentException($"'{go.name}' is not on a canvas.");
        var r = rt.rect;
        return c.CanvasToScreen(rt.LocalToCanvas(r.center));
    }

    /// <summary>What the pointer would hit at the centre of <paramref name="go"/> now (null: nothing).</summary>
    public static GameObject? HitAt(GameObject go) { UISystem.RefreshLayout(); return UISystem.Raycast(ScreenCenter(go))?.gameObject; }

    public static GameObject? HitAt(Vector2 screenPixel) { UISystem.RefreshLayout(); return UISystem.Raycast(screenPixel)?.gameObject; }

    /// <summary>Whether a press at the centre of <paramref name="go"/> would land on it (or on something inside it).</summary>
    public static bool IsPressable(GameObject? go)
    {
        if (go == null || !go.activeInHierarchy) return false;
        var hit = HitAt(go);
        return hit != null && hit.transform.IsChildOf(go.transform);
    }

    /// <summary>Presses and releases at the centre of <paramref name="go"/>; returns whether the press landed on it.</summary>
    public static bool Click(GameObject? go)
    {
        if (go == null || !go.activeInHierarchy) return false;
        var p = ScreenCenter(go);
        ClickAt(p);
        return LastHitInside(go);
    }

    /// <summary>Presses and releases at a window pixel.</summary>
    public static void ClickAt(Vector2 screenPixel)
    {
        PressAt(screenPixel);
        ReleaseAt(screenPixel);
    }

    /// <summary>Presses (and holds) at the centre of <paramref name="go"/>; returns whether the press landed on it.</summary>
    public static bool Press(GameObject? go)
    {
        if (go == null || !go.activeInHierarchy) return false;
        PressAt(ScreenCenter(go));
        return LastHitInside(go);
    }

    public static void PressAt(Vector2 screenPixel)
    {
        UISystem.RefreshLayout();
        lastHit = UISystem.Raycast(screenPixel)?.gameObject;
        UISystem.PointerDown(lastHit, screenPixel);
    }

    /// <summary>Moves the held pointer (raising drags) to a window pixel.</summary>
    public static void DragTo(Vector2 screenPixel) => UISystem.PointerMove(screenPixel);

    /// <summary>Releases the held pointer where it is (or at <paramref name="screenPixel"/>).</summary>
    public static void ReleaseAt(Vector2 screenPixel)
    {
        UISystem.RefreshLayout();
        UISystem.PointerUp(UISystem.Raycast(screenPixel)?.gameObject, screenPixel);
    }

    /// <summary>Releases at the centre of <paramref name="go"/>.</summary>
    public static void Release(GameObject go) => ReleaseAt(ScreenCenter(go));

    static GameObject? lastHit;

    internal static void ResetState() => lastHit = null;

    static bool LastHitInside(GameObject go) => lastHit != null && lastHit.transform.IsChildOf(go.transform);
}
