/*
 * Turns pointer presses and drags into a number in a range and shows that number by moving the
 * anchors of two optional rectangles. Pointer input passes through SetFromPointer to
 * normalizedValue and value, and ends in Set, where each write of the stored number is made. Set
 * then calls UpdateVisuals, which reads the number back as a 0 to 1 fraction.
 */
using System.Numerics;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging
/// along the slider; the fill rectangle grows to the value and the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    float min, max = 1f, val;
    bool whole;

    /// <summary>Stretched from the start to the value (its anchors are set by the slider).</summary>
    public RectTransform? fillRect;
    /// <summary>Placed at the value (its anchors are set by the slider); its parent is the area it slides in.</summary>
    public RectTransform? handleRect;
    /// <summary>
    /// A plain field: a change shows only at the next Set or OnEnable.
    /// </summary>
    public SliderDirection direction = SliderDirection.LeftToRight;
    public readonly UIEvent<float> onValueChanged = new();

    /// <summary>
    /// Moving a bound passes the current value through Set again, so it may be clamped to a new
    /// number without onValueChanged running.
    /// </summary>
    public float minValue { get => min; set { min = value; Set(val, false); } }
    public float maxValue { get => max; set { max = value; Set(val, false); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(val, false); } }

    public float value
    {
        get => val;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // A range of almost zero gives 0 instead of dividing by it. A descending range works too:
        // min 10, max 0, val 4 gives -6 / -10 = 0.6.
        get => MathF.Abs(max - min) < 1e-9f ? 0f : Math.Clamp((val - min) / (max - min), 0f, 1f);
        set => this.value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = min;
        // The bounds are ordered first because Math.Clamp throws when its lower bound exceeds the
        // upper.
        v = Math.Clamp(v, MathF.Min(min, max), MathF.Max(min, max));
        if (whole) v = MathF.Round(v);
        // Compared after clamping and rounding, so a drag that stays on the same whole number
        // raises no event.
        bool changed = v != val;
        val = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    internal bool IsHorizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    internal bool IsReversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = IsHorizontal ? 0 : 1;
        if (fillRect != null && !fillRect.IsDestroyed)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            // With n = 0.3, a reversed fill spans 0.7 to 1 and a normal one 0 to 0.3.
            if (IsReversed) SetAxis(ref aMin, axis, 1f - n); else SetAxis(ref aMax, axis, n);
            fillRect.anchorMin = aMin;
            fillRect.anchorMax = aMax;
        }
        if (handleRect != null && !handleRect.IsDestroyed)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            float p = IsReversed ? 1f - n : n;
            SetAxis(ref aMin, axis, p);
            SetAxis(ref aMax, axis, p);
            handleRect.anchorMin = aMin;
            handleRect.anchorMax = aMax;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) { if (IsInteractable()) SetFromPointer(e); }
    public void OnDrag(PointerEventData e) { if (IsInteractable()) SetFromPointer(e); }

    void SetFromPointer(PointerEventData e)
    {
        var area = handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;
        // A failed conversion leaves the value as it was.
        if (area == null || !area.ScreenToLocal(e.position, out var local)) return;
        var r = area.rect;
        // Subtracting the rectangle's own origin makes t independent of the pivot: x = -50, width
        // 200 and local.X = 0 give 0.25.
        float t = IsHorizontal ? (r.width > 0 ? (local.X - r.x) / r.width : 0f) : (r.height > 0 ? (local.Y - r.y) / r.height : 0f);
        if (IsReversed) t = 1f - t;
        normalizedValue = t;
    }
}
